using System;
using Engine;

namespace Korvel.Framework;

/// <summary>The overlay screen of a tutorial: a canvas of its own and panels of directions by id.</summary>
public abstract class ScreenTutorial : Screen
{
    private Canvas? m_canvas;
    private SceneObject? m_lastShownTutorialContainer;

    /// <summary>The screen's own canvas; highlighted controls sort one above it.</summary>
    /// <exception cref="InvalidOperationException">The screen has no canvas on its root.</exception>
    public Canvas canvas => m_canvas
        ?? throw new InvalidOperationException($"Tutorial screen '{SceneObject.Name}' has no Canvas on its root.");

    /// <summary>The panel shown last, or null.</summary>
    public SceneObject? lastShownTutorialContainer => m_lastShownTutorialContainer;

    /// <summary>Shows the panel of that id and hides the one shown before; an unknown id changes nothing.</summary>
    public void ShowTutorialContainer(string containerID)
    {
        SceneObject? container = GetContainer(containerID);
        if (container is null)
        {
            return;
        }

        container.SetActive(true);
        if (m_lastShownTutorialContainer is not null && m_lastShownTutorialContainer != container)
        {
            m_lastShownTutorialContainer.SetActive(false);
        }

        m_lastShownTutorialContainer = container;
    }

    /// <summary>The panel of directions for an id, or null.</summary>
    public abstract SceneObject? GetContainer(string containerID);

    protected override void OnCreate()
    {
        base.OnCreate();
        m_canvas = SceneObject.GetComponent<Canvas>();
        if (m_canvas is not null)
        {
            m_canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        }
    }
}
