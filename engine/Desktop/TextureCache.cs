using System;
using System.Collections.Generic;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// GPU textures made on first use from the engine's encoded pictures, kept until their pack is
/// unloaded. A picture that cannot be decoded is logged once and drawn as nothing.
/// </summary>
/// <remarks>Window thread only; needs an open window.</remarks>
public sealed class TextureCache : IDisposable
{
    private readonly Dictionary<Texture, Entry> m_entries = new();

    public int Count => m_entries.Count;

    /// <summary>The pixel bytes of the textures made and not yet freed, as the GPU stores them uncompressed.</summary>
    public long Bytes { get; private set; }

    /// <summary>The GPU texture of <paramref name="texture"/>; false when it cannot be drawn (unloaded or broken).</summary>
    public bool TryGet(Texture texture, EngineLog log, out TextureRef result)
    {
        if (!m_entries.TryGetValue(texture, out Entry? entry))
        {
            if (texture.IsUnloaded)
            {
                result = default;
                return false;
            }

            entry = Load(texture, log);
            m_entries.Add(texture, entry);
            Bytes += entry.Bytes;
        }
        else if (texture.IsUnloaded)
        {
            Drop(texture, entry);
            result = default;
            return false;
        }

        result = entry.Ref;
        return entry.IsLoaded;
    }

    /// <summary>Frees the textures whose packs were unloaded since the last sweep.</summary>
    public void DropUnloaded()
    {
        // Removing from a dictionary leaves its enumeration valid.
        foreach (KeyValuePair<Texture, Entry> pair in m_entries)
        {
            if (pair.Key.IsUnloaded)
            {
                Drop(pair.Key, pair.Value);
            }
        }
    }

    public void Dispose()
    {
        foreach (Entry entry in m_entries.Values)
        {
            entry.Unload();
        }

        m_entries.Clear();
        Bytes = 0;
    }

    private static Entry Load(Texture texture, EngineLog log)
    {
        Raylib_cs.Image image = Raylib.LoadImageFromMemory(FileType(texture.Encoded), texture.Encoded);
        if (!Raylib.IsImageValid(image))
        {
            log.LogWarning($"Texture '{texture.Name}' could not be decoded; it is drawn as nothing.");
            return new Entry(default, false);
        }

        try
        {
            Texture2D gpu = Raylib.LoadTextureFromImage(image);
            if (!Raylib.IsTextureValid(gpu))
            {
                log.LogWarning($"Texture '{texture.Name}' ({image.Width} x {image.Height}) could not be made on the GPU; it is drawn as nothing.");
                return new Entry(default, false);
            }

            Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
            return new Entry(gpu, true);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    // Packs hold PNG; the first bytes tell the few other formats the decoder reads apart.
    private static string FileType(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > 1 && bytes[0] == 0xFF && bytes[1] == 0xD8)
        {
            return ".jpg";
        }

        if (bytes.StartsWith("GIF"u8))
        {
            return ".gif";
        }

        if (bytes.StartsWith("BM"u8))
        {
            return ".bmp";
        }

        if (bytes.StartsWith("qoif"u8))
        {
            return ".qoi";
        }

        return ".png";
    }

    private void Drop(Texture texture, Entry entry)
    {
        Bytes -= entry.Bytes;
        entry.Unload();
        m_entries.Remove(texture);
    }

    private sealed class Entry
    {
        private Texture2D m_texture;

        public Entry(Texture2D texture, bool isLoaded)
        {
            m_texture = texture;
            IsLoaded = isLoaded;
            Ref = isLoaded ? new TextureRef(texture.Id, texture.Width, texture.Height) : default;
            Bytes = isLoaded ? Raylib.GetPixelDataSize(texture.Width, texture.Height, texture.Format) : 0;
        }

        public long Bytes { get; }

        public bool IsLoaded { get; private set; }

        public TextureRef Ref { get; }

        public void Unload()
        {
            if (IsLoaded)
            {
                IsLoaded = false;
                Raylib.UnloadTexture(m_texture);
                m_texture = default;
            }
        }
    }
}
