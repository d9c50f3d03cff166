using System;
using System.Collections.Generic;
using System.Net;
using System.Net.Http;
using System.Net.Http.Headers;
using System.Text;
using System.Threading.Tasks;
using Korvel.Framework;

namespace Korvel.Backends.GameServer;

/// <summary>
/// The database as a game client sees it through the game server: the client holds a player token, never
/// database credentials, and the server decides what each path allows.
/// </summary>
/// <remarks>Safe for concurrent use. A token that has run out is renewed once with the player's secret.</remarks>
public sealed class GameServerDocumentStore : IDocumentStore, IDisposable
{
    private readonly HttpClient m_http;
    private readonly bool m_ownsClient;
    private readonly string m_secret;
    private volatile string m_token;

    private GameServerDocumentStore(HttpClient http, bool ownsClient, string playerId, string secret, string token)
    {
        m_http = http;
        m_ownsClient = ownsClient;
        this.playerId = playerId;
        m_secret = secret;
        m_token = token;
    }

    /// <summary>The signed-in player's id, given by the server.</summary>
    public string playerId { get; }

    /// <summary>The player's secret, to keep (in the save) for <see cref="LoginAsync"/>; the server keeps only its hash.</summary>
    public string secret => m_secret;

    /// <summary>Makes a new player on the server at <paramref name="baseAddress"/> and signs in as it.</summary>
    /// <exception cref="ServerDatabaseException">The server cannot be reached or refuses.</exception>
    public static async Task<GameServerDocumentStore> RegisterAsync(Uri baseAddress, HttpClient? http = null)
    {
        HttpClient client = http ?? NewClient(baseAddress);
        IDictionary<string, object?> answer = await PostAsync(client, "auth/register", new Dictionary<string, object?>(), null).ConfigureAwait(false);
        return new GameServerDocumentStore(client, http is null, Text(answer, "playerId"), Text(answer, "secret"), Text(answer, "token"));
    }

    /// <summary>Signs in as an existing player with the secret that registration gave.</summary>
    /// <exception cref="ServerDatabaseException">The server cannot be reached or refuses.</exception>
    public static async Task<GameServerDocumentStore> LoginAsync(Uri baseAddress, string playerId, string secret, HttpClient? http = null)
    {
        HttpClient client = http ?? NewClient(baseAddress);
        string token = await LoginTokenAsync(client, playerId, secret).ConfigureAwait(false);
        return new GameServerDocumentStore(client, http is null, playerId, secret, token);
    }

    public void Dispose()
    {
        if (m_ownsClient)
        {
            m_http.Dispose();
        }
    }

    public async Task<(bool found, object? value)> GetAsync(string path)
    {
        IDictionary<string, object?> answer = await CallAsync("db/get", new Dictionary<string, object?> { ["path"] = path }).ConfigureAwait(false);
        return (answer.GetBool("found", false), answer.GetObject("value", null));
    }

    public async Task<IReadOnlyList<KeyValuePair<string, object?>>> QueryAsync(string path, QuerySort? sort, IReadOnlyList<QueryFilter> filters)
    {
        ArgumentNullException.ThrowIfNull(filters);
        List<object?> filterData = new List<object?>(filters.Count);
        foreach (QueryFilter filter in filters)
        {
            filterData.Add(QueryForm.FilterToData(filter));
        }
        IDictionary<string, object?> answer = await CallAsync("db/query", new Dictionary<string, object?>
        {
            ["path"] = path,
            ["sort"] = QueryForm.SortToData(sort),
            ["filters"] = filterData,
        }).ConfigureAwait(false);
        List<KeyValuePair<string, object?>> children = new List<KeyValuePair<string, object?>>();
        if (answer.GetObject("children", null) is List<object?> entries)
        {
            foreach (object? entry in entries)
            {
                if (entry is List<object?> { Count: 2 } pair && pair[0] is string key)
                {
                    children.Add(new KeyValuePair<string, object?>(key, pair[1]));
                }
            }
        }
        return children;
    }

