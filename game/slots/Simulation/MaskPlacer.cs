using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Game.Slots.Simulation;

/// <summary>
/// Places a spin's winning symbol with the same distribution as <see cref="OutcomePlacer"/>, into the sixteen-byte
/// grid that <see cref="LinePays"/> reads. Which cells win is drawn in one step from a table made once: for each
/// number of winning cells, every set of cells the rule can mark with its exact chance. The fillers of all cells come
/// at once from the low bits of two random words when the other symbols are a power of two in number.
/// </summary>
/// <remarks>
/// The rule is the game's: the first three winning cells go one to each of the first three reels, the next ones to
/// a random free row of a random reel among the first three that still has one, and the rest likewise among the
/// reels after them. With fewer than three cells, the reels are the first ones of a random order of the first three.
/// </remarks>
public sealed class MaskPlacer
{
    private const int c_firstReels = 3;

    private static readonly Vector128<byte> s_byteOfLane = Vector128.Create((byte)0, 0, 0, 0, 0, 0, 0, 0, 1, 1, 1, 1, 1, 1, 1, 1);
    private static readonly Vector128<byte> s_bitOfLane = Vector128.Create((byte)1, 2, 4, 8, 16, 32, 64, 128, 1, 2, 4, 8, 16, 32, 64, 128);

    // Entry n keeps the first n lanes.
    private static readonly Vector128<byte>[] s_gridLanes = BuildGridLanes();

    private readonly int m_rows;
    private readonly int m_reels;
    private readonly int m_cellCount;
    private readonly int m_fillers;
    private readonly bool m_fillersArePowerOfTwo;

    // Per number of winning cells, the sets of cells the rule marks and their chances.
    private readonly CellSets[] m_cellSets;

    public MaskPlacer(Configuration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        m_rows = configuration.numDisplayedRows;
        m_reels = configuration.numReels;
        m_cellCount = m_rows * m_reels;
        if (m_reels < c_firstReels || m_rows < 1 || configuration.numSymbols < 2 || configuration.numSymbols > 256 || m_cellCount > LinePays.c_maxCells)
        {
            throw new ArgumentException("the outcome rule needs 3 or more reels and 2 to 256 symbols, on at most 16 cells", nameof(configuration));
        }

        m_fillers = configuration.numSymbols - 1;
        m_fillersArePowerOfTwo = m_fillers > 1 && BitOperations.IsPow2(m_fillers);
        m_cellSets = new CellSets[m_cellCount + 1];
        for (int count = 0; count <= m_cellCount; count++)
        {
            m_cellSets[count] = CellSets.Build(ChancesOfCells(count));
        }
    }

    /// <summary>
    /// The grid with <paramref name="count"/> cells (clamped to the grid) of <paramref name="winningSymbol"/> and every
    /// other cell a random other symbol; lanes past the grid hold 0.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public Vector128<byte> Place(int winningSymbol, int count, SimulationRandom random)
    {
        uint marked = m_cellSets[Math.Clamp(count, 0, m_cellCount)].Draw(random);
        Vector128<byte> winning = Vector128.Create((byte)winningSymbol);
        Vector128<byte> fillers = m_fillersArePowerOfTwo ? PowerOfTwoFillers(random) : CountedFillers(random);

        // The filler-th entry of the ascending list of the other symbols: fillers at or above the winning one move up.
        fillers -= Vector128.GreaterThanOrEqual(fillers, winning);
        Vector128<byte> grid = Vector128.ConditionalSelect(Expand(marked), winning, fillers);
        return grid & s_gridLanes[m_cellCount];
    }

    /// <summary>
    /// The exact chance that <see cref="Place"/> with <paramref name="count"/> winning cells marks exactly
    /// <paramref name="cells"/> (bit reel × numDisplayedRows + row), as the game's placer would.
    /// </summary>
    public double ChanceOf(int count, uint cells) => m_cellSets[Math.Clamp(count, 0, m_cellCount)].ChanceOf(cells);

    // Sixteen fillers from two random words, a few low bits of each byte, when the fillers are a power of two.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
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
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<byte> Expand(uint cells)
    {
        Vector128<byte> bytes = Vector128.Shuffle(Vector128.CreateScalar((ushort)cells).AsByte(), s_byteOfLane);
        return Vector128.Equals(bytes & s_bitOfLane, s_bitOfLane);
    }

    // The exact chance of every set of cells the rule marks for a count, as weights over a common total: the rule
    // followed step by step over every state it can reach (a state is the set of cells marked so far).
    private Dictionary<uint, UInt128> ChancesOfCells(int count)
    {
        var states = new Dictionary<uint, UInt128>();
        if (count == 0)
        {
            states[0] = 1;
            return states;
        }

        if (count < c_firstReels)
        {
            // The first `count` reels of a random order of the first three: each set of reels equally likely, since
            // every set comes from the same number of orders; then a random row on each.
            foreach (uint reels in ReelSets(c_firstReels, count))
            {
                AddEveryRow(states, reels, 1);
            }

            return states;
        }

        AddEveryRow(states, (1u << c_firstReels) - 1, 1);
        int firstCells = c_firstReels * m_rows;
        for (int k = c_firstReels; k < count; k++)
        {
            states = k < firstCells ? Step(states, 0, c_firstReels) : Step(states, c_firstReels, m_reels);
        }

        return states;
    }

    // Every reel set of `size` among the first `reels` reels.
    private static IEnumerable<uint> ReelSets(int reels, int size)
    {
        for (uint set = 0; set < 1u << reels; set++)
        {
            if (BitOperations.PopCount(set) == size)
            {
                yield return set;
            }
        }
    }

