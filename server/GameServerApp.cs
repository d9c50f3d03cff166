using System;
using System.Threading.Tasks;
using Korvel.Backends.Postgres;
using Korvel.Backends.Sqlite;
using Korvel.Framework;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Korvel.Server;

/// <summary>
/// Builds the game server: settings, the store it fronts, the token issuer, the rules and roles, and the
/// endpoints. A module with endpoints of its own adds one file with a Map…Endpoints method and one line in
/// <see cref="MapModules"/>.
/// </summary>
public static class GameServerApp
{
    /// <summary>The section of the settings that <see cref="GameServerOptions"/> is read from.</summary>
    public const string c_section = "GameServer";

    /// <summary>
    /// A server ready to start. <paramref name="store"/> replaces the store of the settings (tests hand in
    /// theirs); <paramref name="configure"/> adjusts the settings after they are read.
    /// </summary>
    /// <exception cref="InvalidOperationException">The settings name no database or are malformed.</exception>
    public static async Task<WebApplication> CreateAsync(string[] args, IDocumentStore? store = null, Action<GameServerOptions>? configure = null)
    {
        WebApplicationBuilder builder = WebApplication.CreateBuilder(args);
        GameServerOptions options = builder.Configuration.GetSection(c_section).Get<GameServerOptions>() ?? new GameServerOptions();
        configure?.Invoke(options);

        store ??= await OpenStoreAsync(options).ConfigureAwait(false);
        byte[] key = SigningKey(options, out bool isEphemeral);
        IAMStrategy roles = new IAMStrategyDefault(options.BuildAccessTable());
        PathRules rules = new PathRules(options.Rules.Count > 0 ? options.Rules : PathRules.Default());

        builder.Services.AddSingleton(options);
        builder.Services.AddSignInLimits(options);
        builder.Services.AddSingleton(store);
        builder.Services.AddSingleton(new PlayerTokens(key, TimeSpan.FromMinutes(options.TokenLifetimeMinutes)));
        builder.Services.AddSingleton(rules);
        builder.Services.AddSingleton(roles);
        builder.Services.AddSingleton<Players>();
        builder.Services.AddSingleton<DatabaseAccess>();

        WebApplication app = builder.Build();
        if (isEphemeral)
        {
            app.Logger.LogWarning("GameServer:SigningKey is not set: tokens are signed with a random key and end with this run.");
        }
        app.UseRateLimiter();
        MapModules(app);
        return app;
    }

    /// <summary>Every module's endpoints.</summary>
    public static void MapModules(WebApplication app)
    {
        ArgumentNullException.ThrowIfNull(app);
        app.MapAuthEndpoints();
        app.MapRoleEndpoints();
        app.MapDatabaseEndpoints();
        app.MapSocialEndpoints();
        app.MapLeaderboardEndpoints();
        app.MapRoomEndpoints();
    }

    /// <summary>The store the settings name: PostgreSQL when a connection string is set, else a SQLite file.</summary>
    /// <exception cref="InvalidOperationException">Neither is set.</exception>
    public static async Task<IDocumentStore> OpenStoreAsync(GameServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (!string.IsNullOrEmpty(options.Postgres))
        {
            return await PostgresDocumentStore.OpenAsync(options.Postgres).ConfigureAwait(false);
        }
        if (!string.IsNullOrEmpty(options.SqliteFile))
        {
            return new SqliteDocumentStore(options.SqliteFile);
        }
        throw new InvalidOperationException("Set GameServer:Postgres (a PostgreSQL connection string) or GameServer:SqliteFile.");
    }

    private static byte[] SigningKey(GameServerOptions options, out bool isEphemeral)
    {
        isEphemeral = string.IsNullOrEmpty(options.SigningKey);
        if (isEphemeral)
        {
            return System.Security.Cryptography.RandomNumberGenerator.GetBytes(32);
        }
        try
        {
            return Convert.FromBase64String(options.SigningKey!);
        }
        catch (FormatException exception)
        {
            throw new InvalidOperationException("GameServer:SigningKey must be Base64 of at least 32 bytes.", exception);
        }
    }
}
