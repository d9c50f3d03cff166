using System;
using System.IO;
using System.Threading;

namespace Backends.Conformance;

/// <summary>A folder of its own under the temporary folder, deleted with all it holds.</summary>
public sealed class ScratchFolder : IDisposable
{
    public ScratchFolder(string name)
    {
        path = Path.Combine(Path.GetTempPath(), $"korvel-{name}-{Guid.NewGuid():N}");
    }

    public string path { get; }

    public void Dispose()
    {
        if (Directory.Exists(path))
        {
            Directory.Delete(path, recursive: true);
        }
    }
}

/// <summary>A SQLite store in a scratch folder of its own, opened on first use; disposing closes it and deletes the folder.</summary>
public sealed class ScratchStore<T> : IDisposable
    where T : class, IDisposable
{
    private readonly ScratchFolder m_folder;
    private readonly Lazy<T> m_store;

    public ScratchStore(string name, Func<string, T> openInFolder)
    {
        ArgumentNullException.ThrowIfNull(openInFolder);
        m_folder = new ScratchFolder(name);
        m_store = new Lazy<T>(() => openInFolder(m_folder.path));
    }

    public T store => m_store.Value;

    public void Dispose()
    {
        if (m_store.IsValueCreated)
        {
            m_store.Value.Dispose();
        }
        m_folder.Dispose();
    }
}

/// <summary>Player ids "player1", "player2"… for back ends that take the player from the client.</summary>
public sealed class PlayerNames
{
    private int m_count;

    public string Next() => "player" + Interlocked.Increment(ref m_count);
}
