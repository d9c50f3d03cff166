using System;
using System.Collections.Generic;
using System.Threading.Tasks;
using Korvel.Framework;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Korvel.Server;

/// <summary>
/// The document database for signed-in players: POST /db/get { path }, POST /db/query { path, sort, filters }
/// and POST /db/commit { operations }. Every path must lie under "versions/" and pass the per-path rules; a
/// batch with one refused path is refused whole and writes nothing.
/// </summary>
public static class DatabaseEndpoints
{
    public static void MapDatabaseEndpoints(this IEndpointRouteBuilder routes)
    {
        routes.MapPost("/db/get", (HttpContext context, DatabaseAccess access) => access.RunAsync(context, async (caller, body) =>
        {
            string path = caller.Require(body.GetObject("path", null) as string, PathAccess.Read);
            await caller.CheckAsync().ConfigureAwait(false);
            (bool found, object? value) = await access.store.GetAsync(path).ConfigureAwait(false);
            return new Dictionary<string, object?> { ["found"] = found, ["value"] = value };
        }));

        routes.MapPost("/db/query", (HttpContext context, DatabaseAccess access) => access.RunAsync(context, async (caller, body) =>
        {
            string path = caller.Require(body.GetObject("path", null) as string, PathAccess.Read);
            await caller.CheckAsync().ConfigureAwait(false);
            QuerySort? sort = QueryForm.SortFromData(body.GetObject("sort", null));
            List<QueryFilter> filters = new List<QueryFilter>();
            if (body.GetObject("filters", null) is List<object?> entries)
            {
                foreach (object? entry in entries)
                {
                    filters.Add(QueryForm.FilterFromData(entry));
                }
            }
            IReadOnlyList<KeyValuePair<string, object?>> children = await access.store.QueryAsync(path, sort, filters).ConfigureAwait(false);
            List<object?> answer = new List<object?>(children.Count);
            foreach (KeyValuePair<string, object?> child in children)
            {
                answer.Add(new List<object?> { child.Key, child.Value });
            }
            return new Dictionary<string, object?> { ["children"] = answer };
        }));

        routes.MapPost("/db/commit", (HttpContext context, DatabaseAccess access) => access.RunAsync(context, async (caller, body) =>
        {
            ServerDatabaseBatch requested = ServerDatabaseBatch.Deserialize(body.GetObject("operations", null));
            ServerDatabaseBatch batch = new ServerDatabaseBatch();
            List<ServerDatabaseOperation> writes = new List<ServerDatabaseOperation>();
            foreach (ServerDatabaseOperation operation in requested.operations)
            {
                if (operation.IsCondition)
                {
                    caller.Require(operation.Path, PathAccess.Read);
                    batch.Add(operation);
                }
                else if (operation.Kind == ServerDatabaseOperationKind.Increment)
                {
                    caller.Require(operation.Path, Math.Abs(operation.Delta) == 1 ? PathAccess.Increment : PathAccess.Write);
                    writes.Add(operation);
                }
                else if (operation.Value is not null && !caller.Allows(operation.Path, PathAccess.Write, operation.Value)
                    && caller.Allows(operation.Path, PathAccess.Create, operation.Value))
                {
                    // A rule that only lets players create a document: the write lands only where nothing is yet.
                    batch.RequireAbsent(operation.Path);
                    writes.Add(operation);
                }
                else
                {
                    caller.Require(operation.Path, PathAccess.Write, operation.Value);
                    writes.Add(operation);
                }
            }
            await caller.CheckAsync().ConfigureAwait(false);
            foreach (ServerDatabaseOperation guard in caller.guards)
            {
                batch.Add(guard);
            }
            foreach (ServerDatabaseOperation write in writes)
            {
                batch.Add(write);
            }
            bool applied = await access.store.CommitAsync(batch).ConfigureAwait(false);
            return new Dictionary<string, object?> { ["applied"] = applied };
        }));
    }
}

/// <summary>The store, the rules and the tokens behind the database endpoints, and the per-request checks.</summary>
public sealed class DatabaseAccess
{
    private const string c_clientRoot = "versions";

    private readonly PathRules m_rules;
    private readonly PlayerTokens m_tokens;
    private readonly Players m_players;
    private readonly IAMStrategy m_roles;

    public DatabaseAccess(IDocumentStore store, PathRules rules, PlayerTokens tokens, Players players, IAMStrategy roles)
    {
        this.store = store;
        m_rules = rules;
        m_tokens = tokens;
        m_players = players;
        m_roles = roles;
    }

    public IDocumentStore store { get; }

