using System;

namespace Engine.Tweening;

/// <summary>
/// A reference to one started tween. It stays safe after the tween ends: the pooled slot it points at
/// carries a generation, and a handle of an older generation is simply no longer active.
/// </summary>
/// <remarks>The default handle refers to nothing and is never active.</remarks>
public readonly struct TweenHandle : IEquatable<TweenHandle>
{
    private readonly TweenEngine? m_engine;
    private readonly int m_slot;
    private readonly int m_generation;

    internal TweenHandle(TweenEngine engine, int slot, int generation)
    {
        m_engine = engine;
        m_slot = slot;
        m_generation = generation;
    }

    /// <summary>True while the tween waits out its delay or runs; false once it completed or was killed.</summary>
    public bool IsActive => m_engine is not null && m_engine.IsActive(m_slot, m_generation);

    /// <summary>Stops the tween where it stands, without its completion; nothing when it is no longer active.</summary>
    public void Kill() => m_engine?.Kill(m_slot, m_generation);

    /// <summary>Jumps to the end value and runs the completion; nothing when it is no longer active.</summary>
    public void Complete() => m_engine?.Complete(m_slot, m_generation);

    /// <summary>Waits <paramref name="seconds"/> before starting; start values are read when the wait ends.</summary>
    public TweenHandle SetDelay(float seconds)
    {
        Owner.SetDelay(m_slot, m_generation, seconds);
        return this;
    }

    /// <summary>Runs <paramref name="onComplete"/> once, after the last update, when the tween reaches its end.</summary>
    public TweenHandle OnComplete(Action? onComplete)
    {
        Owner.SetOnComplete(m_slot, m_generation, onComplete);
        return this;
    }

    /// <summary>When true the tween follows real time, ignoring the scene's time scale.</summary>
    public TweenHandle SetUpdateUnscaled(bool unscaled)
    {
        Owner.SetUnscaled(m_slot, m_generation, unscaled);
        return this;
    }

    /// <summary>The engine that ran the tween, or null for the default handle; with <see cref="Token"/>, what a scheduled step waits on.</summary>
    internal TweenEngine? Source => m_engine;

    internal long Token => ((long)m_slot << 32) | (uint)m_generation;

    public bool Equals(TweenHandle other) => m_engine == other.m_engine && m_slot == other.m_slot && m_generation == other.m_generation;

    public override bool Equals(object? obj) => obj is TweenHandle other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(m_engine, m_slot, m_generation);

    public static bool operator ==(TweenHandle left, TweenHandle right) => left.Equals(right);

    public static bool operator !=(TweenHandle left, TweenHandle right) => !left.Equals(right);

    private TweenEngine Owner => m_engine ?? throw new InvalidOperationException("This tween handle refers to no tween.");
}
