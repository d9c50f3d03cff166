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

    private readonly Configuration m_configuration;
    private readonly int[] m_marks;
    private readonly int[] m_freeRows;
    private readonly int[] m_freeCount;
    private readonly int[] m_poolA;
    private readonly int[] m_poolB;
    private readonly int[] m_order = new int[c_poolAReels];
    private readonly int[] m_filler;

    public OutcomePlacer(Configuration configuration)
    {
        if (configuration.numReels < c_poolAReels || configuration.numSymbols < 2)
        {
            throw new ArgumentException("the outcome rule needs at least 3 reels and 2 symbols", nameof(configuration));
        }

        m_configuration = configuration;
        int rows = configuration.numDisplayedRows;
        int reels = configuration.numReels;
        m_marks = new int[reels * rows];
        m_freeRows = new int[reels * rows];
        m_freeCount = new int[reels];
        m_poolA = new int[c_poolAReels];
        m_poolB = new int[reels - c_poolAReels];
        m_filler = new int[configuration.numSymbols - 1];
    }

    /// <summary>
    /// Marks <paramref name="count"/> cells with <paramref name="winningSymbol"/> and writes the grid [reel, row];
    /// every other cell gets a random symbol that is not the winning one.
    /// </summary>
    public void Place(int winningSymbol, int count, IRandomSource random, int[,] grid)
    {
        int rows = m_configuration.numDisplayedRows;
        int reels = m_configuration.numReels;

        int fillerCount = 0;
        for (int s = 0; s < m_configuration.numSymbols; s++)
        {
            if (s != winningSymbol)
            {
                m_filler[fillerCount++] = s;
            }
        }

        Array.Fill(m_marks, -1);
        for (int reel = 0; reel < reels; reel++)
        {
            for (int row = 0; row < rows; row++)
            {
                m_freeRows[(reel * rows) + row] = row;
            }

            m_freeCount[reel] = rows;
        }

        int poolACount = c_poolAReels;
        for (int i = 0; i < c_poolAReels; i++)
        {
            m_poolA[i] = i;
        }

        int poolBCount = reels - c_poolAReels;
        for (int i = 0; i < poolBCount; i++)
        {
            m_poolB[i] = c_poolAReels + i;
        }

        // The order of the first three reels: drawn from the list [0, 1, 2] without putting back.
        int orderLeft = c_poolAReels;
        Span<int> orderList = stackalloc int[c_poolAReels];
        for (int i = 0; i < c_poolAReels; i++)
        {
            orderList[i] = i;
        }

        for (int i = 0; i < c_poolAReels; i++)
        {
            int j = random.Range(0, orderLeft);
            m_order[i] = orderList[j];
            RemoveAt(orderList, j, orderLeft);
            orderLeft--;
        }

        int firstPoolCells = c_poolAReels * rows;
        for (int k = 0; k < count; k++)
        {
            if (k < c_poolAReels)
            {
                int reel = m_order[k];
                Mark(reel, TakeRow(reel, random), winningSymbol);
            }
            else if (k < firstPoolCells)
            {
                MarkFromPool(m_poolA, ref poolACount, winningSymbol, random);
            }
            else
            {
                MarkFromPool(m_poolB, ref poolBCount, winningSymbol, random);
            }
        }

        for (int reel = 0; reel < reels; reel++)
        {
            for (int row = 0; row < rows; row++)
            {
                int mark = m_marks[(reel * rows) + row];
                grid[reel, row] = mark >= 0 ? mark : m_filler[random.Range(0, fillerCount)];
            }
        }
    }

    private void MarkFromPool(int[] pool, ref int poolCount, int winningSymbol, IRandomSource random)
    {
        int j = random.Range(0, poolCount);
        int reel = pool[j];
        Mark(reel, TakeRow(reel, random), winningSymbol);
        if (m_freeCount[reel] == 0)
        {
            RemoveAt(pool, j, poolCount);
            poolCount--;
        }
    }

    private int TakeRow(int reel, IRandomSource random)
    {
        int rows = m_configuration.numDisplayedRows;
        int left = m_freeCount[reel];
        int j = random.Range(0, left);
        Span<int> free = m_freeRows.AsSpan(reel * rows, rows);
        int row = free[j];
        RemoveAt(free, j, left);
        m_freeCount[reel] = left - 1;
        return row;
    }

    private void Mark(int reel, int row, int symbol) => m_marks[(reel * m_configuration.numDisplayedRows) + row] = symbol;

    private static void RemoveAt(Span<int> list, int index, int count) => list.Slice(index + 1, count - index - 1).CopyTo(list.Slice(index));
}
