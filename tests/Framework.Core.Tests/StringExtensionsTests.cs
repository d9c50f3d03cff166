/*
 * Checks the text helpers and the lookup of enum members by text. The helpers share one
 * table-driven test, in which an operation name picks the call to make; encoding and enum parsing
 * have tests of their own.
 */
using System;
using System.Text;
using Korvel.Framework;
using Xunit;

namespace Framework.Core.Tests;

public class StringExtensionsTests
{
    /// <summary>
    /// In the HTMLValue row a capital that follows another capital starts no new word, so no
    /// underscore is added. The MD5 text is upper-case hex without separators.
    /// </summary>
    [Theory]
    [InlineData("UnderscoreUpper", "GoodValue", "GOOD_VALUE")]
    [InlineData("UnderscoreUpper", "NeedMoreCredits", "NEED_MORE_CREDITS")]
    [InlineData("UnderscoreUpper", "HTMLValue", "HTMLVALUE")]
    [InlineData("UnderscoreLower", "GoodValue", "good_value")]
    [InlineData("Spaces", "GoodValue", "Good Value")]
    [InlineData("Periods", "GoodValue", "Good.Value")]
    [InlineData("NoWhitespace", " a b\t\n c ", "abc")]
    [InlineData("TitleCase", "good value", "Good Value")]
    [InlineData("Md5", "abc", "900150983CD24FB0D6963F7D28E17F72")]
    [InlineData("Utf8", "Grüße ✓", "Grüße ✓")]
    public void TextOperations(string operation, string input, string expected)
    {
        // An unknown operation name throws, so a mistyped row fails instead of passing unnoticed.
        string result = operation switch
        {
            "UnderscoreUpper" => input.ToUnderscoreUpperCase(),
            "UnderscoreLower" => input.ToUnderscoreLowerCase(),
            "Spaces" => input.AddSpacesToTitleCaseString(),
            "Periods" => input.AddPeriodsToTitleCaseString(),
            "NoWhitespace" => input.RemoveWhitespaces(),
            "TitleCase" => input.ToTitleCase("en-US"),
            "Md5" => input.Encode().ComputeMD5HashString(),
            "Utf8" => input.Encode().Decode(),
            _ => throw new ArgumentException(operation),
        };

        Assert.Equal(expected, result);
    }

    [Fact]
    public void EncodeWritesNoByteOrderMark()
    {
        // Two bytes are the whole result; a byte order mark would put EF BB BF before them.
        Assert.Equal(new byte[] { 0xC3, 0xBC }, "ü".Encode());
        // A lone FC is not valid UTF-8, so this passes only if the given encoding is used.
        Assert.Equal("ü", new byte[] { 0xFC }.Decode(Encoding.Latin1));
    }

    [Flags]
    public enum Access
    {
        None = 0,
        Read = 1,
        Write = 2,
    }

    /// <summary>
    /// "Read, Write" combines 1 and 2 into 3, a value with no name of its own.
    /// </summary>
    [Theory]
    [InlineData("Read", Access.Read)]
    [InlineData("Read, Write", Access.Read | Access.Write)]
    [InlineData("2", Access.Write)]
    public void EnumMembersAreFoundByExactNameFlagListOrNumber(string text, Access expected)
    {
        Assert.Equal(expected, text.GetEnumMember<Access>());
    }

    /// <summary>
    /// Case matters, so "read" is refused. ThrowsAny also accepts exceptions derived from
    /// ArgumentException.
    /// </summary>
    [Theory]
    [InlineData("read")]
    [InlineData("Execute")]
    [InlineData("")]
    [InlineData(null)]
    public void OtherTextsAreNoMember(string? text)
    {
        Assert.ThrowsAny<ArgumentException>(() => text.GetEnumMember<Access>());
    }

    [Fact]
    public void EnumMembersAreListedByAscendingValue()
    {
        Assert.Equal(new[] { Access.None, Access.Read, Access.Write }, Enum<Access>.GetMembers());
    }
}
