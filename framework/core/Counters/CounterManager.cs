using System;
using System.Collections.Generic;
using System.Globalization;

namespace Korvel.Framework;

/// <summary>
/// A count per item split over shard documents so that many players can change it at once: a change goes to one
/// random shard, and a read sums them.
/// </summary>
/// <remarks>Called on the game's thread; callbacks come back there.</remarks>
public class CounterManager
{
    private readonly ServerDatabaseManager m_serverDatabaseManager;
    private readonly Func<string, string> m_funcGetCountCollectionPath;
    private readonly CounterTransaction m_counterTransaction;
    private readonly string m_countKey = "count";
    private readonly int m_shardCount = 1;

    /// <exception cref="ArgumentOutOfRangeException">Fewer than one shard.</exception>
    public CounterManager(ServerDatabaseManager serverDatabaseManager, Func<string, string> funcGetCountCollectionPath,
        CounterTransaction counterTransaction, string countKey, int shardCount)
    {
        ArgumentNullException.ThrowIfNull(serverDatabaseManager);
        ArgumentNullException.ThrowIfNull(funcGetCountCollectionPath);
        ArgumentNullException.ThrowIfNull(counterTransaction);
        ArgumentOutOfRangeException.ThrowIfLessThan(shardCount, 1);
        m_serverDatabaseManager = serverDatabaseManager;
        m_funcGetCountCollectionPath = funcGetCountCollectionPath;
        m_counterTransaction = counterTransaction;
        m_countKey = DatabasePath.CheckId(countKey);
        m_shardCount = shardCount;
        m_counterTransaction.Init(serverDatabaseManager, GetCountShardCountDocumentPath, m_countKey);
    }

    public string countKey => m_countKey;

    public int shardCount => m_shardCount;

    /// <summary>The transaction through which counts change by one.</summary>
    public CounterTransaction counterTransaction => m_counterTransaction;

    /// <summary>The item's shard collection path.</summary>
    /// <exception cref="ArgumentException">The id is not one valid path segment.</exception>
    public string GetCountCollectionPath(string itemID) => m_funcGetCountCollectionPath(DatabasePath.CheckId(itemID));

    /// <summary>"{collection}/shard{n}" with n drawn uniformly from [0, shard count).</summary>
    public string GetCountShardCountDocumentPath(string itemID) => GetShardDocumentPath(itemID, NextShard());

    /// <summary>"{collection}/shard{n}".</summary>
    public string GetShardDocumentPath(string itemID, int shard) =>
        string.Format(CultureInfo.InvariantCulture, "{0}/shard{1}", GetCountCollectionPath(itemID), shard);

    /// <summary>A shard index drawn uniformly from [0, shard count).</summary>
    public int NextShard() => Random.Range(0, m_shardCount);

    /// <summary>The count inside a random shard of the item, for a batch that changes it with other documents.</summary>
    public string GetRandomShardCountPath(string itemID) => GetShardCountPath(itemID, NextShard());

    /// <summary>The count inside shard <paramref name="shard"/> of the item.</summary>
    public string GetShardCountPath(string itemID, int shard) => GetShardDocumentPath(itemID, shard) + "/" + m_countKey;

    public void IncrementCount(string itemID, Action completeCallback, Action<string> errorCallback) =>
        m_counterTransaction.ModifyCount(itemID, 1, completeCallback, errorCallback);

    public void DecrementCount(string itemID, Action completeCallback, Action<string> errorCallback) =>
        m_counterTransaction.ModifyCount(itemID, -1, completeCallback, errorCallback);

    /// <summary>Replaces the count: one update empties the shard collection and puts the count in one random shard.</summary>
    public void EditCount(string itemID, long count, Action completeCallback, Action<string> errorCallback)
    {
        Dictionary<string, object?> children = new Dictionary<string, object?>
        {
            [GetCountCollectionPath(itemID)] = null,
            [GetCountShardCountDocumentPath(itemID)] = new Dictionary<string, object?> { [m_countKey] = count },
        };
        m_serverDatabaseManager.UpdateChildrenAsync(children, completeCallback, errorCallback);
    }

    /// <summary>The sum of the item's shards; 0 when there are none.</summary>
    public void QueryCount(string itemID, Action<long> completeCallback, Action<string> errorCallback)
    {
        ArgumentNullException.ThrowIfNull(completeCallback);
        ArgumentNullException.ThrowIfNull(errorCallback);
        List<QueryFilter> filters = new List<QueryFilter> { new QueryFilterStartAt(0), new QueryFilterLimitToFirst(m_shardCount) };
        m_serverDatabaseManager.Query(GetCountCollectionPath(itemID), null, filters, shards =>
        {
            long sum = 0;
            foreach (object? shard in shards.Values)
            {
                if (shard is IDictionary<string, object?> map)
                {
                    sum += map.GetLong(m_countKey, 0);
                }
            }
            completeCallback(sum);
        }, error =>
        {
            if (error == ServerDatabaseManager.c_valueDoesNotExist)
            {
                completeCallback(0);
            }
            else
            {
                errorCallback(error);
            }
        });
    }
}

/// <summary>How a counter's shard changes by a delta; set up by the <see cref="CounterManager"/> that owns it.</summary>
public abstract class CounterTransaction
{
    protected ServerDatabaseManager? m_serverDatabaseManager;
    protected Func<string, string>? m_funcGetCountDocumentPath;
    protected string m_countKey = "count";

    public void Init(ServerDatabaseManager serverDatabaseManager, Func<string, string> funcGetCountDocumentPath, string countKey)
    {
        m_serverDatabaseManager = serverDatabaseManager;
        m_funcGetCountDocumentPath = funcGetCountDocumentPath;
        m_countKey = countKey;
    }

    public abstract void ModifyCount(string itemID, long delta, Action completeCallback, Action<string> errorCallback);
}

/// <summary>Changes a random shard by one atomic increment in the database, so no concurrent change is lost.</summary>
public sealed class CounterTransactionAtomic : CounterTransaction
{
    /// <exception cref="InvalidOperationException">Not yet set up by a counter manager.</exception>
    public override void ModifyCount(string itemID, long delta, Action completeCallback, Action<string> errorCallback)
    {
        if (m_serverDatabaseManager is null || m_funcGetCountDocumentPath is null)
        {
            throw new InvalidOperationException("The transaction belongs to no counter manager yet.");
        }
        m_serverDatabaseManager.IncrementValueAsync(m_funcGetCountDocumentPath(itemID) + "/" + m_countKey, delta, completeCallback, errorCallback);
    }
}
