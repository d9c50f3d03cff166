/*
 * Checks how slot settings parsed from JSON become multipliers, pay lines and managers. The
 * refusal theories parse a small JSON object with Slots, hand it to a SlotsConfigReader method and
 * compare the start of the DataPathException message, which leads with the path of the offending
 * entry. The last two tests read the shipped configuration through SimulationSetup, so that file
 * must be findable from the test run. One compares its contents with fixed values and the built-in
 * grids, the other builds the managers on a headless host's scene.
 */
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
    /// <summary>
    /// The cast needs a JSON object at the root; a list or a number there ends the test with an
    /// InvalidCastException, not with the refusal under test.
    /// </summary>
    private static Dictionary<string, object?> Slots(string json) => (Dictionary<string, object?>)Json.ToObject(json)!;

    /// <summary>
    /// Indexes in the expected paths count from 0, so the zero in [1, 0, 10] is reported at
    /// matchMultipliers[1].
    /// </summary>
    [Theory]
    [InlineData("""{"matchMultipliers": [1, 3], "payLines": []}""", "slots.matchMultipliers: holds 2 entries")]
    [InlineData("""{"payLines": []}""", "slots.matchMultipliers: missing")]
    [InlineData("""{"matchMultipliers": [1, 0, 10]}""", "slots.matchMultipliers[1]: 0 must be above zero")]
    [InlineData("""{"matchMultipliers": [1, 3, -10]}""", "slots.matchMultipliers[2]: -10 must be above zero")]
    [InlineData("""{"matchMultipliers": [1.5, 3, 10]}""", "slots.matchMultipliers[0]: 1.5 is not a whole number")]
    [InlineData("""{"matchMultipliers": [1, "3", 10]}""", "slots.matchMultipliers[1]: expected a whole number, found text \"3\"")]
    [InlineData("""{"matchMultipliers": {"a": 1}}""", "slots.matchMultipliers: expected a list of whole numbers, found an object")]
    public void Multipliers_that_cannot_multiply_a_payout_are_refused(string json, string expected)
    {
        var error = Assert.Throws<DataPathException>(() => SlotsConfigReader.ReadMatchMultipliers(Slots(json)));

        // Cuts the message to the expected length, so the wording after the prefix stays free.
        // Math.Min keeps the range valid for a shorter message, which then fails the comparison
        // with both texts shown instead of throwing.
        Assert.Equal(expected, error.Message[..Math.Min(error.Message.Length, expected.Length)]);
    }

    /// <summary>
    /// A line needs five rows, each from 0 to 2, so row 3 is the first one refused above the range
    /// and -1 the first below it.
    /// </summary>
    [Theory]
    [InlineData("""[{"line": [1, 1, 1, 1, 1]}, {"line": [0, 0, 0, 0]}]""", "slots.payLines[1].line: has 4 rows")]
    [InlineData("""[{"line": [1, 1, 1, 1, 1, 1]}]""", "slots.payLines[0].line: has 6 rows")]
    [InlineData("""[{"line": [1, 1, 1, 1, 1]}, {"line": [0, 1, 2, 3, 0]}]""", "slots.payLines[1].line[3]: row 3 is not on the reels")]
    [InlineData("""[{"line": [-1, 1, 1, 1, 1]}]""", "slots.payLines[0].line[0]: row -1 is not on the reels")]
    [InlineData("""[{"line": [1, 1, 1.5, 1, 1]}]""", "slots.payLines[0].line[2]: 1.5 is not a whole number")]
    [InlineData("""[{"line": [1, 1, 1, 1, "x"]}]""", "slots.payLines[0].line[4]: expected a whole number, found text \"x\"")]
    [InlineData("""[{"color": "1,2,3"}]""", "slots.payLines[0].line: missing")]
    [InlineData("""[{"line": [1, 1, 1, 1, 1], "color": "300,0,0"}]""", "slots.payLines[0].color: \"300,0,0\" is no colour")]
    [InlineData("""[{"line": [1, 1, 1, 1, 1], "color": "255,0"}]""", "slots.payLines[0].color: \"255,0\" is no colour")]
    [InlineData("""[{"line": [1, 1, 1, 1, 1], "color": "red"}]""", "slots.payLines[0].color: \"red\" is no colour")]
    [InlineData("""[{"line": [1, 1, 1, 1, 1], "color": 255}]""", "slots.payLines[0].color: expected text")]
    [InlineData("""[5]""", "slots.payLines[0]: expected an object, found the number 5")]
    [InlineData("""[]""", "slots.payLines: holds no pay line")]
    public void Bad_pay_lines_are_refused_naming_the_entry(string lines, string expected)
    {
        // With two dollar signs only {{lines}} is filled in and single braces stay JSON: "[]"
        // gives {"payLines": []}.
        var error = Assert.Throws<DataPathException>(() => SlotsConfigReader.ReadPayLines(Slots($$"""{"payLines": {{lines}}}"""), new Configuration()));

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
        // Line i must equal built-in grid i, so the order in the configuration counts too. The
        // colours are gathered only in this loop, so 50 distinct ones also require at least 50
        // built-in grids.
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
        // GetRandomFileName only makes up a name and creates nothing, so the host is pointed at a
        // folder that does not exist.
        var host = new Engine.Hosting.HeadlessHost(new Engine.Hosting.HostOptions { Platform = { StreamingAssetsDirectory = Path.Combine(Path.GetTempPath(), Path.GetRandomFileName()) } });
        ConfigData config = SimulationSetup.ReadConfig(SimulationSetup.FindConfig()!);
        var playerData = new PlayerData();

        (SymbolsManager symbols, SlotsManager slots) = SlotsConfigReader.CreateManagers(config, playerData, new Configuration(), host.Scene);

        // Same instance, not just equal values: what the manager changes must land in the player's
        // save.
        Assert.Same(playerData.slotsManagerPlayerData, slots.slotsManagerPlayerData);
        Assert.Equal(5, symbols.currentRotation.Count);
        Assert.Equal(50, slots.GetPayTable().payLines.Count);
        Assert.Null(symbols.GetSprite(symbols.symbols[0])); // no pack in that folder: a warning, no pictures
    }
}
