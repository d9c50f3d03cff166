namespace Engine;

/// <summary>The clock of a scene: advanced once per frame by the host.</summary>
public sealed class FrameTime
{
    /// <summary>Scaled seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds of the current frame before scaling.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Multiplies every frame's time; 0 freezes game time.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>Scaled seconds since the scene started.</summary>
    public double Time { get; private set; }

    /// <summary>Seconds of real time since start-up, as the host measures it.</summary>
    public double RealtimeSinceStartup { get; private set; }

    public long FrameCount { get; private set; }

    internal void Advance(float unscaledDeltaTime, double realtimeSinceStartup)
    {
        UnscaledDeltaTime = unscaledDeltaTime;
        DeltaTime = unscaledDeltaTime * TimeScale;
        Time += DeltaTime;
        RealtimeSinceStartup = realtimeSinceStartup;
        FrameCount++;
    }
}
