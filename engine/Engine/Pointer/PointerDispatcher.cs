using System.Collections.Generic;
using System.Numerics;
using System;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Pointer;

/// <summary>
/// Delivers the frame's pointer events to the top-most element drawn under the pointer: a press and
/// release on the same interactable control clicks it, a drag moves a scroll rect, the wheel scrolls.
/// </summary>
/// <remarks>Runs at the start of a frame, so it sees what the last frame laid out and drew.</remarks>
public sealed class PointerDispatcher : ISceneSystem
{
    /// <summary>How far the pointer moves, in units, before a press turns into a drag.</summary>
    public const float DragThreshold = 10f;

    private readonly Scene m_scene;
    private readonly DrawList m_drawList = new();
    private bool m_listFresh;
    private bool m_isDown;
    private bool m_dragging;
    private Vector2 m_downPosition;
    private Selectable? m_pressed;
    private ScrollRect? m_dragTarget;
    private Selectable? m_hovered;

    public PointerDispatcher(Scene scene)
    {
        m_scene = scene ?? throw new ArgumentNullException(nameof(scene));
    }

    public FramePhase Phase => FramePhase.AfterInput;

    public string Name => "pointer input";

    void ISceneSystem.RunFrame() => DispatchFrame();

    /// <summary>The top-most raycast-target graphic under <paramref name="worldPoint"/>, or null.</summary>
    public Graphic? HitTest(Vector2 worldPoint)
    {
        DrawListBuilder.Build(m_scene, m_drawList);
        m_listFresh = false;
        return HitTestBuilt(worldPoint);
    }

    /// <summary>The control a click at <paramref name="worldPoint"/> would reach (interactable or not), or null.</summary>
    public Selectable? SelectableAt(Vector2 worldPoint) => FindUp<Selectable>(HitTest(worldPoint));

    internal void DispatchFrame()
    {
        IReadOnlyList<PointerEvent> events = m_scene.Input.PointerEvents;
        if (events.Count == 0)
        {
            return;
        }

        m_listFresh = false;
        for (int i = 0; i < events.Count; i++)
        {
            PointerEvent pointerEvent = events[i];
            if (pointerEvent.PointerId != 0)
            {
                // Controls follow the first finger (or the mouse); further fingers are the touch readers'.
                continue;
            }

            switch (pointerEvent.Kind)
            {
                case PointerEventKind.Down:
                    Down(pointerEvent.Position);
                    break;
                case PointerEventKind.Move:
                    Move(pointerEvent.Position);
                    break;
                case PointerEventKind.Up:
                    Up(pointerEvent.Position);
                    break;
                case PointerEventKind.Scroll:
                    FindUp<ScrollRect>(Hit(pointerEvent.Position))?.Scroll(pointerEvent.Scroll);
                    break;
            }
        }
    }

    private Graphic? Hit(Vector2 point)
    {
        if (!m_listFresh)
        {
            DrawListBuilder.Build(m_scene, m_drawList);
            m_listFresh = true;
        }

        return HitTestBuilt(point);
    }

    private Graphic? HitTestBuilt(Vector2 point)
    {
        ReadOnlySpan<DrawItem> items = m_drawList.Items;
        for (int i = items.Length - 1; i >= 0; i--)
        {
            ref readonly DrawItem item = ref items[i];
            if (item.IsRaycastTarget && item.Kind != DrawItemKind.Renderer && item.Contains(point))
            {
                return (Graphic)item.Source;
            }
        }

        return null;
    }

    private void Down(Vector2 position)
    {
        Graphic? hit = Hit(position);
        m_isDown = true;
        m_dragging = false;
        m_downPosition = position;
        m_pressed = FindUp<Selectable>(hit);
        m_dragTarget = FindUp<ScrollRect>(hit);
        if (m_pressed is not null && m_pressed.IsInteractable())
        {
            m_pressed.SetPressed(true);
        }
    }

    private void Move(Vector2 position)
    {
        if (m_isDown && !m_dragging && m_dragTarget is not null && Vector2.Distance(position, m_downPosition) > DragThreshold)
        {
            // A press that moves far enough scrolls instead of clicking.
            m_dragging = true;
            ReleasePressed();
            m_dragTarget.BeginDrag(m_downPosition);
        }

        if (m_dragging)
        {
            if (m_dragTarget is not null && !m_dragTarget.IsDestroyed)
            {
                m_dragTarget.Drag(position);
            }

            return;
        }

        Selectable? hovered = m_isDown ? m_hovered : FindUp<Selectable>(Hit(position));
        if (hovered != m_hovered)
        {
            m_hovered?.SetHighlighted(false);
            m_hovered = hovered;
            m_hovered?.SetHighlighted(true);
        }
    }

