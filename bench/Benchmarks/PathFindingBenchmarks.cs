/*
 * Compares three searches over one random grid, where 0 is open and 1 is blocked. Setup makes a
 * grid that has a path between the corners, copies its open cells into a QuikGraph graph and sizes
 * the flood's arrays. The benchmarks share this data but return different things: the path's point
 * count, the distance and the number of cells reached. Cell's numbering, x * Size + y, ties the
 * grid, graph and flood together.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Korvel.Framework;
using QuikGraph;
using QuikGraph.Algorithms.ShortestPath;

namespace Benchmarks;

/// <summary>
/// A* from corner to corner of a square grid with 20% of its cells blocked, side by side with QuikGraph's A* over
/// the same cells and with a breadth-first flood of the whole grid, the floor of any search that must prove a path.
/// Once warm, the framework's search allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class PathFindingBenchmarks
{
    private int[,] m_grid = null!;
    private readonly GridPathSearch m_search = new();
    private readonly List<Vector2> m_path = new();
    private AdjacencyGraph<int, SEquatableEdge<int>> m_graph = null!;
    private int[] m_floodQueue = Array.Empty<int>();
    private int[] m_floodSeen = Array.Empty<int>();
    /// <summary>
    /// Raised once per flood. A cell is seen when its m_floodSeen entry equals the current stamp,
    /// so the array needs no clearing between runs, and its initial zeros count as unseen because
    /// the first stamp is 1.
    /// </summary>
    private int m_floodStamp;

    [Params(300, 1000, 2000)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // The fixed seed gives the same grid on every run of a given Size.
        var random = new System.Random(20);
        m_grid = new int[Size, Size];
        // Refills the whole grid until a path exists. The corners are opened after each fill,
        // since the random values may have blocked them.
        do
        {
            for (int x = 0; x < Size; x++)
            {
                for (int y = 0; y < Size; y++)
                {
                    m_grid[x, y] = random.NextDouble() < 0.2 ? 1 : 0;
                }
            }

            m_grid[0, 0] = 0;
            m_grid[Size - 1, Size - 1] = 0;
        }
        while (!m_search.FindPath(m_grid, 0, 0, Size - 1, Size - 1, PathFinderHeuristic.Manhattan, m_path));

        m_graph = new AdjacencyGraph<int, SEquatableEdge<int>>(allowParallelEdges: false, vertexCapacity: Size * Size, edgeCapacity: 4);
        // All vertices go in before any edge, because an edge may lead to a cell later in the
        // scan, such as (0, 0) to (1, 0).
        for (int x = 0; x < Size; x++)
        {
            for (int y = 0; y < Size; y++)
            {
                if (m_grid[x, y] == 0)
                {
                    m_graph.AddVertex(Cell(x, y));
                }
            }
        }

        for (int x = 0; x < Size; x++)
        {
            for (int y = 0; y < Size; y++)
            {
                if (m_grid[x, y] != 0)
                {
                    continue;
                }

                AddEdge(x, y, x, y + 1);
                AddEdge(x, y, x + 1, y);
                AddEdge(x, y, x, y - 1);
                AddEdge(x, y, x - 1, y);
            }
        }

        m_floodQueue = new int[Size * Size];
        m_floodSeen = new int[Size * Size];
    }

    [Benchmark(Baseline = true)]
    public int FrameworkAStar()
    {
        m_search.FindPath(m_grid, 0, 0, Size - 1, Size - 1, PathFinderHeuristic.Manhattan, m_path);
        return m_path.Count;
    }

    [Benchmark]
    public double QuikGraphAStar()
    {
        int goal = Cell(Size - 1, Size - 1);
        int size = Size;
        // Each step costs 1 and the estimate is the Manhattan distance, which never exceeds the
        // true one. At Size 300, cell 301 is (1, 1) and gives 298 + 298 = 596.
        var search = new AStarShortestPathAlgorithm<int, SEquatableEdge<int>>(
            m_graph,
            _ => 1.0,
            cell => Math.Abs((cell / size) - (size - 1)) + Math.Abs((cell % size) - (size - 1)));
        // Stops once the goal is finished, when its distance is final, instead of exploring the
        // remaining cells.
        search.FinishVertex += cell =>
        {
            if (cell == goal)
            {
                search.Abort();
            }
        };
        search.Compute(0);
        return search.TryGetDistance(goal, out double distance) ? distance : -1;
    }

    /// <summary>Every cell reachable from the start, visited once in breadth-first order.</summary>
    [Benchmark]
    public int BreadthFirstFlood()
    {
        int size = Size;
        int stamp = ++m_floodStamp;
        int head = 0;
        int tail = 0;
        m_floodQueue[tail++] = 0;
        m_floodSeen[0] = stamp;
        while (head < tail)
        {
            int cell = m_floodQueue[head++];
            int x = cell / size;
            int y = cell - (x * size);
            // The bounds are checked first because cell + 1 at the last y would be the first cell
            // of the next x.
            if (y + 1 < size) { Visit(cell + 1); }
            if (x + 1 < size) { Visit(cell + size); }
            if (y > 0) { Visit(cell - 1); }
            if (x > 0) { Visit(cell - size); }
        }

        return tail;

        // Marks a cell as it is queued, so each enters at most once, Size * Size slots suffice and
        // tail ends as the count.
        void Visit(int next)
        {
            if (m_floodSeen[next] != stamp && m_grid[next / size, next % size] == 0)
            {
                m_floodSeen[next] = stamp;
                m_floodQueue[tail++] = next;
            }
        }
    }

    private int Cell(int x, int y) => (x * Size) + y;

    private void AddEdge(int x, int y, int nx, int ny)
    {
        if (nx >= 0 && ny >= 0 && nx < Size && ny < Size && m_grid[nx, ny] == 0)
        {
            m_graph.AddEdge(new SEquatableEdge<int>(Cell(x, y), Cell(nx, ny)));
        }
    }
}
