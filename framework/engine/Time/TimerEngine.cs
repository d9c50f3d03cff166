using System;
using Engine;

namespace Korvel.Framework;

/// <summary>A <see cref="Timer"/> on the engine's real (unscaled) time since start-up.</summary>
public class TimerEngine : Timer
{
    private readonly Func<float> m_funcRealtimeSinceStartup;

    /// <summary>Reads the real time of the scene active now.</summary>
    public TimerEngine()
        // A timer made with no arguments has only the active scene's clock.
        : this(Scene.Active)
    {
    }

    public TimerEngine(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        m_funcRealtimeSinceStartup = () => (float)scene.Time.RealtimeSinceStartup;
    }

    public override void Start() => m_startTime = m_funcRealtimeSinceStartup();

    public override void Stop() => m_stopTime = m_funcRealtimeSinceStartup();
}
