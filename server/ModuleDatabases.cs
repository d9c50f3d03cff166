using System;
using System.IO;
using System.Threading.Tasks;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.Hosting;

namespace Korvel.Server;

/// <summary>
/// Where modules with tables of their own (leaderboards, the room queue) keep them: the server's PostgreSQL,
/// else a SQLite file beside the server's. Opened on first use and closed when the server stops.
/// </summary>
public static class ModuleDatabases
{
    /// <summary>The server's settings as the configuration holds them.</summary>
    public static GameServerOptions ReadOptions(WebApplication app)
    {
        ArgumentNullException.ThrowIfNull(app);
        return app.Configuration.GetSection(GameServerApp.c_section).Get<GameServerOptions>() ?? new GameServerOptions();
    }

    /// <summary>The path of a module's SQLite file beside the server's, or nothing when the server has none.</summary>
    public static string? SqliteFileBeside(GameServerOptions options, string fileName)
    {
        ArgumentNullException.ThrowIfNull(options);
        return string.IsNullOrEmpty(options.SqliteFile)
            ? null
            : Path.Combine(Path.GetDirectoryName(Path.GetFullPath(options.SqliteFile)) ?? ".", fileName);
    }

    /// <summary>Opens the store once, on first use, and disposes of it when the server stops.</summary>
    public static Lazy<Task<T>> OpenOnFirstUse<T>(WebApplication app, Func<Task<T>> open)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(app);
        var store = new Lazy<Task<T>>(open);
        app.Lifetime.ApplicationStopped.Register(() =>
        {
            // The task has already completed here, so taking its value does not block.
            if (store.IsValueCreated && store.Value.IsCompletedSuccessfully)
            {
                (store.Value.GetAwaiter().GetResult() as IDisposable)?.Dispose();
            }
        });
        return store;
    }
}
