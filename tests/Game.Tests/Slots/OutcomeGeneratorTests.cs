/*
 * Checks how a spin's grid is drawn: a deck entry says how many cells get the winning symbol, and
 * the placer decides where they go. Create builds a generator on a save that the test keeps, so
 * changes to the deck, index and spin count are read straight from that object. Place skips the
 * deck and tests the placement alone. Random draws come from fixed seeds, so the loops over many
 * seeds give the same grids on each run.
 */
using System.Collections.Generic;
using Game.Slots;
using Game.Slots.Simulation;
using Xunit;

namespace Game.Tests.Slots;

public class OutcomeGeneratorTests
{
    private static readonly Configuration s_configuration = new();

    private static (OutcomeGenerator Generator, SlotsManager Slots) Create(SlotsManagerPlayerData data, int seed)
    {
        SlotsManager slots = SlotsFixture.Slots(data);
        return (new OutcomeGenerator(s_configuration, slots.GetPayTable(), slots, new SimulationRandom((ulong)seed)), slots);
    }

    /// <summary>
    /// Turns the generator's array of reels into the [reel, row] grid that the match and jackpot
    /// checks take. The first reel's length sets the row count, so the reels must be equally long.
    /// </summary>
    private static int[,] ToGrid(int[][] outcome)
    {
        var grid = new int[outcome.Length, outcome[0].Length];
        for (int reel = 0; reel < outcome.Length; reel++)
        {
            for (int row = 0; row < outcome[reel].Length; row++)
            {
                grid[reel, row] = outcome[reel][row];
            }
        }

        return grid;
    }

    private static int[] CountPerReel(int[][] outcome, int symbol)
    {
        var counts = new int[outcome.Length];
        for (int reel = 0; reel < outcome.Length; reel++)
        {
            foreach (int s in outcome[reel])
            {
                counts[reel] += s == symbol ? 1 : 0;
            }
        }

        return counts;
    }

    [Fact]
    public void A_new_save_first_spin_fills_every_cell_with_one_symbol_and_skips_entry_zero()
    {
        var data = new SlotsManagerPlayerData();
        (OutcomeGenerator generator, SlotsManager slots) = Create(data, 3);

        int[][] outcome = generator.GetOutcome();

        // A deck entry is 14 at most, so a grid with all 15 cells alike can't come from the deck.
        // The index still moves to 1, which passes entry 0 over unplayed.
        Assert.True(SlotMachine.IsJackpot(ToGrid(outcome)));
        Assert.Equal(5, outcome.Length);
        Assert.All(outcome, column => Assert.Equal(3, column.Length));
        Assert.Equal(1, data.outcomeIndex);
        Assert.Equal(1, slots.GetNumberOfSpins());
        Assert.Equal(181, data.outcomes!.Count);
    }

    [Fact]
    public void A_used_up_deck_is_replaced_and_its_entry_zero_is_used()
    {
        var old = new List<int>(new int[181]);
        // Index 181 is one past the last entry, which marks the deck as used up. The save has
        // spins behind it, so the new save's jackpot does not apply again.
        var data = new SlotsManagerPlayerData { numberOfSpins = 9, outcomes = old, outcomeIndex = 181 };

        Create(data, 4).Generator.GetOutcome();

        Assert.NotSame(old, data.outcomes);
        // The index is 1 because the new deck starts at 0 and this same spin plays its first
        // entry.
        Assert.Equal(1, data.outcomeIndex);
        Assert.Equal(10, data.numberOfSpins);
    }

    [Fact]
    public void New_decks_hold_the_exact_counts_with_values_in_their_ranges()
    {
        var data = new SlotsManagerPlayerData();
        OutcomeGenerator generator = Create(data, 5).Generator;
        var seen = new HashSet<int>();
        bool shuffled = false;
        // One deck holds a single big entry, so many decks are needed before all six values from 9
        // to 14 have turned up.
        for (int deck = 0; deck < 300; deck++)
        {
            generator.GenerateNewOutcomes();
            List<int> entries = data.outcomes!;
            Assert.Equal(181, entries.Count);
            Assert.Equal(0, data.outcomeIndex);
            int big = 0, large = 0, small = 0, two = 0;
            foreach (int entry in entries)
            {
                seen.Add(entry);
                switch (entry)
                {
                    case >= 9 and <= 14: big++; break;
                    case 6 or 7: large++; break;
                    case 3 or 4: small++; break;
                    case 2: two++; break;
                    default: Assert.Fail($"entry {entry} is outside every range"); break;
                }
            }

            // The four counts add up to the deck's 181 entries: 1 + 36 + 72 + 72.
            Assert.Equal((1, 36, 72, 72), (big, large, small, two));
            // One deck that starts with something other than its big entry is enough to show that
            // the big entry isn't always left in front.
            shuffled |= entries[0] is not (>= 9 and <= 14);
        }

        Assert.True(shuffled);
        Assert.Equal(new HashSet<int> { 2, 3, 4, 6, 7, 9, 10, 11, 12, 13, 14 }, seen);
    }

