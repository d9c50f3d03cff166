using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Korvel.Framework;

/// <summary>
/// A* over an occupancy grid (indexed [x, y]; a value other than 0 is blocked). The open set is a binary heap
/// keyed by the exact total estimate, ties going to the cell nearer the goal; the goal counts as reached when it
/// is taken out of the heap, so the path is a shortest one. Diagonal steps (with <see cref="PathFinderHeuristic.Euclidean"/>)
/// never cut the corner of a blocked cell. The buffers are kept between searches, so a search allocates nothing once
/// they fit the grid.
/// </summary>
public sealed class GridPathSearch
{
    private static readonly double s_sqrt2 = Math.Sqrt(2.0);
    private static readonly double s_octile = 2.0 - Math.Sqrt(2.0);

    // Offsets as (dx, dy) pairs, in the framework's neighbour order.
    private static readonly int[] s_axisSteps = { 0, 1, 1, 0, 0, -1, -1, 0 };
    private static readonly int[] s_allSteps = { 0, 1, 1, 1, 1, 0, 1, -1, 0, -1, -1, -1, -1, 0, -1, 1 };

    private double[] m_cost = Array.Empty<double>();
    private int[] m_parent = Array.Empty<int>();

    // A cell's cost and parent are valid when its seen stamp is the current search's; closed likewise.
    private int[] m_seen = Array.Empty<int>();
    private int[] m_closed = Array.Empty<int>();
    private int m_search;
    private Entry[] m_heap = Array.Empty<Entry>();
    private int m_heapCount;

    /// <summary>The cells the last search took out of the open set and expanded.</summary>
    public int ExpandedCount { get; private set; }

    /// <summary>
    /// Writes a shortest path from (fromX, fromY) to (toX, toY), both included, into <paramref name="path"/> as cell
    /// positions and returns true; clears it and returns false when the goal is blocked or cannot be reached.
    /// Both cells must lie inside the grid.
    /// </summary>
    public bool FindPath(int[,] grid, int fromX, int fromY, int toX, int toY, PathFinderHeuristic heuristic, List<Vector2> path)
    {
        ArgumentNullException.ThrowIfNull(grid);
        ArgumentNullException.ThrowIfNull(path);
        int width = grid.GetLength(0);
        int height = grid.GetLength(1);
        if ((uint)fromX >= (uint)width || (uint)fromY >= (uint)height || (uint)toX >= (uint)width || (uint)toY >= (uint)height)
        {
            throw new ArgumentOutOfRangeException(nameof(grid), "Both cells must lie inside the grid.");
        }

        path.Clear();
        ExpandedCount = 0;
        ReadOnlySpan<int> cells = Cells(grid);
        int start = (fromX * height) + fromY;
        int goal = (toX * height) + toY;
        if (cells[goal] != 0)
        {
            return false;
        }

        BeginSearch(cells.Length);
        bool diagonal = heuristic == PathFinderHeuristic.Euclidean;
        int[] steps = diagonal ? s_allSteps : s_axisSteps;
        int search = m_search;
        m_cost[start] = 0.0;
        m_parent[start] = start;
        m_seen[start] = search;
        double startEstimate = Estimate(fromX, fromY, toX, toY, heuristic);
        Push(start, startEstimate, startEstimate);
        while (m_heapCount > 0)
        {
            int current = Pop();
            if (m_closed[current] == search)
            {
                // A stale entry of a cell reached again more cheaply.
                continue;
            }

            m_closed[current] = search;
            ExpandedCount++;
            if (current == goal)
            {
                WritePath(start, goal, height, path);
                return true;
            }

            int x = current / height;
            int y = current - (x * height);
            double cost = m_cost[current];
            for (int s = 0; s < steps.Length; s += 2)
            {
                int dx = steps[s];
                int dy = steps[s + 1];
                int nx = x + dx;
                int ny = y + dy;
                if ((uint)nx >= (uint)width || (uint)ny >= (uint)height)
                {
                    continue;
                }

                int next = (nx * height) + ny;
                if (cells[next] != 0 || m_closed[next] == search)
                {
                    continue;
                }

                bool isDiagonal = dx != 0 && dy != 0;
                if (isDiagonal && (cells[(nx * height) + y] != 0 || cells[current + dy] != 0))
                {
                    // Squeezing past the corner of a wall would walk through it.
                    continue;
                }

                double nextCost = cost + (isDiagonal ? s_sqrt2 : 1.0);
                if (m_seen[next] == search && nextCost >= m_cost[next])
                {
                    continue;
                }

                m_seen[next] = search;
                m_cost[next] = nextCost;
                m_parent[next] = current;
                double remaining = Estimate(nx, ny, toX, toY, heuristic);
                Push(next, nextCost + remaining, remaining);
            }
        }

        return false;
    }

