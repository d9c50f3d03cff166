/*
 * Serves score submission and top lists over HTTP from the leaderboard store that the
 * configuration selects. Mapping picks PostgreSQL first, then a SQLite file beside the server's,
 * else no store, and both routes capture that one lazy value. Each route hands its own step to
 * HandleAsync, which checks the token, the store and the body in that order before running it, and
 * turns two kinds of exception into 400 answers.
 */
using System.Collections.Generic;
using System.Threading.Tasks;
using Korvel.Backends.Postgres;
using Korvel.Backends.Sqlite;
using Korvel.Framework;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Korvel.Server;

/// <summary>
/// POST /leaderboards/submit { leaderboardId, score, entriesLimit } records a score for the signed-in player
/// and answers { place }; POST /leaderboards/top { leaderboardId, count } answers { entries }. The player is
/// always the token's: a player id in the body is not read.
/// </summary>
public static class LeaderboardEndpoints
{
    public static void MapLeaderboardEndpoints(this WebApplication app)
    {
        GameServerOptions options = ModuleDatabases.ReadOptions(app);
        string? sqliteFile = ModuleDatabases.SqliteFileBeside(options, SqliteLeaderboardStore.c_fileName);
        // Nothing is opened here: the first request that reaches the store starts the opening.
        // Null stands for neither setting being present, which HandleAsync answers with 503.
        System.Lazy<Task<ILeaderboardStore>>? store = !string.IsNullOrEmpty(options.Postgres)
            ? ModuleDatabases.OpenOnFirstUse<ILeaderboardStore>(app, async () => await PostgresLeaderboardStore.OpenAsync(options.Postgres).ConfigureAwait(false))
            : sqliteFile is not null
                ? ModuleDatabases.OpenOnFirstUse<ILeaderboardStore>(app, () => Task.FromResult<ILeaderboardStore>(new SqliteLeaderboardStore(sqliteFile)))
                : null;

        app.MapPost("/leaderboards/submit", (HttpContext context, PlayerTokens tokens) => HandleAsync(context, tokens, store, async (leaderboards, player, body) =>
        {
            // The type is tested before GetLong runs, so a missing score or one sent as text such
            // as "12" is refused instead of being recorded as the default 0.
            if (body.GetObject("score", null) is not (int or long))
            {
                return PlayerAuthentication.Error(StatusCodes.Status400BadRequest, "the score must be a whole number");
            }

            int place = await leaderboards.SubmitAsync(Text(body, "leaderboardId"), player, body.GetLong("score", 0), body.GetInt("entriesLimit", 100)).ConfigureAwait(false);
            return PlayerAuthentication.Answer(new Dictionary<string, object?> { ["place"] = place });
        }));

        app.MapPost("/leaderboards/top", (HttpContext context, PlayerTokens tokens) => HandleAsync(context, tokens, store, async (leaderboards, player, body) =>
        {
            IReadOnlyList<LeaderboardEntry> entries = await leaderboards.ReadTopAsync(Text(body, "leaderboardId"), body.GetInt("count", 100)).ConfigureAwait(false);
            var list = new List<object?>(entries.Count);
            foreach (LeaderboardEntry entry in entries)
            {
                list.Add(entry.Serialize());
            }

            return PlayerAuthentication.Answer(new Dictionary<string, object?> { ["entries"] = list });
        }));
    }

    private static async Task<IResult> HandleAsync(
        HttpContext context,
        PlayerTokens tokens,
        System.Lazy<Task<ILeaderboardStore>>? store,
        System.Func<ILeaderboardStore, string, IDictionary<string, object?>, Task<IResult>> handle)
    {
        // The token comes before the store check, so a caller who is not signed in gets 401 even
        // on a server without leaderboards.
        if (PlayerAuthentication.GetPlayerId(context, tokens) is not { } player)
        {
            return PlayerAuthentication.Error(StatusCodes.Status401Unauthorized, "sign in first");
        }

        if (store is null)
        {
            return PlayerAuthentication.Error(StatusCodes.Status503ServiceUnavailable, "this server keeps no leaderboards: set GameServer:Postgres or GameServer:SqliteFile");
        }

        try
        {
            IDictionary<string, object?> body = await PlayerAuthentication.ReadBodyAsync(context).ConfigureAwait(false);
            // Requests that arrive while the store is still opening await the same task, so it is
            // opened once.
            return await handle(await store.Value.ConfigureAwait(false), player, body).ConfigureAwait(false);
        }
        catch (ServerDatabaseException exception)
        {
            return PlayerAuthentication.Error(StatusCodes.Status400BadRequest, exception.Message);
        }
        catch (System.InvalidCastException exception)
        {
            return PlayerAuthentication.Error(StatusCodes.Status400BadRequest, exception.Message);
        }
    }

    /// <summary>
    /// A missing, null or non-string value becomes the empty string rather than a failed cast: a
    /// leaderboardId of 7 reaches the store as "".
    /// </summary>
    private static string Text(IDictionary<string, object?> body, string key) => body.GetObject(key, null) as string ?? string.Empty;
}