    private void Up(Vector2 position)
    {
        if (m_dragging)
        {
            Move(position);
            m_dragTarget?.EndDrag();
        }
        else if (m_pressed is not null && !m_pressed.IsDestroyed)
        {
            Selectable pressed = m_pressed;
            ReleasePressed();
            if (FindUp<Selectable>(Hit(position)) == pressed)
            {
                pressed.Click();

                // A click may open or close screens; later events of the frame see the change.
                m_listFresh = false;
            }
        }

        ReleasePressed();
        m_isDown = false;
        m_dragging = false;
        m_dragTarget = null;
    }

    private void ReleasePressed()
    {
        if (m_pressed is not null)
        {
            if (!m_pressed.IsDestroyed)
            {
                m_pressed.SetPressed(false);
            }

            m_pressed = null;
        }
    }

    /// <summary>Adds the interactable controls a click at their centre reaches, top-most first.</summary>
    /// <remarks>For tools and scripts, not per frame: it builds a draw list and hit-tests each control.</remarks>
    public void GetClickable(List<Selectable> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        DrawListBuilder.Build(m_scene, m_drawList);
        m_listFresh = false;
        ReadOnlySpan<DrawItem> items = m_drawList.Items;
        for (int i = items.Length - 1; i >= 0; i--)
        {
            Selectable? control = items[i].Source is Graphic graphic ? FindUp<Selectable>(graphic) : null;
            if (control is null || results.Contains(control) || !control.IsInteractable())
            {
                continue;
            }

            if (FindUp<Selectable>(HitTestBuilt(Centre(control.Transform))) == control)
            {
                results.Add(control);
            }
        }
    }

    /// <summary>
    /// The top-most clickable control whose object name is <paramref name="nameOrPath"/>, or whose path
    /// ends with it when it holds slashes (such as "Tile3/Buy"); null when none can be clicked now.
    /// </summary>
    public Selectable? FindClickable(string nameOrPath)
    {
        ArgumentNullException.ThrowIfNull(nameOrPath);
        var controls = new List<Selectable>();
        GetClickable(controls);
        foreach (Selectable control in controls)
        {
            if (Matches(control.Transform, nameOrPath))
            {
                return control;
            }
        }

        return null;
    }

    /// <summary>The paths of the controls a click can reach now, top-most first (script mode and tools).</summary>
    public IReadOnlyList<string> GetClickablePaths()
    {
        var controls = new List<Selectable>();
        GetClickable(controls);
        var paths = new List<string>(controls.Count);
        foreach (Selectable control in controls)
        {
            paths.Add(control.Transform.GetPath());
        }

        return paths;
    }

    /// <summary>
    /// Queues a pointer down and up at the centre of the top-most clickable control named
    /// <paramref name="nameOrPath"/> (see <see cref="FindClickable"/>); the click lands in the next frame.
    /// </summary>
    /// <exception cref="InvalidOperationException">No such control can be clicked now; the message lists those that can.</exception>
    public void QueueClick(string nameOrPath)
    {
        Selectable control = FindClickable(nameOrPath) ?? throw new InvalidOperationException(
            $"No clickable button '{nameOrPath}'. Clickable now: {Describe(GetClickablePaths())}.");
        Vector2 centre = Centre(control.Transform);
        m_scene.Input.QueuePointer(new PointerEvent(PointerEventKind.Down, centre));
        m_scene.Input.QueuePointer(new PointerEvent(PointerEventKind.Up, centre));
    }

    private static string Describe(IReadOnlyList<string> paths) => paths.Count == 0 ? "none" : string.Join(", ", paths);

    /// <summary>The centre of a rectangle in world units: where a scripted click lands.</summary>
    public static Vector2 Centre(Transform transform) => transform.TransformPoint(transform.Rect.Center);

    private static bool Matches(Transform transform, string nameOrPath)
    {
        if (!nameOrPath.Contains('/', StringComparison.Ordinal))
        {
            return transform.Name == nameOrPath;
        }

        string path = transform.GetPath();
        return path == nameOrPath || path.EndsWith("/" + nameOrPath.TrimStart('/'), StringComparison.Ordinal);
    }

    private static T? FindUp<T>(Graphic? graphic) where T : Component
    {
        for (Transform? t = graphic?.Transform; t is not null; t = t.Parent)
        {
            T? found = t.SceneObject.GetComponent<T>();
            if (found is not null && found.IsActiveAndEnabled)
            {
                return found;
            }
        }

        return null;
    }
}
