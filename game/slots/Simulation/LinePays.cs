using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Game.Slots.Simulation;

/// <summary>
/// The pay table's rule over a whole grid at once: the grid is sixteen bytes, each pay line's cells are gathered
/// with byte shuffles for up to sixty-four lines together, and the runs become bit masks whose population counts,
/// per symbol and run length, give the payout.
/// </summary>
/// <remarks>
/// The same coins and matches as <see cref="PayTable.FindMatches(int[,], Configuration)"/> for every grid; built once,
/// paying allocates nothing and takes no branch that depends on the grid. Grids of at most sixteen cells, any number
/// of lines. Where the processor shuffles 64 bytes in one instruction the sixty-four lines of a chunk are gathered at
/// once, elsewhere sixteen at a time; where it also looks up 64 bytes in one instruction and all the lines fit one
/// chunk, each line's coins come from a table by its first symbol and run length, summed across lanes. All give the
/// same pay.
/// </remarks>
public sealed class LinePays
{
    /// <summary>Cells a grid may have: one byte lane each.</summary>
    public const int c_maxCells = 16;

    // Lines gathered together: one bit of a 64-bit mask each.
    private const int c_chunkLines = 64;

    private readonly int m_reels;
    private readonly int m_matchMin;
    private readonly int m_numSymbols;
    private readonly int m_chunks;
    private readonly PayMethod m_method;

    // Per chunk of sixty-four lines and per reel, the grid cell each line passes (64 bytes); chunk after chunk.
    private readonly byte[] m_gather;

    // Per chunk, a bit for each lane that holds a real line (the last chunk may be partly empty).
    private readonly ulong[] m_lanesInUse;

    // Coins per unit of bet that a run of length L adds over a run of L - 1, per symbol: [symbol × (reels + 1) + L].
    // A line's pay is then the sum of these steps up to its length, which turns the per-length masks into sums.
    private readonly long[] m_payStep;

    // For the table: per symbol its first entry (symbol × (reels + 1)); per entry (symbol, run length) the low and high
    // byte of the coins per unit of bet; 0xFF on lanes that hold a line.
    private readonly Vector512<byte> m_tableRowOfSymbol;
    private readonly Vector512<byte> m_coinsLow;
    private readonly Vector512<byte> m_coinsHigh;
    private readonly Vector512<byte> m_lineLanes;

    /// <summary>How the lines are gathered and paid; each gives the same coins.</summary>
    public enum PayMethod
    {
        /// <summary>Sixteen lines an instruction, on any processor with byte shuffles.</summary>
        Portable,

        /// <summary>Sixty-four lines an instruction, paid from run masks by population counts.</summary>
        Wide,

        /// <summary>Sixty-four lines an instruction, each paid from a table by symbol and run length.</summary>
        WideTable,
    }

    /// <param name="method">How to pay; the fastest this processor and pay table allow when null.</param>
    /// <exception cref="NotSupportedException">The method asked for cannot run here (see <see cref="Supports"/>).</exception>
    public LinePays(PayTable payTable, Configuration configuration, PayMethod? method = null)
    {
        ArgumentNullException.ThrowIfNull(payTable);
        ArgumentNullException.ThrowIfNull(configuration);
        m_reels = configuration.numReels;
        int rows = configuration.numDisplayedRows;
        if (m_reels < 1 || rows < 1 || m_reels * rows > c_maxCells)
        {
            throw new ArgumentException($"a grid of {m_reels} x {rows} cells is not one of 1 to {c_maxCells} cells", nameof(configuration));
        }

        m_matchMin = Math.Clamp(configuration.matchMin, 1, m_reels);
        m_numSymbols = configuration.numSymbols;
        List<PayLine> lines = payTable.payLines;
        numLines = lines.Count;
        m_chunks = (numLines + c_chunkLines - 1) / c_chunkLines;
        m_gather = new byte[m_chunks * m_reels * c_chunkLines];
        m_lanesInUse = new ulong[m_chunks];
        for (int chunk = 0; chunk < m_chunks; chunk++)
        {
            int first = chunk * c_chunkLines;
            int count = Math.Min(c_chunkLines, numLines - first);
            m_lanesInUse[chunk] = count == c_chunkLines ? ulong.MaxValue : (1UL << count) - 1;
            for (int lane = 0; lane < count; lane++)
            {
                int[] line = lines[first + lane].line;
                if (line.Length != m_reels)
                {
                    throw new ArgumentException($"pay line {first + lane} does not pass each of the {m_reels} reels", nameof(payTable));
                }

                for (int reel = 0; reel < m_reels; reel++)
                {
                    if (line[reel] < 0 || line[reel] >= rows)
                    {
                        throw new ArgumentException($"pay line {first + lane} leaves the {rows} rows on reel {reel}", nameof(payTable));
                    }

                    m_gather[(((chunk * m_reels) + reel) * c_chunkLines) + lane] = (byte)((reel * rows) + line[reel]);
                }
            }
        }

        int stride = m_reels + 1;
        m_payStep = new long[m_numSymbols * stride];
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

        bool tableFits = numLines <= c_chunkLines && m_numSymbols * stride <= c_chunkLines && m_numSymbols <= c_chunkLines;
        Span<byte> rowOfSymbol = stackalloc byte[c_chunkLines];
        Span<byte> low = stackalloc byte[c_chunkLines];
        Span<byte> high = stackalloc byte[c_chunkLines];
        Span<byte> lineLanes = stackalloc byte[c_chunkLines];
        rowOfSymbol.Clear();
        low.Clear();
        high.Clear();
        lineLanes.Clear();
        lineLanes.Slice(0, Math.Min(numLines, c_chunkLines)).Fill(0xFF);
        for (int symbol = 0; symbol < m_numSymbols && tableFits; symbol++)
        {
            rowOfSymbol[symbol] = (byte)(symbol * stride);
            long coins = 0;
            for (int length = m_matchMin; length <= m_reels; length++)
            {
                coins += m_payStep[(symbol * stride) + length];
                tableFits &= coins is >= 0 and <= ushort.MaxValue;
                low[(symbol * stride) + length] = (byte)coins;
                high[(symbol * stride) + length] = (byte)(coins >> 8);
            }
        }

        m_tableRowOfSymbol = Vector512.Create((ReadOnlySpan<byte>)rowOfSymbol);
        m_coinsLow = Vector512.Create((ReadOnlySpan<byte>)low);
        m_coinsHigh = Vector512.Create((ReadOnlySpan<byte>)high);
        m_lineLanes = Vector512.Create((ReadOnlySpan<byte>)lineLanes);

        PayMethod best = Supports(PayMethod.WideTable) && tableFits ? PayMethod.WideTable : Supports(PayMethod.Wide) ? PayMethod.Wide : PayMethod.Portable;
        m_method = method ?? best;
        if (!Supports(m_method) || (m_method == PayMethod.WideTable && !tableFits))
        {
            throw new NotSupportedException($"paying by {m_method} is not possible on this processor or for this pay table");
        }
    }

