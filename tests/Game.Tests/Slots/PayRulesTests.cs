/*
 * Checks how a grid of symbols becomes a payout, and how the data behind it is built, stored and
 * read. The first tests match single lines and then whole tables against hand-made grids, where
 * each string is one reel and each character one row. Later ones fix the built-in lines, the
 * payout formula for each symbol level, the spin counter and the printed form of the lines.
 * SlotsFixture supplies the grids and managers, and the tests share just a default Configuration,
 * so they can run in any order.
 */
using System.Collections.Generic;
using Engine;
using Game.Slots;
using Xunit;

namespace Game.Tests.Slots;

public class PayRulesTests
{
    private static readonly Configuration s_configuration = new();

    [Theory]
    [InlineData("01111", 0, 0)] // reel 0 differs: no run even though the rest agree
    [InlineData("22232", 3, 2)] // a match after a break does not extend the run
    [InlineData("33330", 4, 3)]
    [InlineData("44444", 5, 4)]
    [InlineData("11011", 0, 0)]
    public void A_line_pays_only_the_run_from_the_leftmost_reel(string middleRow, int expectedRun, int expectedSymbol)
    {
        var reels = new string[5];
        for (int i = 0; i < 5; i++)
        {
            // The line reads row 1 on each reel, so the rows around it hold a 9 that no case
            // expects. "22232" becomes 929, 929, 929, 939, 929, and a match that strayed to
            // another row would report the wrong symbol or run.
            reels[i] = $"9{middleRow[i]}9";
        }

        PayLineMatch? match = new PayLine(new[] { 1, 1, 1, 1, 1 }, Color.White).GetMatch(SlotsFixture.Grid(reels), s_configuration);

        // A line that does not pay is expected to give null, not a match with a run of zero.
        // "11011" has only two equal symbols from the left, which is too short to pay.
        if (expectedRun == 0)
        {
            Assert.Null(match);
        }
        else
        {
            Assert.NotNull(match);
            Assert.Equal((expectedRun, expectedSymbol), (match.numMatched, match.symbol));
        }
    }

    [Fact]
    public void A_line_follows_its_rows_across_the_reels()
    {
        // Rows 2 1 0 1 2: the symbol 3 sits on exactly those cells, everything else is 0.
        int[,] grid = SlotsFixture.Grid("003", "030", "300", "030", "003");

        PayLineMatch? match = new PayLine(new[] { 2, 1, 0, 1, 2 }, Color.White).GetMatch(grid, s_configuration);

        Assert.Equal(5, match?.numMatched);
        Assert.Equal(3, match?.symbol);
    }

    [Fact]
    public void One_symbol_on_every_cell_pays_five_on_every_line_in_table_order()
    {
        // The payout dictionary is empty because finding matches must depend on the lines and the
        // grid alone; coins are looked up separately.
        var table = new PayTable(SlotsFixture.BuiltInLines(), new Dictionary<int, Dictionary<int, int>>());

        List<PayLineMatch> matches = table.FindMatches(SlotsFixture.Uniform(2), s_configuration);

        Assert.Equal(50, matches.Count);
        for (int i = 0; i < matches.Count; i++)
        {
            // The same PayLine instance is required, at the same index, since callers use the
            // match order as the order of the table.
            Assert.Same(table.payLines[i], matches[i].payLine);
            Assert.Equal((5, 2), (matches[i].numMatched, matches[i].symbol));
        }
    }

    [Fact]
    public void A_grid_without_runs_gives_an_empty_match_list()
    {
        var table = new PayTable(SlotsFixture.BuiltInLines(), new Dictionary<int, Dictionary<int, int>>());

        // Reels 0 and 1 share no symbol, so whatever rows a line takes, its run ends after one
        // reel.
        Assert.Empty(table.FindMatches(SlotsFixture.Grid("000", "111", "000", "111", "000"), s_configuration));
    }

