/*
 * Checks the short text shown for a remaining time and how long that text stays right. Both
 * theories build the span from their row; the first formats it in English and then in French, the
 * second compares the seconds until the next check.
 */
using System;
using System.Collections.Generic;
using Engine;
using Korvel.Framework;
using Xunit;

namespace Framework.Engine.Tests;

public sealed class TimeSpanExtensionsTests
{
    private static readonly Dictionary<string, object?> s_texts = new()
    {
        ["DAYS_LEFT"] = Texts("{0}d left", "encore {0} j"),
        ["HOURS_LEFT"] = Texts("{0}h left", "encore {0} h"),
        ["MINUTES_LEFT"] = Texts("{0}m left", "encore {0} min"),
        ["SECONDS_LEFT"] = Texts("{0}s left", "encore {0} s"),
    };

    /// <summary>
    /// Smaller units are cut off, not rounded: 23 h 59 min 59 s shows 23h. Less than one whole
    /// second, or a negative span, gives an empty text.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 0, 0.0, "1d left", "encore 1 j")]
    [InlineData(0, 23, 59, 59.0, "23h left", "encore 23 h")]
    [InlineData(0, 0, 1, 30.0, "1m left", "encore 1 min")]
    [InlineData(0, 0, 0, 59.0, "59s left", "encore 59 s")]
    [InlineData(0, 0, 0, 0.5, "", "")]
    [InlineData(0, 0, 0, -90.0, "", "")]
    public void TheLargestWholeUnitIsShownInTheCurrentLanguage(int days, int hours, int minutes, double seconds, string english, string french)
    {
        // The seconds are added apart because this constructor takes whole numbers only, and rows
        // need values such as 0.5 and -90.0.
        TimeSpan span = new TimeSpan(days, hours, minutes, 0) + TimeSpan.FromSeconds(seconds);
        var localization = new LocalizationManager(s_texts);

        Assert.Equal(english, Format(span, localization));
        localization.LoadLanguage(DeviceLanguage.French);
        Assert.Equal(french, Format(span, localization));
    }

    /// <summary>
    /// The wait is the part below the largest unit: 1 day 5 hours gives 5 x 3600 = 18000 s. With
    /// only seconds left, or nothing, it is 1 s.
    /// </summary>
    [Theory]
    [InlineData(1, 5, 0, 0.0, 18000f)]
    [InlineData(0, 2, 30, 0.0, 1800f)]
    [InlineData(0, 0, 5, 20.5, 20.5f)]
    [InlineData(0, 0, 0, 59.0, 1f)]
    [InlineData(0, 0, 0, 0.0, 1f)]
    public void TheNextCheckComesWhenTheShownValueChanges(int days, int hours, int minutes, double seconds, float expected)
    {
        TimeSpan span = new TimeSpan(days, hours, minutes, 0) + TimeSpan.FromSeconds(seconds);

        Assert.Equal(expected, span.GetTimeTilNextCheck());
    }

    private static string Format(TimeSpan span, LocalizationManager localization) =>
        span.Format(localization, "DAYS_LEFT", "HOURS_LEFT", "MINUTES_LEFT", "SECONDS_LEFT");

    private static Dictionary<string, object?> Texts(string english, string french) => new() { ["en"] = english, ["fr"] = french };
}
