using Engine;

namespace Game.Slots;

/// <summary>A uniform source of integers in [min, max).</summary>
public interface IRandomSource
{
    int Range(int minInclusive, int maxExclusive);
}

/// <summary>The engine's random source, which the game never seeds.</summary>
public sealed class EngineRandomSource : IRandomSource
{
    private readonly EngineRandom m_random;

    public EngineRandomSource(EngineRandom random)
    {
        m_random = random;
    }

    /// <summary>The active scene's source.</summary>
    /// <remarks>For the constructors and helpers whose signatures take no random source; code with a scene wraps its <c>Random</c>.</remarks>
    public static EngineRandomSource FromActiveScene() => new(Scene.Active.Random);

    public int Range(int minInclusive, int maxExclusive) => m_random.Range(minInclusive, maxExclusive);
}