    // Adds, for each choice of one row on every reel of the set, the cells chosen with the given weight.
    private void AddEveryRow(Dictionary<uint, UInt128> states, uint reels, UInt128 weight)
    {
        var partial = new List<uint> { 0 };
        for (int reel = 0; reel < m_reels; reel++)
        {
            if ((reels & (1u << reel)) == 0)
            {
                continue;
            }

            var next = new List<uint>();
            foreach (uint cells in partial)
            {
                for (int row = 0; row < m_rows; row++)
                {
                    next.Add(cells | (1u << ((reel * m_rows) + row)));
                }
            }

            partial = next;
        }

        foreach (uint cells in partial)
        {
            states[cells] = states.GetValueOrDefault(cells) + weight;
        }
    }

    // One more cell: a random reel among [from, to) with a free row, then a random free row of it. Every weight is
    // scaled by a multiple of each step's number of choices, so the new weights stay whole.
    private Dictionary<uint, UInt128> Step(Dictionary<uint, UInt128> states, int from, int to)
    {
        UInt128 scale = 1;
        for (int n = 2; n <= Math.Max(to - from, m_rows); n++)
        {
            scale = Lcm(scale, (UInt128)n);
        }

        scale *= scale;
        var next = new Dictionary<uint, UInt128>();
        uint reelCells = (1u << m_rows) - 1;
        foreach ((uint cells, UInt128 weight) in states)
        {
            int open = 0;
            for (int reel = from; reel < to; reel++)
            {
                open += ((cells >> (reel * m_rows)) & reelCells) != reelCells ? 1 : 0;
            }

            for (int reel = from; reel < to; reel++)
            {
                uint taken = (cells >> (reel * m_rows)) & reelCells;
                int free = m_rows - BitOperations.PopCount(taken);
                if (free == 0)
                {
                    continue;
                }

                UInt128 share = weight * scale / (UInt128)(open * free);
                for (int row = 0; row < m_rows; row++)
                {
                    if ((taken & (1u << row)) == 0)
                    {
                        uint more = cells | (1u << ((reel * m_rows) + row));
                        next[more] = next.GetValueOrDefault(more) + share;
                    }
                }
            }
        }

        // NOTE: the weights are divided by their common factor so the totals stay small after many steps.
        UInt128 common = 0;
        foreach (UInt128 weight in next.Values)
        {
            common = Gcd(common, weight);
        }

        foreach (uint cells in new List<uint>(next.Keys))
        {
            next[cells] /= common;
        }

        return next;
    }

    private static UInt128 Gcd(UInt128 a, UInt128 b)
    {
        while (b != 0)
        {
            (a, b) = (b, a % b);
        }

        return a;
    }

    private static UInt128 Lcm(UInt128 a, UInt128 b) => a / Gcd(a, b) * b;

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

    /// <summary>
    /// Sets of cells with whole-number weights, drawn exactly by an alias table: a random column, then either its own
    /// set or its alias, by a second draw below the total. When every set has the same weight the column alone decides.
    /// </summary>
    private sealed class CellSets
    {
        private readonly uint[] m_cells;
        private readonly uint[] m_alias;
        private readonly ulong[] m_keep;
        private readonly ulong m_total;
        private readonly bool m_even;
        private readonly Dictionary<uint, UInt128> m_weights;

        private CellSets(Dictionary<uint, UInt128> weights, uint[] cells, uint[] alias, ulong[] keep, ulong total, bool even)
        {
            m_weights = weights;
            m_cells = cells;
            m_alias = alias;
            m_keep = keep;
            m_total = total;
            m_even = even;
        }

        public static CellSets Build(Dictionary<uint, UInt128> weights)
        {
            var cells = new List<uint>(weights.Keys);
            cells.Sort();
            int n = cells.Count;
            UInt128 total = 0;
            foreach (uint set in cells)
            {
                total += weights[set];
            }

            if (total > ulong.MaxValue)
            {
                throw new ArgumentException("the outcome rule has too many ways to place its cells for an exact table");
            }

            // NOTE: each column holds `total` units: its own set's weight × n, topped up from a set that has too much.
            var left = new UInt128[n];
            var small = new Stack<int>();
            var large = new Stack<int>();
            for (int i = 0; i < n; i++)
            {
                left[i] = weights[cells[i]] * (UInt128)n;
                (left[i] < total ? small : large).Push(i);
            }

            var keep = new ulong[n];
            var alias = new uint[n];
            for (int i = 0; i < n; i++)
            {
                keep[i] = (ulong)total;
                alias[i] = cells[i];
            }

            while (small.Count > 0 && large.Count > 0)
            {
                int s = small.Pop();
                int l = large.Pop();
                keep[s] = (ulong)left[s];
                alias[s] = cells[l];
                left[l] -= total - left[s];
                (left[l] < total ? small : large).Push(l);
            }

            bool even = Array.TrueForAll(keep, k => k == (ulong)total);
            return new CellSets(weights, cells.ToArray(), alias, keep, (ulong)total, even);
        }

        public double ChanceOf(uint cells) => (double)m_weights.GetValueOrDefault(cells) / m_total;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public uint Draw(SimulationRandom random)
        {
            int column = random.Range(0, m_cells.Length);
            if (m_even || random.Below(m_total) < m_keep[column])
            {
                return m_cells[column];
            }

            return m_alias[column];
        }
    }
}
