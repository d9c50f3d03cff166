/*
 * Keeps a player's rating and rank in step with a stored record. The rating manager holds the live
 * rating and the rank manager turns a rating into a rank id; UpdateProgress copies both into the
 * PVPProgressData given to the constructor, and runs after every rating change made here.
 * Construction first goes the other way, loading the recorded rating into the rating manager. Rank
 * lookups pass straight through to the rank manager.
 */
using System;
using System.Collections.Generic;

namespace Korvel.Framework;

public interface IPVPManager
{
    int GetRating();

    void UpdateRating(int winStatus, int opponentRating);

    IReadOnlyList<RankData>? GetRanks();

    string GetRankID();

    string GetRankName(string rankID);

    int GetRankRatingRequirement(string rankID);

    string? GetRankIconID(string rankID);

    string GetRankIconText(string rankID);

    void DebugSkipToNextRank();

    void DebugResetProgress();
}

/// <summary>A rating with its rank, kept in the player's stored progress record.</summary>
public sealed class PVPManager : IPVPManager
{
    private readonly IRatingManager m_ratingManager;
    private readonly IRankManager m_rankManager;
    private readonly PVPProgressData m_progress;
    private readonly bool m_isDebugMode;

    /// <summary>Continues from the stored progress: the rating manager starts at the recorded rating.</summary>
    public PVPManager(IRatingManager ratingManager, IRankManager rankManager, PVPProgressData progress, bool isDebugMode)
    {
        m_ratingManager = ratingManager ?? throw new ArgumentNullException(nameof(ratingManager));
        m_rankManager = rankManager ?? throw new ArgumentNullException(nameof(rankManager));
        m_progress = progress ?? throw new ArgumentNullException(nameof(progress));
        m_isDebugMode = isDebugMode;
        // The recorded rating has to be loaded before UpdateProgress runs, or that call would
        // overwrite the record with whatever the rating manager held. The rank is then derived
        // again, so a stored rank that no longer matches the table is replaced.
        m_ratingManager.SetRating(progress.rating);
        UpdateProgress();
    }

    public int GetRating() => m_ratingManager.GetRating();

    public void UpdateRating(int winStatus, int opponentRating)
    {
        m_ratingManager.UpdateRating(winStatus, opponentRating);
        UpdateProgress();
    }

    /// <summary>
    /// Must follow any change made directly on the rating manager, since the record is not updated
    /// otherwise.
    /// </summary>
    public void UpdateProgress()
    {
        m_progress.rating = m_ratingManager.GetRating();
        m_progress.rank = m_rankManager.GetRankID(m_progress.rating);
    }

    public IReadOnlyList<RankData>? GetRanks() => m_rankManager.GetRanks();

    public string GetRankID() => m_rankManager.GetRankID(GetRating());

    public string GetRankName(string rankID) => m_rankManager.GetRankName(rankID);

    public int GetRankRatingRequirement(string rankID) => m_rankManager.GetRatingRequirement(rankID);

    public string? GetRankIconID(string rankID) => m_rankManager.GetIconID(rankID);

    public string GetRankIconText(string rankID) => m_rankManager.GetIconText(rankID);

    /// <summary>Wins against equal ratings until the next rank's requirement is reached.</summary>
    public void DebugSkipToNextRank()
    {
        IReadOnlyList<RankData>? ranks = m_rankManager.GetRanks();
        if (!m_isDebugMode || ranks is null)
        {
            return;
        }

        // Stays -1 when the recorded rank is not in the table, which makes the first rank the
        // target.
        int position = -1;
        for (int i = 0; i < ranks.Count; i++)
        {
            if (string.Equals(ranks[i].id, m_progress.rank, StringComparison.Ordinal))
            {
                position = i;
                break;
            }
        }

        // Covers both the last rank, which has no successor, and an empty table, where 0 >= 0
        // holds.
        if (position + 1 >= ranks.Count)
        {
            return;
        }

        int requirement = ranks[position + 1].ratingRequirement;
        while (GetRating() < requirement)
        {
            int before = GetRating();
            // Passing the own rating as the opponent's makes the rating gap zero. With
            // RatingManager's default 30 points, going from 100 to a requirement of 150 takes two
            // wins, 130 and then 160, so the result may overshoot.
            UpdateRating(1, before);
            if (GetRating() <= before)
            {
                // A win that gains nothing would never get there.
                return;
            }
        }
    }

    public void DebugResetProgress()
    {
        if (m_isDebugMode)
        {
            m_ratingManager.DebugResetRating();
            UpdateProgress();
        }
    }
}
