namespace Korvel.Framework;

/// <summary>The framework's own random source: one unseeded generator for the whole run.</summary>
public static class Random
{
    // NOTE: the shared generator is created once per process without a seed and is safe across threads.
    private static readonly System.Random s_source = System.Random.Shared;

    /// <summary>A uniform integer in [min, max); min when the two are equal.</summary>
    public static int Range(int min, int max)
    {
#pragma warning disable CA5394 // Gameplay randomness, not security.
        return s_source.Next(min, max);
    }

    /// <summary>min + (max - min) times a uniform draw from [0, 1).</summary>
    public static float Range(float min, float max)
    {
        return min + (max - min) * s_source.NextSingle();
#pragma warning restore CA5394
    }
}
