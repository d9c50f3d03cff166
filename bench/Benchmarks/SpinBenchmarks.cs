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
    // Spins per call of the played benchmark, and grids in the ring the pay benchmarks walk.
    private const int c_played = 4096;
    private const int c_ring = 4096;

    private SimulationWorker m_worker = null!;
    private MaskPlacer m_placer = null!;
    private OutcomePlacer m_gamePlacer = null!;
    private LinePays m_pays = null!;
    private PayTable m_payTable = null!;
    private Configuration m_configuration = null!;
    private SimulationRandom m_random = null!;
    private LinePays m_narrowPays = null!;
    private LinePays m_maskPays = null!;
    private int[] m_deck = Array.Empty<int>();
    private SimulationWorker m_player = null!;
    private Vector128<byte> m_grid;
    private Vector128<byte>[] m_ring = Array.Empty<Vector128<byte>>();
    private uint m_next;
    private int[] m_cells = Array.Empty<int>();
    private readonly int[,] m_gameGrid = new int[5, 3];
    private readonly System.Collections.Generic.List<PayLineMatch> m_matches = new();

    [GlobalSetup]
    public void Setup()
    {
        m_configuration = new Configuration();
        m_payTable = ShippedPayTable(m_configuration);
        m_worker = new SimulationWorker(m_configuration, m_payTable, m_configuration.initialBet, new SimulationRandom(1), newSave: false);
        m_placer = new MaskPlacer(m_configuration);
        m_gamePlacer = new OutcomePlacer(m_configuration);
        m_pays = new LinePays(m_payTable, m_configuration);
        m_narrowPays = new LinePays(m_payTable, m_configuration, LinePays.PayMethod.Portable);
        m_maskPays = LinePays.Supports(LinePays.PayMethod.Wide) ? new LinePays(m_payTable, m_configuration, LinePays.PayMethod.Wide) : m_narrowPays;
        m_player = new SimulationWorker(m_configuration, m_payTable, m_configuration.initialBet, new SimulationRandom(3), newSave: false);

        // NOTE: grids as the simulator places them, deck entry sizes in their shares, so branches see real variety.
        var deck = new int[OutcomeDeck.c_length];
        OutcomeDeck.Fill(deck, m_configuration, new SimulationRandom(4));
        m_deck = deck;
        var random = new SimulationRandom(5);
        m_ring = new Vector128<byte>[c_ring];
        for (int i = 0; i < c_ring; i++)
        {
            m_ring[i] = m_placer.Place(random.Range(0, m_configuration.numSymbols), deck[random.Range(0, deck.Length)], random);
        }
        m_random = new SimulationRandom(2);
        m_cells = new int[m_configuration.numReels * m_configuration.numDisplayedRows];
        m_grid = m_placer.Place(0, 3, m_random);
        m_gamePlacer.Place(0, 3, m_random, m_gameGrid);
    }

    /// <summary>The pay table of the shipped configuration at level 0.</summary>
    internal static PayTable ShippedPayTable(Configuration configuration)
    {
        string path = SimulationSetup.FindConfig() ?? throw new InvalidOperationException("the configuration file was not found");
        return SimulationSetup.BuildPayTable(SimulationSetup.ReadConfig(path), configuration, 0, new SimulationRandom(7));
    }

    /// <summary>The whole spin.</summary>
    [Benchmark(Baseline = true)]
    public long Spin() => m_worker.Spin(out _);

    /// <summary>A spin as a simulator run plays it, with its share of the report's bookkeeping.</summary>
    [Benchmark(OperationsPerInvoke = c_played)]
    public long Played()
    {
        m_player.Play(c_played);
        return m_player.Coins;
    }

    /// <summary>Placing four winning cells and the fillers into the packed grid.</summary>
    [Benchmark]
    public byte Place() => m_placer.Place(1, 4, m_random).GetElement(0);

    /// <summary>Placing as many winning cells as the deck's entries give, one entry after another.</summary>
    [Benchmark]
    public byte PlaceDeckEntries() => m_placer.Place(1, m_deck[m_next++ % (uint)m_deck.Length], m_random).GetElement(0);

    /// <summary>The game's own placer on the same entries.</summary>
    [Benchmark]
    public int PlaceDeckEntriesAsTheGameDoes()
    {
        m_gamePlacer.Place(1, m_deck[m_next++ % (uint)m_deck.Length], m_random, m_gameGrid);
        return m_gameGrid[0, 0];
    }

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

    /// <summary>The same over placed grids, one after another.</summary>
    [Benchmark]
    public long PayPlacedGrids() => m_pays.Pay(m_ring[m_next++ & (c_ring - 1)], out _);

    /// <summary>The same sixty-four lines an instruction, paid from run masks by population counts.</summary>
    [Benchmark]
    public long PayPlacedGridsByMasks() => m_maskPays.Pay(m_ring[m_next++ & (c_ring - 1)], out _);

    /// <summary>The same sixteen lines an instruction, as processors without 64-byte shuffles pay.</summary>
    [Benchmark]
    public long PayPlacedGridsSixteenLanes() => m_narrowPays.Pay(m_ring[m_next++ & (c_ring - 1)], out _);

    /// <summary>The pay table's own matching of the same grid, for comparison.</summary>
    [Benchmark]
    public int PayAsTheGameDoes()
    {
        m_payTable.FindMatches(m_gameGrid, m_configuration, m_matches);
        return m_matches.Count;
    }
}
