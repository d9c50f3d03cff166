using System;
using System.Collections.Generic;
using System.Security.Cryptography;
using System.Threading.Tasks;
using Korvel.Framework;

namespace Korvel.Server;

/// <summary>
/// The server's own records of players, kept in the store under "server/players/", which no client path
/// reaches (clients address only "versions/…"): a hash of each player's secret and the player's role.
/// </summary>
public sealed class Players
{
    private const string c_basePath = "server/players";
    private const string c_secretHashKey = "secretHash";
    private const string c_roleKey = "role";

    private readonly IDocumentStore m_store;

    public Players(IDocumentStore store)
    {
        m_store = store;
    }

    /// <summary>A new player with the default role; the secret is returned once and only its hash is kept.</summary>
    public async Task<(string playerId, string secret)> RegisterAsync()
    {
        string playerId = PushKeys.Next();
        byte[] secretBytes = RandomNumberGenerator.GetBytes(32);
        string secret = Convert.ToBase64String(secretBytes);
        ServerDatabaseBatch batch = new ServerDatabaseBatch()
            .RequireAbsent(PathOf(playerId))
            .Set(PathOf(playerId), new Dictionary<string, object?>
            {
                [c_secretHashKey] = Convert.ToBase64String(SHA256.HashData(secretBytes)),
                [c_roleKey] = RoleNames.c_player,
            });
        if (!await m_store.CommitAsync(batch).ConfigureAwait(false))
        {
            throw new ServerDatabaseException("a new player id was already taken");
        }
        return (playerId, secret);
    }

    /// <summary>True when the secret is the player's.</summary>
    public async Task<bool> CheckSecretAsync(string playerId, string secret)
    {
        if (!DatabasePath.IsValid(playerId) || playerId.Contains('/', StringComparison.Ordinal))
        {
            return false;
        }
        byte[] secretBytes;
        try
        {
            secretBytes = Convert.FromBase64String(secret);
        }
        catch (FormatException)
        {
            return false;
        }
        (bool found, object? value) = await m_store.GetAsync(DatabasePath.Combine(PathOf(playerId), c_secretHashKey)).ConfigureAwait(false);
        return found && value is string stored
            && CryptographicOperations.FixedTimeEquals(Convert.FromBase64String(stored), SHA256.HashData(secretBytes));
    }

    /// <summary>The player's role, or nothing for an unknown player.</summary>
    public async Task<string?> GetRoleAsync(string playerId)
    {
        (bool found, object? value) = await m_store.GetAsync(DatabasePath.Combine(PathOf(playerId), c_roleKey)).ConfigureAwait(false);
        return found ? value as string : null;
    }

    /// <summary>Sets a known player's role; false when there is no such player.</summary>
    public Task<bool> SetRoleAsync(string playerId, string role) =>
        m_store.CommitAsync(new ServerDatabaseBatch()
            .RequireExists(DatabasePath.Combine(PathOf(playerId), c_secretHashKey))
            .Set(DatabasePath.Combine(PathOf(playerId), c_roleKey), role));

    private static string PathOf(string playerId) => DatabasePath.Combine(c_basePath, playerId);
}
