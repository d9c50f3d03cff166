/*
 * Reads small JSON texts through the real loader and pins down how the configuration types treat
 * missing sections, missing keys, colours and values of the wrong shape.
 */
using System;
using Engine;
using Game;
using Korvel.Framework;
using Xunit;

namespace Game.Tests.Data;

public sealed class ConfigDataTests
{
    [Fact]
    public void AFileWithoutSectionsLoadsWithEmptyMaps()
    {
        // An explicit null counts like an absent section. The font and text maps come out empty
        // instead of null, so they can be looked up without a check.
        ConfigData data = Json.ToSerializableData<ConfigData>("{\"slots\":null}");

        Assert.Empty(data.fontManagerData!);
        Assert.Empty(data.localizationManagerData!);
        Assert.Null(data.slotsData);
        Assert.Null(data.symbols);
    }

    [Fact]
    public void SymbolsReadWithTheirMissingKeyDefaults()
    {
        ConfigData data = Json.ToSerializableData<ConfigData>(
            "{\"symbolsManager\":{\"symbols\":[{\"id\":\"cherry\",\"name\":\"Cherry\",\"basePayout\":20},{\"id\":\"bell\"}]}}");

        Assert.Equal(2, data.symbols!.Count);
        Assert.Equal(20, data.symbols[0].basePayout);
        Assert.Equal(0, data.symbols[1].basePayout);
        Assert.Null(data.symbols[1].name);
        // The default depends on the route: a record made in code pays 100, while one read without
        // the key pays 0.
        Assert.Equal(100, new SymbolData().basePayout);
    }

    [Theory]
    [InlineData("255,0,0", 1f, 0f, 0f, 1f)]
    [InlineData("255,0,0,128", 1f, 0f, 0f, 128f / 255f)]
    [InlineData("255,0", 0f, 0f, 0f, 0f)]
    [InlineData("", 0f, 0f, 0f, 0f)]
    [InlineData("1,2,3,4,5", 0f, 0f, 0f, 0f)]
    public void PayLineColoursParse(string text, float r, float g, float b, float a)
    {
        // Three parts get full alpha, and a fourth is divided by 255. Other counts give the zero
        // colour instead of an exception.
        Assert.Equal(new Color(r, g, b, a), PayLineData.ParseColor(text));
    }

    [Fact]
    public void APayLineNeedsItsLineAndWholeNumberColours()
    {
        // The line is required and colour parts must be numbers, yet the colour may be left out
        // altogether, as the last case shows.
        Assert.Throws<FormatException>(() => Json.ToSerializableData<PayLineData>("{\"color\":\"1,2,3\"}"));
        Assert.Throws<FormatException>(() => Json.ToSerializableData<PayLineData>("{\"line\":[1,1,1,1,1],\"color\":\"a,b,c\"}"));
        Assert.Equal(new[] { 0, 1, 2, 1, 0 }, Json.ToSerializableData<PayLineData>("{\"line\":[0,1,2,1,0]}").line);
    }

    [Fact]
    public void ASectionThatIsNoObjectFails()
    {
        DataPathException error = Assert.Throws<DataPathException>(() => Json.ToSerializableData<ConfigData>("{\"slots\":[1,2]}"));
        // The message starts with the path of the faulty entry.
        Assert.Equal("slots: expected an object, found a list", error.Message);
    }
}
