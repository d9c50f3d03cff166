using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Game.Slots.Simulation;

/// <summary>
/// The pay table's rule over a whole grid at once: the grid is sixteen bytes, each pay line's cells are gathered
/// with one byte shuffle per reel for sixteen lines together, and the runs become bit masks whose population
/// counts, per symbol and run length, give the payout.
/// </summary>
/// <remarks>
/// The same coins and matches as <see cref="PayTable.FindMatches(int[,], Configuration)"/> for every grid; built once,
/// paying allocates nothing. Grids of at most sixteen cells, any number of lines.
/// </remarks>
public sealed class LinePays
{
    /// <summary>Cells a grid may have: one byte lane each.</summary>
    public const int c_maxCells = 16;

    private const int c_lanes = 16;

    private readonly int m_reels;
    private readonly int m_matchMin;
    private readonly int m_numSymbols;
    private readonly int m_chunks;

    // Per chunk of sixteen lines and per reel, the grid cell each line passes; chunk after chunk.
    private readonly Vector128<byte>[] m_gather;

    // Per chunk, a bit for each lane that holds a real line (the last chunk may be partly empty).
    private readonly uint[] m_lanesInUse;

    // Coins per unit of bet that a run of length L adds over a run of L - 1, per symbol: [symbol × (reels + 1) + L].
    // A line's pay is then the sum of these steps up to its length, which turns the per-length masks into sums.
    private readonly int[] m_payStep;

    public LinePays(PayTable payTable, Configuration configuration)
    {
        ArgumentNullException.ThrowIfNull(payTable);
        ArgumentNullException.ThrowIfNull(configuration);
        m_reels = configuration.numReels;
        int rows = configuration.numDisplayedRows;
        if (m_reels * rows > c_maxCells)
        {
            throw new ArgumentException($"a grid of {m_reels} x {rows} cells is larger than the {c_maxCells} this pays", nameof(configuration));
        }

        m_matchMin = Math.Clamp(configuration.matchMin, 1, m_reels);
        m_numSymbols = configuration.numSymbols;
        List<PayLine> lines = payTable.payLines;
        numLines = lines.Count;
        m_chunks = (numLines + c_lanes - 1) / c_lanes;
        m_gather = new Vector128<byte>[m_chunks * m_reels];
        m_lanesInUse = new uint[m_chunks];
        Span<byte> lanes = stackalloc byte[c_lanes];
        for (int chunk = 0; chunk < m_chunks; chunk++)
        {
            int first = chunk * c_lanes;
            int count = Math.Min(c_lanes, numLines - first);
            m_lanesInUse[chunk] = count == c_lanes ? 0xFFFFu : (1u << count) - 1;
            for (int reel = 0; reel < m_reels; reel++)
            {
                lanes.Clear();
                for (int lane = 0; lane < count; lane++)
                {
                    int[] line = lines[first + lane].line;
                    if (line.Length != m_reels || line[reel] < 0 || line[reel] >= rows)
                    {
                        throw new ArgumentException($"pay line {first + lane} does not pass one of the {rows} rows on each of the {m_reels} reels", nameof(payTable));
                    }

                    lanes[lane] = (byte)((reel * rows) + line[reel]);
                }

                m_gather[(chunk * m_reels) + reel] = Vector128.Create((ReadOnlySpan<byte>)lanes);
            }
        }

        int stride = m_reels + 1;
        m_payStep = new int[m_numSymbols * stride];
        for (int symbol = 0; symbol < m_numSymbols; symbol++)
        {
            if (!payTable.payouts.TryGetValue(symbol, out Dictionary<int, int>? byLength))
            {
                throw new ArgumentException($"the pay table has no payouts for symbol {symbol}", nameof(payTable));
            }

            int previous = 0;
            for (int length = m_matchMin; length <= m_reels; length++)
            {
                if (!byLength.TryGetValue(length, out int coins))
                {
                    throw new ArgumentException($"the pay table has no payout for {length} of symbol {symbol}", nameof(payTable));
                }

                m_payStep[(symbol * stride) + length] = coins - previous;
                previous = coins;
            }
        }
    }

    public int numLines { get; }

    public int numSymbols => m_numSymbols;

    /// <summary>Coins per unit of bet of every paying line of <paramref name="grid"/> (cell [reel, row] in lane reel × rows + row).</summary>
    /// <param name="matches">How many lines pay.</param>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public long Pay(Vector128<byte> grid, out int matches)
    {
        int reels = m_reels;
        int matchMin = m_matchMin;
        int stride = reels + 1;
        ref Vector128<byte> gather = ref m_gather[0];
        Span<uint> atLeast = stackalloc uint[c_maxCells + 1];
        long payout = 0;
        matches = 0;
        for (int chunk = 0; chunk < m_chunks; chunk++)
        {
            ref Vector128<byte> cells = ref Unsafe.Add(ref gather, chunk * reels);
            Vector128<byte> first = Vector128.Shuffle(grid, cells);
            Vector128<byte> run = Vector128<byte>.AllBitsSet;
            uint inUse = m_lanesInUse[chunk];
            atLeast[1] = inUse;
            for (int reel = 1; reel < reels; reel++)
            {
                run &= Vector128.Equals(Vector128.Shuffle(grid, Unsafe.Add(ref cells, reel)), first);
                atLeast[reel + 1] = run.ExtractMostSignificantBits() & inUse;
            }

            uint paying = atLeast[matchMin];
            if (paying == 0)
            {
                continue;
            }

            matches += BitOperations.PopCount(paying);
            for (int symbol = 0; symbol < m_numSymbols; symbol++)
            {
                uint ofSymbol = Vector128.Equals(first, Vector128.Create((byte)symbol)).ExtractMostSignificantBits() & paying;
                if (ofSymbol == 0)
                {
                    continue;
                }

                int steps = symbol * stride;
                for (int length = matchMin; length <= reels; length++)
                {
                    payout += (long)m_payStep[steps + length] * BitOperations.PopCount(ofSymbol & atLeast[length]);
                }
            }
        }

        return payout;
    }

    /// <summary>The grid of <paramref name="cells"/> in its sixteen lanes; symbols outside the machine's are refused.</summary>
    public Vector128<byte> Load(ReadOnlySpan<int> cells, int cellCount)
    {
        if (cells.Length < cellCount || cellCount > c_maxCells)
        {
            throw new ArgumentException($"a grid of {cellCount} cells is needed", nameof(cells));
        }

        Span<byte> lanes = stackalloc byte[c_lanes];
        lanes.Clear();
        for (int i = 0; i < cellCount; i++)
        {
            int symbol = cells[i];
            if ((uint)symbol >= (uint)m_numSymbols)
            {
                throw new ArgumentException($"cell {i} holds symbol {symbol}, outside 0 to {m_numSymbols - 1}", nameof(cells));
            }

            lanes[i] = (byte)symbol;
        }

        return Vector128.Create((ReadOnlySpan<byte>)lanes);
    }
}