    /// <summary>Whether this processor runs <paramref name="method"/> (the table also needs at most 64 lines and small payouts).</summary>
    public static bool Supports(PayMethod method) => method switch
    {
        PayMethod.Portable => true,
        PayMethod.Wide => Vector512.IsHardwareAccelerated && Avx512BW.IsSupported,
        _ => Vector512.IsHardwareAccelerated && Avx512BW.IsSupported && Avx512Vbmi.IsSupported,
    };

    /// <summary>How this instance pays.</summary>
    public PayMethod method => m_method;

    public int numLines { get; }

    public int numSymbols => m_numSymbols;

    /// <summary>Coins per unit of bet of every paying line of <paramref name="grid"/> (cell [reel, row] in lane reel × rows + row).</summary>
    /// <param name="matches">How many lines pay.</param>
    public long Pay(Vector128<byte> grid, out int matches)
    {
        if (m_method == PayMethod.WideTable)
        {
            return PayByTable(grid, out matches);
        }

        long payout = 0;
        int matched = 0;
        for (int chunk = 0; chunk < m_chunks; chunk++)
        {
            payout += m_method == PayMethod.Wide ? PayChunkWide(grid, chunk, ref matched) : PayChunk(grid, chunk, ref matched);
        }

        matches = matched;
        return payout;
    }

    // Every line at once: its run length counted in its lane, its coins looked up by first symbol and length, the
    // lanes summed. Nothing here branches or loops on the grid.
    private long PayByTable(Vector128<byte> grid, out int matches)
    {
        ref byte cells = ref MemoryMarshal.GetArrayDataReference(m_gather);
        Vector512<byte> wide = InEveryQuarter(grid);
        Vector512<byte> first = Avx512BW.Shuffle(wide, Vector512.LoadUnsafe(ref cells));
        Vector512<byte> run = m_lineLanes;

        // NOTE: a lane of the run is all ones (minus one) while its line goes on, so subtracting it counts the reels.
        Vector512<byte> length = Vector512<byte>.Zero - run;
        for (int reel = 1; reel < m_reels; reel++)
        {
            run &= Vector512.Equals(Avx512BW.Shuffle(wide, Vector512.LoadUnsafe(ref cells, (nuint)(reel * c_chunkLines))), first);
            length -= run;
        }

        Vector512<byte> entry = (Avx512Vbmi.PermuteVar64x8(m_tableRowOfSymbol, first) + length) & m_lineLanes;
        Vector512<ulong> low = Avx512BW.SumAbsoluteDifferences(Avx512Vbmi.PermuteVar64x8(m_coinsLow, entry), Vector512<byte>.Zero).AsUInt64();
        Vector512<ulong> high = Avx512BW.SumAbsoluteDifferences(Avx512Vbmi.PermuteVar64x8(m_coinsHigh, entry), Vector512<byte>.Zero).AsUInt64();
        matches = BitOperations.PopCount(Vector512.GreaterThanOrEqual(length, Vector512.Create((byte)m_matchMin)).ExtractMostSignificantBits());
        return (long)Vector512.Sum(low + (high << 8));
    }

