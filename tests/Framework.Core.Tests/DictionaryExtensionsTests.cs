/*
 * Checks how the dictionary extension getters convert loosely typed values, mostly parsed from
 * JSON, into numbers, enums, lists, maps and records. Read turns JSON text into the map under
 * test, and Get lets one theory drive several getters by name. The tests keep three cases apart: a
 * missing key gives the caller's default, a present null has its own result for each getter, and a
 * value that cannot be converted raises DataPathException with the path to it. Typed collections
 * stored directly in a map come back as the same instance.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Korvel.Framework;
using Xunit;

namespace Framework.Core.Tests;

public class DictionaryExtensionsTests
{
    /// <summary>
    /// The cast requires a JSON object at the top level; an array would fail here, before any
    /// getter runs.
    /// </summary>
    private static Dictionary<string, object?> Read(string json) => (Dictionary<string, object?>)Json.ToObject(json)!;

    /// <summary>
    /// The arms share no common type, so each result is boxed as its getter's own type. With the
    /// numeric arms alone C# would turn them all into double, and the typed expectations would no
    /// longer match. The defaults (-1, true, "default") differ from what a null gives, so a
    /// fallback cannot pass for a conversion.
    /// </summary>
    private static object? Get(Dictionary<string, object?> map, string getter) => getter switch
    {
        "Int" => map.GetInt("v", -1),
        "Long" => map.GetLong("v", -1),
        "Float" => map.GetFloat("v", -1),
        "Double" => map.GetDouble("v", -1),
        "Bool" => map.GetBool("v", true),
        "String" => map.GetString("v", "default"),
        "Enum" => map.GetEnumMemeberFromString("v", Suit.Club),
        _ => throw new ArgumentException(getter),
    };

    /// <summary>A present value converted by each getter; a Type as the expectation means that error.</summary>
    [Theory]
    [InlineData("2.5", "Int", 2)]
    [InlineData("3.5", "Int", 4)]
    [InlineData("-2.5", "Int", -2)]
    [InlineData("7", "Int", 7)]
    [InlineData("5000000000", "Int", typeof(DataPathException))]
    [InlineData("5000000000", "Long", 5000000000L)]
    [InlineData("18446744073709551615", "Long", typeof(DataPathException))]
    [InlineData("\"42\"", "Int", 42)]
    [InlineData("\"4x\"", "Int", typeof(DataPathException))]
    [InlineData("true", "Int", 1)]
    [InlineData("null", "Int", 0)]
    [InlineData("[]", "Int", typeof(DataPathException))]
    [InlineData("7", "Float", 7f)]
    [InlineData("0.25", "Double", 0.25)]
    [InlineData("null", "Double", 0.0)]
    [InlineData("0", "Bool", false)]
    [InlineData("-3", "Bool", true)]
    [InlineData("\"tRuE\"", "Bool", true)]
    [InlineData("\"yes\"", "Bool", typeof(DataPathException))]
    [InlineData("null", "Bool", false)]
    [InlineData("\"text\"", "String", "text")]
    [InlineData("null", "String", null)]
    [InlineData("5", "String", typeof(DataPathException))]
    [InlineData("\"Heart\"", "Enum", Suit.Heart)]
    [InlineData("\"2\"", "Enum", Suit.Spade)]
    [InlineData("\"heart\"", "Enum", typeof(DataPathException))]
    [InlineData("null", "Enum", typeof(DataPathException))]
    public void PresentValuesConvertByTheNumberAndBoolRules(string json, string getter, object? expected)
    {
        // Halves round to the even neighbour: 2.5 gives 2, 3.5 gives 4 and -2.5 gives -2. Numbers
        // outside the target's range raise an error instead of wrapping, as 5000000000 does for
        // Int. Enum text may be a member name in exact case or a number, so "2" gives Spade while
        // "heart" fails. Null becomes 0, false or a null string, but is an error for an enum.
        Dictionary<string, object?> map = Read("{\"v\":" + json + "}");

        if (expected is Type error)
        {
            // Assert.Throws accepts this exact type only, and the message must open with the key
            // that failed.
            Exception thrown = Assert.Throws(error, () => Get(map, getter));
            Assert.StartsWith("v: ", thrown.Message, StringComparison.Ordinal);
            return;
        }
        Assert.Equal(expected, Get(map, getter));
    }

    [Theory]
    [InlineData("Int", -1)]
    [InlineData("Long", -1L)]
    [InlineData("Bool", true)]
    [InlineData("String", "default")]
    [InlineData("Enum", Suit.Club)]
    public void MissingKeysAndMissingMapsGiveTheDefault(string getter, object expected)
    {
        Assert.Equal(expected, Get(Read("{\"other\":5}"), getter));
        // Extension methods are static calls, so a null map reaches the getter, which must answer
        // with the default.
        Assert.Equal(expected, Get(null!, getter));
    }

    /// <summary>
    /// Holds one element so that Assert.Empty can tell a new empty list from this default being
    /// handed back. It is static and shared, so no test may change it.
    /// </summary>
    private static readonly List<int> s_defaultList = new List<int> { 99 };

    [Fact]
    public void GetListConvertsUntypedListsKeepsTypedOnesAndEmptiesEverythingElse()
    {
        List<int> typed = new List<int> { 1, 2 };
        Dictionary<string, object?> map = Read("{\"untyped\":[1, 2.5, \"3\"], \"nothing\":null, \"text\":\"x\"}");
        // JSON parsing gives no List<int>, so the typed list is put into the map by hand.
        map["typed"] = typed;

        Assert.Equal(new[] { 1, 2, 3 }, map.GetList("untyped", s_defaultList));
        Assert.Same(typed, map.GetList("typed", s_defaultList));
        Assert.Empty(map.GetList("nothing", s_defaultList));
        Assert.Empty(map.GetList("text", s_defaultList));
        Assert.Same(s_defaultList, map.GetList("missing", s_defaultList));
        // One element that cannot be converted fails the whole read; it is not skipped.
        Assert.Throws<DataPathException>(() => Read("{\"v\":[\"x\"]}").GetList("v", s_defaultList));
    }

    [Fact]
    public void GetDictionaryOfStringToTypeKeepsTypedMapsConvertsValueMapsAndRejectsTheRest()
    {
        Dictionary<string, int> typed = new Dictionary<string, int> { ["Coins"] = 1 };
        Dictionary<string, object?> map = Read("{\"amounts\":{\"Coins\":5,\"Gems\":2.5}, \"nothing\":null, \"list\":[]}");
        map["typed"] = typed;
        Dictionary<string, int> fallback = new Dictionary<string, int>();

        Assert.Equal(new Dictionary<string, int> { ["Coins"] = 5, ["Gems"] = 2 }, map.GetDictionaryOfStringToType("amounts", fallback));
        Assert.Same(typed, map.GetDictionaryOfStringToType("typed", fallback));
        Assert.Same(fallback, map.GetDictionaryOfStringToType("missing", fallback));
        // Unlike GetList, which turns null or a value of the wrong kind into an empty list, this
        // getter throws for both.
        Assert.Throws<DataPathException>(() => map.GetDictionaryOfStringToType("nothing", fallback));
        Assert.Throws<DataPathException>(() => map.GetDictionaryOfStringToType("list", fallback));
    }

    [Fact]
    public void EnumKeyedMapsParseTheirKeysAsMemberNames()
    {
        Dictionary<string, object?> map = Read(
            "{\"counts\":{\"Heart\":3,\"Spade\":\"4\"}, \"gems\":{\"Club\":{\"name\":\"A\"}}, \"bad\":{\"Diamond\":1}}");

        Assert.Equal(new Dictionary<Suit, int> { [Suit.Heart] = 3, [Suit.Spade] = 4 },
            map.GetDictionaryOfEnumToType("counts", new Dictionary<Suit, int>()));
        Assert.Equal("A", map.GetDictionaryOfEnumToSerializableData("gems", new Dictionary<Suit, Gem>())[Suit.Club].name);
        // The value 1 would convert, so the error comes from the key, which is not accepted as a
        // Suit name.
        Assert.Throws<DataPathException>(() => map.GetDictionaryOfEnumToType("bad", new Dictionary<Suit, int>()));
    }

    [Fact]
    public void ListsAndMapsOfRecordsRoundTripThroughText()
    {
        // Some fields are left unset on purpose: B must come back with value 100 and A with suit
        // Club, the values an untouched Gem has.
        List<Gem> gems = new List<Gem> { new Gem { name = "A", value = 1 }, new Gem { name = "B", suit = Suit.Heart } };
        Dictionary<string, Gem> byName = new Dictionary<string, Gem> { ["x"] = new Gem { value = 3 } };
        Dictionary<Suit, Gem> bySuit = new Dictionary<Suit, Gem> { [Suit.Spade] = new Gem { name = "S" } };
        Dictionary<string, object?> data = new Dictionary<string, object?>
        {
            ["list"] = gems.Serialize(),
            ["byName"] = byName.Serialize(),
            ["bySuit"] = bySuit.Serialize(),
            ["ticks"] = new DateTime(2026, 12, 22, 23, 0, 0).Ticks,
        };

        // Passing through text makes the getters work on parsed JSON values instead of the objects
        // Serialize returned.
        Dictionary<string, object?> read = Read(Json.ToJson(data, false));

        List<Gem> list = read.GetListOfSerializeData("list", new List<Gem>());
        Assert.Equal(new[] { ("A", 1, Suit.Club), ("B", 100, Suit.Heart) }, list.ConvertAll(g => (g.name, g.value, g.suit)));
        Assert.Equal(3, read.GetDictionaryOfStringToSerializableData("byName", new Dictionary<string, Gem>())["x"].value);
        Assert.Equal("S", read.GetDictionaryOfEnumToSerializableData("bySuit", new Dictionary<Suit, Gem>())[Suit.Spade].name);
        Assert.Equal(new DateTime(2026, 12, 22, 23, 0, 0), read.GetDateTimeFromTicks("ticks", DateTime.MinValue));
    }

    [Fact]
    public void RecordListsReadFromAnythingButAListAreEmpty()
    {
        Dictionary<string, object?> map = Read("{\"nothing\":null, \"map\":{}}");
        // Empty as well, so only the reference check below proves that a missing key returns this
        // very list.
        List<Gem> fallback = new List<Gem>();

        Assert.Empty(map.GetListOfSerializeData("nothing", fallback));
        Assert.Empty(map.GetListOfSerializeData("map", fallback));
        Assert.Same(fallback, map.GetListOfSerializeData("missing", fallback));
    }

    [Fact]
    public void PolymorphicReadsPickTheClassByTheStoredTypeName()
    {
        // Maps the name stored in the data to the class to create; the getters are told which
        // field holds that name.
        BiDictionary<string, Type> mapper = new BiDictionary<string, Type>();
        mapper.Add("ruby", typeof(Ruby));
        mapper.Add("gem", typeof(Gem));
        Dictionary<string, object?> map = Read(
            "{\"gems\":[{\"type\":\"ruby\",\"name\":\"R\"},{\"type\":\"gem\"}], \"odd\":{\"type\":\"opal\"}}");

        List<Gem> gems = map.GetListOfSerializeData("gems", new List<Gem>(), "type", mapper);

        // IsType demands the exact class, so a plain Gem would fail here although the list accepts
        // it.
        Assert.IsType<Ruby>(gems[0]);
        Assert.Equal("R", gems[0].name);
        Assert.IsType<Gem>(gems[1]);
        DataPathException error = Assert.Throws<DataPathException>(
            () => map.GetSerializableData<Gem>("odd", new Gem(), "type", mapper));
        // The path leads to the type field inside the record, not just to the record, and the
        // message repeats the unknown name.
        Assert.Equal("odd.type", error.Path);
        Assert.Contains("opal", error.Message, StringComparison.Ordinal);
    }
}
