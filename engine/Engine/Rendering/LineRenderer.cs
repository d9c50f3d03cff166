using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>
/// A polyline through points, its colour and width blended from start to end along its length.
/// Data only; the host draws it.
/// </summary>
/// <remarks>Points are world positions, or points in the object's local frame when <see cref="UseWorldSpace"/> is off.</remarks>
public sealed class LineRenderer : Renderer
{
    private List<Vector3> m_positions = new();
    private bool m_useWorldSpace = true;
    private Color m_startColor = Color.White;
    private Color m_endColor = Color.White;
    private float m_startWidth = 4f;
    private float m_endWidth = 4f;
    private bool m_loop;
    [NonSerialized]
    private int m_version;

    public bool UseWorldSpace { get => m_useWorldSpace; set => Set(ref m_useWorldSpace, value); }

    public Color StartColor { get => m_startColor; set => Set(ref m_startColor, value); }

    public Color EndColor { get => m_endColor; set => Set(ref m_endColor, value); }

    /// <summary>Width in units at the first point.</summary>
    public float StartWidth { get => m_startWidth; set => Set(ref m_startWidth, value); }

    /// <summary>Width in units at the last point.</summary>
    public float EndWidth { get => m_endWidth; set => Set(ref m_endWidth, value); }

    /// <summary>The start width; setting it sets both ends.</summary>
    public float Width
    {
        get => m_startWidth;
        set
        {
            StartWidth = value;
            EndWidth = value;
        }
    }

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get => m_loop; set => Set(ref m_loop, value); }

    /// <summary>Grows with every change, so a host can keep built geometry until it moves.</summary>
    public int Version => m_version;

    /// <summary>The number of points; growing it adds points at the origin.</summary>
    public int PositionCount
    {
        get => Positions.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            List<Vector3> positions = Positions;
            if (value < positions.Count)
            {
                positions.RemoveRange(value, positions.Count - value);
            }

            while (positions.Count < value)
            {
                positions.Add(Vector3.Zero);
            }

            m_version++;
        }
    }

    /// <summary>The points in order, without copying.</summary>
    public ReadOnlySpan<Vector3> GetPositions() => CollectionsMarshal.AsSpan(Positions);

    public Vector3 GetPosition(int index) => Positions[index];

    public void SetPosition(int index, Vector3 position)
    {
        Positions[index] = position;
        m_version++;
    }

    /// <summary>Replaces every point.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        List<Vector3> list = Positions;
        list.Clear();
        list.AddRange(positions);
        m_version++;
    }

    /// <summary>The point in world units, whichever space the points are in.</summary>
    public Vector3 GetWorldPosition(int index)
    {
        Vector3 point = Positions[index];
        if (m_useWorldSpace)
        {
            return point;
        }

        Vector2 world = Vector2.Transform(new Vector2(point.X, point.Y), Transform.LocalToWorld);
        return new Vector3(world, point.Z);
    }

    /// <summary>The colour at <paramref name="t"/> from 0 (first point) to 1 (last).</summary>
    public Color ColorAt(float t) => Color.Lerp(m_startColor, m_endColor, t);

    public float WidthAt(float t) => m_startWidth + ((m_endWidth - m_startWidth) * Math.Clamp(t, 0f, 1f));

    private List<Vector3> Positions => m_positions ??= new List<Vector3>();

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            m_version++;
        }
    }
}