    // Sixty-four lines in each shuffle and compare.
    private long PayChunkWide(Vector128<byte> grid, int chunk, ref int matched)
    {
        int reels = m_reels;
        ref byte cells = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(m_gather), chunk * reels * c_chunkLines);

        Vector512<byte> wide = InEveryQuarter(grid);
        Vector512<byte> first = Avx512BW.Shuffle(wide, Vector512.LoadUnsafe(ref cells));
        RunMasks atLeast = default;
        ulong run = m_lanesInUse[chunk];
        atLeast[1] = run;
        for (int reel = 1; reel < reels; reel++)
        {
            Vector512<byte> next = Avx512BW.Shuffle(wide, Vector512.LoadUnsafe(ref cells, (nuint)(reel * c_chunkLines)));
            run &= Vector512.Equals(next, first).ExtractMostSignificantBits();
            atLeast[reel + 1] = run;
        }

        ulong paying = atLeast[m_matchMin];
        matched += BitOperations.PopCount(paying);
        long payout = 0;
        for (int symbol = 0; symbol < m_numSymbols; symbol++)
        {
            ulong ofSymbol = Vector512.Equals(first, Vector512.Create((byte)symbol)).ExtractMostSignificantBits() & paying;
            payout += PayOfSymbol(symbol, ofSymbol, ref atLeast);
        }

        return payout;
    }

    // The same sixteen lines at a time, the four quarters' bits side by side in one mask.
    private long PayChunk(Vector128<byte> grid, int chunk, ref int matched)
    {
        int reels = m_reels;
        ref byte cells = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(m_gather), chunk * reels * c_chunkLines);
        Vector128<byte> first0 = Vector128.Shuffle(grid, Vector128.LoadUnsafe(ref cells));
        Vector128<byte> first1 = Vector128.Shuffle(grid, Vector128.LoadUnsafe(ref cells, 16));
        Vector128<byte> first2 = Vector128.Shuffle(grid, Vector128.LoadUnsafe(ref cells, 32));
        Vector128<byte> first3 = Vector128.Shuffle(grid, Vector128.LoadUnsafe(ref cells, 48));
        RunMasks atLeast = default;
        ulong run = m_lanesInUse[chunk];
        atLeast[1] = run;
        for (int reel = 1; reel < reels; reel++)
        {
            ref byte next = ref Unsafe.Add(ref cells, reel * c_chunkLines);
            run &= Lanes(
                Vector128.Equals(Vector128.Shuffle(grid, Vector128.LoadUnsafe(ref next)), first0),
                Vector128.Equals(Vector128.Shuffle(grid, Vector128.LoadUnsafe(ref next, 16)), first1),
                Vector128.Equals(Vector128.Shuffle(grid, Vector128.LoadUnsafe(ref next, 32)), first2),
                Vector128.Equals(Vector128.Shuffle(grid, Vector128.LoadUnsafe(ref next, 48)), first3));
            atLeast[reel + 1] = run;
        }

        ulong paying = atLeast[m_matchMin];
        matched += BitOperations.PopCount(paying);
        long payout = 0;
        for (int symbol = 0; symbol < m_numSymbols; symbol++)
        {
            Vector128<byte> of = Vector128.Create((byte)symbol);
            ulong ofSymbol = Lanes(Vector128.Equals(first0, of), Vector128.Equals(first1, of), Vector128.Equals(first2, of), Vector128.Equals(first3, of)) & paying;
            payout += PayOfSymbol(symbol, ofSymbol, ref atLeast);
        }

        return payout;
    }

    // The grid in each sixteen-byte quarter, since the 64-byte shuffle picks within a quarter. NOTE: one register
    // shuffle; building it from two halves made the compiler merge into a stack slot that the previous spin wrote.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector512<byte> InEveryQuarter(Vector128<byte> grid)
    {
        Vector512<ulong> low = grid.ToVector256Unsafe().ToVector512Unsafe().AsUInt64();
        return Avx512F.Shuffle4x128(low, low, 0).AsByte();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ulong Lanes(Vector128<byte> q0, Vector128<byte> q1, Vector128<byte> q2, Vector128<byte> q3) =>
        q0.ExtractMostSignificantBits() | ((ulong)q1.ExtractMostSignificantBits() << 16)
        | ((ulong)q2.ExtractMostSignificantBits() << 32) | ((ulong)q3.ExtractMostSignificantBits() << 48);

    // The paying lines that begin with the symbol, each paid the steps up to its run's length.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private long PayOfSymbol(int symbol, ulong ofSymbol, ref RunMasks atLeast)
    {
        int reels = m_reels;
        ref long steps = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(m_payStep), symbol * (reels + 1));
        long payout = 0;
        for (int length = m_matchMin; length <= reels; length++)
        {
            payout += Unsafe.Add(ref steps, length) * BitOperations.PopCount(ofSymbol & atLeast[length]);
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

        Span<byte> lanes = stackalloc byte[c_maxCells];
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

    // The lanes whose run reaches each length, 1 to 16 (entry 0 unused).
    [InlineArray(c_maxCells + 1)]
    private struct RunMasks
    {
        private ulong m_element;
    }
}
