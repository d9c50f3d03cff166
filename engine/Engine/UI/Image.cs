using System.Numerics;
using System;
using Engine.Assets;

namespace Engine.UI;

public enum ImageType
{
    Simple,

    /// <summary>Nine-slice: the sprite's borders keep their size, the middle stretches.</summary>
    Sliced,

    /// <summary>Only a fraction of the image is drawn, by <see cref="Image.FillMethod"/>.</summary>
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial90,
    Radial180,
    Radial360,
}

/// <summary>Draws a sprite (or a plain rectangle of its colour when it has none) in its rectangle.</summary>
public sealed class Image : Graphic
{
    private Sprite? m_sprite;
    private ImageType m_type;
    private FillMethod m_fillMethod = FillMethod.Radial360;
    private int m_fillOrigin;
    private bool m_fillClockwise = true;
    private float m_fillAmount = 1f;
    private bool m_preserveAspect;

    public Sprite? Sprite
    {
        get => m_sprite;
        set => m_sprite = value;
    }

    public ImageType Type
    {
        get => m_type;
        set => m_type = value;
    }

    public FillMethod FillMethod
    {
        get => m_fillMethod;
        set => m_fillMethod = value;
    }

    /// <summary>
    /// Where the fill starts: horizontal 0 left, 1 right; vertical 0 bottom, 1 top; radial 0 bottom,
    /// 1 right, 2 top, 3 left (radial 90: the corners lower-left, upper-left, upper-right, lower-right).
    /// </summary>
    public int FillOrigin
    {
        get => m_fillOrigin;
        set => m_fillOrigin = value;
    }

    public bool FillClockwise
    {
        get => m_fillClockwise;
        set => m_fillClockwise = value;
    }

    /// <summary>The drawn fraction, 0 to 1, when the type is <see cref="ImageType.Filled"/>.</summary>
    public float FillAmount
    {
        get => m_fillAmount;
        set => m_fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Draws the sprite at its own aspect ratio, centred in the rectangle.</summary>
    public bool PreserveAspect
    {
        get => m_preserveAspect;
        set => m_preserveAspect = value;
    }

    internal override int LayoutInputHash() => m_sprite is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(m_sprite);

    public override float PreferredWidth => m_sprite?.Size.X ?? 0f;

    public override float PreferredHeight => m_sprite?.Size.Y ?? 0f;

    /// <summary>The drawn part of this filled image in <paramref name="rect"/> as a triangle fan; see <see cref="ImageGeometry.GetFillPolygon"/>.</summary>
    public int GetFillPolygon(Rect rect, Span<Vector2> local, Span<Vector2> uv) =>
        ImageGeometry.GetFillPolygon(m_fillMethod, m_fillOrigin, m_fillClockwise, m_fillAmount, rect, local, uv);

    /// <summary>The rectangle the sprite covers within <paramref name="rect"/>, after preserving aspect.</summary>
    public Rect GetDrawRect(Rect rect)
    {
        if (!m_preserveAspect || m_sprite is null || m_sprite.Size.X <= 0f || m_sprite.Size.Y <= 0f || rect.Width <= 0f || rect.Height <= 0f)
        {
            return rect;
        }

        float spriteAspect = m_sprite.Size.X / m_sprite.Size.Y;
        float rectAspect = rect.Width / rect.Height;
        Vector2 size = spriteAspect > rectAspect
            ? new Vector2(rect.Width, rect.Width / spriteAspect)
            : new Vector2(rect.Height * spriteAspect, rect.Height);
        return new Rect(rect.Center - (size * 0.5f), size);
    }
}
