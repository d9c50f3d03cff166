using System;
using System.Collections.Generic;

namespace Korvel.Framework;

/// <summary>What one entry of a <see cref="ServerDatabaseBatch"/> does.</summary>
public enum ServerDatabaseOperationKind
{
    /// <summary>Writes the value at the path (nothing deletes it).</summary>
    Set = 0,

    /// <summary>Adds the delta to the integer at the path; nothing counts as 0.</summary>
    Increment = 1,

    /// <summary>A condition: the path holds something.</summary>
    RequireExists = 2,

    /// <summary>A condition: the path holds nothing.</summary>
    RequireAbsent = 3,

    /// <summary>A condition: the path holds exactly the plain value (a text, number or bool).</summary>
    RequireEqual = 4,
}

/// <summary>One write or condition of a batch.</summary>
public sealed record ServerDatabaseOperation(ServerDatabaseOperationKind Kind, string Path, object? Value, long Delta)
{
    public bool IsCondition => Kind is ServerDatabaseOperationKind.RequireExists or ServerDatabaseOperationKind.RequireAbsent
        or ServerDatabaseOperationKind.RequireEqual;
}

/// <summary>
/// Writes that land together or not at all, guarded by conditions checked in the same atomic step: how a
/// like, a follow or a friend request changes its documents and its counts at once.
/// </summary>
public sealed class ServerDatabaseBatch
{
    private readonly List<ServerDatabaseOperation> m_operations = new List<ServerDatabaseOperation>();

    public IReadOnlyList<ServerDatabaseOperation> operations => m_operations;

    public ServerDatabaseBatch Set(string path, object? value) => Add(new ServerDatabaseOperation(ServerDatabaseOperationKind.Set, path, value, 0));

    public ServerDatabaseBatch Remove(string path) => Set(path, null);

    public ServerDatabaseBatch Increment(string path, long delta) =>
        Add(new ServerDatabaseOperation(ServerDatabaseOperationKind.Increment, path, null, delta));

    public ServerDatabaseBatch RequireExists(string path) =>
        Add(new ServerDatabaseOperation(ServerDatabaseOperationKind.RequireExists, path, null, 0));

    public ServerDatabaseBatch RequireAbsent(string path) =>
        Add(new ServerDatabaseOperation(ServerDatabaseOperationKind.RequireAbsent, path, null, 0));

    public ServerDatabaseBatch RequireEqual(string path, object? value) =>
        Add(new ServerDatabaseOperation(ServerDatabaseOperationKind.RequireEqual, path, value, 0));

    public ServerDatabaseBatch Add(ServerDatabaseOperation operation)
    {
        ArgumentNullException.ThrowIfNull(operation);
        m_operations.Add(operation);
        return this;
    }

    /// <summary>A copy whose paths went through <paramref name="mapPath"/>.</summary>
    public ServerDatabaseBatch WithPaths(Func<string, string> mapPath)
    {
        ServerDatabaseBatch copy = new ServerDatabaseBatch();
        foreach (ServerDatabaseOperation operation in m_operations)
        {
            copy.Add(operation with { Path = mapPath(operation.Path) });
        }
        return copy;
    }

    /// <summary>The batch in the dictionary form: a list of maps with "op", "path", "value" and "delta".</summary>
    public List<object?> Serialize()
    {
        List<object?> list = new List<object?>(m_operations.Count);
        foreach (ServerDatabaseOperation operation in m_operations)
        {
            list.Add(new Dictionary<string, object?>
            {
                ["op"] = operation.Kind.ToString(),
                ["path"] = operation.Path,
                ["value"] = operation.Value,
                ["delta"] = operation.Delta,
            });
        }
        return list;
    }

    /// <summary>Reads the form of <see cref="Serialize"/>.</summary>
    /// <exception cref="InvalidCastException">An entry is not a map or a field has the wrong kind.</exception>
    /// <exception cref="ArgumentException">An unknown operation.</exception>
    public static ServerDatabaseBatch Deserialize(object? data)
    {
        ServerDatabaseBatch batch = new ServerDatabaseBatch();
        if (data is not List<object?> entries)
        {
            throw new InvalidCastException("A batch is a list of operations.");
        }
        foreach (object? entry in entries)
        {
            IDictionary<string, object?> map = RecordMaps.RequireMap(entry, "operation");
            ServerDatabaseOperationKind kind = map.GetEnumMemeberFromString("op", ServerDatabaseOperationKind.Set);
            string path = map.GetString("path", null) ?? throw new InvalidCastException("An operation has no path.");
            batch.Add(new ServerDatabaseOperation(kind, path, map.GetObject("value", null), map.GetLong("delta", 0)));
        }
        return batch;
    }
}
