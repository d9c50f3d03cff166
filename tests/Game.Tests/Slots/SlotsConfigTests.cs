using System;
using System.Collections.Generic;
using System.IO;
using Game.Slots;
using Game.Slots.Simulation;
using Korvel.Framework;
using Xunit;

namespace Game.Tests.Slots;

public class SlotsConfigTests
{
    private static Dictionary<string, object?> Slots(string json) => (Dictionary<string, object?>)Json.ToObject(json)!;

    [Theory]
    [InlineData("""{"matchMultipliers": [1, 3], "payLines": []}""", "slots.matchMultipliers holds 2 entries")]
    [InlineData("""{"payLines": []}""", "slots.matchMultipliers is missing")]
    public void Too_few_multipliers_are_refused(string json, string expected)
    {
        var error = Assert.Throws<FormatException>(() => SlotsConfigReader.ReadMatchMultipliers(Slots(json)));

        Assert.StartsWith(expected, error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("""[{"line": [1, 1, 1, 1, 1]}, {"line": [0, 0, 0, 0]}]""", "slots.payLines[1] has 4 rows")]
    [InlineData("""[{"line": [1, 1, 1, 1, 1, 1]}]""", "slots.payLines[0] has 6 rows")]
    [InlineData("""[{"line": [1, 1, 1, 1, 1]}, {"line": [0, 1, 2, 3, 0]}]""", "slots.payLines[1] passes row 3 on reel 3")]
    [InlineData("""[{"line": [-1, 1, 1, 1, 1]}]""", "slots.payLines[0] passes row -1 on reel 0")]
    [InlineData("""[{"color": "1,2,3"}]""", "slots.payLines[0]: a pay line has no \"line\"")]
    [InlineData("""[]""", "slots.payLines holds no pay line")]
    public void Bad_pay_lines_are_refused_naming_the_entry(string lines, string expected)
    {
        var error = Assert.Throws<FormatException>(() => SlotsConfigReader.ReadPayLines(Slots($$"""{"payLines": {{lines}}}"""), new Configuration()));

        Assert.StartsWith(expected, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_shipped_configuration_has_five_symbols_fifty_distinct_coloured_built_in_lines_and_three_multipliers()
    {
        string path = SimulationSetup.FindConfig() ?? throw new FileNotFoundException(SimulationSetup.c_configPath);
        ConfigData config = SimulationSetup.ReadConfig(path);

        List<PayLine> lines = SlotsConfigReader.ReadPayLines(config.slotsData, new Configuration());
        List<int> multipliers = SlotsConfigReader.ReadMatchMultipliers(config.slotsData);

        Assert.Equal(new[] { "cherry", "lemon", "clover", "bell", "seven" }, config.symbols!.ConvertAll(s => s.id));
        Assert.Equal(3, multipliers.Count);
        List<int[]> builtIn = SlotsManager.GeneratePayLineGrids();
        var colours = new HashSet<Engine.Color>();
        for (int i = 0; i < builtIn.Count; i++)
        {
            Assert.Equal(builtIn[i], lines[i].line);
            colours.Add(lines[i].color);
        }

        Assert.Equal(50, lines.Count);
        Assert.Equal(50, colours.Count);
    }

    [Fact]
    public void The_managers_are_built_from_the_shipped_configuration_on_the_active_scene()
    {
        _ = new Engine.HeadlessHost(new Engine.HostOptions { Platform = { StreamingAssetsDirectory = Path.Combine(Path.GetTempPath(), Path.GetRandomFileName()) } });
        ConfigData config = SimulationSetup.ReadConfig(SimulationSetup.FindConfig()!);
        var playerData = new PlayerData();

        (SymbolsManager symbols, SlotsManager slots) = SlotsConfigReader.CreateManagers(config, playerData, new Configuration());

        Assert.Same(playerData.slotsManagerPlayerData, slots.slotsManagerPlayerData);
        Assert.Equal(5, symbols.currentRotation.Count);
        Assert.Equal(50, slots.GetPayTable().payLines.Count);
        Assert.Null(symbols.GetSprite(symbols.symbols[0])); // no pack in that folder: a warning, no pictures
    }
}
