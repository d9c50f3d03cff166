namespace Korvel.Framework;

/// <summary>How a path search estimates the rest of the way, and which steps it may take.</summary>
public enum PathFinderHeuristic
{
    /// <summary>Steps along the four axis directions; the estimate is dx + dy.</summary>
    Manhattan = 0,

    /// <summary>Steps along the four axis directions; the estimate is the octile distance, dx + dy - (2 - sqrt 2) min(dx, dy).</summary>
    Diagonal = 1,

    /// <summary>Steps in all eight directions, a diagonal costing sqrt 2; the estimate is the straight-line distance.</summary>
    Euclidean = 2,
}
