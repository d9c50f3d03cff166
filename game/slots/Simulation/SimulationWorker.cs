using System;
using System.Collections.Generic;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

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
    private readonly SimulationRandom.Direct m_random;
    private readonly OutcomePlacer m_placer;
    private readonly int[] m_cells;
    private readonly int[] m_lineCells;
    private readonly int m_numLines;
    private readonly int[] m_groupStart;
    private readonly int[] m_groupLines;
    private readonly int[] m_payouts;
    private readonly int m_stride;
    private readonly int m_bet;
    private readonly int[] m_deck = new int[OutcomeDeck.c_length];
    private readonly int[] m_unshuffled = new int[OutcomeDeck.c_length];
    private readonly int[] m_positions = new int[OutcomeDeck.c_length];
    private int m_deckIndex;
    private int m_numberOfSpins;

    /// <param name="newSave">Whether the first spin is a new save's first spin (every cell one symbol).</param>
    public SimulationWorker(Configuration configuration, PayTable payTable, int bet, SimulationRandom random, bool newSave)
    {
        m_configuration = configuration ?? throw new ArgumentNullException(nameof(configuration));
        ArgumentNullException.ThrowIfNull(payTable);
        m_random = new SimulationRandom.Direct(random ?? throw new ArgumentNullException(nameof(random)));
        m_bet = bet;
        m_placer = new OutcomePlacer(configuration);
        int rows = configuration.numDisplayedRows;
        int reels = configuration.numReels;
        m_cells = new int[reels * rows];

        // NOTE: each line's cells as flat grid positions, line after line, so matching reads one array.
        m_numLines = payTable.payLines.Count;
        m_lineCells = new int[m_numLines * reels];
        for (int i = 0; i < m_numLines; i++)
        {
            int[] line = payTable.payLines[i].line;
            if (line.Length != reels)
            {
                throw new ArgumentException($"pay line {i} has {line.Length} rows for {reels} reels", nameof(payTable));
            }

            for (int reel = 0; reel < reels; reel++)
            {
                if (line[reel] < 0 || line[reel] >= rows)
                {
                    throw new ArgumentException($"pay line {i} passes row {line[reel]} on reel {reel}", nameof(payTable));
                }

                m_lineCells[(i * reels) + reel] = (reel * rows) + line[reel];
            }
        }

        // NOTE: lines that share their first matchMin cells are grouped, so one failed check of those cells
        // skips the whole group; most grids pass few of them. Totals do not depend on the lines' order.
        int prefix = Math.Clamp(configuration.matchMin, 1, reels);
        var groups = new List<List<int>>();
        for (int i = 0; i < m_numLines; i++)
        {
            List<int>? group = null;
            foreach (List<int> candidate in groups)
            {
                if (m_lineCells.AsSpan(candidate[0] * reels, prefix).SequenceEqual(m_lineCells.AsSpan(i * reels, prefix)))
                {
                    group = candidate;
                    break;
                }
            }

            if (group is null)
            {
                group = new List<int>();
                groups.Add(group);
            }

            group.Add(i);
        }

        m_groupStart = new int[groups.Count + 1];
        m_groupLines = new int[m_numLines];
        int next = 0;
        for (int g = 0; g < groups.Count; g++)
        {
            m_groupStart[g] = next;
            foreach (int lineIndex in groups[g])
            {
                m_groupLines[next++] = lineIndex;
            }
        }

        m_groupStart[groups.Count] = next;

        // NOTE: the pay table's nested maps are flattened once so a spin reads an array, with the same values.
        m_stride = configuration.numReels + 1;
        m_payouts = new int[configuration.numSymbols * m_stride];
        for (int symbol = 0; symbol < configuration.numSymbols; symbol++)
        {
            if (!payTable.payouts.TryGetValue(symbol, out Dictionary<int, int>? byLength))
            {
                throw new ArgumentException($"the pay table has no payouts for symbol {symbol}", nameof(payTable));
            }

            for (int length = configuration.matchMin; length <= configuration.numReels; length++)
            {
                m_payouts[(symbol * m_stride) + length] = byLength.TryGetValue(length, out int coins)
                    ? coins
                    : throw new ArgumentException($"the pay table has no payout for {length} of symbol {symbol}", nameof(payTable));
            }
        }

        m_deckIndex = m_deck.Length;
        m_numberOfSpins = newSave ? 0 : 1;
        ClassCounts = new long[4];
        ClassCoins = new long[4];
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
    public ReadOnlySpan<int> Cells => m_cells;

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
            long won = Spin(out SlotMachine.SlotResult result);
            if (FirstSpinCoins < 0)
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
    public long Pay(ReadOnlySpan<int> cells, out SlotMachine.SlotResult result, out int matches)
    {
        int reels = m_configuration.numReels;
        int matchMin = m_configuration.matchMin;
        if (cells.Length < m_cells.Length)
        {
            throw new ArgumentException($"a grid of {m_cells.Length} cells is needed", nameof(cells));
        }

        // NOTE: the line cells were checked against the grid's size when the worker was built, so the hot
        // loop reads through references without bounds checks.
        ref int grid = ref MemoryMarshal.GetReference(cells);
        ref int lineCell = ref MemoryMarshal.GetArrayDataReference(m_lineCells);
        ref int payouts = ref MemoryMarshal.GetArrayDataReference(m_payouts);
        ref int groupLines = ref MemoryMarshal.GetArrayDataReference(m_groupLines);
        int prefix = Math.Clamp(matchMin, 1, reels);
        int groups = m_groupStart.Length - 1;
        matches = 0;
        int payout = 0;
        for (int g = 0; g < groups; g++)
        {
            int first = m_groupStart[g];
            ref int head = ref Unsafe.Add(ref lineCell, Unsafe.Add(ref groupLines, first) * reels);
            int symbol = Unsafe.Add(ref grid, head);
            int run = 1;
            while (run < prefix && Unsafe.Add(ref grid, Unsafe.Add(ref head, run)) == symbol)
            {
                run++;
            }

            if (run < prefix)
            {
                continue;
            }

            int last = m_groupStart[g + 1];
            for (int k = first; k < last; k++)
            {
                ref int line = ref Unsafe.Add(ref lineCell, Unsafe.Add(ref groupLines, k) * reels);
                int length = prefix;
                while (length < reels && Unsafe.Add(ref grid, Unsafe.Add(ref line, length)) == symbol)
                {
                    length++;
                }

                if (length >= matchMin)
                {
                    matches++;
                    payout += Unsafe.Add(ref payouts, (symbol * m_stride) + length);
                }
            }
        }

        result = SlotMachine.Classify(matches, m_numLines, cells);
        long coins = (long)m_bet * payout;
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
            OutcomeDeck.Fill(m_unshuffled, m_configuration, m_random);
            OutcomeDeck.Scramble(m_unshuffled, m_deck, m_positions, m_random);
            m_deckIndex = 0;
        }

        int total = m_configuration.numReels * m_configuration.numDisplayedRows;
        int n = m_numberOfSpins == 0 ? total : Math.Clamp(m_deck[m_deckIndex], 0, total);
        m_placer.Place(winningSymbol, n, m_random, m_cells.AsSpan());
        m_deckIndex++;
        m_numberOfSpins = m_numberOfSpins == int.MaxValue ? 1 : m_numberOfSpins + 1;

        return Pay(m_cells, out result, out _);
    }

}
