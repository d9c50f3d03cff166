namespace Engine.Rendering;

/// <summary>
/// Something drawn in world space outside the canvases' trees (lines, particles, world sprites).
/// It takes part in the draw order by its sorting order, beside the canvases.
/// </summary>
public abstract class Renderer : Component
{
    private int m_sortingOrder;

    /// <summary>Higher orders draw on top; canvases and renderers share one ordering.</summary>
    public int SortingOrder
    {
        get => m_sortingOrder;
        set => m_sortingOrder = value;
    }
}
