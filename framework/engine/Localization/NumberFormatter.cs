using System;
using System.Globalization;
using Engine;

namespace Korvel.Framework;

/// <summary>
/// Whole numbers as a player reads them: digits grouped in threes with the language's separator, the same on
/// every machine whatever its own settings. Writes into a span, so counters that change every frame allocate nothing.
/// </summary>
public static class NumberFormatter
{
    /// <summary>Room for any long: a sign, nineteen digits and six separators.</summary>
    public const int c_maxLength = 26;

    // French and Russian group with a space that never breaks a line; every shipped font holds this one.
    public const char c_noBreakSpace = '\u00A0';

    /// <summary>The language the counters show: the current localization manager's, English when there is none.</summary>
    public static DeviceLanguage CurrentLanguage => LocalizedTextComponent.localizationManager?.currentLanguage ?? DeviceLanguage.English;

    public static char GetGroupSeparator(DeviceLanguage language) => language switch
    {
        DeviceLanguage.German or DeviceLanguage.Italian or DeviceLanguage.Spanish or DeviceLanguage.Portuguese => '.',
        DeviceLanguage.French or DeviceLanguage.Russian => c_noBreakSpace,
        _ => ',',
    };

    /// <summary>The mark between whole and fractional digits in <paramref name="language"/>.</summary>
    public static char GetDecimalSeparator(DeviceLanguage language) => GetGroupSeparator(language) == ',' ? '.' : ',';

    /// <summary>
    /// <paramref name="value"/> with the language's digit groups and two decimals, as a price reads on the
    /// device ("4.99", "1,234.50"; "1.234,50" in German): rounded half away from zero to the cent.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is not finite or not below 10^15 in size.</exception>
    public static string FormatPrice(double value, DeviceLanguage language)
    {
        if (!double.IsFinite(value) || Math.Abs(value) >= 1e15)
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "A price must be a finite number below 10^15.");
        }

        long cents = (long)Math.Round((decimal)value * 100m, MidpointRounding.AwayFromZero);
        long whole = Math.Abs(cents / 100);
        int fraction = (int)Math.Abs(cents % 100);
        string sign = cents < 0 ? "-" : string.Empty;
        return string.Create(CultureInfo.InvariantCulture, $"{sign}{Format(whole, language)}{GetDecimalSeparator(language)}{fraction:00}");
    }

    /// <summary>Writes <paramref name="value"/> grouped for <paramref name="language"/>; the number of characters written.</summary>
    /// <exception cref="ArgumentException">The destination is shorter than the text.</exception>
    public static int Format(long value, DeviceLanguage language, Span<char> destination)
    {
        char separator = GetGroupSeparator(language);

        // Digits are written from the right; the magnitude as ulong so long.MinValue has one.
        ulong magnitude = value < 0 ? (ulong)(-(value + 1)) + 1 : (ulong)value;
        Span<char> scratch = stackalloc char[c_maxLength];
        int position = c_maxLength;
        int digits = 0;
        do
        {
            if (digits > 0 && digits % 3 == 0)
            {
                scratch[--position] = separator;
            }

            scratch[--position] = (char)('0' + (int)(magnitude % 10));
            magnitude /= 10;
            digits++;
        }
        while (magnitude != 0);

        if (value < 0)
        {
            scratch[--position] = '-';
        }

        int length = c_maxLength - position;
        if (length > destination.Length)
        {
            throw new ArgumentException($"{destination.Length} characters cannot hold the {length} of {value}.", nameof(destination));
        }

        scratch[position..].CopyTo(destination);
        return length;
    }

    /// <summary>The grouped text of <paramref name="value"/> for <paramref name="language"/>, as a new string.</summary>
    public static string Format(long value, DeviceLanguage language)
    {
        Span<char> buffer = stackalloc char[c_maxLength];
        return new string(buffer[..Format(value, language, buffer)]);
    }

    /// <summary>The grouped text of <paramref name="value"/> in the current language, as a new string.</summary>
    public static string Format(long value) => Format(value, CurrentLanguage);

    /// <summary>Shows <paramref name="value"/> grouped in the current language from the text's own buffer: no string is made.</summary>
    public static void SetNumber(this Text text, long value)
    {
        ArgumentNullException.ThrowIfNull(text);
        Span<char> buffer = stackalloc char[c_maxLength];
        text.SetChars(buffer[..Format(value, CurrentLanguage, buffer)]);
    }
}
