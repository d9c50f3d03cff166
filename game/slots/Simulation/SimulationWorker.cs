using System;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Game.Slots.Simulation;

/// <summary>
/// Plays spins of the model on one thread exactly as the game pays them: the outcome deck, the placement of the
/// winning symbol, the matches over the pay table's lines, the payout times the bet and the jackpot bonus.
/// </summary>
/// <remarks>Allocates only when built; a spin allocates nothing.</remarks>
public sealed class SimulationWorker
{
    private const int c_classes = 4;
    private const int c_bands = 5;

    private static readonly int[] s_winBands = new int[c_bands] { 1, 50, 200, 1000, 10000 };

    private readonly Configuration m_configuration;
    private readonly SimulationRandom m_random;
    private readonly MaskPlacer m_placer;
    private readonly LinePays m_pays;
    private readonly int m_cellCount;
    private readonly uint m_allCells;
    private readonly int m_bet;
    private readonly int m_numLines;

    // The coins at this bet from which a win falls in each band after the first.
    private readonly long[] m_bandFloors;
    private readonly int[] m_deck = new int[OutcomeDeck.c_length];
    private readonly int[] m_cells;
    private Vector128<byte> m_grid;
    private int m_deckIndex;
    private int m_numberOfSpins;
    private bool m_firstSpinPending;

    /// <param name="newSave">Whether the first spin is a new save's first spin (every cell one symbol).</param>
    public SimulationWorker(Configuration configuration, PayTable payTable, int bet, SimulationRandom random, bool newSave)
        : this(configuration, new MaskPlacer(configuration), new LinePays(payTable, configuration), bet, random, newSave)
    {
    }

    /// <summary>A worker on a placer and pays made once and shared, read only, by every thread.</summary>
    /// <param name="newSave">Whether the first spin is a new save's first spin (every cell one symbol).</param>
    public SimulationWorker(Configuration configuration, MaskPlacer placer, LinePays pays, int bet, SimulationRandom random, bool newSave)
    {
        m_configuration = configuration ?? throw new ArgumentNullException(nameof(configuration));
        m_placer = placer ?? throw new ArgumentNullException(nameof(placer));
        m_pays = pays ?? throw new ArgumentNullException(nameof(pays));
        m_random = random ?? throw new ArgumentNullException(nameof(random));
        if (bet < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(bet), "the bet is 1 or more");
        }

        m_bet = bet;
        m_bandFloors = new long[s_winBands.Length - 1];
        for (int i = 0; i < m_bandFloors.Length; i++)
        {
            m_bandFloors[i] = (long)s_winBands[i + 1] * bet;
        }

