using System;
using BenchmarkDotNet.Attributes;
using Game;
using Game.Slots;
using Game.Slots.Simulation;

namespace Benchmarks;

/// <summary>One model spin as the simulator plays it: outcome deck, placement, matches over the fifty lines, payout.</summary>
[MemoryDiagnoser]
public class SpinBenchmarks
{
    private SimulationWorker m_worker = null!;
    private OutcomePlacer m_placer = null!;
    private SimulationRandom.Direct m_random;
    private int[] m_cells = Array.Empty<int>();

    [GlobalSetup]
    public void Setup()
    {
        var configuration = new Configuration();
        string path = SimulationSetup.FindConfig() ?? throw new InvalidOperationException("the configuration file was not found");
        PayTable payTable = SimulationSetup.BuildPayTable(SimulationSetup.ReadConfig(path), configuration, 0, new SimulationRandom(7));
        m_worker = new SimulationWorker(configuration, payTable, configuration.initialBet, new SimulationRandom(1), newSave: false);
        m_placer = new OutcomePlacer(configuration);
        m_random = new SimulationRandom.Direct(new SimulationRandom(2));
        m_cells = new int[configuration.numReels * configuration.numDisplayedRows];
        m_placer.Place(0, 3, m_random, m_cells.AsSpan());
    }

    /// <summary>The whole spin.</summary>
    [Benchmark(Baseline = true)]
    public long Spin() => m_worker.Spin(out _);

    /// <summary>Placing four winning cells and the fillers.</summary>
    [Benchmark]
    public int Place()
    {
        m_placer.Place(1, 4, m_random, m_cells.AsSpan());
        return m_cells[0];
    }

    /// <summary>Matching and paying one fixed grid over the fifty lines.</summary>
    [Benchmark]
    public long Pay() => m_worker.Pay(m_cells, out _, out _);
}
