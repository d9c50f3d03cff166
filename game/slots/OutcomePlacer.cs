using System;

namespace Game.Slots;

/// <summary>
/// Places the winning symbol on a number of cells and fills the rest with other symbols, by the rule that
/// makes three or more cells complete a run of three on the first reels. Holds only reusable scratch.
/// </summary>
public sealed class OutcomePlacer
{
    // NOTE: pool A is reels 0 to 2, pool B the reels after them; each keeps its reels' free rows in ascending order.
    private const int c_poolAReels = 3;

    private readonly int m_rows;
    private readonly int m_reels;
    private readonly int m_numSymbols;
    private readonly int m_cellCount;
    private readonly int[] m_freeRowsTemplate;
    private readonly int[] m_freeRows;
    private readonly int[] m_freeCount;
    private readonly int[] m_poolA;
    private readonly int[] m_poolB;
    private readonly int[] m_order = new int[c_poolAReels];

    public OutcomePlacer(Configuration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        if (configuration.numReels < c_poolAReels || configuration.numSymbols < 2)
        {
            throw new ArgumentException("the outcome rule needs at least 3 reels and 2 symbols", nameof(configuration));
        }

        m_rows = configuration.numDisplayedRows;
        m_reels = configuration.numReels;
        m_numSymbols = configuration.numSymbols;
        m_cellCount = m_reels * m_rows;
        m_freeRows = new int[m_reels * m_rows];
        m_freeRowsTemplate = new int[m_reels * m_rows];
        for (int i = 0; i < m_freeRowsTemplate.Length; i++)
        {
            m_freeRowsTemplate[i] = i % m_rows;
        }
        m_freeCount = new int[m_reels];
        m_poolA = new int[c_poolAReels];
        m_poolB = new int[m_reels - c_poolAReels];
    }

    /// <summary>
    /// Marks <paramref name="count"/> cells with <paramref name="winningSymbol"/> and writes the grid [reel, row];
    /// every other cell gets a random symbol that is not the winning one.
    /// </summary>
    public void Place(int winningSymbol, int count, IRandomSource random, int[,] grid)
    {
        ArgumentNullException.ThrowIfNull(grid);
        Span<int> cells = stackalloc int[m_cellCount];
        Place(winningSymbol, count, random, cells);
        for (int reel = 0; reel < m_reels; reel++)
        {
            for (int row = 0; row < m_rows; row++)
            {
                grid[reel, row] = cells[(reel * m_rows) + row];
            }
        }
    }

    /// <summary>The same into a flat grid: the cell of [reel, row] is reel × numDisplayedRows + row.</summary>
    public void Place<TRandom>(int winningSymbol, int count, TRandom random, Span<int> cells)
        where TRandom : IRandomSource
    {
        int rows = m_rows;
        Span<int> marks = cells.Slice(0, m_cellCount);
        marks.Fill(-1);
        m_freeRowsTemplate.AsSpan().CopyTo(m_freeRows);
        m_freeCount.AsSpan().Fill(rows);

        int poolACount = c_poolAReels;
        m_poolA[0] = 0;
        m_poolA[1] = 1;
        m_poolA[2] = 2;
        int poolBCount = m_reels - c_poolAReels;
        for (int i = 0; i < poolBCount; i++)
        {
            m_poolB[i] = c_poolAReels + i;
        }

        // The order of the first three reels: drawn from the list [0, 1, 2] without putting back.
        int[] order = m_order;
        order[0] = 0;
        order[1] = 1;
        order[2] = 2;
        for (int i = 0; i < c_poolAReels; i++)
        {
            int j = i + random.Range(0, c_poolAReels - i);
            int taken = order[j];
            for (int m = j; m > i; m--)
            {
                order[m] = order[m - 1];
            }

            order[i] = taken;
        }

        int firstPoolCells = c_poolAReels * rows;
        for (int k = 0; k < count; k++)
        {
            if (k < c_poolAReels)
            {
                int reel = order[k];
                marks[(reel * rows) + TakeRow(reel, random)] = winningSymbol;
            }
            else if (k < firstPoolCells)
            {
                MarkFromPool(marks, m_poolA, ref poolACount, winningSymbol, random);
            }
            else
            {
                MarkFromPool(marks, m_poolB, ref poolBCount, winningSymbol, random);
            }
        }

        // Unmarked cells still hold -1. NOTE: drawing r from [0, numSymbols - 1) and skipping the winning symbol is the r-th entry of the
        // ascending list of the other symbols.
        int fillerCount = m_numSymbols - 1;
        for (int cell = 0; cell < marks.Length; cell++)
        {
            if (marks[cell] < 0)
            {
                int filler = random.Range(0, fillerCount);
                marks[cell] = filler >= winningSymbol ? filler + 1 : filler;
            }
        }
    }

    private void MarkFromPool<TRandom>(Span<int> marks, int[] pool, ref int poolCount, int winningSymbol, TRandom random)
        where TRandom : IRandomSource
    {
        int j = random.Range(0, poolCount);
        int reel = pool[j];
        marks[(reel * m_rows) + TakeRow(reel, random)] = winningSymbol;
        if (m_freeCount[reel] == 0)
        {
            for (int m = j + 1; m < poolCount; m++)
            {
                pool[m - 1] = pool[m];
            }

            poolCount--;
        }
    }

    private int TakeRow<TRandom>(int reel, TRandom random)
        where TRandom : IRandomSource
    {
        int left = m_freeCount[reel];
        int j = random.Range(0, left);
        int start = reel * m_rows;
        int[] free = m_freeRows;
        int row = free[start + j];
        for (int m = start + j + 1; m < start + left; m++)
        {
            free[m - 1] = free[m];
        }

        m_freeCount[reel] = left - 1;
        return row;
    }
}
