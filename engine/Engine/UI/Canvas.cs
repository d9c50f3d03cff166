namespace Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the world on the reference canvas.</summary>
    ScreenSpaceOverlay,

    /// <summary>Drawn through a camera; this engine draws it the same as an overlay.</summary>
    ScreenSpaceCamera,
}

/// <summary>
/// The root of a tree of UI graphics. A root canvas covers the reference canvas and draws at its sorting
/// order; a nested one draws at its own order only when it overrides sorting, else inline with its parent.
/// </summary>
public sealed class Canvas : Component
{
    private int m_sortingOrder;
    private bool m_overrideSorting;
    private CanvasRenderMode m_renderMode;

    public int SortingOrder
    {
        get => m_sortingOrder;
        set => m_sortingOrder = value;
    }

    public bool OverrideSorting
    {
        get => m_overrideSorting;
        set => m_overrideSorting = value;
    }

    public CanvasRenderMode RenderMode
    {
        get => m_renderMode;
        set => m_renderMode = value;
    }

    /// <summary>True when no canvas is above this one.</summary>
    public bool IsRootCanvas => FindParentCanvas() is null;

    /// <summary>True when the canvas is drawn as a layer of its own (a root, or overriding its parent's order).</summary>
    public bool IsSortingCanvas => m_overrideSorting || IsRootCanvas;

    /// <summary>True when graphics drawn by this canvas take part in hit testing.</summary>
    public bool ReceivesPointer => SceneObject.GetComponent<PointerReceiver>() is { IsActiveAndEnabled: true };

    internal Canvas? FindParentCanvas()
    {
        for (Transform? t = Transform.Parent; t is not null; t = t.Parent)
        {
            Canvas? canvas = t.SceneObject.GetComponent<Canvas>();
            if (canvas is not null && canvas.IsActiveAndEnabled)
            {
                return canvas;
            }
        }

        return null;
    }
}

/// <summary>Lets the graphics of the canvas on the same object be hit by the pointer.</summary>
public sealed class PointerReceiver : Component
{
}

/// <summary>Fades everything below it and can make it non-interactable or let the pointer pass through.</summary>
public sealed class CanvasGroup : Component
{
    private float m_alpha = 1f;
    private bool m_interactable = true;
    private bool m_blocksRaycasts = true;

    /// <summary>Multiplies the alpha of every graphic below; at zero nothing below is drawn.</summary>
    public float Alpha
    {
        get => m_alpha;
        set => m_alpha = System.Math.Clamp(value, 0f, 1f);
    }

    public bool Interactable
    {
        get => m_interactable;
        set => m_interactable = value;
    }

    /// <summary>When false, the pointer passes through the graphics below to what lies under them.</summary>
    public bool BlocksRaycasts
    {
        get => m_blocksRaycasts;
        set => m_blocksRaycasts = value;
    }
}

/// <summary>Clips the graphics below it to its rectangle (axis-aligned in world space); nested masks intersect.</summary>
public sealed class RectMask : Component
{
}