        m_numLines = m_pays.numLines;
        m_cellCount = configuration.numReels * configuration.numDisplayedRows;
        m_allCells = (1u << m_cellCount) - 1;
        m_cells = new int[m_cellCount];
        ClassCounts = new long[4];
        ClassCoins = new long[4];
        Restart(newSave);
    }

    /// <summary>Spins per result class, indexed by <see cref="SlotMachine.SlotResult"/>.</summary>
    public long[] ClassCounts { get; }

    /// <summary>Coins won per result class.</summary>
    public long[] ClassCoins { get; }

    /// <summary>Winning spins per size band of coins per credit bet, the bands starting at <see cref="WinBands"/>.</summary>
    public long[] WinBandCounts { get; } = new long[WinBands.Length];

    /// <summary>Lower ends of the win size bands, in coins per credit bet.</summary>
    public static ReadOnlySpan<int> WinBands => s_winBands;

    public long Spins { get; private set; }

    /// <summary>Coins won, jackpot bonus included.</summary>
    public long Coins { get; private set; }

    /// <summary>Sum over spins of (coins / bet) squared, for the spread.</summary>
    public double SumOfSquares => WholeSquares + FractionSquares;

    /// <summary>The part of <see cref="SumOfSquares"/> from spins whose coins are a whole multiple of the bet: exact.</summary>
    internal long WholeSquares { get; private set; }

    /// <summary>The rest, from the few others (a jackpot bonus the bet does not divide).</summary>
    internal double FractionSquares { get; private set; }

    public long LargestWin { get; private set; }

    /// <summary>Coins of the very first spin; the jackpot when the worker began a new save.</summary>
    public long FirstSpinCoins { get; private set; } = -1;

    /// <summary>The grid of the last spin, flat: [reel, row] is at reel × numDisplayedRows + row.</summary>
    public ReadOnlySpan<int> Cells
    {
        get
        {
            for (int i = 0; i < m_cells.Length; i++)
            {
                m_cells[i] = m_grid.GetElement(i);
            }

            return m_cells;
        }
    }

    /// <summary>
    /// Goes on as a save would that drew no deck yet: the next spin draws a new deck, and is a new save's first spin
    /// when <paramref name="newSave"/>. The totals so far stay.
    /// </summary>
    public void Restart(bool newSave)
    {
        m_deckIndex = m_deck.Length;
        m_numberOfSpins = newSave ? 0 : 1;
        m_firstSpinPending = newSave;
    }

    /// <summary>The same after starting the generator over on the stream of <paramref name="seed"/> and <paramref name="stream"/>.</summary>
    public void Restart(ulong seed, ulong stream, bool newSave)
    {
        m_random.Reseed(seed, stream);
        Restart(newSave);
    }

    public void Play(long spins)
    {
        if (spins <= 0)
        {
            return;
        }

        if (m_firstSpinPending)
        {
            long first = Spin(out SlotMachine.SlotResult result);
            FirstSpinCoins = first;
            Record(first, result);
            spins--;
        }

        // NOTE: the totals stay on this thread's stack during the loop, so threads never write near each other's hot
        // data, and every spin's bookkeeping is arithmetic without branches: a spin's class and band index counters.
        Tally tally = default;
        Vector128<byte> last = m_grid;
        long coins = 0;
        long squares = 0;
        long largest = LargestWin;
        int bet = m_bet;
        int numLines = m_numLines;
        int symbols = m_configuration.numSymbols;
        int[] deck = m_deck;
        ReadOnlySpan<long> bandFloors = m_bandFloors;
        int deckIndex = m_deckIndex;
        long recorded = 0;
        for (long i = 0; i < spins; i++)
        {
            int winningSymbol = m_random.Range(0, symbols);
            if (deckIndex >= deck.Length)
            {
                DrawDeck();
                deckIndex = 0;
            }

            Vector128<byte> grid = m_placer.Place(winningSymbol, deck[deckIndex++], m_random);
            last = grid;
            long units = m_pays.Pay(grid, out int matches);
            if (matches == numLines && IsOneSymbol(grid))
            {
                // NOTE: a deck entry never fills every cell; the jackpot comes only on a save's first spin.
                Record(Paid(units, matches, grid, out SlotMachine.SlotResult jackpot), jackpot);
                recorded++;
                continue;
            }

            long won = units * bet;
            int result = (matches > 0 ? 1 : 0) + (matches == numLines ? 1 : 0);
            int band = won > 0 ? 1 : 0;
            foreach (long floor in bandFloors)
            {
                band += won >= floor ? 1 : 0;
            }

            tally[result]++;
            tally[c_classes + result] += won;
            tally[(2 * c_classes) + band]++;
            coins += won;
            squares += units * units;
            largest = Math.Max(largest, won);
        }

        m_grid = last;
        m_deckIndex = deckIndex;
        Spins += spins - recorded;
        Coins += coins;
        WholeSquares += squares;
        LargestWin = largest;
        for (int c = 0; c < c_classes; c++)
        {
            ClassCounts[c] += tally[c];
            ClassCoins[c] += tally[c_classes + c];
        }

        for (int band = 0; band < WinBandCounts.Length; band++)
        {
            WinBandCounts[band] += tally[(2 * c_classes) + 1 + band];
        }
    }

    // One spin's totals the slow way, for the few that are not ordinary.
    private void Record(long won, SlotMachine.SlotResult result)
    {
        Spins++;
        Coins += won;
        ClassCounts[(int)result]++;
        ClassCoins[(int)result] += won;
        if (won % m_bet == 0)
        {
            WholeSquares += won / m_bet * (won / m_bet);
        }
        else
        {
            double perCredit = (double)won / m_bet;
            FractionSquares += perCredit * perCredit;
        }

        LargestWin = Math.Max(LargestWin, won);
        if (won > 0)
        {
            int band = 0;
            while (band < m_bandFloors.Length && won >= m_bandFloors[band])
            {
                band++;
            }

            WinBandCounts[band]++;
        }
    }

    /// <summary>The coins one grid pays at this worker's bet, and its class: the game's pay rule on a flat grid.</summary>
    public long Pay(ReadOnlySpan<int> cells, out SlotMachine.SlotResult result, out int matches) =>
        Pay(m_pays.Load(cells, m_cellCount), out result, out matches);

    private long Pay(Vector128<byte> grid, out SlotMachine.SlotResult result, out int matches) =>
        Paid(m_pays.Pay(grid, out matches), matches, grid, out result);

    // The coins at this bet for a grid whose lines pay the units on the matching lines, and its class.
    private long Paid(long units, int matches, Vector128<byte> grid, out SlotMachine.SlotResult result)
    {
        long coins = m_bet * units;
        if (matches == m_numLines)
        {
            result = IsOneSymbol(grid) ? SlotMachine.SlotResult.Jackpot : SlotMachine.SlotResult.BigWin;
        }
        else
        {
            result = matches > 0 ? SlotMachine.SlotResult.Win : SlotMachine.SlotResult.Lose;
        }

        if (result == SlotMachine.SlotResult.Jackpot)
        {
            coins += m_configuration.jackpotBonus;
        }

        return coins;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool IsOneSymbol(Vector128<byte> grid)
    {
        uint same = Vector128.Equals(grid, Vector128.Create(grid.GetElement(0))).ExtractMostSignificantBits();
        return (same & m_allCells) == m_allCells;
    }

    /// <summary>One spin: coins won (bet × line payouts, plus the bonus on a jackpot) and its class.</summary>
    public long Spin(out SlotMachine.SlotResult result)
    {
        int winningSymbol = m_random.Range(0, m_configuration.numSymbols);
        if (m_deckIndex >= m_deck.Length)
        {
            DrawDeck();
        }

        int n = m_numberOfSpins == 0 ? m_cellCount : m_deck[m_deckIndex];
        m_grid = m_placer.Place(winningSymbol, n, m_random);
        m_deckIndex++;
        m_numberOfSpins = m_numberOfSpins == int.MaxValue ? 1 : m_numberOfSpins + 1;
        m_firstSpinPending = false;

        return Pay(m_grid, out result, out _);
    }

    // The game's deck entries in a uniformly random order. The game draws its order position by position from the
    // positions left; a swap shuffle gives every order the same chance too, without shifting the list each draw.
    private void DrawDeck()
    {
        int[] deck = m_deck;
        OutcomeDeck.Fill(deck, m_configuration, new SimulationRandom.Direct(m_random));
        m_random.Shuffle(deck);

        m_deckIndex = 0;
    }

    // Per result class the spins, then per class the coins, then per band the winning spins after a slot for losses.
    [InlineArray((2 * c_classes) + 1 + c_bands)]
    private struct Tally
    {
        private long m_element;
    }
}
