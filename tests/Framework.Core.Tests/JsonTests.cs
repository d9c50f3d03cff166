/*
 * Pins how JSON text maps to plain object trees and back. Json.ToObject yields lists, dictionaries
 * and boxed values, Json.ToJson writes such trees as text, and JsonUtf8Writer must produce the
 * same content as UTF-8 bytes. Sample supplies one mixed tree to the exact-text, writer and
 * round-trip tests. Some types change on the way through text, since JSON does not record them: a
 * float returns as a double and a small long as an int.
 */
using System.Collections.Generic;
using System.Text.Json;
using Korvel.Framework;
using Xunit;

namespace Framework.Core.Tests;

public class JsonTests
{
    /// <summary>
    /// Compared character for character, including the two spaces after the first sentence.
    /// </summary>
    private const string c_unknownType =
        "Unknown JSON type while parsing.  Not a double, int, long, string, boolean, array, or object";

    /// <summary>
    /// Whole numbers become int, then long, then ulong, whichever fits first: 2147483648 is one
    /// above int.MaxValue and so a long. Beyond those ranges the result is the int 0, not an error.
    /// A decimal point or exponent makes a double even when the value is whole, as with 5.0 and
    /// 1e3.
    /// </summary>
    [Theory]
    [InlineData("5", 5)]
    [InlineData("-2147483648", int.MinValue)]
    [InlineData("2147483648", 2147483648L)]
    [InlineData("5000000000", 5000000000L)]
    [InlineData("-9223372036854775808", long.MinValue)]
    [InlineData("18446744073709551615", ulong.MaxValue)]
    [InlineData("-9223372036854775809", 0)]
    [InlineData("99999999999999999999", 0)]
    [InlineData("5.0", 5.0)]
    [InlineData("1e3", 1000.0)]
    [InlineData("2E2", 200.0)]
    [InlineData("-0.25", -0.25)]
    public void NumbersReadAsTheNarrowestFittingIntegerOrAsDoubles(string json, object expected)
    {
        object? value = Json.ToObject(json);

        // The value is boxed and can only be unboxed as its exact type, so the type is part of the
        // result.
        Assert.IsType(expected.GetType(), value);
        Assert.Equal(expected, value);
    }

    [Fact]
    public void ListsKeepNullEntriesAndNesting()
    {
        List<object?> list = Assert.IsType<List<object?>>(Json.ToObject("[1, null, 2, [], [null]]"));

        Assert.Equal(5, list.Count);
        // Null entries keep their place; dropping them would shift the later indexes.
        Assert.Equal(new object?[] { 1, null, 2 }, list.GetRange(0, 3));
        Assert.Empty(Assert.IsType<List<object?>>(list[3]));
        Assert.Equal(new object?[] { null }, Assert.IsType<List<object?>>(list[4]));
    }

    [Fact]
    public void ObjectsAndNullReadAsMapsAndNothing()
    {
        Assert.Empty(Assert.IsType<Dictionary<string, object?>>(Json.ToObject("{}")));
        Assert.Null(Json.ToObject("null"));
        Assert.Null(Json.ToObject(" null "));
        // A leading byte order mark is skipped.
        Assert.Equal(new List<object?> { 1 }, Json.ToObject("\uFEFF[1]"));
    }

    [Fact]
    public void ALaterMemberReplacesAnEarlierOneAndTrailingTextIsNotRead()
    {
        Dictionary<string, object?> map = Assert.IsType<Dictionary<string, object?>>(Json.ToObject("{\"a\":1,\"b\":true,\"a\":\"x\"} trailing"));

        // The repeated "a" takes the new value but keeps its first position, and the text after
        // the closing brace raises no error.
        Assert.Equal(new[] { "a", "b" }, map.Keys);
        Assert.Equal("x", map["a"]);
        Assert.Equal(true, map["b"]);
    }

    [Theory]
    [InlineData("")]
    [InlineData("  \n ")]
    public void BlankTextFailsWithTheUnknownTypeError(string json)
    {
        // Throws accepts JsonException itself only, whereas the malformed cases below use
        // ThrowsAny, because the System.Text.Json reader throws a type derived from it.
        JsonException error = Assert.Throws<JsonException>(() => Json.ToObject(json));

        Assert.Equal(c_unknownType, error.Message);
    }

    [Theory]
    [InlineData("[1,")]
    [InlineData("{\"a\" 1}")]
    [InlineData("{\"a\":}")]
    [InlineData("tru")]
    [InlineData("'single'")]
    [InlineData("[1 2]")]
    public void MalformedTextFailsWithTheReadersError(string json)
    {
        Assert.ThrowsAny<JsonException>(() => Json.ToObject(json));
    }

