/*
 * Carries leaderboard results as data: one player's best score, and a board that lists such
 * scores. Both types turn into string-keyed maps and are filled again by Deserialize, which
 * overwrites the fields of an existing instance. Nothing here sorts or checks entries, so their
 * order is the one the producer gave.
 */
using System.Collections.Generic;

namespace Korvel.Framework;

/// <summary>One player's best score on a board.</summary>
public sealed class LeaderboardEntry : ISerializableData
{
    /// <summary>
    /// Written by Serialize and looked up by Deserialize, so after a change here the value in maps
    /// stored earlier is no longer found.
    /// </summary>
    public const string c_userIdKey = "userID";
    public const string c_scoreKey = "score";

    private string? m_userID;
    private long m_score;

    public LeaderboardEntry()
    {
    }

    public LeaderboardEntry(string? userID, long score)
    {
        m_userID = userID;
        m_score = score;
    }

    public string? userID => m_userID;

    /// <summary>A whole 64-bit score, exact at any size a game can reach.</summary>
    public long score => m_score;

    public object? Serialize() => new Dictionary<string, object?> { [c_userIdKey] = m_userID, [c_scoreKey] = m_score };

    public void Deserialize(object? data)
    {
        IDictionary<string, object?> map = RecordMaps.RequireMap(data, nameof(LeaderboardEntry));
        m_userID = map.GetString(c_userIdKey, null);
        m_score = map.GetLong(c_scoreKey, 0);
    }
}

/// <summary>A board's entries, best first.</summary>
public sealed class Leaderboard : ISerializableData
{
    public const string c_idKey = "id";
    public const string c_entriesKey = "entries";

    private string? m_id;
    private List<LeaderboardEntry>? m_entries;

    public Leaderboard()
    {
    }

    public Leaderboard(string? id, List<LeaderboardEntry>? entries)
    {
        m_id = id;
        // Keeps the caller's list itself, not a copy, so later changes to that list show in this
        // board.
        m_entries = entries;
    }

    public string? id => m_id;

    public List<LeaderboardEntry>? entries => m_entries;

    public object? Serialize() => new Dictionary<string, object?> { [c_idKey] = m_id, [c_entriesKey] = m_entries?.Serialize() };

    public void Deserialize(object? data)
    {
        IDictionary<string, object?> map = RecordMaps.RequireMap(data, nameof(Leaderboard));
        m_id = map.GetString(c_idKey, null);
        // Keeps a null list apart from an empty one: Serialize writes null when there is no list,
        // and that must come back as null.
        m_entries = map.GetObject(c_entriesKey, null) is null ? null : map.GetListOfSerializeData(c_entriesKey, new List<LeaderboardEntry>());
    }
}
