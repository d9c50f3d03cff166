using System.Collections.Generic;
using Game.Slots;
using Xunit;

namespace Game.Tests.Slots;

public class AnticipationTests
{
    private static readonly List<PayLine> s_lines = SlotsFixture.BuiltInLines();

    // Reels as in SlotsFixture.Grid: one string per reel, row 0 (the lowest) first. Only the stopped reels are read.
    [Theory]
    [InlineData(2, true, "333", "333", "012", "401", "234")] // one symbol on every stopped cell: the jackpot is still possible
    [InlineData(4, true, "222", "222", "222", "222", "013")]
    [InlineData(3, false, "333", "333", "313", "333", "333")] // a break in reel 2 ends the jackpot's hope, and two reels are left
    [InlineData(1, false, "333", "333", "333", "333", "333")] // one reel stopped promises nothing yet
    [InlineData(5, false, "333", "333", "333", "333", "333")] // no reel is left to wait for
    [InlineData(4, true, "041", "140", "243", "341", "012")] // four of a kind along the middle row, one reel to go
    [InlineData(3, false, "041", "140", "243", "341", "012")] // three of a kind with two reels to go is an ordinary win
    [InlineData(4, false, "000", "111", "000", "111", "000")] // no line runs even two reels
    [InlineData(4, false, "012", "120", "201", "333", "111")] // runs of three on some lines, none of four
    public void A_reel_waits_while_the_stopped_reels_could_still_make_the_jackpot_or_five_of_a_kind(
        int stoppedReels, bool expected, string r0, string r1, string r2, string r3, string r4)
    {
        int[,] grid = SlotsFixture.Grid(r0, r1, r2, r3, r4);

        Assert.Equal(expected, Anticipation.IsBigResultPossible(grid, stoppedReels, s_lines));
    }

    [Theory]
    [InlineData(2, "111|111|...|...|...", "333", "333", "012", "401", "234")] // the jackpot: every stopped cell
    [InlineData(4, ".1.|.1.|.1.|.1.|...", "041", "140", "243", "341", "012")] // four of a kind: the run's cells
    [InlineData(3, "...|...|...|...|...", "041", "140", "243", "341", "012")] // nothing to wait for, nothing marked
    public void The_cells_that_keep_the_hope_alive_are_marked(int stoppedReels, string marked, string r0, string r1, string r2, string r3, string r4)
    {
        int[,] grid = SlotsFixture.Grid(r0, r1, r2, r3, r4);
        var cells = new bool[5, 3];
        cells[4, 2] = true; // cleared first

        Anticipation.MarkPromisingCells(grid, stoppedReels, s_lines, cells);

        var shown = new string[5];
        for (int reel = 0; reel < 5; reel++)
        {
            shown[reel] = string.Concat(cells[reel, 0] ? '1' : '.', cells[reel, 1] ? '1' : '.', cells[reel, 2] ? '1' : '.');
        }

        Assert.Equal(marked, string.Join('|', shown));
    }

    [Fact]
    public void Four_of_a_kind_counts_on_any_pay_line_not_only_the_rows()
    {
        // The symbol 4 lies along one zigzag line on reels 0 to 3; elsewhere each reel shows its own symbols.
        foreach (PayLine line in s_lines)
        {
            var grid = new int[5, 3];
            for (int reel = 0; reel < 5; reel++)
            {
                for (int row = 0; row < 3; row++)
                {
                    grid[reel, row] = reel < 4 && line.line[reel] == row ? 4 : (reel + row) % 4;
                }
            }

            Assert.True(Anticipation.IsBigResultPossible(grid, 4, s_lines), $"line {line}");
        }
    }
}
