namespace Engine;

/// <summary>
/// A part of the engine that a scene is given rather than builds (pointer input, tweens, layout, sound, fonts).
/// The scene runs it at its point in every frame; a composition root decides which systems a scene has.
/// </summary>
/// <remarks>
/// Systems of the same phase run in the order they were added. A system's exception is logged (or rethrown
/// when the scene rethrows) and the frame goes on.
/// </remarks>
public interface ISceneSystem
{
    /// <summary>Where in the frame <see cref="RunFrame"/> is called; <see cref="FramePhase.None"/> for a system with no frame work.</summary>
    FramePhase Phase { get; }

    /// <summary>Named in the log when the system throws, such as "tweens".</summary>
    string Name { get; }

    /// <summary>Does the system's work for the frame the scene is running.</summary>
    void RunFrame();
}

/// <summary>The points in a scene's frame where its systems run.</summary>
public enum FramePhase
{
    /// <summary>Never called by the frame: a system that only holds state for others (the sound output, the fonts).</summary>
    None,

    /// <summary>Right after the frame's input is taken in, before components start and update (pointer events).</summary>
    AfterInput,

    /// <summary>After updates and routines, before scheduled steps (tweens, so a step waiting for one runs in the frame it ends).</summary>
    AfterRoutines,

    /// <summary>After late updates, before end-of-frame routines (layout), and whenever <see cref="Scene.RunLayout"/> is called.</summary>
    AfterLateUpdate,
}
