namespace Engine;

/// <summary>Delivers the frame's pointer events to the top-most element drawn under the pointer.</summary>
public sealed class PointerDispatcher
{
    private readonly Scene m_scene;

    internal PointerDispatcher(Scene scene)
    {
        m_scene = scene;
    }

    internal void DispatchFrame()
    {
    }
}
