using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text.RegularExpressions;
using Korvel.Framework;

namespace Korvel.Server;

/// <summary>
/// Where a relation the server switches itself (a like, a follow) keeps its documents and counts, under
/// "versions/&lt;version&gt;/". In the templates "{me}" is the signed-in player, "{id}" the other side (the item
/// liked, the user followed) and "{n}" the shard's index; each stands for a whole checked segment or part of one.
/// </summary>
public sealed partial class RelationLayout
{
    /// <summary>The player's document of the relation; its presence is whether the relation is on.</summary>
    public string Document { get; set; } = string.Empty;

    /// <summary>A second document written and removed with the first (the follower's entry on the other side), or nothing.</summary>
    public string? Mirror { get; set; }

    /// <summary>The key of the documents' one field, which holds true.</summary>
    public string DocumentKey { get; set; } = string.Empty;

    /// <summary>The player's own count (likes given, users followed).</summary>
    public string PlayerCount { get; set; } = string.Empty;

    /// <summary>The count inside one shard of the other side's count.</summary>
    public string ShardCount { get; set; } = string.Empty;

    /// <summary>How many shards a client may spread the other side's count over (its counter's shard count may be lower).</summary>
    public int Shards { get; set; } = 64;

    /// <summary>True when the other side may not be the player (one cannot follow oneself).</summary>
    public bool RefuseSelf { get; set; }

    /// <summary>The layout of likes that the modules' usual paths use.</summary>
    public static RelationLayout DefaultLikes() => new RelationLayout
    {
        Document = "likes/{me}/{id}",
        DocumentKey = "liked",
        PlayerCount = "counters/likesGiven/{me}/count",
        ShardCount = "counters/likes/{id}/shard{n}/count",
    };

    /// <summary>The layout of follows that the modules' usual paths use.</summary>
    public static RelationLayout DefaultFollows() => new RelationLayout
    {
        Document = "following/{me}/{id}",
        Mirror = "followers/{id}/{me}",
        DocumentKey = "follows",
        PlayerCount = "counters/followingCount/{me}/count",
        ShardCount = "counters/followers/{id}/shard{n}/count",
        RefuseSelf = true,
    };

    /// <summary>
    /// The batch that switches the relation of <paramref name="playerId"/> to <paramref name="otherId"/>: the documents
    /// and both counts change together, only while the player's document is absent (on) or present (off).
    /// </summary>
    /// <exception cref="ArgumentException">An id, the version or the shard is not acceptable.</exception>
    public ServerDatabaseBatch BuildSwitch(string version, string playerId, string otherId, bool on, long shard)
    {
        if (shard < 0 || shard >= Shards)
        {
            throw new ArgumentException($"invalid shard {shard}: the server keeps counts in shards 0 to {Shards - 1}");
        }
        Dictionary<string, string> values = new Dictionary<string, string>
        {
            ["me"] = DatabasePath.CheckId(playerId),
            ["id"] = DatabasePath.CheckId(otherId),
            ["n"] = shard.ToString(CultureInfo.InvariantCulture),
        };
        string root = "versions/" + DatabasePath.CheckId(version) + "/";
        string document = Expand(root, Document, values);
        string? mirror = string.IsNullOrEmpty(Mirror) ? null : Expand(root, Mirror, values);
        long delta = on ? 1 : -1;
        ServerDatabaseBatch batch = on ? new ServerDatabaseBatch().RequireAbsent(document) : new ServerDatabaseBatch().RequireExists(document);
        foreach (string path in mirror is null ? new[] { document } : new[] { document, mirror })
        {
            batch.Set(path, on ? new Dictionary<string, object?> { [DocumentKey] = true } : null);
        }
        return batch.Increment(Expand(root, PlayerCount, values), delta).Increment(Expand(root, ShardCount, values), delta);
    }

    /// <summary>The template with its placeholders replaced in one pass, so an id never expands a second time.</summary>
    /// <exception cref="ArgumentException">The result is not a valid path.</exception>
    public static string Expand(string root, string template, IReadOnlyDictionary<string, string> values)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(values);
        return DatabasePath.Check(root + Placeholder().Replace(template, match =>
            values.TryGetValue(match.Groups[1].Value, out string? value) ? value : match.Value));
    }

    [GeneratedRegex(@"\{([a-z]+)\}")]
    private static partial Regex Placeholder();
}

/// <summary>Where creator accounts lie, under "versions/&lt;version&gt;/": the mapping from player to creator, the records and the reserved user names.</summary>
public sealed class CreatorLayout
{
    /// <summary>The collection of mappings "&lt;player id&gt;" → { contentCreatorID }.</summary>
    public string Owners { get; set; } = "creatorOwners";

    /// <summary>The collection of creator records.</summary>
    public string Records { get; set; } = "creators";

    /// <summary>The reserved user names: lower-cased name → creator id.</summary>
    public string Usernames { get; set; } = "creatorsUsernames";
}
