using System.Numerics;
using System;
using Engine.UI;

namespace Engine.Rendering;

public enum DrawItemKind
{
    Image,
    Text,

    /// <summary>A world <see cref="Renderer"/> (lines, particles, sprites); it draws itself.</summary>
    Renderer,
}

/// <summary>One thing to draw, in draw order: what, where, in which colour, clipped to what.</summary>
public struct DrawItem
{
    public DrawItemKind Kind;

    /// <summary>The <see cref="Image"/>, <see cref="Text"/> or <see cref="Renderer"/> drawn.</summary>
    public Component Source;

    /// <summary>Maps the source's local space (relative to its pivot) to world units.</summary>
    public Matrix3x2 World;

    /// <summary>The source's rectangle in its local space.</summary>
    public Rect LocalRect;

    /// <summary>The colour to draw with: the graphic's colour and tint times the canvas groups' alphas.</summary>
    public Color Color;

    /// <summary>The clip rectangle in world units; valid when <see cref="HasClip"/>.</summary>
    public Rect Clip;

    public bool HasClip;

    /// <summary>The sorting order of the layer (canvas or renderer) the item belongs to.</summary>
    public int SortingOrder;

    /// <summary>Whether the pointer can hit the item: a raycast target of a receiving canvas, under blocking groups.</summary>
    public bool IsRaycastTarget;

    public readonly Graphic? Graphic => Source as Graphic;

    /// <summary>True when <paramref name="worldPoint"/> lies inside the item's rectangle and its clip.</summary>
    public readonly bool Contains(Vector2 worldPoint)
    {
        if (HasClip && !Clip.Contains(worldPoint))
        {
            return false;
        }

        return Matrix3x2.Invert(World, out Matrix3x2 inverse) && LocalRect.Contains(Vector2.Transform(worldPoint, inverse));
    }
}

/// <summary>A reusable list of <see cref="DrawItem"/>s filled by <see cref="DrawListBuilder"/> each frame.</summary>
public sealed class DrawList
{
    private DrawItem[] m_items = new DrawItem[64];
    internal DrawLayer[] m_layers = new DrawLayer[16];
    internal int m_layerCount;

    public int Count { get; private set; }

    public ref readonly DrawItem this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count)
            {
                throw new ArgumentOutOfRangeException(nameof(index));
            }

            return ref m_items[index];
        }
    }

    public ReadOnlySpan<DrawItem> Items => m_items.AsSpan(0, Count);

    public void Clear()
    {
        // Drop references so destroyed components can be collected; the arrays stay.
        Array.Clear(m_items, 0, Count);
        Count = 0;
    }

    internal void Add(in DrawItem item)
    {
        if (Count == m_items.Length)
        {
            Array.Resize(ref m_items, m_items.Length * 2);
        }

        m_items[Count++] = item;
    }

    internal void AddLayer(Component source, int order, int treeIndex, DrawContext above)
    {
        if (m_layerCount == m_layers.Length)
        {
            Array.Resize(ref m_layers, m_layers.Length * 2);
        }

        m_layers[m_layerCount++] = new DrawLayer(source, order, treeIndex, above);
    }
}

/// <summary>A sorting layer: a sorting canvas or a world renderer, by order then tree position, with what the objects above it impose.</summary>
internal readonly record struct DrawLayer(Component Source, int Order, int TreeIndex, DrawContext Above);
