using System;
using System.Collections.Generic;

namespace Korvel.Server;

/// <summary>
/// One rule: the paths it covers and what it grants there. Pattern segments: "*" is any one segment, "**" (last
/// only) any number of segments, "$uid" the calling player's own id, anything else itself.
/// </summary>
public sealed class PathRule
{
    public string Pattern { get; set; } = string.Empty;

    /// <summary>What it grants: "read", "write", "increment" (by 1 up or down) and "create" (write where nothing is).</summary>
    public List<string> Grants { get; set; } = new List<string>();

    /// <summary>A permission of the role table that the player's role must hold, or nothing.</summary>
    public string? Permission { get; set; }

    public PathRule()
    {
    }

    public PathRule(string pattern, string? permission, params string[] grants)
    {
        Pattern = pattern;
        Permission = permission;
        Grants = new List<string>(grants);
    }

    /// <summary>True when the pattern covers the path for this player.</summary>
    public bool Matches(string[] path, string playerId)
    {
        string[] pattern = Pattern.Split('/');
        for (int i = 0; i < pattern.Length; i++)
        {
            if (pattern[i] == "**" && i == pattern.Length - 1)
            {
                return path.Length >= i;
            }
            if (i >= path.Length)
            {
                return false;
            }
            bool segmentMatches = pattern[i] switch
            {
                "*" => true,
                "$uid" => string.Equals(path[i], playerId, StringComparison.Ordinal),
                _ => string.Equals(path[i], pattern[i], StringComparison.Ordinal),
            };
            if (!segmentMatches)
            {
                return false;
            }
        }
        return path.Length == pattern.Length;
    }
}

/// <summary>What an operation needs from the rules.</summary>
public enum PathAccess
{
    Read,
    Write,
    Increment,
    Create,
}

/// <summary>The server's per-path rules: an operation passes when some rule that covers its path grants it.</summary>
public sealed class PathRules
{
    private readonly List<PathRule> m_rules;

    public PathRules(IEnumerable<PathRule> rules)
    {
        m_rules = new List<PathRule>(rules);
    }

    /// <summary>
    /// The rules used when the settings give none: each player owns "users/&lt;id&gt;/…", reads every player's
    /// "public" part, leaves friend requests and friendships naming themselves on the other side, owns their
    /// follows, changes counters only by one, creates content and creator accounts (whose name fields any
    /// signed-in player may still write), and players whose role holds "moderateContent" set a piece's review status.
    /// </summary>
    public static List<PathRule> Default() => new List<PathRule>
    {
        new PathRule("versions/*/users/$uid/**", null, "read", "write"),
        new PathRule("versions/*/users/*/public/**", null, "read"),
        new PathRule("versions/*/users/*/friendRequests/$uid", null, "read", "write"),
        new PathRule("versions/*/users/*/friends/$uid", null, "read", "write"),
        new PathRule("versions/*/followers/*/$uid", null, "write"),
        new PathRule("versions/*/followers/**", null, "read"),
        new PathRule("versions/*/following/$uid/**", null, "read", "write"),
        new PathRule("versions/*/following/**", null, "read"),
        new PathRule("versions/*/counters/**", null, "read", "increment"),
        new PathRule("versions/*/likes/$uid/**", null, "read", "write"),
        new PathRule("versions/*/creatorOwners/$uid", null, "read", "create"),
        new PathRule("versions/*/creators/*", null, "read", "create"),
        new PathRule("versions/*/creators/*/name", null, "write"),
        new PathRule("versions/*/creators/*/username", null, "write"),
        new PathRule("versions/*/creators/**", null, "read"),
        new PathRule("versions/*/creatorsUsernames/*", null, "read", "write"),
        new PathRule("versions/*/content/*", null, "read", "create"),
        new PathRule("versions/*/content/*/status", RoleNames.c_moderateContent, "write"),
        new PathRule("versions/*/content/**", null, "read"),
    };

    /// <summary>True when a rule covering the path grants the access to this player, whose role's permissions are asked lazily.</summary>
    public bool Allows(string[] path, string playerId, PathAccess access, Func<string, bool> hasPermission)
    {
        string grant = access switch
        {
            PathAccess.Read => "read",
            PathAccess.Write => "write",
            PathAccess.Increment => "increment",
            _ => "create",
        };
        foreach (PathRule rule in m_rules)
        {
            // Write covers incrementing and creating too.
            bool grants = rule.Grants.Contains(grant) || (access is PathAccess.Increment or PathAccess.Create && rule.Grants.Contains("write"));
            if (grants && rule.Matches(path, playerId)
                && (rule.Permission is null || hasPermission(rule.Permission)))
            {
                return true;
            }
        }
        return false;
    }
}
