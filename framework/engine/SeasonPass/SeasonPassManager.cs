using System;
using System.Collections.Generic;
using System.Globalization;

namespace Korvel.Framework;

/// <summary>
/// A monthly reward track: points complete tiers, the calendar opens them evenly over the month, and each tier
/// holds a free and a paid reward that the player claims in order.
/// </summary>
/// <remarks>
/// Main thread only. Nothing that depends on the date happens until the season manager knows the real date, and
/// a season only ever moves forward, so a start before the clock is anchored cannot replace the player's progress.
/// </remarks>
public sealed class SeasonPassManager
{
    private SeasonPassProgressData? m_progress;
    private readonly ISeasonManager m_seasonManager;
    private readonly LocalizationManager m_localizationManager;
    private readonly CostRealConfig m_paidTrackCost;
    private readonly SeasonPassRewardGenerator m_rewardGenerator;
    private readonly string m_rootPath;
    private readonly string m_progressKey;
    private readonly int m_tiersPerSeason;
    private readonly int m_pointsPerTier;
    private readonly string m_daysRemainingKey;
    private readonly string m_hoursRemainingKey;
    private readonly string m_minutesRemainingKey;
    private readonly string m_secondsRemainingKey;
    private readonly bool m_isDebugMode;

    /// <param name="progress">The stored progress, or nothing before the first season.</param>
    /// <exception cref="ArgumentOutOfRangeException">The tier count or the points per tier is not positive.</exception>
    public SeasonPassManager(
        SeasonPassProgressData? progress,
        ISeasonManager seasonManager,
        LocalizationManager localizationManager,
        CostRealConfig paidTrackCost,
        SeasonPassRewardGenerator rewardGenerator,
        string rootPath,
        string progressKey,
        int tiersPerSeason,
        int pointsPerTier,
        string daysRemainingKey,
        string hoursRemainingKey,
        string minutesRemainingKey,
        string secondsRemainingKey,
        bool isDebugMode)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(tiersPerSeason);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pointsPerTier);
        m_progress = progress;
        m_seasonManager = seasonManager ?? throw new ArgumentNullException(nameof(seasonManager));
        m_localizationManager = localizationManager ?? throw new ArgumentNullException(nameof(localizationManager));
        m_paidTrackCost = paidTrackCost ?? throw new ArgumentNullException(nameof(paidTrackCost));
        m_rewardGenerator = rewardGenerator ?? throw new ArgumentNullException(nameof(rewardGenerator));
        m_rootPath = rootPath ?? string.Empty;
        m_progressKey = progressKey ?? string.Empty;
        m_tiersPerSeason = tiersPerSeason;
        m_pointsPerTier = pointsPerTier;
        m_daysRemainingKey = daysRemainingKey;
        m_hoursRemainingKey = hoursRemainingKey;
        m_minutesRemainingKey = minutesRemainingKey;
        m_secondsRemainingKey = secondsRemainingKey;
        m_isDebugMode = isDebugMode;
    }

    /// <summary>The current season's record, which the owner stores; a new season replaces it.</summary>
    public SeasonPassProgressData? progress => m_progress;

    public CostRealConfig paidTrackCost => m_paidTrackCost;

    public int tiersPerSeason => m_tiersPerSeason;

    public int pointsPerTier => m_pointsPerTier;

    public string rootPath => m_rootPath;

    public string progressKey => m_progressKey;

    public int GetSeasonNumber() => m_seasonManager.GetSeasonNumber();

    /// <summary>Whether the date is known and a later season than the stored one has begun.</summary>
    public bool ShouldStartNewSeason() =>
        m_seasonManager.IsNowKnown() && (m_progress is null || GetSeasonNumber() > m_progress.seasonNumber);

    /// <summary>Draws both tracks of the current season and starts its record; does nothing unless <see cref="ShouldStartNewSeason"/>.</summary>
    /// <returns>Whether a new season began.</returns>
    public bool StartNewSeason()
    {
        if (!ShouldStartNewSeason())
        {
            return false;
        }

        BeginSeason(GetSeasonNumber());
        return true;
    }

    /// <summary>Adds points earned in the season; a tier is completed by every full block of points.</summary>
    public void AddPoints(int points)
    {
        SeasonPassProgressData progress = RequireProgress();
        if (points <= 0)
        {
            return;
        }

        progress.points = SaturatingMath.Add(progress.points, points);
        progress.tier = progress.points / m_pointsPerTier;
        if (progress.tier >= m_tiersPerSeason)
        {
            progress.isComplete = true;
        }
    }

    public bool IsPaidTrackUnlocked() => m_progress?.isPaidTrackUnlocked ?? false;

    public CostRealConfig GetPaidTrackCost() => m_paidTrackCost;

    /// <summary>Marks the paid track bought; the owner takes the price through the in-app purchases first.</summary>
    public void UnlockPaidTrack() => RequireProgress().isPaidTrackUnlocked = true;

    public int GetFreeTrackRewardIndex() => m_progress?.freeTrackRewardIndex ?? 0;

    public int GetPaidTrackRewardIndex() => m_progress?.paidTrackRewardIndex ?? 0;

    public SeasonPassRewardData? GetFreeTrackReward(int tier) => RewardAt(m_progress?.freeTrackRewards, tier);

    public SeasonPassRewardData? GetPaidTrackReward(int tier) => RewardAt(m_progress?.paidTrackRewards, tier);

    /// <summary>Whether the next free-track reward may be claimed now: earned by points, open by the calendar, and there.</summary>
    public bool CanClaimFreeTrackReward() => CanClaim(true);

    public bool CanClaimPaidTrackReward() => CanClaim(false);

    /// <summary>Claims the next free-track reward when it may be claimed, and answers it; nothing otherwise.</summary>
    public SeasonPassRewardData? ClaimFreeTrackReward() => Claim(true);

    /// <summary>Claims the next paid-track reward when the track is bought and the reward may be claimed.</summary>
    public SeasonPassRewardData? ClaimPaidTrackReward() => Claim(false);

    /// <summary>Moves past the next free-track reward, under the same checks as a claim.</summary>
    public void IncrementFreeTrackRewardIndex() => Claim(true);

    public void IncrementPaidTrackRewardIndex() => Claim(false);

    public int GetTierCount() => m_tiersPerSeason;

    public int GetCurrentTier() => m_progress?.tier ?? 0;

    /// <summary>
    /// The highest tier the calendar has opened: the tiers are spread evenly over the month's days, tier 1 on the
    /// first day. 0 while the date is not known.
    /// </summary>
    public int GetAvailableTier()
    {
        if (!m_seasonManager.IsNowKnown())
        {
            return 0;
        }

        DateTime now = m_seasonManager.GetNow();
        int days = DateTime.DaysInMonth(now.Year, now.Month);
        return (int)((long)m_tiersPerSeason * (now.Day - 1) / days) + 1;
    }

    public bool IsTierAvailable(int tier) => GetAvailableTier() >= tier;

    public bool IsTierUnlocked(int tier) => IsTierAvailable(tier) && GetCurrentTier() >= tier;

    /// <summary>The time until the calendar opens the next tier; the empty text when every tier is open.</summary>
    public string GetTimeTilNextAvailableTier()
    {
        int available = GetAvailableTier();
        if (available == 0 || available >= m_tiersPerSeason)
        {
            return string.Empty;
        }

        // The first whole day d on which tiers × d ÷ days reaches the tier now open.
        DateTime now = m_seasonManager.GetNow();
        int days = DateTime.DaysInMonth(now.Year, now.Month);
        long opensOnDay = (((long)available * days) + m_tiersPerSeason - 1) / m_tiersPerSeason;
        return GetTimeRemainingText(MonthStart(now).AddDays(opensOnDay) - now);
    }

    /// <summary>The time until the season ends, at the start of the next month.</summary>
    public string GetTimeRemainingInSeason()
    {
        if (!m_seasonManager.IsNowKnown())
        {
            return string.Empty;
        }

        DateTime now = m_seasonManager.GetNow();
        return GetTimeRemainingText(MonthStart(now).AddMonths(1) - now);
    }

    public string GetTimeRemainingText(TimeSpan timeSpan) =>
        timeSpan.Format(m_localizationManager, m_daysRemainingKey, m_hoursRemainingKey, m_minutesRemainingKey, m_secondsRemainingKey);

    public float GetCurrentTierProgress()
    {
        SeasonPassProgressData? progress = m_progress;
        if (progress is null)
        {
            return 0f;
        }

        return progress.isComplete ? 1f : (float)(progress.points % m_pointsPerTier) / m_pointsPerTier;
    }

    public string GetCurrentTierProgressText()
    {
        SeasonPassProgressData? progress = m_progress;
        int shown = progress is null ? 0 : progress.isComplete ? m_pointsPerTier : progress.points % m_pointsPerTier;
        return string.Format(CultureInfo.InvariantCulture, "{0} / {1}", shown, m_pointsPerTier);
    }

    public bool HasClaimableReward() => CanClaim(true) || CanClaim(false);

    public void DebugCompleteTier()
    {
        if (m_isDebugMode && m_progress is { isComplete: false })
        {
            AddPoints(m_pointsPerTier);
        }
    }

    public void DebugCompleteSeason()
    {
        if (m_isDebugMode && m_progress is { } progress)
        {
            progress.isComplete = true;
            progress.points = SaturatingMath.ToInt((long)m_tiersPerSeason * m_pointsPerTier);
            progress.tier = m_tiersPerSeason;
        }
    }

    /// <summary>Starts the current season over; waits, like a new season, until the date is known.</summary>
    public void DebugResetProgress()
    {
        if (m_isDebugMode && m_seasonManager.IsNowKnown())
        {
            BeginSeason(GetSeasonNumber());
        }
    }

    private void BeginSeason(int seasonNumber)
    {
        List<SeasonPassRewardData> free = m_rewardGenerator.GenerateTrackRewards(m_tiersPerSeason, true);
        List<SeasonPassRewardData> paid = m_rewardGenerator.GenerateTrackRewards(m_tiersPerSeason, false);
        m_progress = new SeasonPassProgressData(seasonNumber, free, paid);
    }

    private bool CanClaim(bool isFreeTrack)
    {
        SeasonPassProgressData? progress = m_progress;
        if (progress is null || (!isFreeTrack && !progress.isPaidTrackUnlocked))
        {
            return false;
        }

        int index = isFreeTrack ? progress.freeTrackRewardIndex : progress.paidTrackRewardIndex;
        List<SeasonPassRewardData>? rewards = isFreeTrack ? progress.freeTrackRewards : progress.paidTrackRewards;
        int tier = index + 1;
        return index >= 0 && rewards is not null && index < rewards.Count && tier <= m_tiersPerSeason && IsTierUnlocked(tier);
    }

    private SeasonPassRewardData? Claim(bool isFreeTrack)
    {
        if (!CanClaim(isFreeTrack))
        {
            return null;
        }

        SeasonPassProgressData progress = m_progress!;
        if (isFreeTrack)
        {
            return progress.freeTrackRewards![progress.freeTrackRewardIndex++];
        }

        return progress.paidTrackRewards![progress.paidTrackRewardIndex++];
    }

    private SeasonPassProgressData RequireProgress() =>
        m_progress ?? throw new InvalidOperationException("The season pass has no progress yet: start a season or give the stored record.");

    private static SeasonPassRewardData? RewardAt(List<SeasonPassRewardData>? rewards, int tier) =>
        rewards is null || tier < 0 || tier >= rewards.Count ? null : rewards[tier];

    private static DateTime MonthStart(DateTime now) => new(now.Year, now.Month, 1, 0, 0, 0, now.Kind);
}
