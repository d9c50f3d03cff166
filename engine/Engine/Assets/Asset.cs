using System;
using System.Numerics;

namespace Engine.Assets;

/// <summary>Something loaded from an asset pack by name: a texture, a sprite, a font, a clip, a template.</summary>
public abstract class Asset
{
    protected Asset(string name)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
    }

    /// <summary>The lower-cased path of the asset in its pack, such as "assets/application/textures/coin.png".</summary>
    public string Name { get; }

    /// <summary>True once the pack that loaded the asset was unloaded; hosts drop what they made from it.</summary>
    public bool IsUnloaded { get; private set; }

    internal void MarkUnloaded() => IsUnloaded = true;

    public override string ToString() => $"{GetType().Name} {Name}";
}

/// <summary>A picture: its size in pixels and its encoded PNG bytes, decoded by the host that draws it.</summary>
public sealed class Texture : Asset
{
    private readonly Func<byte[]>? m_readEncoded;
    private byte[]? m_encoded;

    public Texture(string name, int width, int height, byte[] encoded)
        : base(name)
    {
        Width = width;
        Height = height;
        m_encoded = encoded ?? throw new ArgumentNullException(nameof(encoded));
    }

    /// <summary>A picture whose size is known and whose bytes are read by <paramref name="readEncoded"/> when first drawn.</summary>
    public Texture(string name, int width, int height, Func<byte[]> readEncoded)
        : base(name)
    {
        Width = width;
        Height = height;
        m_readEncoded = readEncoded ?? throw new ArgumentNullException(nameof(readEncoded));
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The file's bytes as stored in the pack (PNG); read from the pack on first use, then kept.</summary>
    public byte[] Encoded
    {
        get
        {
            // Two threads asking at once both read the same bytes; either answer is kept.
            m_encoded ??= m_readEncoded!();
            return m_encoded;
        }
    }
}

/// <summary>A region of a texture drawn as one image, with optional nine-slice borders.</summary>
public sealed class Sprite : Asset
{
    public Sprite(string name, Texture texture, Rect region, Vector4 border = default)
        : base(name)
    {
        Texture = texture ?? throw new ArgumentNullException(nameof(texture));
        Region = region;
        Border = border;
    }

    /// <summary>A sprite of the whole texture.</summary>
    public Sprite(Texture texture)
        : this(texture.Name, texture, new Rect(0, 0, texture.Width, texture.Height))
    {
    }

    public Texture Texture { get; }

    /// <summary>The region in texture pixels, from the texture's top-left corner.</summary>
    public Rect Region { get; }

    /// <summary>Nine-slice borders in pixels: left, bottom, right, top; zero when the sprite is not sliced.</summary>
    public Vector4 Border { get; }

    public bool HasBorder => Border != Vector4.Zero;

    public Vector2 Size => Region.Size;
}

/// <summary>A TrueType font file.</summary>
public sealed class Font : Asset
{
    public Font(string name, byte[] data)
        : base(name)
    {
        Data = data ?? throw new ArgumentNullException(nameof(data));
    }

    /// <summary>The TTF file's bytes.</summary>
    public byte[] Data { get; }
}

/// <summary>A text file from a pack.</summary>
public sealed class TextAsset : Asset
{
    public TextAsset(string name, string text)
        : base(name)
    {
        Text = text ?? throw new ArgumentNullException(nameof(text));
    }

    public string Text { get; }
}
