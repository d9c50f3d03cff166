using System;
using System.Collections.Generic;
using System.IO;
using System.IO.Compression;
using System.Text;

namespace Engine.Assets;

/// <summary>What a loader is given: the pack, the entry's name and bytes, and access to the pack's other assets.</summary>
public sealed class AssetLoadContext
{
    private readonly ZipArchiveEntry m_entry;
    private byte[]? m_bytes;

    internal AssetLoadContext(AssetPack pack, string name, ZipArchiveEntry entry)
    {
        Pack = pack;
        Name = name;
        m_entry = entry;
    }

    public AssetPack Pack { get; }

    /// <summary>The lower-cased entry name, such as "assets/application/textures/coin.png".</summary>
    public string Name { get; }

    /// <summary>
    /// The entry's bytes as stored in the pack, read when first asked for: a loader that makes its asset from another
    /// (a sprite from its texture) never reads them.
    /// </summary>
    /// <exception cref="System.IO.InvalidDataException">The entry is damaged or larger than an asset may be.</exception>
    public byte[] Bytes => m_bytes ??= Pack.Read(m_entry);

    /// <summary>The entry's length in bytes, as the pack declares it (known without reading the entry).</summary>
    public long Length => m_bytes?.Length ?? m_entry.Length;

    /// <summary>Up to <paramref name="count"/> bytes from the entry's start (a header), the rest left unread.</summary>
    /// <exception cref="System.IO.InvalidDataException">The entry is damaged.</exception>
    public byte[] ReadStart(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        return m_bytes is null ? Pack.ReadStart(m_entry, count) : m_bytes[..Math.Min(count, m_bytes.Length)];
    }

    /// <summary>
    /// A reader of the entry's bytes for an asset that wants them later (a texture, when first drawn): empty when
    /// they cannot be read by then, which the pack logs.
    /// </summary>
    public Func<byte[]> ReadLater()
    {
        if (m_bytes is { } bytes)
        {
            return () => bytes;
        }

        (AssetPack pack, string name, ZipArchiveEntry entry) = (Pack, Name, m_entry);
        return () => pack.ReadLater(name, entry);
    }

    /// <summary>The bytes as UTF-8 text (a leading byte-order mark is dropped).</summary>
    public string ReadText() => DecodeText(Bytes);

    /// <summary>Loads another asset of the same pack, through its cache (templates use it for their references).</summary>
    public T? Load<T>(string name) where T : class => Pack.Load<T>(name);

    internal static string DecodeText(ReadOnlySpan<byte> span)
    {
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            span = span[3..];
        }

        return Encoding.UTF8.GetString(span);
    }
}

/// <summary>
/// Which loader turns a pack entry into an object of a type, chosen by the entry's extension.
/// The other folders of the engine add theirs when the engine loads (sound clips, mixers, animation clips,
/// templates), and so may any module (see <see cref="Register"/>).
/// </summary>
/// <remarks>
/// A name matches every registered extension it ends with; the longest match whose asset type fits
/// the requested type wins, so "x.mixer.json" is an <c>AudioMixer</c> but still a
/// <see cref="TextAsset"/> when asked for one. Loaders throw on bad data; the pack logs that and
/// returns null. Registration is thread-safe; a pack runs one load at a time.
/// </remarks>
public static class AssetLoaders
{
    private static readonly object s_lock = new();
    private static readonly List<Entry> s_entries = new();

    static AssetLoaders()
    {
        Register(".png", typeof(Texture), LoadTexture);
        Register(".png", typeof(Sprite), LoadSprite);
        Register(".ttf", typeof(Font), LoadFont);
        Register(".otf", typeof(Font), LoadFont);
        Register(".json", typeof(TextAsset), LoadText);
        Register(".txt", typeof(TextAsset), LoadText);
    }

    /// <summary>Adds a loader, or replaces the one for the same extension and type.</summary>
    /// <param name="extension">The name's ending with its dot, such as ".prefab"; compared in lower case.</param>
    public static void Register(string extension, Type assetType, Func<AssetLoadContext, object> load)
    {
        ArgumentException.ThrowIfNullOrEmpty(extension);
        ArgumentNullException.ThrowIfNull(assetType);
        ArgumentNullException.ThrowIfNull(load);
        if (extension[0] != '.')
        {
            throw new ArgumentException($"The extension '{extension}' must start with a dot.", nameof(extension));
        }

        var entry = new Entry(extension.ToLowerInvariant(), assetType, load);
        lock (s_lock)
        {
            s_entries.RemoveAll(e => e.Extension == entry.Extension && e.AssetType == assetType);
            s_entries.Add(entry);
        }
    }

    /// <summary>The loader for a lower-cased name and a requested type, with the type it makes; null when none fits.</summary>
    internal static (Type AssetType, Func<AssetLoadContext, object> Load)? Find(string name, Type requested)
    {
        lock (s_lock)
        {
            Entry? best = null;
            foreach (Entry entry in s_entries)
            {
                if (!name.EndsWith(entry.Extension, StringComparison.Ordinal) || !requested.IsAssignableFrom(entry.AssetType))
                {
                    continue;
                }

                // Longest extension first; for the same extension the exact type beats a base type.
                if (best is null
                    || entry.Extension.Length > best.Extension.Length
                    || (entry.Extension.Length == best.Extension.Length && entry.AssetType == requested && best.AssetType != requested))
                {
                    best = entry;
                }
            }

            return best is null ? null : (best.AssetType, best.Load);
        }
    }

    private static Texture LoadTexture(AssetLoadContext context)
    {
        // The size from the header now; the picture's bytes when a host first draws it (most are never drawn early).
        (int width, int height) = PngHeader.ReadSize(context.ReadStart(PngHeader.Length));
        return new Texture(context.Name, width, height, context.ReadLater());
    }

    private static Sprite LoadSprite(AssetLoadContext context)
    {
        Texture texture = context.Load<Texture>(context.Name)
            ?? throw new InvalidDataException("its texture could not be loaded");
        string? sidecar = FindSidecar(context);
        if (sidecar is null)
        {
            return new Sprite(texture);
        }

        TextAsset? text = context.Load<TextAsset>(sidecar);
        return text is null ? new Sprite(texture) : SpriteSidecar.Apply(texture, sidecar, text.Text);
    }

    /// <summary>"coin.sprite.json" beside "coin.png" (or "coin.png.sprite.json").</summary>
    private static string? FindSidecar(AssetLoadContext context)
    {
        string stem = context.Name[..^".png".Length];
        string candidate = stem + ".sprite.json";
        if (context.Pack.Contains(candidate))
        {
            return candidate;
        }

        candidate = context.Name + ".sprite.json";
        return context.Pack.Contains(candidate) ? candidate : null;
    }

    private static Font LoadFont(AssetLoadContext context)
    {
        byte[] bytes = context.Bytes;
        if (bytes.Length < 12)
        {
            throw new InvalidDataException("the font file is too short");
        }

        uint tag = ((uint)bytes[0] << 24) | ((uint)bytes[1] << 16) | ((uint)bytes[2] << 8) | bytes[3];
        bool known = tag is 0x00010000u or 0x4F54544Fu /* OTTO */ or 0x74727565u /* true */;
        if (!known)
        {
            throw new InvalidDataException("not a TrueType or OpenType font");
        }

        return new Font(context.Name, bytes);
    }

    private static TextAsset LoadText(AssetLoadContext context) => new(context.Name, context.ReadText());

    private sealed record Entry(string Extension, Type AssetType, Func<AssetLoadContext, object> Load);
}
