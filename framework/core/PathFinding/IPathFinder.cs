using System.Collections.Generic;
using System.Numerics;

namespace Korvel.Framework;

/// <summary>Finds a path of grid cells over an occupancy grid (indexed [x, y]; a value other than 0 is blocked).</summary>
public interface IPathFinder
{
    /// <summary>The cells from <paramref name="from"/> to <paramref name="to"/> inclusive, in walking order; empty when there is none.</summary>
    List<Vector2> GetShortestPath(int[,] grid, Vector2 from, Vector2 to, PathFinderHeuristic heuristic);
}
