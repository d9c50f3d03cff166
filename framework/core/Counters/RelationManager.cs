using System;
using System.Collections.Generic;

namespace Korvel.Framework;

/// <summary>
/// What a like and a follow share: the current player switches a relation to something else (an item, a user) on
/// or off, and its document and counts change together, only when the relation is not already as asked. Through
/// a game server the server's own operation does it as the signed-in player; on the embedded file one guarded batch.
/// </summary>
/// <remarks>Called on the game's thread; callbacks come back there.</remarks>
public abstract class RelationManager
{
    private readonly Func<string> m_funcGetMyUserID;
    private readonly IServerOperations? m_serverOperations;
    private readonly string m_switchOperation;

    /// <param name="counterManager">The sharded count of the other side (the item's likes, the user's followers).</param>
    /// <param name="switchOperation">The server operation that switches this relation.</param>
    /// <param name="serverOperations">The game server's operations, or nothing to commit guarded batches.</param>
    protected RelationManager(ServerDatabaseManager serverDatabaseManager, CounterManager counterManager, Func<string> funcGetMyUserID,
        string switchOperation, IServerOperations? serverOperations)
    {
        ArgumentNullException.ThrowIfNull(serverDatabaseManager);
        ArgumentNullException.ThrowIfNull(counterManager);
        ArgumentNullException.ThrowIfNull(funcGetMyUserID);
        this.serverDatabaseManager = serverDatabaseManager;
        this.counterManager = counterManager;
        m_funcGetMyUserID = funcGetMyUserID;
        m_switchOperation = switchOperation;
        m_serverOperations = serverOperations;
    }

    protected ServerDatabaseManager serverDatabaseManager { get; }

    protected CounterManager counterManager { get; }

    protected string myUserID => m_funcGetMyUserID();

    /// <summary>
    /// The batch that switches the relation with the other side's count in <paramref name="shard"/>, for a back end
    /// without server operations: its conditions make a second like, or an unlike of nothing, change nothing.
    /// </summary>
    protected abstract ServerDatabaseBatch BuildSwitchBatch(string otherID, bool on, int shard);

    /// <summary>Raised after a switch that changed something.</summary>
    protected abstract void OnSwitched(string otherID, bool on);

    /// <summary>Switches the relation; the completion runs first, then <see cref="OnSwitched"/> when something changed.</summary>
    protected void Switch(string otherID, bool on, Action completeCallback, Action<string> errorCallback)
    {
        ArgumentNullException.ThrowIfNull(completeCallback);
        ArgumentNullException.ThrowIfNull(errorCallback);
        DatabasePath.CheckId(otherID);
        int shard = counterManager.NextShard();
        Action<bool> completed = applied =>
        {
            completeCallback();
            if (applied)
            {
                OnSwitched(otherID, on);
            }
        };
        if (m_serverOperations is null)
        {
            serverDatabaseManager.CommitAsync(BuildSwitchBatch(otherID, on, shard), completed, errorCallback);
            return;
        }
        Dictionary<string, object?> arguments = new Dictionary<string, object?>
        {
            [ServerOperationNames.c_version] = serverDatabaseManager.apiVersion,
            [ServerOperationNames.c_id] = otherID,
            [ServerOperationNames.c_on] = on,
            [ServerOperationNames.c_shard] = (long)shard,
        };
        m_serverOperations.Run(m_switchOperation, arguments, answer => completed(answer.GetBool(ServerOperationNames.c_applied, false)), errorCallback);
    }
}