    [Fact]
    public void The_built_in_lines_are_distinct_and_cover_every_row_combination_of_the_first_three_reels()
    {
        List<int[]> grids = SlotsManager.GeneratePayLineGrids();
        var lines = new HashSet<string>();
        var prefixes = new HashSet<int>();
        foreach (int[] grid in grids)
        {
            Assert.Equal(5, grid.Length);
            lines.Add(string.Join(",", grid));
            // The rows of the first three reels are read as a base-3 number, so rows 2, 1, 0 give
            // 18 + 3 + 0 = 21. Three reels of three rows have 27 such values, and finding all of
            // them means that any three-reel run is on some line.
            prefixes.Add((grid[0] * 9) + (grid[1] * 3) + grid[2]);
        }

        Assert.Equal(50, lines.Count);
        Assert.Equal(27, prefixes.Count);
        Assert.Equal(new[] { 2, 1, 0, 1, 2 }, grids[3]);
        Assert.Equal(new[] { 0, 1, 1, 1, 1 }, grids[49]);
    }

    [Theory]
    [InlineData(100, 0, 100)]
    [InlineData(100, 3, 130)]
    [InlineData(100, 11, 209)] // single precision: 2.1 rounds below, so the product truncates to 209
    [InlineData(100, 13, 230)]
    [InlineData(7, 1, 7)]
    [InlineData(7, 2, 8)]
    public void Payouts_grow_ten_percent_a_level_in_single_precision(int basePayout, int level, int expected)
    {
        // The product is cut to a whole number, not rounded: 7 at level 1 is 7.7 and pays 7, and
        // at level 2 it is 8.4 and pays 8.
        Assert.Equal(expected, SymbolsManager.GetPayout(basePayout, level));
    }

    [Fact]
    public void The_pay_table_holds_base_at_level_times_the_run_multiplier_for_3_4_and_5()
    {
        var playerData = new SymbolsManagerPlayerData();
        playerData.progresses.Add(new SymbolProgress("s4", 18)); // level 4
        SlotsManager slots = SlotsFixture.Slots(symbols: SlotsFixture.Symbols(SlotsFixture.Config(10, 15, 20, 30, 100), playerData));

        PayTable table = slots.GetPayTable();

        Assert.Equal(new[] { 3, 4, 5 }, new List<int>(table.payouts[0].Keys));
        // Symbol 0 has base 10 and no progress, so its row shows the run multipliers directly: 1,
        // 3 and 10 for runs of 3, 4 and 5.
        Assert.Equal((10, 30, 100), (table.payouts[0][3], table.payouts[0][4], table.payouts[0][5]));
        // Base 100 at level 4 gives 140, which the same multipliers turn into 420 and 1400.
        Assert.Equal((140, 420, 1400), (table.payouts[4][3], table.payouts[4][4], table.payouts[4][5]));
        // The level passed in counts here, not the symbol's own level 4: level 3 gives 130, times
        // 3 for a run of four.
        Assert.Equal(130 * 3, slots.GetPayout(slots.symbolsManager.symbols[4], 3, 4));
        Assert.Equal(new[] { 3, 4, 5 }, new List<int>(slots.GetPayouts(slots.symbolsManager.symbols[1], 13).Keys));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(41, 42)]
    [InlineData(int.MaxValue, 1)] // never back to 0, which marks a save's first spin
    public void The_spin_counter_counts_and_wraps_to_one(int before, int after)
    {
        var data = new SlotsManagerPlayerData { numberOfSpins = before };
        SlotsManager slots = SlotsFixture.Slots(data);

        slots.IncreaseNumberOfSpins();

        Assert.Equal(after, slots.GetNumberOfSpins());
    }

    [Fact]
    public void Printed_pay_lines_read_back_as_the_same_lines_for_every_channel_value()
    {
        var lines = new List<PayLine>();
        for (int v = 0; v < 256; v++)
        {
            // Red climbs through the 256 channel values while green falls through them, so each
            // value is written and read in two channels. The first row changes too, so that
            // neighbouring lines differ in their cells.
            lines.Add(new PayLine(new[] { v % 3, 1, 2, 1, 0 }, new Color(v / 255f, (255 - v) / 255f, 1f, 1f)));
        }

        var slots = new SlotsManager(lines, new List<int> { 1, 2, 3 }, SlotsFixture.Symbols(SlotsFixture.FiveSymbols()), new SlotsManagerPlayerData());

        var root = (Dictionary<string, object?>)Korvel.Framework.Json.ToObject(slots.FormatPayLines())!;
        List<PayLine> read = SlotsConfigReader.ReadPayLines((Dictionary<string, object?>)root["slots"]!, new Configuration());

        for (int i = 0; i < lines.Count; i++)
        {
            Assert.Equal(lines[i].line, read[i].line);
            Assert.Equal(lines[i].color, read[i].color);
        }
    }
}
