namespace Engine;

/// <summary>Runs the scene's tweens; advanced once per frame after routines.</summary>
public sealed class TweenEngine
{
    private readonly Scene m_scene;

    internal TweenEngine(Scene scene)
    {
        m_scene = scene;
    }

    internal Scene Scene => m_scene;

    internal void Advance(float deltaTime, float unscaledDeltaTime)
    {
    }
}
