using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine;

/// <summary>
/// Place, size and parent of a scene object: a rectangle laid out in its parent's rectangle by anchors,
/// plus scale and rotation about its pivot. World units are reference-canvas units, y up.
/// </summary>
/// <remarks>
/// The anchors pick a box inside the parent's rectangle (0 to 1 on each axis); the object's size is that
/// box's size plus <see cref="SizeDelta"/>, and its pivot sits at <see cref="AnchoredPosition"/> from the
/// box's point under the pivot. With both anchors equal, <see cref="SizeDelta"/> is the size.
/// </remarks>
public sealed class Transform : Component
{
    private readonly List<Transform> m_children = new();
    private Transform? m_parent;
    private Vector2 m_anchorMin = new(0.5f, 0.5f);
    private Vector2 m_anchorMax = new(0.5f, 0.5f);
    private Vector2 m_pivot = new(0.5f, 0.5f);
    private Vector2 m_sizeDelta;
    private Vector2 m_anchoredPosition;
    private float m_localZ;
    private Vector3 m_localScale = Vector3.One;
    private Vector3 m_localEulerAngles;
    private Matrix3x2 m_localToWorld = Matrix3x2.Identity;
    private bool m_worldDirty = true;
    private int m_version;
    private int m_layoutVersion;

    public Transform? Parent => m_parent;

    public int ChildCount => m_children.Count;

    public Transform GetChild(int index) => m_children[index];

    /// <summary>Grows whenever this transform or one of its parents changes; renderers cache on it.</summary>
    public int Version => m_version;

    /// <summary>
    /// Grows when the rectangle, position or place in the tree of this transform or a parent changes, not on
    /// scale or rotation alone: layout reads sizes and positions, so a punch does not lay the screen out again.
    /// </summary>
    public int LayoutVersion => m_layoutVersion;

    public Vector2 AnchorMin
    {
        get => m_anchorMin;
        set { m_anchorMin = value; MarkDirty(); }
    }

    public Vector2 AnchorMax
    {
        get => m_anchorMax;
        set { m_anchorMax = value; MarkDirty(); }
    }

    public Vector2 Pivot
    {
        get => m_pivot;
        set { m_pivot = value; MarkDirty(); }
    }

    /// <summary>The size beyond the anchor box; the size itself when the anchors meet.</summary>
    public Vector2 SizeDelta
    {
        get => m_sizeDelta;
        set { m_sizeDelta = value; MarkDirty(); }
    }

    public Vector2 AnchoredPosition
    {
        get => m_anchoredPosition;
        set { m_anchoredPosition = value; MarkDirty(); }
    }

    /// <summary>The rectangle's size in local units.</summary>
    public Vector2 Size
    {
        get => ((m_anchorMax - m_anchorMin) * ParentSize) + m_sizeDelta;
        set => SizeDelta = value - ((m_anchorMax - m_anchorMin) * ParentSize);
    }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => m_anchoredPosition - (m_sizeDelta * m_pivot);
        set
        {
            Vector2 offset = value - OffsetMin;
            m_sizeDelta -= offset;
            m_anchoredPosition += offset * (Vector2.One - m_pivot);
            MarkDirty();
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => m_anchoredPosition + (m_sizeDelta * (Vector2.One - m_pivot));
        set
        {
            Vector2 offset = value - OffsetMax;
            m_sizeDelta += offset;
            m_anchoredPosition += offset * m_pivot;
            MarkDirty();
        }
    }

