/*
 * Checks the forms in which values are stored and read back: JSON as bytes, byte arrays as base64
 * text, and the scene-edited maps. The last test joins these, using such a map to choose the class
 * that a JSON object is read into.
 */
using System;
using System.Collections.Generic;
using System.Text.Json;
using Korvel.Framework;
using Xunit;

namespace Framework.Core.Tests;

public class StoredFormsTests
{
    [Fact]
    public void ValuesTurnIntoBytesAndBackAsPlainValuesOnly()
    {
        // 5000000000 is beyond the int range, so the list holds a number that needs a long, next
        // to a small one and a null.
        var data = new Dictionary<string, object?> { ["name"] = "Zoë", ["counts"] = new List<object?> { 1, 5000000000L, null }, ["raw"] = new byte[] { 0, 255, 7 } };

        byte[] bytes = data.ConvertToByteArray();
        var read = (Dictionary<string, object?>)bytes.ConvertToObject()!;

        Assert.Equal("Zoë", read["name"]);
        Assert.Equal(new object?[] { 1, 5000000000L, null }, (List<object?>)read["counts"]!);
        Assert.Equal(new byte[] { 0, 255, 7 }, read.GetByteArray("raw", null));
        // A second value after the first is an error, not ignored text.
        Assert.Throws<JsonException>(() => "{} {}"u8.ToArray().ConvertToObject());
    }

    /// <summary>
    /// AP8H decodes to 0, 255, 7. A stored null is returned as null; the default of 9 applies only
    /// when the key is absent.
    /// </summary>
    [Theory]
    [InlineData("{\"b\":\"AP8H\"}", new byte[] { 0, 255, 7 })]
    [InlineData("{\"b\":null}", null)]
    [InlineData("{}", new byte[] { 9 })]
    public void BytesAreReadFromBase64Text(string json, byte[]? expected)
    {
        Assert.Equal(expected, ((Dictionary<string, object?>)Json.ToObject(json)!).GetByteArray("b", new byte[] { 9 }));
    }

    [Theory]
    [InlineData("{\"b\":\"not base64!\"}")]
    [InlineData("{\"b\":[1,2]}")]
    public void BytesOfAnotherFormAreAFaultAtTheirKey(string json)
    {
        DataPathException error = Assert.Throws<DataPathException>(() => ((Dictionary<string, object?>)Json.ToObject(json)!).GetByteArray("b", null));

        Assert.Equal("b", error.Path);
    }

    [Fact]
    public void ASceneEditedMapKeepsItsKeyAndValueListsInStepAndRefusesAKeyTwice()
    {
        var map = new SerializableDictionary<string, int> { ["a"] = 1 };
        map["b"] = 2;
        // The indexer replaces the 1 with 3 under the existing key, whereas Add throws for it.
        map["a"] = 3;
        Assert.True(map.Remove("b"));

        Assert.Equal(new[] { new KeyValuePair<string, int>("a", 3) }, map);
        Assert.Throws<ArgumentException>(() => map.Add("a", 4));
    }

    [Fact]
    public void ASceneEditedTypeMapperFeedsThePolymorphicReadersWithLoadedRecordClassesOnly()
    {
        var names = new SerializableMapper<Gem> { ["ruby"] = typeof(Ruby).FullName!, ["gem"] = typeof(Gem).FullName! };
        var map = (Dictionary<string, object?>)Json.ToObject("{\"g\":{\"type\":\"ruby\",\"name\":\"R\"}}")!;

        Gem read = map.GetSerializableData<Gem>("g", new Gem(), "type", names.ToBiDictionary());

        Assert.IsType<Ruby>(read);
        Assert.Equal("R", read.name);
        // The class exists but is no Gem, and the next name finds no class; both fail when the map
        // is converted, before data is read.
        Assert.Throws<InvalidOperationException>(() => new SerializableMapper<Gem> { ["x"] = "System.IO.File" }.ToBiDictionary());
        Assert.Throws<InvalidOperationException>(() => new SerializableMapper<Gem> { ["x"] = "No.Such.Class" }.ToBiDictionary());
    }
}
