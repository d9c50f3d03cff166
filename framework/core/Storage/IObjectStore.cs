using System;
using System.Threading;
using System.Threading.Tasks;

namespace Korvel.Framework;

/// <summary>
/// The task-based store under cloud storage: a folder on disk, or an S3-compatible object store. Names are
/// checked by <see cref="StorageKey"/> before they reach it; a write replaces the object whole, so a reader sees
/// the old bytes or the new ones, never a part.
/// </summary>
/// <remarks>Called from any thread; implementations are safe for concurrent use.</remarks>
public interface IObjectStore
{
    /// <summary>Writes the bytes under the name, replacing what was there.</summary>
    Task PutAsync(string key, ReadOnlyMemory<byte> data, CancellationToken cancellation = default);

    /// <summary>The bytes under the name.</summary>
    /// <exception cref="ObjectNotFoundException">Nothing is stored under the name.</exception>
    Task<byte[]> GetAsync(string key, CancellationToken cancellation = default);

    /// <summary>True when something is stored under the name.</summary>
    Task<bool> ExistsAsync(string key, CancellationToken cancellation = default);

    /// <summary>Removes the object; a missing one is no error.</summary>
    Task DeleteAsync(string key, CancellationToken cancellation = default);
}

/// <summary>Nothing is stored under the name asked for.</summary>
public sealed class ObjectNotFoundException : Exception
{
    public ObjectNotFoundException()
        : base(CloudStorageManager.c_errorObjectNotFound)
    {
    }

    public ObjectNotFoundException(string message)
        : base(message)
    {
    }

    public ObjectNotFoundException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