    /// <summary>The rectangle in local units, relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            Vector2 size = Size;
            return new Rect(-m_pivot * size, size);
        }
    }

    /// <summary>The pivot's position in the parent's local space (the parent's pivot is the origin).</summary>
    public Vector3 LocalPosition
    {
        get
        {
            Vector2 xy = AnchorReference + m_anchoredPosition;
            return new Vector3(xy, m_localZ);
        }
        set
        {
            m_anchoredPosition = new Vector2(value.X, value.Y) - AnchorReference;
            m_localZ = value.Z;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => m_localScale;
        set { m_localScale = value; MarkWorldDirty(); }
    }

    /// <summary>Rotation in degrees about x, y and z; the 2D drawing uses z only.</summary>
    public Vector3 LocalEulerAngles
    {
        get => m_localEulerAngles;
        set { m_localEulerAngles = value; MarkWorldDirty(); }
    }

    /// <summary>The pivot's world position.</summary>
    public Vector3 Position
    {
        get
        {
            Matrix3x2 world = LocalToWorld;
            return new Vector3(world.Translation, WorldZ);
        }
        set
        {
            Vector2 local = new(value.X, value.Y);
            if (m_parent is not null && Matrix3x2.Invert(m_parent.LocalToWorld, out Matrix3x2 inverse))
            {
                local = Vector2.Transform(local, inverse);
            }

            LocalPosition = new Vector3(local, value.Z - (m_parent?.WorldZ ?? 0f));
        }
    }

    /// <summary>The product of the scales from the root down.</summary>
    public Vector3 LossyScale => m_parent is null ? m_localScale : m_parent.LossyScale * m_localScale;

    private float WorldZ => m_localZ + (m_parent?.WorldZ ?? 0f);

    /// <summary>Maps local points (relative to the pivot) to world points.</summary>
    public Matrix3x2 LocalToWorld
    {
        get
        {
            if (m_worldDirty)
            {
                Vector3 local = LocalPosition;
                Matrix3x2 matrix = Matrix3x2.CreateScale(m_localScale.X, m_localScale.Y)
                    * Matrix3x2.CreateRotation(m_localEulerAngles.Z * (MathF.PI / 180f))
                    * Matrix3x2.CreateTranslation(local.X, local.Y);
                m_localToWorld = m_parent is null ? matrix : matrix * m_parent.LocalToWorld;
                m_worldDirty = false;
            }

            return m_localToWorld;
        }
    }

    private Vector2 ParentSize => m_parent?.Size ?? Vector2.Zero;

    private Vector2 AnchorReference
    {
        get
        {
            if (m_parent is null)
            {
                return Vector2.Zero;
            }

            Rect parentRect = m_parent.Rect;
            Vector2 anchor = m_anchorMin + ((m_anchorMax - m_anchorMin) * m_pivot);
            return parentRect.Min + (anchor * parentRect.Size);
        }
    }

    public Vector2 TransformPoint(Vector2 localPoint) => Vector2.Transform(localPoint, LocalToWorld);

    public Vector2 InverseTransformPoint(Vector2 worldPoint) =>
        Matrix3x2.Invert(LocalToWorld, out Matrix3x2 inverse) ? Vector2.Transform(worldPoint, inverse) : worldPoint;

    /// <summary>Writes the rectangle's corners in world units: lower left, upper left, upper right, lower right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Four corners are needed.", nameof(corners));
        }

        Rect rect = Rect;
        Matrix3x2 world = LocalToWorld;
        corners[0] = Vector2.Transform(new Vector2(rect.X, rect.Y), world);
        corners[1] = Vector2.Transform(new Vector2(rect.X, rect.YMax), world);
        corners[2] = Vector2.Transform(new Vector2(rect.XMax, rect.YMax), world);
        corners[3] = Vector2.Transform(new Vector2(rect.XMax, rect.Y), world);
    }

    /// <summary>The axis-aligned box around the world corners.</summary>
    public Rect WorldRect
    {
        get
        {
            Span<Vector2> corners = stackalloc Vector2[4];
            GetWorldCorners(corners);
            Vector2 min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
            Vector2 max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
            return new Rect(min, max - min);
        }
    }

    /// <summary>
    /// Moves the object under <paramref name="parent"/> (null: the scene's roots), keeping its world
    /// position when <paramref name="worldPositionStays"/>, else its local layout values.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == m_parent)
        {
            return;
        }

        for (Transform? p = parent; p is not null; p = p.m_parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{Name}' cannot be put under its own descendant '{parent!.Name}'.");
            }
        }

        Vector3 worldPosition = worldPositionStays ? Position : default;
        Scene? oldScene = SceneObject.Scene;
        if (m_parent is not null)
        {
            m_parent.m_children.Remove(this);
        }
        else
        {
            oldScene?.RemoveRoot(this);
        }

        m_parent = parent;
        Scene? newScene = parent is null ? oldScene : parent.SceneObject.Scene;
        if (parent is not null)
        {
            parent.m_children.Add(this);
        }
        else
        {
            newScene?.AddRoot(this);
        }

        if (newScene != oldScene)
        {
            SceneObject.SetSceneRecursive(newScene);
        }

        MarkDirty();
        if (worldPositionStays)
        {
            Position = worldPosition;
        }

        SceneObject.RefreshLivenessInTree();
    }

    public int GetSiblingIndex() => m_parent?.m_children.IndexOf(this) ?? SceneObject.Scene?.RootIndexOf(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        List<Transform>? siblings = m_parent?.m_children ?? SceneObject.Scene?.RootList;
        if (siblings is null)
        {
            return;
        }

        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
        m_parent?.MarkDirty();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a path of names separated by slashes, such as "Panel/Buy".</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        Transform current = this;
        foreach (string part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            for (int i = 0; i < current.m_children.Count; i++)
            {
                if (current.m_children[i].Name == part)
                {
                    next = current.m_children[i];
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>The names from the root down to this object, separated by slashes.</summary>
    public string GetPath()
    {
        return m_parent is null ? Name : m_parent.GetPath() + "/" + Name;
    }

    /// <summary>Copies the layout values of <paramref name="other"/>; used when objects are copied.</summary>
    internal void CopyLayoutFrom(Transform other)
    {
        m_anchorMin = other.m_anchorMin;
        m_anchorMax = other.m_anchorMax;
        m_pivot = other.m_pivot;
        m_sizeDelta = other.m_sizeDelta;
        m_anchoredPosition = other.m_anchoredPosition;
        m_localZ = other.m_localZ;
        m_localScale = other.m_localScale;
        m_localEulerAngles = other.m_localEulerAngles;
        MarkDirty();
    }

    /// <summary>Adds a child without lifecycle effects; used while a detached tree is built.</summary>
    internal void AttachChildSilently(Transform child)
    {
        child.m_parent = this;
        m_children.Add(child);
        child.MarkDirty();
    }

    internal void DetachFromParentSilently()
    {
        m_parent?.m_children.Remove(this);
        m_parent = null;
    }

    private void MarkDirty()
    {
        m_worldDirty = true;
        m_version++;
        m_layoutVersion++;
        for (int i = 0; i < m_children.Count; i++)
        {
            m_children[i].MarkDirty();
        }
    }

    /// <summary>Scale or rotation changed: world matrices below move, rectangles keep their sizes and places.</summary>
    private void MarkWorldDirty()
    {
        m_worldDirty = true;
        m_version++;
        for (int i = 0; i < m_children.Count; i++)
        {
            m_children[i].MarkWorldDirty();
        }
    }
}
