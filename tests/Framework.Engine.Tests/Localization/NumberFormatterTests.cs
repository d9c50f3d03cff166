/*
 * Checks digit grouping per language, through both the span and the string form of
 * NumberFormatter.Format, and then the same formatting as Text.SetNumber uses it. The last test
 * measures allocated bytes around a thousand updates, so it depends on a warm-up pass before the
 * first reading.
 */
using System;
using Engine;
using Korvel.Framework;
using Xunit;

namespace Framework.Engine.Tests.Localization;

public sealed class NumberFormatterTests
{
    /// <summary>
    /// The extremes of long are included because long.MinValue has no positive counterpart, so
    /// negating it before formatting would overflow. It is also the longest result here: 19 digits,
    /// 6 separators and a sign make 26 characters. French and Russian group with U+00A0, a no-break
    /// space, which an ordinary space in the expected text would not match.
    /// </summary>
    public static TheoryData<DeviceLanguage, long, string> Cases => new()
    {
        { DeviceLanguage.English, 0, "0" },
        { DeviceLanguage.English, 999, "999" },
        { DeviceLanguage.English, 1000, "1,000" },
        { DeviceLanguage.English, 1075000, "1,075,000" },
        { DeviceLanguage.English, -100000, "-100,000" },
        { DeviceLanguage.English, long.MinValue, "-9,223,372,036,854,775,808" },
        { DeviceLanguage.English, long.MaxValue, "9,223,372,036,854,775,807" },
        { DeviceLanguage.German, 1234567, "1.234.567" },
        { DeviceLanguage.Italian, 10000, "10.000" },
        { DeviceLanguage.Spanish, 10000, "10.000" },
        { DeviceLanguage.Portuguese, 10000, "10.000" },
        { DeviceLanguage.French, 1234567, "1\u00A0234\u00A0567" },
        { DeviceLanguage.Russian, -1000, "-1\u00A0000" },
        { DeviceLanguage.Japanese, 1000000, "1,000,000" },
        { DeviceLanguage.Korean, 1000000, "1,000,000" },
        { DeviceLanguage.ChineseSimplified, 1000000, "1,000,000" },
        { DeviceLanguage.ChineseTraditional, 1000000, "1,000,000" },
        // a language without texts of its own reads English, numbers included
        { DeviceLanguage.Unknown, 1000000, "1,000,000" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void NumbersAreGroupedByTheLanguage(DeviceLanguage language, long value, string expected)
    {
        Span<char> buffer = stackalloc char[NumberFormatter.c_maxLength];
        int length = NumberFormatter.Format(value, language, buffer);

        Assert.Equal(expected, new string(buffer[..length]));
        Assert.Equal(expected, NumberFormatter.Format(value, language));
    }

    [Fact]
    public void AShortDestinationIsRefused()
    {
        // 12345 formats as "12,345", six characters, so four are too few. An array is used because
        // a lambda cannot capture a Span local.
        char[] buffer = new char[4];

        Assert.Throws<ArgumentException>(() => NumberFormatter.Format(12345, DeviceLanguage.English, buffer));
    }

    [Fact]
    public void ACounterShowsItsNumberFromTheTextsOwnBufferAndMakesNoStringOnceWarm()
    {
        var host = new HeadlessHost();
        _ = new LocalizationManager(new System.Collections.Generic.Dictionary<string, object?>());
        Text text = new SceneObject("Counter").AddComponent<Text>();
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        // Warm-up: the first number and layout may allocate buffers and glyphs, which must not
        // count against the loop.
        text.SetNumber(1_000_000);
        _ = text.Layout;

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Every value from 1,000,000 to 1,000,999 is nine characters long, so no buffer has a
        // reason to grow during the measurement.
        for (int value = 1_000_000; value < 1_001_000; value++)
        {
            text.SetNumber(value);
            _ = text.Layout;
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Value is read after the byte count is taken, so a string built for it cannot spoil the
        // zero.
        Assert.Equal("1,000,999", text.Value);
        Assert.Equal(9, text.Glyphs.Count);
        Assert.Equal(',', (char)text.Glyphs[1].Codepoint);
        host.Quit();
    }
}
