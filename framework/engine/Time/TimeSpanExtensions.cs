using System;

namespace Korvel.Framework;

/// <summary>The remaining-time text of a span in its largest whole unit, and when that text next changes.</summary>
public static class TimeSpanExtensions
{
    /// <summary>
    /// The largest non-zero unit of the span (whole days, then hours, minutes, seconds) through its key with
    /// the count as "{0}"; the empty text for a span under one second or a negative one.
    /// </summary>
    public static string Format(
        this TimeSpan timeSpan,
        LocalizationManager localizationManager,
        string daysRemainingKey,
        string hoursRemainingKey,
        string minutesRemainingKey,
        string secondsRemainingKey)
    {
        ArgumentNullException.ThrowIfNull(localizationManager);
        if (timeSpan.Days > 0)
        {
            return localizationManager.Localize(daysRemainingKey, timeSpan.Days);
        }

        if (timeSpan.Hours > 0)
        {
            return localizationManager.Localize(hoursRemainingKey, timeSpan.Hours);
        }

        if (timeSpan.Minutes > 0)
        {
            return localizationManager.Localize(minutesRemainingKey, timeSpan.Minutes);
        }

        if (timeSpan.Seconds > 0)
        {
            return localizationManager.Localize(secondsRemainingKey, timeSpan.Seconds);
        }

        return string.Empty;
    }

    /// <summary>
    /// Seconds until <see cref="Format"/> may show another value: the part of the span below its largest
    /// non-zero unit, or 1 when only seconds remain.
    /// </summary>
    public static float GetTimeTilNextCheck(this TimeSpan timeSpan)
    {
        float totalSeconds = (float)timeSpan.TotalSeconds;
        if (timeSpan.Days > 0)
        {
            return totalSeconds - (timeSpan.Days * 86400f);
        }

        if (timeSpan.Hours > 0)
        {
            return totalSeconds - (timeSpan.Hours * 3600f);
        }

        if (timeSpan.Minutes > 0)
        {
            return totalSeconds - (timeSpan.Minutes * 60f);
        }

        return 1f;
    }
}
