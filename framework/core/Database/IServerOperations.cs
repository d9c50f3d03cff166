using System;
using System.Collections.Generic;

namespace Korvel.Framework;

/// <summary>
/// Operations that a game server runs itself, as the signed-in player, for writes that no per-path rule can guard:
/// a like or a follow with its counts, a user name's reservation. Modules that take one use it; without one (the
/// embedded file, one machine and no server) they write their own guarded batches.
/// </summary>
public interface IServerOperations
{
    /// <summary>
    /// Runs the operation (the server's route, such as <see cref="ServerOperationNames.c_likesSwitch"/>) with its
    /// arguments; exactly one callback runs, on the thread that pumps the client's callback queue.
    /// </summary>
    void Run(string operation, IDictionary<string, object?> arguments, Action<IDictionary<string, object?>> completeCallback,
        Action<string> errorCallback);
}

/// <summary>The operations the game server offers, and the fields of their arguments and answers.</summary>
public static class ServerOperationNames
{
    /// <summary>Likes or unlikes an item: arguments version, id, on, shard; answers applied.</summary>
    public const string c_likesSwitch = "likes/switch";

    /// <summary>Follows or unfollows a user: arguments version, id, on, shard; answers applied.</summary>
    public const string c_followsSwitch = "follows/switch";

    /// <summary>Takes a user name for the player's creator account and frees the old one: arguments version, username; answers applied.</summary>
    public const string c_creatorUsername = "creators/username";

    public const string c_version = "version";
    public const string c_id = "id";
    public const string c_on = "on";
    public const string c_shard = "shard";
    public const string c_username = "username";
    public const string c_applied = "applied";
}
