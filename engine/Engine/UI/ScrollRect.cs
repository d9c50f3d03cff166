/*
 * Pointer and wheel input move the content at once, while the late update handles what needs
 * elapsed time. BeginDrag must come before Drag, which measures each move from the last pointer
 * position and adds it to a per-frame sum. While the drag lasts, OnLateUpdate turns that sum into
 * a velocity; after EndDrag it spends the velocity as a decaying glide. Moves pass through MoveBy
 * and end in Clamp, which pulls the content back and stops the speed on an axis that hit its
 * limit. Bounds are compared in the viewport's local space, then converted through world space to
 * the content's parent space.
 */
using System;
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Scrolls a content rectangle inside a viewport: dragged by the pointer, moved by the wheel, kept
/// within the content's bounds, and gliding on after a drag when inertia is on.
/// </summary>
public sealed class ScrollRect : Component
{
    /// <summary>
    /// World units per second. Exponential decay only creeps towards zero, so a glide is cut off
    /// here: from 100 at the default rate, after about 2.3 seconds.
    /// </summary>
    private const float c_stopSpeed = 1f;

    private Transform? m_content;
    private Transform? m_viewport;
    private bool m_horizontal = true;
    private bool m_vertical = true;
    private bool m_inertia = true;
    private float m_decelerationRate = 0.135f;
    private float m_scrollSensitivity = 40f;

    private Vector2 m_velocity;
    private Vector2 m_lastPointer;
    /// <summary>
    /// Masked world-space movement since the last late update, counted before Clamp takes any of it
    /// back.
    /// </summary>
    private Vector2 m_frameDelta;
    private bool m_dragging;

    public Transform? Content { get => m_content; set => m_content = value; }

    /// <summary>The visible window; the scroll rect's own rectangle when null.</summary>
    public Transform? Viewport { get => m_viewport; set => m_viewport = value; }

    /// <summary>
    /// Turning an axis off stops dragging, wheel and clamping on it, but setting its normalized
    /// position still moves the content.
    /// </summary>
    public bool Horizontal { get => m_horizontal; set => m_horizontal = value; }

    public bool Vertical { get => m_vertical; set => m_vertical = value; }

    public bool Inertia { get => m_inertia; set => m_inertia = value; }

    /// <summary>The fraction of speed left after one second of gliding.</summary>
    public float DecelerationRate { get => m_decelerationRate; set => m_decelerationRate = Math.Clamp(value, 0f, 1f); }

    /// <summary>Units moved per step of the wheel.</summary>
    public float ScrollSensitivity { get => m_scrollSensitivity; set => m_scrollSensitivity = value; }

    /// <summary>The gliding speed in world units per second.</summary>
    public Vector2 Velocity { get => m_velocity; set => m_velocity = value; }

    public bool IsDragging => m_dragging;

    private Transform ViewTransform => m_viewport ?? Transform;

    /// <summary>0 with the content's bottom in view, 1 with its top in view.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    /// <summary>0 with the content's left edge in view, 1 with its right edge in view.</summary>
    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    /// <summary>Stops the content gliding.</summary>
    public void StopMovement() => m_velocity = Vector2.Zero;

    /// <summary>
    /// Only later differences from this point move the content, so it does not jump to the pointer;
    /// a running glide stops.
    /// </summary>
    internal void BeginDrag(Vector2 pointer)
    {
        m_dragging = true;
        m_velocity = Vector2.Zero;
        m_frameDelta = Vector2.Zero;
        m_lastPointer = pointer;
    }

    internal void Drag(Vector2 pointer)
    {
        Vector2 delta = pointer - m_lastPointer;
        m_lastPointer = pointer;
        delta = Mask(delta);
        // Summed, because several moves may arrive before one late update.
        m_frameDelta += delta;
        MoveBy(delta);
    }

    /// <summary>
    /// Leaves the velocity from the last late update in place, which is what the glide starts from.
    /// </summary>
    internal void EndDrag() => m_dragging = false;

    /// <summary>
    /// The wheel drives one axis: vertical when that is on, otherwise horizontal. With both off,
    /// Mask reduces the move to zero.
    /// </summary>
    internal void Scroll(float amount)
    {
        // Turning the wheel away from the user shows what lies above: the content moves down.
        Vector2 delta = m_vertical ? new Vector2(0f, -amount * m_scrollSensitivity) : new Vector2(amount * m_scrollSensitivity, 0f);
        MoveBy(Mask(delta));
    }

    protected override void OnLateUpdate(float deltaTime)
    {
        if (m_content is null)
        {
            return;
        }

        // Drag has already moved the content, so only the speed is measured here. A pointer held
        // still gives zero, and releasing it then starts no glide.
        if (m_dragging)
        {
            // A zero time step would divide by zero; the previous velocity stays instead.
            if (deltaTime > 0f)
            {
                m_velocity = m_frameDelta / deltaTime;
            }

            m_frameDelta = Vector2.Zero;
        }
        else if (m_inertia && m_velocity != Vector2.Zero)
        {
            MoveBy(m_velocity * deltaTime);
            // The power makes the decay independent of frame rate: at 0.135, two steps of half a
            // second each keep about 0.367, together 0.135.
            m_velocity *= MathF.Pow(m_decelerationRate, deltaTime);
            if (m_velocity.Length() < c_stopSpeed)
            {
                m_velocity = Vector2.Zero;
            }
        }
        else if (!m_inertia)
        {
            m_velocity = Vector2.Zero;
        }

        // Runs even when nothing moved, since the content or viewport may have changed size or
        // place.
        Clamp();
    }

