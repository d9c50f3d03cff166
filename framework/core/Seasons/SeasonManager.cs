/*
 * Derives the date and season number from TimeManager's server time on each call, storing no
 * season state.
 */
using System;

namespace Korvel.Framework;

/// <summary>Seasons counted in calendar months of the server-anchored clock from a start date.</summary>
public sealed class SeasonManager : ISeasonManager
{
    private readonly TimeManager m_timeManager;
    private readonly DateTime m_startDate;

    public SeasonManager(TimeManager timeManager, DateTime startDate)
    {
        m_timeManager = timeManager ?? throw new ArgumentNullException(nameof(timeManager));
        m_startDate = startDate;
    }

    public bool IsNowKnown() => m_timeManager.IsServerTimeAnchored();

    /// <summary>
    /// SpecifyKind only labels the value as UTC and does not shift the hours.
    /// </summary>
    public DateTime GetNow() => DateTime.SpecifyKind(TimeManager.Epoch.AddSeconds(m_timeManager.GetServerTime()), DateTimeKind.Utc);

    public int GetSeasonNumber()
    {
        DateTime now = GetNow();
        // Days are ignored: from November 2023 to February 2024 is 12 + 2 - 11 = 3, and the start
        // month itself is 0.
        return ((now.Year - m_startDate.Year) * 12) + now.Month - m_startDate.Month;
    }
}
