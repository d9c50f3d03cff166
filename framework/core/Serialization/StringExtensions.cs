using System;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Korvel.Framework;

/// <summary>String helpers of the stored-record family: enumeration names, UTF-8 and case forms.</summary>
public static partial class StringExtensions
{
    /// <summary>The member of T named exactly by the text; comma-separated names combine flags, digits give the member of that number.</summary>
    /// <exception cref="ArgumentException">A text that names no member.</exception>
    public static T GetEnumMember<T>(this string? stringValue)
        where T : struct, Enum
    {
        if (stringValue is null)
        {
            throw new ArgumentNullException(nameof(stringValue), $"Expected a member name of {typeof(T).Name} but found nothing.");
        }
        if (!Enum.TryParse(stringValue, false, out T member))
        {
            throw new ArgumentException($"\"{stringValue}\" is no member of {typeof(T).Name}.", nameof(stringValue));
        }
        return member;
    }

    /// <summary>The UTF-8 bytes of the text, without a byte-order mark.</summary>
    public static byte[] Encode(this string dataString) => Encoding.UTF8.GetBytes(dataString);

    public static byte[] Encode(this string dataString, Encoding encoding) => encoding.GetBytes(dataString);

    /// <summary>The text of UTF-8 bytes.</summary>
    public static string Decode(this byte[] bytes) => Encoding.UTF8.GetString(bytes);

    public static string Decode(this byte[] bytes, Encoding encoding) => encoding.GetString(bytes);

    /// <summary>"GoodValue" gives "GOOD_VALUE".</summary>
    public static string ToUnderscoreUpperCase(this string text) =>
        LowerThenUpper().Replace(text, "$1_$2").ToUpperInvariant();

    /// <summary>"GoodValue" gives "good_value".</summary>
    public static string ToUnderscoreLowerCase(this string text) =>
        LowerThenUpper().Replace(text, "$1_$2").ToLowerInvariant();

    /// <summary>"GoodValue" gives "Good Value".</summary>
    public static string AddSpacesToTitleCaseString(this string text) => LowerThenUpper().Replace(text, "$1 $2");

    /// <summary>"GoodValue" gives "Good.Value".</summary>
    public static string AddPeriodsToTitleCaseString(this string text) => LowerThenUpper().Replace(text, "$1.$2");

    public static string RemoveWhitespaces(this string text) => Whitespace().Replace(text, string.Empty);

    /// <summary>Title case by the rules of the named culture.</summary>
    public static string ToTitleCase(this string text, string cultureInfoName) =>
        CultureInfo.GetCultureInfo(cultureInfoName).TextInfo.ToTitleCase(text);

    [GeneratedRegex("([a-z])([A-Z])", RegexOptions.CultureInvariant)]
    private static partial Regex LowerThenUpper();

    [GeneratedRegex(@"\s+", RegexOptions.CultureInvariant)]
    private static partial Regex Whitespace();
}
