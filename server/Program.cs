/*
 * Runs either the web server or a single role change, depending on the first argument. Both paths
 * take their store from the same settings section, and the role change never builds the web
 * application.
 */
using System;
using System.Threading.Tasks;
using Korvel.Framework;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;

namespace Korvel.Server;

/// <summary>
/// Runs the game server with the settings of appsettings.json, environment variables (GameServer__Postgres…)
/// and the command line; "assign-role PLAYER ROLE" sets a role straight in the database and exits.
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Length >= 3 && args[0] == "assign-role")
        {
            // Whatever follows the role is passed on as settings, so "assign-role p1 admin
            // --GameServer:SqliteFile=game.db" picks the database for this one run.
            return await AssignRoleAsync(args[1], args[2], args[3..]).ConfigureAwait(false);
        }
        WebApplication app = await GameServerApp.CreateAsync(args).ConfigureAwait(false);
        await using (app.ConfigureAwait(false))
        {
            await app.RunAsync().ConfigureAwait(false);
        }
        return 0;
    }

    private static async Task<int> AssignRoleAsync(string playerId, string role, string[] args)
    {
        // Later sources win: the command line overrides environment variables, which override the
        // file.
        IConfiguration settings = new ConfigurationBuilder().AddJsonFile("appsettings.json", optional: true)
            .AddEnvironmentVariables().AddCommandLine(args).Build();
        GameServerOptions options = settings.GetSection(GameServerApp.c_section).Get<GameServerOptions>() ?? new GameServerOptions();
        IDocumentStore store = await GameServerApp.OpenStoreAsync(options).ConfigureAwait(false);
        bool done = await new Players(store).SetRoleAsync(playerId, role).ConfigureAwait(false);
        (store as IDisposable)?.Dispose();
        Console.WriteLine(done ? $"{playerId} is now {role}" : $"no player {playerId}");
        // Exit code 1 lets a calling script notice that the player was not found.
        return done ? 0 : 1;
    }
}