    private Vector2 Mask(Vector2 delta) => new(m_horizontal ? delta.X : 0f, m_vertical ? delta.Y : 0f);

    /// <summary>Moves the content by a world-space delta, then keeps it within bounds.</summary>
    private void MoveBy(Vector2 worldDelta)
    {
        if (m_content is null || worldDelta == Vector2.Zero)
        {
            return;
        }

        Vector2 local = worldDelta;
        // The anchored position is changed in the parent's space: under a parent scaled by 2, a
        // world move of 10 becomes 5. Without a parent, or with a matrix that cannot be inverted,
        // the world delta is used unchanged.
        if (m_content.Parent is not null && Matrix3x2.Invert(m_content.Parent.LocalToWorld, out Matrix3x2 inverse))
        {
            local = Vector2.TransformNormal(worldDelta, inverse);
        }

        m_content.AnchoredPosition += local;
        Clamp();
    }

    /// <summary>
    /// Gives the content's enclosing box in the viewport's local space, so it compares directly
    /// with the view even if the content is rotated or scaled. Callers must have checked that the
    /// content is not null.
    /// </summary>
    private void ContentBounds(out Vector2 min, out Vector2 max, out Rect view)
    {
        Transform viewport = ViewTransform;
        view = viewport.Rect;
        Span<Vector2> corners = stackalloc Vector2[4];
        m_content!.GetWorldCorners(corners);
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            Vector2 p = viewport.InverseTransformPoint(corners[i]);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
    }

    private void Clamp()
    {
        if (m_content is null)
        {
            return;
        }

        ContentBounds(out Vector2 min, out Vector2 max, out Rect view);
        Vector2 offset = Vector2.Zero;
        for (int axis = 0; axis < 2; axis++)
        {
            if (axis == 0 ? !m_horizontal : !m_vertical)
            {
                continue;
            }

            float viewMin = view.Min[axis];
            float viewMax = view.Max[axis];
            float shift;
            if (max[axis] - min[axis] <= viewMax - viewMin)
            {
                // Content smaller than the view rests at its start: the top, or the left edge.
                shift = axis == 1 ? viewMax - max[axis] : viewMin - min[axis];
            }
            else if (min[axis] > viewMin)
            {
                // A gap before the content's low edge: view 0 to 100 and content 20 to 220 give a
                // shift of -20.
                shift = viewMin - min[axis];
            }
            else if (max[axis] < viewMax)
            {
                shift = viewMax - max[axis];
            }
            else
            {
                continue;
            }

            // Ignores rounding residue, which would otherwise nudge the content and kill its glide
            // over nothing.
            if (MathF.Abs(shift) > 1e-4f)
            {
                offset[axis] = shift;
                Vector2 velocity = m_velocity;
                // Only the blocked axis stops; the other can keep gliding.
                velocity[axis] = 0f;
                m_velocity = velocity;
            }
        }

        if (offset == Vector2.Zero)
        {
            return;
        }

        Vector2 world = Vector2.TransformNormal(offset, ViewTransform.LocalToWorld);
        Vector2 local = world;
        if (m_content.Parent is not null && Matrix3x2.Invert(m_content.Parent.LocalToWorld, out Matrix3x2 inverse))
        {
            local = Vector2.TransformNormal(world, inverse);
        }

        m_content.AnchoredPosition += local;
    }

    private float GetNormalized(int axis)
    {
        if (m_content is null)
        {
            return 0f;
        }

        ContentBounds(out Vector2 min, out Vector2 max, out Rect view);
        float range = (max[axis] - min[axis]) - view.Size[axis];
        // Content that fits reports its resting place in Clamp, top or left. Otherwise, with view
        // 0 to 100 and content -50 to 250, the range is 200 and the result 0.25.
        return range <= 0f ? (axis == 1 ? 1f : 0f) : Math.Clamp((view.Min[axis] - min[axis]) / range, 0f, 1f);
    }

    private void SetNormalized(int axis, float value)
    {
        if (m_content is null)
        {
            return;
        }

        ContentBounds(out Vector2 min, out Vector2 max, out Rect view);
        float range = (max[axis] - min[axis]) - view.Size[axis];
        if (range <= 0f)
        {
            return;
        }

        // Inverse of GetNormalized: 0.25 of a range of 200 puts the content's low edge 50 below
        // the view's. The clamped value keeps the content covering the view, so no Clamp call
        // follows.
        float target = view.Min[axis] - (Math.Clamp(value, 0f, 1f) * range);
        Vector2 delta = Vector2.Zero;
        delta[axis] = target - min[axis];
        Vector2 world = Vector2.TransformNormal(delta, ViewTransform.LocalToWorld);
        Vector2 local = world;
        if (m_content.Parent is not null && Matrix3x2.Invert(m_content.Parent.LocalToWorld, out Matrix3x2 inverse))
        {
            local = Vector2.TransformNormal(world, inverse);
        }

        m_content.AnchoredPosition += local;
        // A leftover glide would carry the content away from the position just set.
        m_velocity = Vector2.Zero;
    }
}
