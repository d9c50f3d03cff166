using System.Collections.Generic;
using System.Threading.Tasks;

namespace Korvel.Framework;

/// <summary>
/// The task-based store under a database back end: the SQLite file, PostgreSQL, or the game server. Paths
/// are checked by the caller (<see cref="DatabasePath"/>); failures throw <see cref="ServerDatabaseException"/>.
/// </summary>
/// <remarks>Called from any thread; implementations are safe for concurrent use.</remarks>
public interface IDocumentStore
{
    /// <summary>The value at the path, or <c>found</c> false when it holds nothing.</summary>
    Task<(bool found, object? value)> GetAsync(string path);

    /// <summary>The children of the path after the sort and filters, in answer order; empty when it holds nothing.</summary>
    Task<IReadOnlyList<KeyValuePair<string, object?>>> QueryAsync(string path, QuerySort? sort, IReadOnlyList<QueryFilter> filters);

    /// <summary>Applies the batch atomically when its conditions hold; false, with nothing written, when one does not.</summary>
    Task<bool> CommitAsync(ServerDatabaseBatch batch);
}
