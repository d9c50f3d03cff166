using System;
using System.Collections.Generic;
using System.IO;
using System.IO.Compression;

namespace Engine.Assets;

/// <summary>
/// A zip archive of assets named by lower-cased path, loaded by name and type and cached.
/// </summary>
/// <remarks>
/// An asset whose data is bad is logged with its name and loads as null; the answer (null included) is cached, so
/// each entry is read once per type. A picture's or a sound's bytes are read when a host first wants them, which may
/// be long after its load; loads, those reads and the unload are serialized, so any thread may ask.
/// </remarks>
public sealed class AssetPack : IDisposable
{
    private readonly Dictionary<string, ZipArchiveEntry> m_entries = new(StringComparer.Ordinal);
    private readonly Dictionary<(string Name, Type Type), object?> m_cache = new();
    private readonly HashSet<(string Name, Type Type)> m_loading = new();
    private readonly EngineLog? m_log;
    private readonly object m_gate = new();
    private ZipArchive? m_archive;

    private AssetPack(string path, ZipArchive archive, EngineLog? log)
    {
        Path = path;
        m_archive = archive;
        m_log = log;
        var names = new List<string>();
        foreach (ZipArchiveEntry entry in archive.Entries)
        {
            if (entry.FullName.EndsWith('/'))
            {
                continue;
            }

            string name = entry.FullName.Replace('\\', '/').ToLowerInvariant();
            if (m_entries.TryAdd(name, entry))
            {
                names.Add(name);
            }
        }

        Names = names;
    }

    /// <summary>The file the pack was opened from.</summary>
    public string Path { get; }

    /// <summary>The lower-cased names of every entry, in archive order.</summary>
    public IReadOnlyList<string> Names { get; }

    public bool IsUnloaded => m_archive is null;

    /// <summary>Opens the pack file; its entries are read when first loaded.</summary>
    /// <param name="log">Where bad assets are reported; the active scene's log when null.</param>
    /// <exception cref="AssetPackException">The file is missing, unreadable or not a zip archive.</exception>
    public static AssetPack Open(string path, EngineLog? log = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!File.Exists(path))
        {
            throw new AssetPackException(path, "the file does not exist");
        }

