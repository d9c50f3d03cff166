using System;

namespace Engine;

/// <summary>The engine's one random source. A host may seed it; the game never does.</summary>
public sealed class EngineRandom
{
    private Random m_random;

    public EngineRandom(int? seed = null)
    {
        m_random = seed is null ? new Random() : new Random(seed.Value);
    }

    /// <summary>Starts the sequence again from <paramref name="seed"/>.</summary>
    public void Seed(int seed) => m_random = new Random(seed);

    /// <summary>A uniform integer in [min, max); min when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive) => maxExclusive <= minInclusive ? minInclusive : m_random.Next(minInclusive, maxExclusive);

    /// <summary>A uniform float in [min, max].</summary>
    public float Range(float minInclusive, float maxInclusive) => minInclusive + ((maxInclusive - minInclusive) * Value);

    /// <summary>A uniform float in [0, 1], both ends included.</summary>
    public float Value => (float)(m_random.Next(0, 16777217) / 16777216.0);
}