    /// <summary>Authenticates, reads the body, runs the work and turns refusals into 400, 401 and 403 answers.</summary>
    public async Task<IResult> RunAsync(HttpContext context, Func<Caller, IDictionary<string, object?>, Task<Dictionary<string, object?>>> work)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(work);
        string? playerId = PlayerAuthentication.GetPlayerId(context, m_tokens);
        if (playerId is null)
        {
            return PlayerAuthentication.Error(StatusCodes.Status401Unauthorized, "a valid token is needed");
        }
        try
        {
            IDictionary<string, object?> body = await PlayerAuthentication.ReadBodyAsync(context).ConfigureAwait(false);
            return PlayerAuthentication.Answer(await work(new Caller(this, playerId), body).ConfigureAwait(false));
        }
        catch (PermissionDeniedException exception)
        {
            return PlayerAuthentication.Error(StatusCodes.Status403Forbidden, exception.Message);
        }
        catch (Exception exception) when (exception is ArgumentException or InvalidCastException or FormatException
            or BadHttpRequestException or ServerDatabaseException or OverflowException or System.IO.InvalidDataException)
        {
            return PlayerAuthentication.Error(StatusCodes.Status400BadRequest, exception.Message);
        }
    }

    /// <summary>One request's player: checks paths against the rules, asking for the player's role at most once.</summary>
    public sealed class Caller
    {
        private readonly DatabaseAccess m_access;
        private readonly string m_playerId;
        private readonly List<string> m_permissionsNeeded = new List<string>();
        private readonly List<ServerDatabaseOperation> m_guards = new List<ServerDatabaseOperation>();
        private string? m_refusal;

        public Caller(DatabaseAccess access, string playerId)
        {
            m_access = access;
            m_playerId = playerId;
        }

        /// <summary>The signed-in player.</summary>
        public string playerId => m_playerId;

        /// <summary>The conditions that the granting rules add to the batch.</summary>
        public IReadOnlyList<ServerDatabaseOperation> guards => m_guards;

        /// <summary>The path when valid and granted; a refusal is noted and reported by <see cref="CheckAsync"/>.</summary>
        /// <exception cref="ArgumentException">The path is malformed or outside "versions/".</exception>
        public string Require(string? path, PathAccess access, object? value = null)
        {
            string[] segments = DatabasePath.Split(path);
            if (segments[0] != c_clientRoot || segments.Length < 2)
            {
                throw new ArgumentException($"invalid path \"{path}\": clients address only \"versions/…\"");
            }
            if (!Allows(segments, access, value, recordPermission: true))
            {
                m_refusal ??= $"permission denied: {access.ToString().ToLowerInvariant()} at \"{path}\"";
            }
            return path!;
        }

        /// <summary>True when a rule grants the access without asking for a permission not yet known.</summary>
        public bool Allows(string path, PathAccess access, object? value = null)
        {
            string[] segments = DatabasePath.Split(path);
            return segments[0] == c_clientRoot && m_access.m_rules.Find(segments, m_playerId, access, _ => false, value) is not null;
        }

        /// <summary>Throws the first refusal, after asking the role for the permissions that rules wanted.</summary>
        /// <exception cref="PermissionDeniedException">A path was refused.</exception>
        public async Task CheckAsync()
        {
            if (m_refusal is not null)
            {
                throw new PermissionDeniedException(m_refusal);
            }
            if (m_permissionsNeeded.Count == 0)
            {
                return;
            }
            string? role = await m_access.m_players.GetRoleAsync(m_playerId).ConfigureAwait(false);
            foreach (string permission in m_permissionsNeeded)
            {
                if (!m_access.m_roles.HasPermission(role, permission))
                {
                    throw new PermissionDeniedException($"permission denied: the role \"{role}\" lacks \"{permission}\"");
                }
            }
        }

        private bool Allows(string[] segments, PathAccess access, object? value, bool recordPermission)
        {
            // A rule without a permission settles it at once; otherwise the first rule that needs one is taken and its permission asked later.
            PathRule? rule = m_access.m_rules.Find(segments, m_playerId, access, _ => false, value);
            if (rule is null)
            {
                rule = m_access.m_rules.Find(segments, m_playerId, access, _ => true, value);
                if (rule?.Permission is not null && recordPermission)
                {
                    m_permissionsNeeded.Add(rule.Permission);
                }
            }
            if (rule?.RequiredCondition(segments, m_playerId) is { } condition)
            {
                m_guards.Add(new ServerDatabaseOperation(ServerDatabaseOperationKind.RequireEqual, condition.path, condition.value, 0));
            }
            return rule is not null;
        }
    }
}

/// <summary>A path refused by the rules.</summary>
public sealed class PermissionDeniedException : Exception
{
    public PermissionDeniedException()
    {
    }

    public PermissionDeniedException(string message)
        : base(message)
    {
    }

    public PermissionDeniedException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