    /// <summary>The estimate of the way from (x, y) to (toX, toY); positive infinity for an unknown heuristic.</summary>
    public static double Estimate(int x, int y, int toX, int toY, PathFinderHeuristic heuristic)
    {
        double dx = Math.Abs(x - toX);
        double dy = Math.Abs(y - toY);
        return heuristic switch
        {
            PathFinderHeuristic.Manhattan => dx + dy,
            PathFinderHeuristic.Diagonal => dx + dy - (s_octile * Math.Min(dx, dy)),
            PathFinderHeuristic.Euclidean => Math.Sqrt((dx * dx) + (dy * dy)),
            _ => double.PositiveInfinity,
        };
    }

    /// <summary>The grid's cells in memory order: cell [x, y] is at x * height + y.</summary>
    internal static ReadOnlySpan<int> Cells(int[,] grid) =>
        MemoryMarshal.CreateReadOnlySpan(ref Unsafe.As<byte, int>(ref MemoryMarshal.GetArrayDataReference(grid)), grid.Length);

    private void BeginSearch(int cellCount)
    {
        if (m_cost.Length < cellCount)
        {
            m_cost = new double[cellCount];
            m_parent = new int[cellCount];
            m_seen = new int[cellCount];
            m_closed = new int[cellCount];
            m_search = 0;
        }

        if (m_search == int.MaxValue)
        {
            Array.Clear(m_seen);
            Array.Clear(m_closed);
            m_search = 0;
        }

        m_search++;
        m_heapCount = 0;
    }

    private void WritePath(int start, int goal, int height, List<Vector2> path)
    {
        int cell = goal;
        while (true)
        {
            int x = cell / height;
            path.Add(new Vector2(x, cell - (x * height)));
            if (cell == start)
            {
                break;
            }

            cell = m_parent[cell];
        }

        path.Reverse();
    }

    private void Push(int cell, double total, double remaining)
    {
        if (m_heapCount == m_heap.Length)
        {
            Array.Resize(ref m_heap, Math.Max(1024, m_heap.Length * 2));
        }

        var entry = new Entry(total, remaining, cell);
        int index = m_heapCount++;
        while (index > 0)
        {
            int parent = (index - 1) >> 1;
            if (!entry.IsBefore(m_heap[parent]))
            {
                break;
            }

            m_heap[index] = m_heap[parent];
            index = parent;
        }

        m_heap[index] = entry;
    }

    private int Pop()
    {
        int top = m_heap[0].Cell;
        Entry last = m_heap[--m_heapCount];
        int index = 0;
        int half = m_heapCount >> 1;
        while (index < half)
        {
            int child = (2 * index) + 1;
            if (child + 1 < m_heapCount && m_heap[child + 1].IsBefore(m_heap[child]))
            {
                child++;
            }

            if (!m_heap[child].IsBefore(last))
            {
                break;
            }

            m_heap[index] = m_heap[child];
            index = child;
        }

        if (m_heapCount > 0)
        {
            m_heap[index] = last;
        }

        return top;
    }

    /// <summary>An open-set entry: the total estimate orders it, the remaining estimate breaks ties.</summary>
    private readonly record struct Entry(double Total, double Remaining, int Cell)
    {
        public bool IsBefore(Entry other) => Total < other.Total || (Total == other.Total && Remaining < other.Remaining);
    }
}