        try
        {
            return new AssetPack(path, ZipFile.OpenRead(path), log);
        }
        catch (InvalidDataException exception)
        {
            throw new AssetPackException(path, $"not a valid asset pack ({exception.Message})", exception);
        }
        catch (IOException exception)
        {
            throw new AssetPackException(path, $"cannot be read ({exception.Message})", exception);
        }
        catch (UnauthorizedAccessException exception)
        {
            throw new AssetPackException(path, $"cannot be read ({exception.Message})", exception);
        }
    }

    /// <summary>Whether the pack holds an entry of this name (any case).</summary>
    public bool Contains(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (m_gate)
        {
            return m_archive is not null && m_entries.ContainsKey(Normalize(name));
        }
    }

    /// <summary>The named asset as a <typeparamref name="T"/>; null when absent, of another type, bad, or the pack is unloaded.</summary>
    public T? Load<T>(string name) where T : class => Load(name, typeof(T)) as T;

    public object? Load(string name, Type type)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(type);
        lock (m_gate)
        {
            return LoadLocked(name, type);
        }
    }

    private object? LoadLocked(string name, Type type)
    {
        if (m_archive is null)
        {
            return null;
        }

        string key = Normalize(name);
        if (m_cache.TryGetValue((key, type), out object? cached))
        {
            return cached;
        }

        if (!m_loading.Add((key, type)))
        {
            throw new InvalidOperationException($"Asset '{key}' in '{Path}' refers to itself while it loads.");
        }

        object? loaded;
        try
        {
            loaded = LoadUncached(key, type);
        }
        finally
        {
            m_loading.Remove((key, type));
        }

        m_cache[(key, type)] = loaded;
        return loaded;
    }

    /// <summary>Drops the cache, marks every loaded asset unloaded and closes the archive; later loads give null.</summary>
    public void Unload()
    {
        lock (m_gate)
        {
            UnloadLocked();
        }
    }

    private void UnloadLocked()
    {
        if (m_archive is null)
        {
            return;
        }

        foreach (object? value in m_cache.Values)
        {
            if (value is Asset asset)
            {
                asset.MarkUnloaded();
            }
        }

        m_cache.Clear();
        m_entries.Clear();
        m_archive.Dispose();
        m_archive = null;
    }

    public void Dispose() => Unload();

    public override string ToString() => $"AssetPack {Path}";

    private static string Normalize(string name) => name.Replace('\\', '/').ToLowerInvariant();

    private object? LoadUncached(string key, Type type)
    {
        if (!m_entries.TryGetValue(key, out ZipArchiveEntry? entry))
        {
            return null;
        }

        (Type AssetType, Func<AssetLoadContext, object> Load)? loader = AssetLoaders.Find(key, type);
        if (loader is null)
        {
            return null;
        }

        // Asked for by a base type (Asset, object), reuse what was loaded for the concrete type.
        (Type assetType, Func<AssetLoadContext, object> load) = loader.Value;
        if (assetType != type)
        {
            return LoadLocked(key, assetType);
        }

        try
        {
            object result = load(new AssetLoadContext(this, key, entry));
            return type.IsInstanceOfType(result) ? result : null;
        }
        catch (Exception exception) when (exception is InvalidDataException or IOException or FormatException or ArgumentException or System.Text.Json.JsonException)
        {
            LogError($"Asset '{key}' in pack '{Path}' could not be loaded as {type.Name}: {exception.Message}");
            return null;
        }
    }

    /// <summary>The largest entry read, in bytes: far above any asset, far below what a damaged size could ask for.</summary>
    public const int MaxEntryBytes = 64 * 1024 * 1024;

    /// <summary>The whole entry, for a loader (under the pack's lock, as every load runs).</summary>
    internal byte[] Read(ZipArchiveEntry entry)
    {
        lock (m_gate)
        {
            return ReadEntry(entry);
        }
    }

    /// <summary>Up to <paramref name="count"/> bytes from the entry's start: a header, without reading the rest.</summary>
    internal byte[] ReadStart(ZipArchiveEntry entry, int count)
    {
        lock (m_gate)
        {
            using Stream stream = entry.Open();
            byte[] start = new byte[count];
            int read = stream.ReadAtLeast(start, count, throwOnEndOfStream: false);
            return read == count ? start : start[..read];
        }
    }

    /// <summary>
    /// The entry read for an asset that takes its bytes when first used: empty when the pack was unloaded meanwhile or
    /// the entry cannot be read (which is logged), so the host that wanted them treats it as a damaged file.
    /// </summary>
    internal byte[] ReadLater(string key, ZipArchiveEntry entry)
    {
        lock (m_gate)
        {
            if (m_archive is null)
            {
                return [];
            }

            try
            {
                return ReadEntry(entry);
            }
            catch (Exception exception) when (exception is InvalidDataException or IOException)
            {
                LogError($"Asset '{key}' in pack '{Path}' could not be read: {exception.Message}");
                return [];
            }
        }
    }

    // A pack opened without a log (a tool, a test, a module given none) reports to the active scene, if any.
    private void LogError(string message) => (m_log ?? Scene.ActiveOrNull?.Log)?.LogError(message);

    private static byte[] ReadEntry(ZipArchiveEntry entry)
    {
        // The sizes in the archive are outside data: neither the declared size nor what inflating yields may
        // reserve more than the limit.
        if (entry.Length > MaxEntryBytes)
        {
            throw new InvalidDataException($"the entry says it holds {entry.Length} bytes, more than the {MaxEntryBytes / (1024 * 1024)} MiB an asset may have");
        }

        using Stream stream = entry.Open();

        // Read straight into an array of the declared size; only an entry that yields more than it declared goes
        // on through a growing buffer, under the same limit.
        byte[] exact = new byte[(int)Math.Max(0, entry.Length)];
        int filled = stream.ReadAtLeast(exact, exact.Length, throwOnEndOfStream: false);
        if (filled < exact.Length)
        {
            return exact[..filled];
        }

        int next = stream.ReadByte();
        if (next < 0)
        {
            return exact;
        }

        var buffer = new MemoryStream(exact.Length + 1);
        buffer.Write(exact);
        buffer.WriteByte((byte)next);
        byte[] chunk = new byte[81920];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + read > MaxEntryBytes)
            {
                throw new InvalidDataException($"the entry inflates to more than the {MaxEntryBytes / (1024 * 1024)} MiB an asset may have");
            }

            buffer.Write(chunk, 0, read);
        }

        return buffer.ToArray();
    }
}
