using System.Numerics;
using Engine.Assets;

namespace Engine.Rendering;

/// <summary>
/// A sprite drawn in the world, centred on its object's pivot and turned and scaled with it.
/// Data only; the host draws it.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    private Sprite? m_sprite;
    private Color m_color = Color.White;
    private Vector2 m_size;
    private bool m_flipX;
    private bool m_flipY;

    public Sprite? Sprite { get => m_sprite; set => m_sprite = value; }

    /// <summary>Tints the sprite; alpha fades it.</summary>
    public Color Color { get => m_color; set => m_color = value; }

    /// <summary>Size in world units; zero (the default) draws the sprite at its size in pixels.</summary>
    public Vector2 Size
    {
        get => m_size != Vector2.Zero ? m_size : m_sprite?.Size ?? Vector2.Zero;
        set => m_size = value;
    }

    /// <summary>Mirrors the picture left to right.</summary>
    public bool FlipX { get => m_flipX; set => m_flipX = value; }

    /// <summary>Mirrors the picture top to bottom.</summary>
    public bool FlipY { get => m_flipY; set => m_flipY = value; }
}
