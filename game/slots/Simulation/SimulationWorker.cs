using System;
using System.Runtime.Intrinsics;

namespace Game.Slots.Simulation;

/// <summary>
/// Plays spins of the model on one thread exactly as the game pays them: the outcome deck, the placement of the
/// winning symbol, the matches over the pay table's lines, the payout times the bet and the jackpot bonus.
/// </summary>
/// <remarks>Allocates only when built; a spin allocates nothing.</remarks>
public sealed class SimulationWorker
{
    private static readonly int[] s_winBands = { 1, 50, 200, 1000, 10000 };

    private readonly Configuration m_configuration;
    private readonly SimulationRandom m_random;
    private readonly MaskPlacer m_placer;
    private readonly LinePays m_pays;
    private readonly int m_cellCount;
    private readonly uint m_allCells;
    private readonly int m_bet;
    private readonly int[] m_deck = new int[OutcomeDeck.c_length];
    private readonly int[] m_cells;
    private Vector128<byte> m_grid;
    private int m_deckIndex;
    private int m_numberOfSpins;
    private bool m_firstSpinPending;

    /// <param name="newSave">Whether the first spin is a new save's first spin (every cell one symbol).</param>
    public SimulationWorker(Configuration configuration, PayTable payTable, int bet, SimulationRandom random, bool newSave)
    {
        m_configuration = configuration ?? throw new ArgumentNullException(nameof(configuration));
        ArgumentNullException.ThrowIfNull(payTable);
        m_random = random ?? throw new ArgumentNullException(nameof(random));
        m_bet = bet;
        m_placer = new MaskPlacer(configuration);
        m_pays = new LinePays(payTable, configuration);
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
    public double SumOfSquares { get; private set; }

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
        // NOTE: totals stay in locals during the loop; threads never write near each other's hot data.
        long coins = 0;
        double squares = 0;
        long largest = LargestWin;
        long lose = 0, win = 0, bigWin = 0, jackpot = 0;
        long winCoins = 0, bigWinCoins = 0;
        double bet = m_bet;
        for (long i = 0; i < spins; i++)
        {
            bool firstSpin = m_firstSpinPending;
            long won = Spin(out SlotMachine.SlotResult result);
            if (firstSpin)
            {
                FirstSpinCoins = won;
            }

            switch (result)
            {
                case SlotMachine.SlotResult.Lose: lose++; break;
                case SlotMachine.SlotResult.Win:
                    win++;
                    winCoins += won;
                    break;
                case SlotMachine.SlotResult.BigWin:
                    bigWin++;
                    bigWinCoins += won;
                    break;
                default: jackpot++; break;
            }

            coins += won;
            if (won > 0)
            {
                ReadOnlySpan<int> bands = WinBands;
                long perCreditCoins = won / m_bet;
                int band = 0;
                while (band + 1 < bands.Length && perCreditCoins >= bands[band + 1])
                {
                    band++;
                }

                WinBandCounts[band]++;
            }

            double perCredit = won / bet;
            squares += perCredit * perCredit;
            largest = Math.Max(largest, won);
        }

        Spins += spins;
        Coins += coins;
        SumOfSquares += squares;
        LargestWin = largest;
        ClassCounts[(int)SlotMachine.SlotResult.Lose] += lose;
        ClassCounts[(int)SlotMachine.SlotResult.Win] += win;
        ClassCounts[(int)SlotMachine.SlotResult.BigWin] += bigWin;
        ClassCounts[(int)SlotMachine.SlotResult.Jackpot] += jackpot;
        ClassCoins[(int)SlotMachine.SlotResult.Win] += winCoins;
        ClassCoins[(int)SlotMachine.SlotResult.BigWin] += bigWinCoins;
        ClassCoins[(int)SlotMachine.SlotResult.Jackpot] += coins - winCoins - bigWinCoins;
    }

    /// <summary>The coins one grid pays at this worker's bet, and its class: the game's pay rule on a flat grid.</summary>
    public long Pay(ReadOnlySpan<int> cells, out SlotMachine.SlotResult result, out int matches) =>
        Pay(m_pays.Load(cells, m_cellCount), out result, out matches);

    private long Pay(Vector128<byte> grid, out SlotMachine.SlotResult result, out int matches)
    {
        long coins = m_bet * m_pays.Pay(grid, out matches);
        if (matches == m_pays.numLines)
        {
            uint same = Vector128.Equals(grid, Vector128.Create(grid.GetElement(0))).ExtractMostSignificantBits();
            result = (same & m_allCells) == m_allCells ? SlotMachine.SlotResult.Jackpot : SlotMachine.SlotResult.BigWin;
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
        OutcomeDeck.Fill(deck, m_configuration, m_random);
        for (int i = deck.Length - 1; i > 0; i--)
        {
            int j = m_random.Range(0, i + 1);
            (deck[i], deck[j]) = (deck[j], deck[i]);
        }

        m_deckIndex = 0;
    }
}
