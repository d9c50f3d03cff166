using System;
using System.Collections.Generic;
using System.Threading.Tasks;
using Korvel.Framework;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Korvel.Server;

/// <summary>
/// The writes the server makes itself, as the signed-in player, because no per-path rule can tie them together:
/// POST /likes/switch and /follows/switch { version, id, on, shard } change the relation's documents and its
/// counts in one transaction; POST /creators/username { version, username } reserves a user name for the
/// player's creator account and frees the old one. Each answers { applied }: false when nothing changed (a second
/// like, an unfollow of someone not followed, a name someone else holds).
/// </summary>
public static class SocialEndpoints
{
    public static void MapSocialEndpoints(this IEndpointRouteBuilder routes)
    {
        routes.MapPost("/" + ServerOperationNames.c_likesSwitch, (HttpContext context, DatabaseAccess access, GameServerOptions options) =>
            SwitchAsync(context, access, options.Likes));

        routes.MapPost("/" + ServerOperationNames.c_followsSwitch, (HttpContext context, DatabaseAccess access, GameServerOptions options) =>
            SwitchAsync(context, access, options.Follows));

        routes.MapPost("/" + ServerOperationNames.c_creatorUsername, (HttpContext context, DatabaseAccess access, GameServerOptions options) =>
            access.RunAsync(context, async (caller, body) =>
            {
                string version = DatabasePath.CheckId(body.GetObject(ServerOperationNames.c_version, null) as string);
                string username = body.GetObject(ServerOperationNames.c_username, null) as string ?? string.Empty;
                string key = ContentCreatorManager.UsernameKey(username) ?? throw new ArgumentException($"invalid username \"{username}\"");
                string root = "versions/" + version + "/";
                CreatorLayout layout = options.Creators;
                string ownerPath = DatabasePath.Check(root + layout.Owners + "/" + DatabasePath.CheckId(caller.playerId) + "/contentCreatorID");
                (bool hasAccount, object? creator) = await access.store.GetAsync(ownerPath).ConfigureAwait(false);
                if (!hasAccount || creator is not string creatorId || !DatabasePath.IsValid(creatorId) || creatorId.Contains('/', StringComparison.Ordinal))
                {
                    throw new ArgumentException(ContentCreatorManager.c_dataIsNull);
                }
                string creatorPath = DatabasePath.Check(root + layout.Records + "/" + creatorId);
                string usernameField = creatorPath + "/username";
                (bool named, object? oldUsername) = await access.store.GetAsync(usernameField).ConfigureAwait(false);
                // The names read above hold while the batch lands, or it writes nothing.
                ServerDatabaseBatch batch = new ServerDatabaseBatch().RequireEqual(ownerPath, creatorId);
                batch = named ? batch.RequireEqual(usernameField, oldUsername) : batch.RequireAbsent(usernameField);
                ServerDatabaseBatch change = ContentCreatorManager.BuildUsernameBatch(creatorId, oldUsername as string, username, key,
                    name => DatabasePath.Check(root + layout.Usernames + "/" + name), creatorPath);
                foreach (ServerDatabaseOperation operation in change.operations)
                {
                    batch.Add(operation);
                }
                return Applied(await access.store.CommitAsync(batch).ConfigureAwait(false));
            }));
    }

    private static Task<IResult> SwitchAsync(HttpContext context, DatabaseAccess access, RelationLayout layout) =>
        access.RunAsync(context, async (caller, body) =>
        {
            string otherId = body.GetObject(ServerOperationNames.c_id, null) as string ?? string.Empty;
            if (layout.RefuseSelf && string.Equals(otherId, caller.playerId, StringComparison.Ordinal))
            {
                throw new ArgumentException(FollowsManager.c_cannotFollowYourself);
            }
            bool on = body.GetObject(ServerOperationNames.c_on, null) as bool?
                ?? throw new ArgumentException($"\"{ServerOperationNames.c_on}\" must be true or false");
            ServerDatabaseBatch batch = layout.BuildSwitch(body.GetObject(ServerOperationNames.c_version, null) as string ?? string.Empty,
                caller.playerId, otherId, on, body.GetLong(ServerOperationNames.c_shard, -1));
            return Applied(await access.store.CommitAsync(batch).ConfigureAwait(false));
        });

    private static Dictionary<string, object?> Applied(bool applied) => new Dictionary<string, object?> { [ServerOperationNames.c_applied] = applied };
}