    [Theory]
    [InlineData(-3, 0)]
    [InlineData(40, 15)]
    public void Saved_entries_outside_the_grid_are_clamped(int entry, int expected)
    {
        // A spin count of 1 keeps the save from being treated as new, so the entry itself is read.
        // The grid has 5 x 3 = 15 cells, hence 40 becomes 15 and -3 becomes 0.
        var data = new SlotsManagerPlayerData { numberOfSpins = 1, outcomes = new List<int> { entry } };

        Assert.Equal(expected, Create(data, 1).Generator.GetNumMatchSymbols());
    }

    /// <summary>
    /// Nine cells are exactly the first three reels of three rows. The row with 0 also shows that
    /// the filler symbols avoid the winner.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 0, 0, 0, 0, 0 })]
    [InlineData(9, new[] { 3, 3, 3, 0, 0 })]
    [InlineData(15, new[] { 3, 3, 3, 3, 3 })]
    public void Placement_fills_the_first_three_reels_before_the_others(int cells, int[] expected)
    {
        for (int seed = 0; seed < 100; seed++)
        {
            // The winner changes with the seed, so symbols 0 to 4 all take a turn.
            Assert.Equal(expected, CountPerReel(Place(seed % 5, cells, seed), seed % 5));
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Up_to_three_cells_land_on_different_reels_among_the_first_three(int cells)
    {
        for (int seed = 0; seed < 300; seed++)
        {
            int[] counts = CountPerReel(Place(1, cells, seed), 1);
            Assert.Equal(new[] { 0, 0 }, counts[3..]);
            Assert.Equal(cells, counts[0] + counts[1] + counts[2]);
            // At most one cell per reel: two cells must use two of the first three reels, and
            // three cells use all three.
            Assert.All(counts, count => Assert.InRange(count, 0, 1));
        }
    }

    [Fact]
    public void Three_cells_always_complete_a_run_of_three_of_the_winning_symbol_on_the_built_in_lines()
    {
        // The payouts are left empty because matches are found from the lines and symbols alone.
        var table = new PayTable(SlotsFixture.BuiltInLines(), new Dictionary<int, Dictionary<int, int>>());
        for (int seed = 0; seed < 300; seed++)
        {
            int[][] outcome = Place(4, 3, seed);
            // One cell on each of three reels allows 3 x 3 x 3 = 27 row patterns, and whichever is
            // drawn has to begin one of the built-in lines.
            Assert.Contains(table.FindMatches(ToGrid(outcome), s_configuration), match => match.symbol == 4);
        }
    }

    [Theory]
    [InlineData(4, 4)]
    [InlineData(7, 7)]
    [InlineData(12, 12)]
    public void Exactly_the_placed_cells_hold_the_winning_symbol(int cells, int expected)
    {
        for (int seed = 0; seed < 200; seed++)
        {
            int[] counts = CountPerReel(Place(2, cells, seed), 2);
            // The total would exceed the number placed if a filler cell ever took the winning
            // symbol.
            Assert.Equal(expected, counts[0] + counts[1] + counts[2] + counts[3] + counts[4]);
        }
    }

    [Fact]
    public void The_generator_places_its_deck_entry()
    {
        var data = new SlotsManagerPlayerData { numberOfSpins = 5, outcomes = new List<int> { 9 } };

        int[][] outcome = Create(data, 8).Generator.GetOutcome();

        // Nine cells fill the first three reels, so the symbol at reel 0, row 0 is certain to be
        // the winner.
        Assert.Equal(new[] { 3, 3, 3, 0, 0 }, CountPerReel(outcome, outcome[0][0]));
        Assert.Equal(1, data.outcomeIndex);
    }

    /// <summary>
    /// Places cells in an empty 5 x 3 grid with its own random source, then copies it into reels so
    /// that the same helpers can count it.
    /// </summary>
    private static int[][] Place(int winner, int cells, int seed)
    {
        var grid = new int[5, 3];
        new OutcomePlacer(s_configuration).Place(winner, cells, new SimulationRandom((ulong)seed), grid);
        var outcome = new int[5][];
        for (int reel = 0; reel < 5; reel++)
        {
            outcome[reel] = new[] { grid[reel, 0], grid[reel, 1], grid[reel, 2] };
        }

        return outcome;
    }
}