    /// <summary>
    /// Builds a new tree at each call. The entries cover escapes, non-ASCII letters, both integer
    /// sizes, float next to double, null, empty containers and a typed List&lt;int&gt;. The
    /// expected compact text depends on their order, so a change here must be repeated there.
    /// </summary>
    private static Dictionary<string, object?> Sample() => new Dictionary<string, object?>
    {
        ["name"] = "Grüße \"R\"\n",
        ["count"] = 5,
        ["big"] = 5000000000L,
        ["ratio"] = 0.5,
        ["single"] = 1.5f,
        ["on"] = true,
        ["none"] = null,
        ["list"] = new List<object?> { 1, "two", new List<object?>() },
        ["ints"] = new List<int> { 3, 4 },
        ["map"] = new Dictionary<string, object?>(),
    };

    [Fact]
    public void CompactTextIsExact()
    {
        // Only the quotes and the line break are escaped; the letters outside ASCII are written as
        // they are.
        Assert.Equal(
            "{\"name\":\"Grüße \\\"R\\\"\\n\",\"count\":5,\"big\":5000000000,\"ratio\":0.5,\"single\":1.5,\"on\":true," +
            "\"none\":null,\"list\":[1,\"two\",[]],\"ints\":[3,4],\"map\":{}}",
            Json.ToJson(Sample(), false));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheReusedWriterWritesTheBytesOfTheTextEachTime(bool prettyPrint)
    {
        // One writer serves both writes, and the text form supplies the expected bytes, so the two
        // ways of writing cannot drift apart in either layout.
        var writer = new JsonUtf8Writer(prettyPrint);
        var small = new Dictionary<string, object?> { ["a"] = 1 };

        // A large write, then a smaller one: nothing of the first may be left in the second.
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes(Json.ToJson(Sample(), prettyPrint)), writer.Write(Sample()).ToArray());
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes(Json.ToJson(small, prettyPrint)), writer.Write(small).ToArray());
    }

    [Fact]
    public void IndentedTextIsExact()
    {
        Dictionary<string, object?> data = new Dictionary<string, object?>
        {
            ["a"] = 1,
            ["list"] = new List<object?> { 1, "two" },
            ["map"] = new Dictionary<string, object?> { ["b"] = null },
        };

        // Indentation is two spaces and line breaks are a bare \n, whatever the platform.
        Assert.Equal(
            "{\n  \"a\": 1,\n  \"list\": [\n    1,\n    \"two\"\n  ],\n  \"map\": {\n    \"b\": null\n  }\n}",
            Json.ToJson(data, true));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TextReadsBackToTheSameTree(bool prettyPrint)
    {
        Dictionary<string, object?> read = Assert.IsType<Dictionary<string, object?>>(Json.ToObject(Json.ToJson(Sample(), prettyPrint)));

        Assert.Equal("Grüße \"R\"\n", read["name"]);
        Assert.Equal(5, read["count"]);
        Assert.Equal(5000000000L, read["big"]);
        Assert.Equal(0.5, read["ratio"]);
        // Written from a float but read as a double; 1.5 is exact in both, so no tolerance is
        // needed.
        Assert.Equal(1.5, read["single"]);
        Assert.Equal(true, read["on"]);
        Assert.Null(read["none"]);
        Assert.Equal(new List<object?> { 1, "two", new List<object?>() }, read["list"]);
        // The text does not tell a List<int> from any other list, so it returns as a
        // List<object?>.
        Assert.Equal(new List<object?> { 3, 4 }, read["ints"]);
        Assert.Empty(Assert.IsType<Dictionary<string, object?>>(read["map"]));
    }

    [Fact]
    public void ASmallLongReadsBackAsAnIntThatGetLongStillReturns()
    {
        Dictionary<string, object?> read = (Dictionary<string, object?>)Json.ToObject(
            Json.ToJson(new Dictionary<string, object?> { ["ticks"] = 7L }, false))!;

        // 7 fits an int, so the long type is lost in the text. GetLong has to widen the boxed int,
        // as a direct cast of it to long would throw.
        Assert.IsType<int>(read["ticks"]);
        Assert.Equal(7L, read.GetLong("ticks", -1));
    }

    [Fact]
    public void RecordsRoundTripThroughTextWithTheirNestedRecords()
    {
        Gem gem = new Gem { name = "Ruby", value = 7, suit = Suit.Spade, inner = new Gem { name = "Chip" } };

        Gem read = Json.ToSerializableData<Gem>(Json.ToJson(gem.Serialize(), false));

        Assert.Equal(("Ruby", 7, Suit.Spade), (read.name, read.value, read.suit));
        Assert.NotNull(read.inner);
        // No value was set for "Chip", so the 100 comes from Gem itself.
        Assert.Equal(("Chip", 100), (read.inner.name, read.inner.value));
        // An absent nested record is written as null and read back as a new record given nothing.
        Assert.NotNull(read.inner.inner);
        Assert.True(read.inner.inner.deserializedFromNothing);
    }

    [Fact]
    public void AValueThatIsNoDictionaryFormFailsNamingItsType()
    {
        // The message must name the type, so that the offending entry can be found in a large
        // tree.
        System.ArgumentException error = Assert.Throws<System.ArgumentException>(
            () => Json.ToJson(new Dictionary<string, object?> { ["when"] = new System.DateTimeOffset() }, false));

        Assert.Contains("System.DateTimeOffset", error.Message, System.StringComparison.Ordinal);
    }
}
