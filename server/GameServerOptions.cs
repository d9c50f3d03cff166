using System;
using System.Collections.Generic;
using Korvel.Framework;

namespace Korvel.Server;

/// <summary>The server's settings, read from the "GameServer" section (appsettings.json, environment, command line).</summary>
public sealed class GameServerOptions
{
    /// <summary>The PostgreSQL connection string ("GameServer:Postgres"); the server alone holds it.</summary>
    public string? Postgres { get; set; }

    /// <summary>A SQLite file to use instead of PostgreSQL, for one machine ("GameServer:SqliteFile").</summary>
    public string? SqliteFile { get; set; }

    /// <summary>The token signing key, Base64 of at least 32 bytes ("GameServer:SigningKey"); a random one lasts until restart when unset.</summary>
    public string? SigningKey { get; set; }

    /// <summary>How long an issued token is good for.</summary>
    public int TokenLifetimeMinutes { get; set; } = 24 * 60;

    /// <summary>Registrations allowed per address: 10 a minute by default.</summary>
    public AddressRateLimit RegisterLimit { get; set; } = new AddressRateLimit { PermitLimit = 10, WindowSeconds = 60 };

    /// <summary>Logins allowed per address: 30 a minute by default.</summary>
    public AddressRateLimit LoginLimit { get; set; } = new AddressRateLimit { PermitLimit = 30, WindowSeconds = 60 };

    /// <summary>Where the likes that the server switches itself lie.</summary>
    public RelationLayout Likes { get; set; } = RelationLayout.DefaultLikes();

    /// <summary>Where the follows that the server switches itself lie.</summary>
    public RelationLayout Follows { get; set; } = RelationLayout.DefaultFollows();

    /// <summary>Where creator accounts and their reserved user names lie.</summary>
    public CreatorLayout Creators { get; set; } = new CreatorLayout();

    /// <summary>Who may read and write which paths; <see cref="PathRules.Default"/> when empty.</summary>
    public List<PathRule> Rules { get; set; } = new List<PathRule>();

    /// <summary>
    /// The role table: the roles, the permissions and one row of 0 or 1 per role. When none of the three is set,
    /// player, moderator (moderateContent) and admin (also assignRoles).
    /// </summary>
    /// <remarks>
    /// Empty until set: the settings binder adds a configured list to the items a list already holds, so defaults
    /// here would be merged with the configured table instead of replaced by it.
    /// </remarks>
    public List<string> Roles { get; set; } = new List<string>();

    public List<string> Permissions { get; set; } = new List<string>();

    public List<List<int>> Access { get; set; } = new List<List<int>>();

    /// <summary>The access table built from <see cref="Roles"/>, <see cref="Permissions"/> and <see cref="Access"/>, or the default one.</summary>
    /// <exception cref="InvalidOperationException">The grid does not have one row per role and one column per permission.</exception>
    public IAMAccessTable BuildAccessTable()
    {
        if (Roles.Count == 0 && Permissions.Count == 0 && Access.Count == 0)
        {
            return new IAMAccessTable(new[] { RoleNames.c_player, RoleNames.c_moderator, RoleNames.c_admin },
                new[] { RoleNames.c_assignRoles, RoleNames.c_moderateContent }, new int[,] { { 0, 0 }, { 0, 1 }, { 1, 1 } });
        }
        int[,] grid = new int[Roles.Count, Permissions.Count];
        if (Access.Count != Roles.Count)
        {
            throw new InvalidOperationException("GameServer:Access needs one row per role.");
        }
        for (int role = 0; role < Roles.Count; role++)
        {
            if (Access[role].Count != Permissions.Count)
            {
                throw new InvalidOperationException("GameServer:Access needs one column per permission.");
            }
            for (int permission = 0; permission < Permissions.Count; permission++)
            {
                grid[role, permission] = Access[role][permission];
            }
        }
        return new IAMAccessTable(Roles, Permissions, grid);
    }
}

/// <summary>The roles and permissions the server knows by default.</summary>
public static class RoleNames
{
    public const string c_player = "player";
    public const string c_moderator = "moderator";
    public const string c_admin = "admin";
    public const string c_assignRoles = "assignRoles";
    public const string c_moderateContent = "moderateContent";
}
