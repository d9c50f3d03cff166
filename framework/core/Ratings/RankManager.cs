/*
 * Looks up ranks in two directions, from a rating to the rank it reaches and from a rank id to its
 * details. Both go through a GetRank overload that returns null when nothing is found, and the
 * string and number getters turn that null into a fallback value. The table is kept by reference
 * and is neither sorted nor checked here.
 */
using System.Collections.Generic;

namespace Korvel.Framework;

public interface IRankManager
{
    IReadOnlyList<RankData>? GetRanks();

    string GetRankID(int rating);

    string GetRankName(string rankID);

    int GetRatingRequirement(string rankID);

    string? GetIconID(string rankID);

    string GetIconText(string rankID);
}

/// <summary>Maps a rating to a named rank from a table in ascending order of requirement.</summary>
public sealed class RankManager : IRankManager
{
    private readonly IReadOnlyList<RankData>? m_ranks;

    public RankManager(IReadOnlyList<RankData>? ranks)
    {
        m_ranks = ranks;
    }

    public IReadOnlyList<RankData>? GetRanks() => m_ranks;

    /// <summary>The highest rank the rating reaches; the first rank when it reaches none.</summary>
    public RankData? GetRank(int rating)
    {
        if (m_ranks is null || m_ranks.Count == 0)
        {
            return null;
        }

        // Scanning from the top makes the first match the highest rank, which relies on ascending
        // order. With requirements 0, 100 and 200, a rating of 150 fails 200 and returns the 100
        // rank.
        for (int i = m_ranks.Count - 1; i >= 0; i--)
        {
            if (m_ranks[i].ratingRequirement <= rating)
            {
                return m_ranks[i];
            }
        }

        return m_ranks[0];
    }

    public RankData? GetRank(string rankID)
    {
        if (m_ranks is null)
        {
            return null;
        }

        foreach (RankData rank in m_ranks)
        {
            // Ids match by exact case, and the first of any duplicates wins.
            if (string.Equals(rank.id, rankID, System.StringComparison.Ordinal))
            {
                return rank;
            }
        }

        return null;
    }

    public string GetRankID(int rating) => GetRank(rating)?.id ?? string.Empty;

    public string GetRankName(string rankID) => GetRank(rankID)?.name ?? string.Empty;

    /// <summary>
    /// An unknown id gives -1, which keeps it apart from a real requirement of 0.
    /// </summary>
    public int GetRatingRequirement(string rankID) => GetRank(rankID)?.ratingRequirement ?? -1;

    public string? GetIconID(string rankID) => GetRank(rankID)?.iconID;

    public string GetIconText(string rankID) => GetRank(rankID)?.iconText ?? string.Empty;
}
