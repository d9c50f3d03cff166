using System;
using System.Collections.Generic;
using System.Numerics;

namespace Korvel.Framework;

/// <summary>
/// Shortest paths over an occupancy grid with A*, remembering the last answer: asking again for the same two
/// positions, or from the next cell of the last path to the same goal, answers without a search as long as the
/// grid is the same array with the same cells. Positions are in cell coordinates; a position names the cell whose
/// indices are its components truncated toward zero.
/// </summary>
public sealed class PathFinderAStar : IPathFinder
{
    /// <summary>The eight neighbour offsets, clockwise from up.</summary>
    public static readonly IReadOnlyList<Vector2> EUCLIDEAN_DIRECTIONS = new[]
    {
        new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(1, -1),
        new Vector2(0, -1), new Vector2(-1, -1), new Vector2(-1, 0), new Vector2(-1, 1),
    };

    /// <summary>The four axis offsets, clockwise from up.</summary>
    public static readonly IReadOnlyList<Vector2> MANHATTAN_DIRECTIONS = new[]
    {
        new Vector2(0, 1), new Vector2(1, 0), new Vector2(0, -1), new Vector2(-1, 0),
    };

    private readonly GridPathSearch m_search = new();

    // The finder's own copy of its last answer; callers get copies, so nothing they do to theirs reaches it.
    private readonly List<Vector2> m_lastPath = new();
    private int m_lastPathStart;
    private Vector2? m_lastFrom;
    private Vector2? m_lastTo;
    private PathFinderHeuristic m_lastHeuristic;
    private int[,]? m_lastGrid;
    private int[] m_lastGridCells = Array.Empty<int>();

    /// <summary>The search behind the finder (its expanded-cell count, for instance).</summary>
    public GridPathSearch Search => m_search;

    /// <summary>A new list with the cells from <paramref name="from"/> to <paramref name="to"/> inclusive; empty when there is none.</summary>
    public List<Vector2> GetShortestPath(int[,] grid, Vector2 from, Vector2 to, PathFinderHeuristic heuristic)
    {
        var path = new List<Vector2>();
        FindPath(grid, from, to, heuristic, path);
        return path;
    }

    /// <summary>
    /// Writes the path into <paramref name="path"/> (cleared first) and returns true when there is one. There is none
    /// when the two positions name the same point, either lies outside the grid, or the goal is blocked or walled off.
    /// </summary>
    public bool FindPath(int[,] grid, Vector2 from, Vector2 to, PathFinderHeuristic heuristic, List<Vector2> path)
    {
        ArgumentNullException.ThrowIfNull(grid);
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        if (IsLastAnswerCurrent(grid, to, heuristic))
        {
            if (AreEqual(m_lastFrom!.Value, from))
            {
                return CopyLastPath(path);
            }

            // A walker that asks again from the next cell of its path gets the rest of it.
            if (m_lastPath.Count - m_lastPathStart > 1 && AreEqual(m_lastPath[m_lastPathStart + 1], from))
            {
                m_lastPathStart++;
                m_lastFrom = from;
                return CopyLastPath(path);
            }
        }

        Remember(grid, from, to, heuristic);
        if (AreEqual(from, to) || !IsGridSpaceValid(grid, from) || !IsGridSpaceValid(grid, to))
        {
            return false;
        }

        m_search.FindPath(grid, (int)from.X, (int)from.Y, (int)to.X, (int)to.Y, heuristic, m_lastPath);
        return CopyLastPath(path);
    }

    /// <summary>Both components at least 0, x below the width and y below the height.</summary>
    public static bool IsGridSpaceValid(int[,] grid, Vector2 position)
    {
        ArgumentNullException.ThrowIfNull(grid);
        return position.X >= 0f && position.Y >= 0f && position.X < grid.GetLength(0) && position.Y < grid.GetLength(1);
    }

    /// <summary>The position's cell holds a value other than 0; the position must be valid.</summary>
    public static bool IsGridSpaceBlocked(int[,] grid, Vector2 position)
    {
        ArgumentNullException.ThrowIfNull(grid);
        return grid[(int)position.X, (int)position.Y] != 0;
    }

    /// <summary>The estimate between the cells of two positions (the components truncated); positive infinity for an unknown heuristic.</summary>
    public static double GetHeuristicValue(Vector2 from, Vector2 to, PathFinderHeuristic heuristic) =>
        GridPathSearch.Estimate((int)from.X, (int)from.Y, (int)to.X, (int)to.Y, heuristic);

    /// <summary>Two positions are the same when the square of their distance is below 1e-10.</summary>
    public static bool AreEqual(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < 1e-10f;

    private bool IsLastAnswerCurrent(int[,] grid, Vector2 to, PathFinderHeuristic heuristic) =>
        m_lastFrom is not null
        && AreEqual(m_lastTo!.Value, to)
        && heuristic == m_lastHeuristic
        && ReferenceEquals(grid, m_lastGrid)
        && GridPathSearch.Cells(grid).SequenceEqual(m_lastGridCells.AsSpan(0, grid.Length));

    private void Remember(int[,] grid, Vector2 from, Vector2 to, PathFinderHeuristic heuristic)
    {
        m_lastFrom = from;
        m_lastTo = to;
        m_lastHeuristic = heuristic;
        m_lastGrid = grid;
        if (m_lastGridCells.Length < grid.Length)
        {
            m_lastGridCells = new int[grid.Length];
        }

        GridPathSearch.Cells(grid).CopyTo(m_lastGridCells);
        m_lastPath.Clear();
        m_lastPathStart = 0;
    }

    private bool CopyLastPath(List<Vector2> path)
    {
        for (int i = m_lastPathStart; i < m_lastPath.Count; i++)
        {
            path.Add(m_lastPath[i]);
        }

        return path.Count > 0;
    }
}
