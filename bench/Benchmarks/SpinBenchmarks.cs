using System;
using System.Runtime.Intrinsics;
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
    private MaskPlacer m_placer = null!;
    private OutcomePlacer m_gamePlacer = null!;
    private LinePays m_pays = null!;
    private PayTable m_payTable = null!;
    private Configuration m_configuration = null!;
    private SimulationRandom m_random = null!;
    private Vector128<byte> m_grid;
    private int[] m_cells = Array.Empty<int>();
    private readonly int[,] m_gameGrid = new int[5, 3];
    private readonly System.Collections.Generic.List<PayLineMatch> m_matches = new();

    [GlobalSetup]
    public void Setup()
    {
        m_configuration = new Configuration();
        string path = SimulationSetup.FindConfig() ?? throw new InvalidOperationException("the configuration file was not found");
        m_payTable = SimulationSetup.BuildPayTable(SimulationSetup.ReadConfig(path), m_configuration, 0, new SimulationRandom(7));
        m_worker = new SimulationWorker(m_configuration, m_payTable, m_configuration.initialBet, new SimulationRandom(1), newSave: false);
        m_placer = new MaskPlacer(m_configuration);
        m_gamePlacer = new OutcomePlacer(m_configuration);
        m_pays = new LinePays(m_payTable, m_configuration);
        m_random = new SimulationRandom(2);
        m_cells = new int[m_configuration.numReels * m_configuration.numDisplayedRows];
        m_grid = m_placer.Place(0, 3, m_random);
        m_gamePlacer.Place(0, 3, m_random, m_gameGrid);
    }

    /// <summary>The whole spin.</summary>
    [Benchmark(Baseline = true)]
    public long Spin() => m_worker.Spin(out _);

    /// <summary>Placing four winning cells and the fillers into the packed grid.</summary>
    [Benchmark]
    public byte Place() => m_placer.Place(1, 4, m_random).GetElement(0);

    /// <summary>The game's own placer, for comparison: the same four cells into its grid.</summary>
    [Benchmark]
    public int PlaceAsTheGameDoes()
    {
        m_gamePlacer.Place(1, 4, m_random, m_gameGrid);
        return m_gameGrid[0, 0];
    }

    /// <summary>Matching and paying one fixed grid over the fifty lines.</summary>
    [Benchmark]
    public long Pay() => m_pays.Pay(m_grid, out _);

    /// <summary>The pay table's own matching of the same grid, for comparison.</summary>
    [Benchmark]
    public int PayAsTheGameDoes()
    {
        m_payTable.FindMatches(m_gameGrid, m_configuration, m_matches);
        return m_matches.Count;
    }
}
