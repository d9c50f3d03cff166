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

    /// <summary>
    /// What it grants: "read", "write", "increment" (by 1 up or down), "create" (write where nothing is) and
    /// "delete" (write nothing).
    /// </summary>
    public List<string> Grants { get; set; } = new List<string>();

    /// <summary>For a write of a value: texts the written map must hold under these keys, or the rule does not apply.</summary>
    public Dictionary<string, string>? ValueEquals { get; set; }

    /// <summary>
    /// For a write of a value: a condition "path=text" that the server adds to the batch, so the write lands only
    /// while that path holds that text. "{n}" stands for segment n of the written path, "$uid" for the player, in
    /// the path and in the text.
    /// </summary>
    public string? Requires { get; set; }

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

    /// <summary>True when <see cref="ValueEquals"/> holds for the written value.</summary>
    public bool AcceptsValue(object? value)
    {
        if (ValueEquals is null)
        {
            return true;
        }
        if (value is not IDictionary<string, object?> map)
        {
            return false;
        }
        foreach (KeyValuePair<string, string> expected in ValueEquals)
        {
            if (!map.TryGetValue(expected.Key, out object? actual) || actual is not string text || text != expected.Value)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>The condition of <see cref="Requires"/> for a write at the path, or nothing.</summary>
    /// <exception cref="InvalidOperationException">The setting is malformed.</exception>
    public (string path, string value)? RequiredCondition(string[] path, string playerId)
    {
        if (string.IsNullOrEmpty(Requires))
        {
            return null;
        }
        int equals = Requires.LastIndexOf('=');
        if (equals <= 0)
        {
            throw new InvalidOperationException($"The rule's Requires \"{Requires}\" is not \"path=text\".");
        }
        string[] template = Requires.Substring(0, equals).Split('/');
        for (int i = 0; i < template.Length; i++)
        {
            template[i] = Expand(template[i], path, playerId);
        }
        return (string.Join('/', template), Expand(Requires.Substring(equals + 1), path, playerId));
    }

    private static string Expand(string part, string[] path, string playerId)
    {
        if (part == "$uid")
        {
            return playerId;
        }
        if (part.StartsWith('{') && part.EndsWith('}')
            && int.TryParse(part.AsSpan(1, part.Length - 2), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture,
                out int index) && index < path.Length)
        {
            return path[index];
        }
        return part;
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
    /// "public" part, sends, cancels and declines friend requests ("friendRequests/&lt;id&gt;/&lt;other&gt;"),
    /// writes friendships ("friends/&lt;id&gt;/&lt;other&gt;") only against a request received, reads their likes
    /// and follows and every count, creates content and creator accounts (whose name only the owner writes),
    /// and players whose role holds "moderateContent" set a piece's review status. Likes, follows, counts and
    /// reserved user names are written by the server's own operations only (<see cref="SocialEndpoints"/>).
    /// </summary>
    public static List<PathRule> Default() => new List<PathRule>
    {
        new PathRule("versions/*/users/$uid/**", null, "read", "write"),
        new PathRule("versions/*/users/*/public/**", null, "read"),
        // A request is "Sent" in the asker's collection and "Received" in the other's; either side may delete both.
        new PathRule("versions/*/friendRequests/$uid/**", null, "read"),
        new PathRule("versions/*/friendRequests/$uid/*", null, "delete"),
        new PathRule("versions/*/friendRequests/*/$uid", null, "delete"),
        new PathRule("versions/*/friendRequests/$uid/*", null, "write") { ValueEquals = new Dictionary<string, string> { ["status"] = "Sent" } },
        new PathRule("versions/*/friendRequests/*/$uid", null, "write") { ValueEquals = new Dictionary<string, string> { ["status"] = "Received" } },
        // A friendship is written on both sides only while the player holds a request received from the other.
        new PathRule("versions/*/friends/$uid/**", null, "read"),
        new PathRule("versions/*/friends/$uid/*", null, "delete"),
        new PathRule("versions/*/friends/*/$uid", null, "delete"),
        new PathRule("versions/*/friends/$uid/*", null, "write") { Requires = "versions/{1}/friendRequests/$uid/{4}/status=Received" },
        new PathRule("versions/*/friends/*/$uid", null, "write") { Requires = "versions/{1}/friendRequests/$uid/{3}/status=Received" },
        new PathRule("versions/*/followers/**", null, "read"),
        new PathRule("versions/*/following/$uid/**", null, "read"),
        new PathRule("versions/*/following/**", null, "read"),
        new PathRule("versions/*/counters/**", null, "read"),
        new PathRule("versions/*/likes/$uid/**", null, "read"),
        new PathRule("versions/*/creatorOwners/$uid", null, "read", "create"),
        new PathRule("versions/*/creators/*", null, "read", "create"),
        // A creator's name is written only by the player whose mapping names that creator; the user name by the server.
        new PathRule("versions/*/creators/*/name", null, "write") { Requires = "versions/{1}/creatorOwners/$uid/contentCreatorID={3}" },
        new PathRule("versions/*/creators/**", null, "read"),
        new PathRule("versions/*/creatorsUsernames/*", null, "read"),
        new PathRule("versions/*/content/*", null, "read", "create"),
        new PathRule("versions/*/content/*/status", RoleNames.c_moderateContent, "write"),
        new PathRule("versions/*/content/**", null, "read"),
    };

    /// <summary>True when a rule covering the path grants the access to this player, whose role's permissions are asked lazily.</summary>
    public bool Allows(string[] path, string playerId, PathAccess access, Func<string, bool> hasPermission) =>
        Find(path, playerId, access, hasPermission, null) is not null;

    /// <summary>
    /// The first rule that grants the access at the path to this player; for a write, <paramref name="value"/> is
    /// what is written (nothing deletes, which a "delete" grant allows too).
    /// </summary>
    public PathRule? Find(string[] path, string playerId, PathAccess access, Func<string, bool> hasPermission, object? value)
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
            bool grants = rule.Grants.Contains(grant) || (access is PathAccess.Increment or PathAccess.Create && rule.Grants.Contains("write"))
                || (access == PathAccess.Write && value is null && rule.Grants.Contains("delete"));
            bool isGuardedWrite = rule.ValueEquals is not null || rule.Requires is not null;
            if (grants && (!isGuardedWrite || (value is not null && rule.AcceptsValue(value))) && rule.Matches(path, playerId)
                && (rule.Permission is null || hasPermission(rule.Permission)))
            {
                return rule;
            }
        }
        return null;
    }
}
