using System;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Game.Slots.Simulation;

/// <summary>
/// Places a spin's winning symbol with the same distribution as <see cref="OutcomePlacer"/>, into the sixteen-byte
/// grid that <see cref="LinePays"/> reads: free rows are bit masks per reel, and when the other symbols are a power of
/// two in number the fillers of all cells come at once from the low bits of two random words.
/// </summary>
/// <remarks>
/// The rule is the game's: the first three winning cells go one to each of the first three reels, the next ones to
/// a random free row of a random reel among the first three that still has one, and the rest likewise among the
/// reels after them. Which reel comes first among the first three only matters when fewer than three cells win.
/// </remarks>
public sealed class MaskPlacer
{
    private const int c_firstReels = 3;

    private static readonly Vector128<byte> s_byteOfLane = Vector128.Create((byte)0, 0, 0, 0, 0, 0, 0, 0, 1, 1, 1, 1, 1, 1, 1, 1);
    private static readonly Vector128<byte> s_bitOfLane = Vector128.Create((byte)1, 2, 4, 8, 16, 32, 64, 128, 1, 2, 4, 8, 16, 32, 64, 128);

    private static readonly byte[] s_nthSetBit = BuildNthSetBit();

    // Entry n keeps the first n lanes.
    private static readonly Vector128<byte>[] s_gridLanes = BuildGridLanes();

    private readonly int m_rows;
    private readonly int m_reels;
    private readonly int m_cellCount;
    private readonly int m_fillers;
    private readonly bool m_fillersArePowerOfTwo;

    // One byte of free-row bits per reel, reel 0 lowest; a set bit is a free row. Every row free.
    private readonly ulong m_allFree;

    public MaskPlacer(Configuration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        m_rows = configuration.numDisplayedRows;
        m_reels = configuration.numReels;
        m_cellCount = m_rows * m_reels;
        if (m_reels < c_firstReels || m_reels > 8 || configuration.numSymbols < 2 || m_cellCount > LinePays.c_maxCells)
        {
            throw new ArgumentException("the outcome rule needs 3 to 8 reels and at least 2 symbols, on at most 16 cells", nameof(configuration));
        }

        m_fillers = configuration.numSymbols - 1;
        m_fillersArePowerOfTwo = m_fillers > 1 && BitOperations.IsPow2(m_fillers);
        for (int reel = 0; reel < m_reels; reel++)
        {
            m_allFree |= ((1UL << m_rows) - 1) << (reel * 8);
        }
    }

    /// <summary>
    /// The grid with <paramref name="count"/> cells (clamped to the grid) of <paramref name="winningSymbol"/> and every
    /// other cell a random other symbol; lanes past the grid hold 0.
    /// </summary>
    public Vector128<byte> Place(int winningSymbol, int count, SimulationRandom random)
    {
        count = Math.Clamp(count, 0, m_cellCount);
        ulong free = m_allFree;
        uint open = (1u << m_reels) - 1;
        uint marked = 0;
        if (count >= c_firstReels)
        {
            for (int reel = 0; reel < c_firstReels; reel++)
            {
                marked |= Take(ref free, ref open, reel, random);
            }
        }
        else if (count > 0)
        {
            int a = random.Range(0, c_firstReels);
            marked |= Take(ref free, ref open, a, random);
            if (count == 2)
            {
                int b = random.Range(0, c_firstReels - 1);
                marked |= Take(ref free, ref open, b >= a ? b + 1 : b, random);
            }
        }

        int firstCells = c_firstReels * m_rows;
        for (int k = c_firstReels; k < count; k++)
        {
            marked |= k < firstCells ? TakeFromPool(ref free, ref open, 0, c_firstReels, random) : TakeFromPool(ref free, ref open, c_firstReels, m_reels, random);
        }

        Vector128<byte> winning = Vector128.Create((byte)winningSymbol);
        Vector128<byte> fillers = m_fillersArePowerOfTwo ? PowerOfTwoFillers(random) : CountedFillers(random);

        // The filler-th entry of the ascending list of the other symbols: fillers at or above the winning one move up.
        fillers -= Vector128.GreaterThanOrEqual(fillers, winning);
        Vector128<byte> grid = Vector128.ConditionalSelect(Expand(marked), winning, fillers);
        return grid & s_gridLanes[m_cellCount];
    }

    // Sixteen fillers from two random words, a few low bits of each byte, when the fillers are a power of two.
    private Vector128<byte> PowerOfTwoFillers(SimulationRandom random)
    {
        Vector128<byte> bits = Vector128.Create(random.NextULong(), random.NextULong()).AsByte();
        return bits & Vector128.Create((byte)(m_fillers - 1));
    }

    private Vector128<byte> CountedFillers(SimulationRandom random)
    {
        Span<byte> lanes = stackalloc byte[LinePays.c_maxCells];
        lanes.Clear();
        for (int cell = 0; cell < m_cellCount; cell++)
        {
            lanes[cell] = (byte)random.Range(0, m_fillers);
        }

        return Vector128.Create((ReadOnlySpan<byte>)lanes);
    }

    // A lane of all ones for each set bit of the cell mask.
    private static Vector128<byte> Expand(uint cells)
    {
        Vector128<byte> bytes = Vector128.Shuffle(Vector128.CreateScalar((ushort)cells).AsByte(), s_byteOfLane);
        return Vector128.Equals(bytes & s_bitOfLane, s_bitOfLane);
    }

    // A random free row of a random reel in [from, to) that still has one; returns the cell's bit.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private uint TakeFromPool(ref ulong free, ref uint open, int from, int to, SimulationRandom random)
    {
        uint pool = open & (((1u << to) - 1) & ~((1u << from) - 1));
        int reel = s_nthSetBit[(pool << 3) + random.Range(0, BitOperations.PopCount(pool))];
        return Take(ref free, ref open, reel, random);
    }

    // A random free row of the reel, marked taken; returns the cell's bit.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private uint Take(ref ulong free, ref uint open, int reel, SimulationRandom random)
    {
        int shift = reel * 8;
        uint rows = (uint)(free >> shift) & 0xFF;
        int row = s_nthSetBit[(rows << 3) + random.Range(0, BitOperations.PopCount(rows))];
        free &= ~(1UL << (shift + row));
        uint left = rows & ~(1u << row);
        open &= ~((left == 0 ? 1u : 0u) << reel);
        return 1u << ((reel * m_rows) + row);
    }

    // Entry (mask × 8 + n) is the position of the n-th set bit of an 8-bit mask, lowest first.
    private static byte[] BuildNthSetBit()
    {
        var table = new byte[256 * 8];
        for (int mask = 0; mask < 256; mask++)
        {
            int n = 0;
            for (int bit = 0; bit < 8; bit++)
            {
                if ((mask & (1 << bit)) != 0)
                {
                    table[(mask * 8) + n++] = (byte)bit;
                }
            }
        }

        return table;
    }

    private static Vector128<byte>[] BuildGridLanes()
    {
        var masks = new Vector128<byte>[LinePays.c_maxCells + 1];
        Span<byte> lanes = stackalloc byte[LinePays.c_maxCells];
        for (int n = 0; n <= LinePays.c_maxCells; n++)
        {
            lanes.Clear();
            lanes.Slice(0, n).Fill(0xFF);
            masks[n] = Vector128.Create((ReadOnlySpan<byte>)lanes);
        }

        return masks;
    }
}
