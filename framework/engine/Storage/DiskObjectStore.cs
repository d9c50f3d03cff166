using System;
using System.IO;
using System.Threading;
using System.Threading.Tasks;
using Engine;

namespace Korvel.Framework;

/// <summary>
/// The embedded object store: one file per object under a folder, each written through the engine's atomic file
/// writer, so a reader, or a process killed during a write, never leaves part of an object under its name.
/// </summary>
public sealed class DiskObjectStore : IObjectStore
{
    private readonly string m_root;

    public DiskObjectStore(string rootFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(rootFolder);
        m_root = Path.GetFullPath(rootFolder);
        Directory.CreateDirectory(m_root);
    }

    public string rootFolder => m_root;

    public Task PutAsync(string key, ReadOnlyMemory<byte> data, CancellationToken cancellation = default)
    {
        string path = PathOf(key);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        AtomicFile.Write(path, data.Span);
        return Task.CompletedTask;
    }

    public async Task<byte[]> GetAsync(string key, CancellationToken cancellation = default)
    {
        string path = PathOf(key);
        try
        {
            return await File.ReadAllBytesAsync(path, cancellation).ConfigureAwait(false);
        }
        catch (Exception exception) when (exception is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new ObjectNotFoundException(CloudStorageManager.c_errorObjectNotFound, exception);
        }
    }

    public Task<bool> ExistsAsync(string key, CancellationToken cancellation = default) => Task.FromResult(File.Exists(PathOf(key)));

    public Task DeleteAsync(string key, CancellationToken cancellation = default)
    {
        string path = PathOf(key);
        if (File.Exists(path))
        {
            File.Delete(path);
        }
        return Task.CompletedTask;
    }

    /// <summary>The file of a checked name: always below the root.</summary>
    private string PathOf(string key) => Path.Combine(m_root, StorageKey.Check(key).Replace('/', Path.DirectorySeparatorChar));
}
