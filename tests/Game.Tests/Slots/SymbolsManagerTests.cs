/*
 * Pins down how SymbolsManager turns copies owned into levels, keeps progress records in the save
 * and replaces the symbol rotation when it falls due. The level tests call static methods with
 * plain numbers. The others mostly build a manager through SlotsFixture, keep the player data they
 * pass in and look there for what the manager wrote. Time comes from a ManualClock, so a rotation
 * falls due only when a test advances it.
 */
using System;
using System.Collections.Generic;
using Engine;
using Xunit;

namespace Game.Tests.Slots;

public class SymbolsManagerTests
{
    /// <summary>
    /// Owning 7 is level 2, whose band runs from 3 to 7: the requirement is the band's size, 5, and
    /// the progress 7 - 3 = 4. From 12793 on there is no next level, so the requirement is 0 and
    /// the progress is the full number owned.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 0)]
    [InlineData(1, 1, 2, 0)]
    [InlineData(2, 1, 2, 1)]
    [InlineData(7, 2, 5, 4)]
    [InlineData(8, 3, 10, 0)]
    [InlineData(192, 6, 100, 99)]
    [InlineData(193, 7, 200, 0)]
    [InlineData(12792, 12, 6400, 6399)]
    [InlineData(12793, 13, 0, 12793)]
    [InlineData(50000, 13, 0, 50000)]
    public void Copies_owned_give_the_level_its_band_and_the_progress_in_it(int owned, int level, int requirement, int progress)
    {
        Assert.Equal(level, SymbolsManager.GetLevel(owned));
        Assert.Equal(requirement, SymbolsManager.GetNextLevelRequirement(owned));
        Assert.Equal(progress, SymbolsManager.GetNextLevelProgress(owned));
    }

    [Fact]
    public void The_thresholds_follow_their_doubling_rule()
    {
        // The steps between entries are 1, 2, 5, 10, 25, 50, 100 and then double up to 6400.
        // GetLevelRequirement(n) gives the copies at which level n + 1 begins, hence the start at
        // -1 and the shifted index.
        int[] expected = { 0, 1, 3, 8, 18, 43, 93, 193, 393, 793, 1593, 3193, 6393, 12793 };
        for (int level = -1; level <= 12; level++)
        {
            Assert.Equal(expected[level + 1], SymbolsManager.GetLevelRequirement(level));
        }
    }

    [Fact]
    public void Progress_records_map_by_exact_id_and_new_ones_go_to_the_end_of_the_save()
    {
        var data = new SymbolsManagerPlayerData();
        // "gone" belongs to no symbol and "S1" differs from "s1" only in case; neither may be
        // taken for s1 or dropped from the save.
        data.progresses.Add(new SymbolProgress("gone", 500));
        data.progresses.Add(new SymbolProgress("S1", 900));
        data.progresses.Add(new SymbolProgress("s1", 1));
        SymbolsManager symbols = SlotsFixture.Symbols(SlotsFixture.FiveSymbols(), data);
        SymbolData s1 = symbols.symbols[1];
        SymbolData s2 = symbols.symbols[2];

        // The second argument counts extra copies: 1 owned plus 2 makes 3, where level 2 begins.
        Assert.Equal(2, symbols.GetLevel(s1, 2));
        Assert.Equal(1, symbols.GetLevel(s1));
        Assert.False(symbols.HasProgress(s2));
        Assert.Equal(0, symbols.GetNumOwned(s2));
        // AddProgress needs an existing record, so this check must come before AddNewProgress
        // creates one.
        Assert.Throws<InvalidOperationException>(() => symbols.AddProgress(s2, 1));

        symbols.AddNewProgress(s2, 3);
        symbols.AddProgress(s2, 5);

        // 3 + 5 = 8, exactly the threshold of level 3.
        Assert.Equal(8, symbols.GetNumOwned(s2));
        Assert.Equal(3, symbols.GetLevel(s2));
        Assert.Equal(new[] { "gone", "S1", "s1", "s2" }, data.progresses.ConvertAll(p => p.id));
        Assert.Equal(500, data.progresses[0].numOwned);
    }

    [Fact]
    public void A_new_save_draws_five_different_symbols_due_again_in_24_hours()
    {
        var data = new SymbolsManagerPlayerData();

        // Seven symbols for five places, so the draw has to choose and a repeat would shrink the
        // set below five.
        SymbolsManager symbols = SlotsFixture.Symbols(SlotsFixture.Config(1, 2, 3, 4, 5, 6, 7), data);

        Assert.Equal(5, new HashSet<SymbolData?>(symbols.currentRotation).Count);
        Assert.Equal(SymbolsManager.ToSymbolIDs(symbols.currentRotation.ConvertAll(s => s!)), data.currentRotation);
        Assert.Equal(SlotsFixture.Now.AddHours(24).Ticks, data.nextCheckTimestamp);
    }

    [Fact]
    public void A_saved_rotation_is_kept_until_its_time_and_replaced_on_the_first_frame_after_it()
    {
        var data = new SymbolsManagerPlayerData
        {
            currentRotation = new List<string> { "s4", "unknown", "s0" },
            nextCheckTimestamp = SlotsFixture.Now.AddMinutes(1).Ticks,
        };
        var clock = new ManualClock(SlotsFixture.Now);
        SymbolsManager symbols = SlotsFixture.Symbols(SlotsFixture.FiveSymbols(), data, clock);
        var events = new List<long>();
        symbols.OnRotationEvent += (rotation, next) => events.Add(next);

        // The unknown id keeps its place as null, and the rotation of three is not filled up to
        // five before its time.
        Assert.Equal(new[] { "s4", null, "s0" }, symbols.currentRotation.ConvertAll(s => s?.id));
        symbols.Update(0.016f);
        Assert.Empty(events);

        // This lands exactly on the saved timestamp, so a time just reached already counts as due.
        clock.Advance(TimeSpan.FromMinutes(1));
        symbols.Update(0.016f);

        Assert.Equal(new[] { clock.Now.AddHours(24).Ticks }, events);
        Assert.Equal(5, symbols.currentRotation.Count);
        Assert.DoesNotContain(null, symbols.currentRotation);
    }

    [Fact]
    public void Pictures_are_named_by_id_in_the_symbols_folder()
    {
        Assert.Equal("Assets/Application/Textures/Symbols/cherry.png", SymbolsManager.GetAssetName(new SymbolData("cherry", "Cherry", 10)));
    }

    /// <summary>
    /// Four is the largest count refused; the fixture's five symbols are accepted.
    /// </summary>
    public static TheoryData<int[]> TooFewSymbols => new() { Array.Empty<int>(), new[] { 1, 2, 3, 4 } };

    [Theory]
    [MemberData(nameof(TooFewSymbols))]
    public void Fewer_than_five_symbols_is_refused_naming_the_list(int[] basePayouts)
    {
        var error = Assert.Throws<FormatException>(() => SlotsFixture.Symbols(SlotsFixture.Config(basePayouts)));

        Assert.Contains("symbolsManager.symbols", error.Message, StringComparison.Ordinal);
        Assert.Contains($"{basePayouts.Length} symbols", error.Message, StringComparison.Ordinal);
    }
}