    public async Task<bool> CommitAsync(ServerDatabaseBatch batch)
    {
        ArgumentNullException.ThrowIfNull(batch);
        IDictionary<string, object?> answer = await CallAsync("db/commit", new Dictionary<string, object?> { ["operations"] = batch.Serialize() })
            .ConfigureAwait(false);
        return answer.GetBool("applied", false);
    }

    /// <summary>Asks the server to give another player a role; only a role that holds "assignRoles" may.</summary>
    /// <exception cref="ServerDatabaseException">Refused ("permission denied: …"), or no such player.</exception>
    public async Task AssignRoleAsync(string otherPlayerId, string role) =>
        await CallAsync("roles/assign", new Dictionary<string, object?> { ["playerId"] = otherPlayerId, ["role"] = role }).ConfigureAwait(false);

    /// <summary>The signed-in player's role as the server holds it.</summary>
    public async Task<string?> GetRoleAsync()
    {
        IDictionary<string, object?> answer = await CallAsync("roles/me", null).ConfigureAwait(false);
        return answer.GetObject("role", null) as string;
    }

    private async Task<IDictionary<string, object?>> CallAsync(string route, Dictionary<string, object?>? body)
    {
        try
        {
            return await PostAsync(m_http, route, body, m_token).ConfigureAwait(false);
        }
        catch (TokenRefusedException)
        {
            m_token = await LoginTokenAsync(m_http, playerId, m_secret).ConfigureAwait(false);
            return await PostAsync(m_http, route, body, m_token).ConfigureAwait(false);
        }
    }

    private static async Task<string> LoginTokenAsync(HttpClient client, string playerId, string secret)
    {
        IDictionary<string, object?> answer = await PostAsync(client, "auth/login",
            new Dictionary<string, object?> { ["playerId"] = playerId, ["secret"] = secret }, null).ConfigureAwait(false);
        return Text(answer, "token");
    }

    // A body of nothing makes a GET.
    private static async Task<IDictionary<string, object?>> PostAsync(HttpClient client, string route, Dictionary<string, object?>? body, string? token)
    {
        using HttpRequestMessage request = body is null
            ? new HttpRequestMessage(HttpMethod.Get, route)
            : new HttpRequestMessage(HttpMethod.Post, route) { Content = new StringContent(Json.ToJson(body, false), Encoding.UTF8, "application/json") };
        if (token is not null)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
        }
        HttpResponseMessage response;
        string text;
        try
        {
            response = await client.SendAsync(request).ConfigureAwait(false);
            text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
        }
        catch (Exception exception) when (exception is HttpRequestException or TaskCanceledException)
        {
            throw new ServerDatabaseException($"cannot reach the game server: {exception.Message}", exception);
        }
        using (response)
        {
            IDictionary<string, object?>? answer = null;
            try
            {
                answer = Json.ToObject(text) as IDictionary<string, object?>;
            }
            catch (System.Text.Json.JsonException)
            {
                // Not ours: reported below with the status.
            }
            if (response.StatusCode == HttpStatusCode.Unauthorized && token is not null)
            {
                throw new TokenRefusedException();
            }
            if (!response.IsSuccessStatusCode || answer is null)
            {
                string error = answer?.GetObject("error", null) as string ?? $"the game server answered {(int)response.StatusCode}";
                throw new ServerDatabaseException(error);
            }
            return answer;
        }
    }

    private static string Text(IDictionary<string, object?> answer, string key) =>
        answer.GetObject(key, null) as string ?? throw new ServerDatabaseException($"the game server's answer has no {key}");

    private static HttpClient NewClient(Uri baseAddress)
    {
        ArgumentNullException.ThrowIfNull(baseAddress);
        string text = baseAddress.ToString();
        return new HttpClient { BaseAddress = new Uri(text.EndsWith('/') ? text : text + "/"), Timeout = TimeSpan.FromSeconds(30) };
    }

#pragma warning disable CA1064 // Private: caught here only.
    private sealed class TokenRefusedException : Exception
#pragma warning restore CA1064
    {
    }
}
