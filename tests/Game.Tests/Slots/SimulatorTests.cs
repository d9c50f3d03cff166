/*
 * Holds the fast simulator to the rules of the game itself. Its packed payment is compared with
 * the pay table's matches, and its packed placer with the game's placer, both by sampling and by
 * walking through every sequence of draws. Other tests check that totals do not depend on threads
 * or on how the spins are added up, that spinning allocates no memory, and that the random
 * generator is uniform. Random sources have fixed seeds, so a failure repeats, and statistical
 * checks allow about six standard deviations. Cells are numbered reel by reel: cell = reel * 3 +
 * row.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Runtime.Intrinsics;
using Game.Slots;
using Game.Slots.Simulation;
using Xunit;

namespace Game.Tests.Slots;

public class SimulatorTests
{
    private static readonly Configuration s_configuration = new();

    private static PayTable Table() => SlotsFixture.Slots().GetPayTable();

    [Fact]
    public void The_simulator_pays_every_grid_as_the_machine_does()
    {
        PayTable table = Table();
        // With newSave set, the worker's first spin is the jackpot that a fresh save gets, so one
        // run covers that path as well as the ordinary spins after it.
        var worker = new SimulationWorker(s_configuration, table, 7, new SimulationRandom(3), newSave: true);
        var grid = new int[5, 3];
        for (int spin = 0; spin < 3000; spin++)
        {
            long coins = worker.Spin(out SlotMachine.SlotResult result);
            ReadOnlySpan<int> cells = worker.Cells;
            for (int reel = 0; reel < 5; reel++)
            {
                for (int row = 0; row < 3; row++)
                {
                    grid[reel, row] = cells[(reel * 3) + row];
                }
            }

            (long expected, SlotMachine.SlotResult expectedResult, _) = PaidByTheTable(table, grid, 7);
            Assert.Equal((expected, expectedResult), (coins, result));
            // The jackpot must come on the first spin and on none of the other 2999.
            Assert.Equal(spin == 0, result == SlotMachine.SlotResult.Jackpot);
        }
    }

    // Grids drawn from a few symbols make long runs and big wins common; from all five, mostly losses.
    [Theory]
    [InlineData(5, 1)]
    [InlineData(3, 2)]
    [InlineData(2, 3)]
    [InlineData(1, 4)]
    public void Packed_pay_matches_the_pay_table_on_any_grid(int symbolsUsed, int seed)
    {
        PayTable table = Table();
        var worker = new SimulationWorker(s_configuration, table, 3, new SimulationRandom(1), newSave: false);
        var methods = new List<LinePays>();
        foreach (LinePays.PayMethod method in Enum.GetValues<LinePays.PayMethod>())
        {
            // Methods the processor cannot run are left out, so how many ways are compared depends
            // on the machine running the test.
            if (LinePays.Supports(method))
            {
                methods.Add(new LinePays(table, s_configuration, method));
            }
        }
        var random = new Random(seed);
        var grid = new int[5, 3];
        var cells = new int[15];
        for (int n = 0; n < 20000; n++)
        {
            // The symbols used are a run of neighbours that wraps at five: with two symbols and
            // offset 4 they are 4 and 0. Over many grids each symbol thus gets its turn, and with
            // one symbol every grid is uniform.
            int offset = random.Next(5);
            for (int cell = 0; cell < cells.Length; cell++)
            {
                cells[cell] = (offset + random.Next(symbolsUsed)) % 5;
                grid[cell / 3, cell % 3] = cells[cell];
            }

            long coins = worker.Pay(cells, out SlotMachine.SlotResult result, out int matched);
            Assert.Equal(PaidByTheTable(table, grid, 3), (coins, result, matched));

            // Every way of paying this processor runs pays the same, the ones other processors take among them.
            long bonus = result == SlotMachine.SlotResult.Jackpot ? s_configuration.jackpotBonus : 0;
            foreach (LinePays pays in methods)
            {
                // LinePays returns coins for a bet of one and knows nothing of the jackpot, so the
                // bet of 3 and the bonus are applied here before comparing with the worker.
                long units = pays.Pay(pays.Load(cells, cells.Length), out int matchedHere);
                Assert.True((coins, matched) == ((3 * units) + bonus, matchedHere), $"{pays.method} pays {units} on {matchedHere} lines");
            }
        }
    }

    // What the machine pays for a grid at a bet: its pay table's matches, its class and the jackpot bonus.
    private static (long Coins, SlotMachine.SlotResult Result, int Matches) PaidByTheTable(PayTable table, int[,] grid, int bet)
    {
        List<PayLineMatch> matches = table.FindMatches(grid, s_configuration);
        long coins = 0;
        foreach (PayLineMatch match in matches)
        {
            coins += bet * table.GetPayout(match);
        }

        SlotMachine.SlotResult result = SlotMachine.Classify(matches.Count, table.payLines.Count, grid);
        // The bonus is a flat sum added once; unlike the line payouts above it is not multiplied
        // by the bet.
        coins += result == SlotMachine.SlotResult.Jackpot ? s_configuration.jackpotBonus : 0;
        return (coins, result, matches.Count);
    }

    [Fact]
    public void Packed_pay_refuses_symbols_the_machine_does_not_have()
    {
        var worker = new SimulationWorker(s_configuration, Table(), 1, new SimulationRandom(1), newSave: false);
        var cells = new int[15];
        // Valid symbols are 0 to 4, so 5 is the first one outside. It sits in cell 7, the middle
        // row of reel 2, with valid cells all around it.
        cells[7] = 5;

        Assert.Throws<ArgumentException>(() => worker.Pay(cells, out _, out _));
    }

    // The packed placer draws differently from the game's, so only the distributions can agree: how many winning
    // cells each reel gets, and the symbol of each other cell, over many placements of every deck entry's size.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(9)]
    [InlineData(12)]
    [InlineData(14)]
    public void The_packed_placer_places_as_the_game_does(int count)
    {
        const int c_placements = 200000;
        const int c_winner = 2;
        var game = new OutcomePlacer(s_configuration);
        var packed = new MaskPlacer(s_configuration);
        var gameRandom = new SimulationRandom(11, (ulong)count);
        var packedRandom = new SimulationRandom(12, (ulong)count);
        var grid = new int[5, 3];
        var gameShapes = new Dictionary<int, int>();
        var packedShapes = new Dictionary<int, int>();
        var gameCells = new int[15 * 5];
        var packedCells = new int[15 * 5];
        for (int n = 0; n < c_placements; n++)
        {
            game.Place(c_winner, count, gameRandom, grid);
            Vector128<byte> lanes = packed.Place(c_winner, count, packedRandom);
            // A reel has 0 to 3 winning cells, which fits in two bits, so reels never carry into
            // each other. Three winners on reel 0 and one on reel 1 give 3 + 4 = 7.
            int gameShape = 0, packedShape = 0;
            for (int cell = 0; cell < 15; cell++)
            {
                int gameSymbol = grid[cell / 3, cell % 3];
                int packedSymbol = lanes.GetElement(cell);
                // There are five counters for each cell, one per symbol: cell 4 showing symbol 2
                // is counted at 4 * 5 + 2 = 22.
                gameCells[(cell * 5) + gameSymbol]++;
                packedCells[(cell * 5) + packedSymbol]++;

                // The shape: winning cells per reel, as a base-4 number.
                gameShape += gameSymbol == c_winner ? 1 << (2 * (cell / 3)) : 0;
                packedShape += packedSymbol == c_winner ? 1 << (2 * (cell / 3)) : 0;
            }

            // The vector has 16 lanes for 15 cells, and the spare last lane must stay 0.
            Assert.Equal(0, lanes.GetElement(15));
            gameShapes[gameShape] = gameShapes.GetValueOrDefault(gameShape) + 1;
            packedShapes[packedShape] = packedShapes.GetValueOrDefault(packedShape) + 1;
        }

        // Both placers must reach exactly the same shapes. This also guarantees that each lookup
        // in packedShapes below finds its key.
        Assert.Equal(new SortedSet<int>(gameShapes.Keys), new SortedSet<int>(packedShapes.Keys));
        foreach (KeyValuePair<int, int> shape in gameShapes)
        {
            AssertSameShare(shape.Value, packedShapes[shape.Key], c_placements);
        }

        for (int i = 0; i < gameCells.Length; i++)
        {
            AssertSameShare(gameCells[i], packedCells[i], c_placements);
        }
    }

    // The game's placer followed down every sequence of draws it can make: each set of winning cells it marks, with
    // the chance of the sequences that mark it, is the packed placer's exact chance of that set.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void The_packed_chances_are_those_of_every_draw_the_game_can_make(int count)
    {
        var game = new OutcomePlacer(s_configuration);
        var packed = new MaskPlacer(s_configuration);
        var draws = new EveryDraw();
        var grid = new int[5, 3];
        var chances = new Dictionary<uint, double>();
        do
        {
            // The one grid is reused for every placement, so the result is right only because
            // Place sets all 15 cells each time. Symbol 4 is the winner, and the others stand for
            // losing cells.
            game.Place(4, count, draws, grid);
            uint cells = 0;
            for (int cell = 0; cell < 15; cell++)
            {
                cells |= grid[cell / 3, cell % 3] == 4 ? 1u << cell : 0;
            }

            // Different sequences of draws can mark the same cells, for instance by picking them
            // in another order, so their chances are added up.
            chances[cells] = chances.GetValueOrDefault(cells) + draws.Chance;
        }
        while (draws.Next());

        foreach ((uint cells, double chance) in chances)
        {
            // The chances are sums of many small fractions, so they are compared within 1e-12 to
            // allow for rounding and nothing more.
            Assert.True(Math.Abs(chance - packed.ChanceOf(count, cells)) < 1e-12, $"cells {cells:X4}: the game {chance}, packed {packed.ChanceOf(count, cells)}");
        }

        // No set the game never marks has a chance of its own.
        Assert.Equal(1.0, chances.Keys.Sum(cells => packed.ChanceOf(count, cells)), 12);
    }

    // A random source that, placement after placement, answers every sequence of draws once. The other symbols' draws
    // (one of four) never decide which cells win, so they always answer 0.
    private sealed class EveryDraw : IRandomSource
    {
        /// <summary>
        /// The draws of the current sequence, in order, each with the choice taken and the number
        /// of choices it had. Range replays this list from the start and extends it when the placer
        /// asks for more.
        /// </summary>
        private readonly List<(int Choice, int Range)> m_path = new();
        private int m_depth;

        public double Chance { get; private set; } = 1;

        public int Range(int minInclusive, int maxExclusive)
        {
            int range = maxExclusive - minInclusive;
            // These draws are neither recorded nor counted in Chance. That is right only while no
            // draw among exactly four choices decides a winning cell; if the placer gained one,
            // its other choices would never be tried.
            if (range <= 1 || range == 4)
            {
                return minInclusive;
            }

            if (m_depth == m_path.Count)
            {
                m_path.Add((0, range));
            }

            // Replaying the same choices must lead to the same questions. A different range here
            // means that the placer keeps state between placements, and the list would no longer
            // describe its draws.
            Assert.Equal(range, m_path[m_depth].Range);
            Chance /= range;
            return minInclusive + m_path[m_depth++].Choice;
        }

        // The next sequence: the last draw that has choices left takes its next one; false when none has.
        public bool Next()
        {
            // The placement must have used up the whole list; otherwise a choice advanced below
            // would belong to a draw that was never made.
            Assert.Equal(m_path.Count, m_depth);
            while (m_path.Count > 0 && m_path[^1].Choice == m_path[^1].Range - 1)
            {
                // Finished draws are removed rather than reset, because the ranges that follow may
                // depend on an earlier choice. With ranges 2 and 3 the sequences run 00, 01, 02,
                // 10, 11, 12, each with a chance of 1/6.
                m_path.RemoveAt(m_path.Count - 1);
            }

            m_depth = 0;
            Chance = 1;
            if (m_path.Count == 0)
            {
                return false;
            }

            // The tuple is replaced as a whole, since the list's indexer returns a copy whose
            // fields cannot be changed in place.
            m_path[^1] = (m_path[^1].Choice + 1, m_path[^1].Range);
            return true;
        }
    }

    // The packed placer's draws follow its exact chances, sets of cells that are not equally likely among them.
    [Theory]
    [InlineData(7, 21)]
    [InlineData(12, 22)]
    public void Packed_placements_come_with_their_exact_chances(int count, ulong seed)
    {
        const int c_placements = 400000;
        var packed = new MaskPlacer(s_configuration);
        var random = new SimulationRandom(seed);
        var seen = new Dictionary<uint, int>();
        for (int n = 0; n < c_placements; n++)
        {
            // The winner is symbol 0, so comparing with zero marks the winning lanes, and the call
            // after it gathers one bit per lane. The spare lane 15 is also 0 and would look like a
            // winner, so the mask keeps just the 15 cell bits.
            uint cells = Vector128.Equals(packed.Place(0, count, random), Vector128<byte>.Zero).ExtractMostSignificantBits() & 0x7FFF;
            seen[cells] = seen.GetValueOrDefault(cells) + 1;
        }

        // If all sets seen were equally likely, the test could not tell a weighted placer from a
        // uniform one, so at least one must differ.
        Assert.Contains(seen.Keys, cells => packed.ChanceOf(count, cells) != packed.ChanceOf(count, seen.Keys.First()));
        foreach ((uint cells, int times) in seen)
        {
            // The number of times a set comes up is binomial: its mean is p * n and its variance p
            // * n * (1 - p).
            double expected = packed.ChanceOf(count, cells) * c_placements;
            double sigma = Math.Sqrt(expected * (1 - packed.ChanceOf(count, cells)));
            Assert.True(Math.Abs(times - expected) <= Math.Max(6 * sigma, 1), $"cells {cells:X4}: {times} times, {expected:F0} expected");
        }
    }

    // Two counts of n draws agree when they differ by less than six standard deviations of their difference.
    private static void AssertSameShare(int a, int b, int n)
    {
        // The share is pooled from both counts, and the difference of two binomial counts has
        // twice the variance of one. Counts near 100000 of 200000 give a sigma of about 316, so
        // they may differ by about 1897. When both counts are 0, sigma is 0 and the limit of 1
        // still lets them pass.
        double p = (a + b) / (2.0 * n);
        double sigma = Math.Sqrt(2 * n * p * (1 - p));
        Assert.True(Math.Abs(a - b) <= Math.Max(6 * sigma, 1), $"{a} and {b} of {n} differ by more than chance allows");
    }

    [Fact]
    public void A_run_does_not_depend_on_the_number_of_threads()
    {
        // The two runs differ only in the last setting, the thread count. SumOfSquares is compared
        // exactly although it is floating point, so the way the work is split and added up must
        // not change with the threads.
        SimulationReport one = SlotSimulator.Run(s_configuration, Table(), new SimulationSettings(300000, 10, 0, 5, 1));
        SimulationReport four = SlotSimulator.Run(s_configuration, Table(), new SimulationSettings(300000, 10, 0, 5, 4));

        Assert.Equal((one.Coins, one.SumOfSquares, one.LargestWin, one.FirstSpinCoins), (four.Coins, four.SumOfSquares, four.LargestWin, four.FirstSpinCoins));
        Assert.Equal(one.ClassCounts, four.ClassCounts);
        Assert.Equal(one.WinBandCounts, four.WinBandCounts);
        // One jackpot in total: only the first spin of the whole run is a new save's, not the
        // first spin of each thread.
        Assert.Equal(1, four.ClassCounts[(int)SlotMachine.SlotResult.Jackpot]);
    }

    // Play keeps its totals without branches; spin by spin, the same spins give the same totals the plain way.
    [Theory]
    [InlineData(10)]
    [InlineData(3)]
    public void Played_totals_are_those_of_the_spins_one_by_one(int bet)
    {
        const int c_spins = 30000;
        var played = new SimulationWorker(s_configuration, Table(), bet, new SimulationRandom(8), newSave: true);
        var single = new SimulationWorker(s_configuration, Table(), bet, new SimulationRandom(8), newSave: true);
        // Playing in two halves shows that totals carry over from one call to the next instead of
        // starting again.
        played.Play(c_spins / 2);
        played.Play(c_spins / 2);

        var counts = new long[4];
        var classCoins = new long[4];
        var bands = new long[SimulationWorker.WinBands.Length];
        long coins = 0, largest = 0;
        double squares = 0;
        for (int n = 0; n < c_spins; n++)
        {
            long won = single.Spin(out SlotMachine.SlotResult result);
            counts[(int)result]++;
            classCoins[(int)result] += won;
            coins += won;
            largest = Math.Max(largest, won);
            // Squares are taken of the win measured in bets, not in coins, so a win of 30 at a bet
            // of 10 adds 9.
            squares += ((double)won / bet) * ((double)won / bet);
            if (won > 0)
            {
                // The search goes down from the highest band to the first whose lower bound the
                // win reaches; anything smaller ends in band 0. The win is counted in whole bets,
                // so 25 coins at a bet of 10 compare as 2. Losses are in no band.
                int band = SimulationWorker.WinBands.Length - 1;
                while (won / bet < SimulationWorker.WinBands[band] && band > 0)
                {
                    band--;
                }

                bands[band]++;
            }
        }

        Assert.Equal((c_spins, coins, largest), (played.Spins, played.Coins, played.LargestWin));
        Assert.Equal(counts, played.ClassCounts);
        Assert.Equal(classCoins, played.ClassCoins);
        Assert.Equal(bands, played.WinBandCounts);
        // The sums may be added in a different order, so they need to agree only to one part in
        // 1e12.
        Assert.Equal(squares, played.SumOfSquares, squares * 1e-12);
        // Equal last grids show that both workers drew the same random numbers all the way, not
        // just that their totals agree.
        Assert.Equal(single.Cells.ToArray(), played.Cells.ToArray());
        Assert.Equal(1, played.ClassCounts[(int)SlotMachine.SlotResult.Jackpot]);
    }

    [Fact]
    public void Spins_allocate_nothing_once_the_worker_is_built()
    {
        var worker = new SimulationWorker(s_configuration, Table(), 10, new SimulationRandom(5), newSave: true);
        // A first round outside the measurement lets one-time costs of running the code fall
        // before the counter is read.
        worker.Play(1000);

        // The counter takes the unused rest of this thread's allocation buffer as allocated when a collection,
        // set off by other tests' allocations, retires the buffer mid-measurement; a collection now empties it.
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        worker.Play(20000);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_run_is_repeatable_from_its_seed_and_counts_every_spin_once()
    {
        var settings = new SimulationSettings(40000, 10, 0, 42, 3);

        SimulationReport first = SlotSimulator.Run(s_configuration, Table(), settings);
        SimulationReport second = SlotSimulator.Run(s_configuration, Table(), settings);

        Assert.Equal(first.Coins, second.Coins);
        Assert.Equal(first.ClassCounts, second.ClassCounts);
        // The four result classes must add up to the number of spins, so no spin is lost or
        // counted twice where the work is divided.
        Assert.Equal(40000, first.ClassCounts[0] + first.ClassCounts[1] + first.ClassCounts[2] + first.ClassCounts[3]);
        Assert.Equal(1, first.ClassCounts[(int)SlotMachine.SlotResult.Jackpot]);
        // The first spin is the jackpot, so its coins hold the whole bonus plus whatever the lines
        // pay.
        Assert.True(first.FirstSpinCoins >= s_configuration.jackpotBonus);
        Assert.InRange(first.HitFrequency, 0.5, 1.0);
        Assert.True(first.StandardDeviation > 0);
    }

    [Fact]
    public void Big_wins_come_once_a_deck()
    {
        // The number of spins is a multiple of 181, so the run covers 400 whole decks and no
        // partial one distorts the share.
        SimulationReport report = SlotSimulator.Run(s_configuration, Table(), new SimulationSettings(181 * 400, 1, 0, 9, 1));

        // Both shares are rounded to three decimals before comparing. 400 of 72400 is 0.00552,
        // which rounds to 0.006; 399 big wins would still pass, but 398 would round to 0.005 and
        // fail.
        Assert.Equal(1.0 / 181, (double)report.ClassCounts[(int)SlotMachine.SlotResult.BigWin] / report.Spins, 3);
    }

    // Positions are drawn two from a word, with a last single draw when the count is even: every order as likely.
    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void The_simulation_generator_shuffles_into_every_order_alike(int length)
    {
        const int c_perOrder = 4000;
        // The number of possible orders is the factorial of the length: 3! = 6 and 4! = 24.
        int orders = length == 3 ? 6 : 24;
        var random = new SimulationRandom(31);
        var seen = new Dictionary<int, int>();
        var items = new int[length];
        for (int n = 0; n < orders * c_perOrder; n++)
        {
            for (int i = 0; i < length; i++)
            {
                items[i] = i;
            }

            random.Shuffle(items);
            int order = 0;
            foreach (int item in items)
            {
                // The order is packed into one number in base length, so that it can be a key: 2,
                // 0, 1 becomes 2 * 9 + 0 * 3 + 1 = 19.
                order = (order * length) + item;
            }

            seen[order] = seen.GetValueOrDefault(order) + 1;
        }

        // For three items the variance is 4000 * 5/6, so sigma is about 58 and each order must
        // come up between about 3654 and 4346 times.
        double sigma = Math.Sqrt(c_perOrder * (1 - (1.0 / orders)));
        Assert.Equal(orders, seen.Count);
        Assert.All(seen.Values, count => Assert.InRange(count, c_perOrder - (6 * sigma), c_perOrder + (6 * sigma)));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(16)]
    [InlineData(1000)]
    public void The_simulation_generator_draws_uniformly_in_its_range(int range)
    {
        var random = new SimulationRandom(17);
        var counts = new int[range];
        int draws = range * 2000;
        for (int i = 0; i < draws; i++)
        {
            // Starting at 10 checks that the lower bound is added. A draw outside the range would
            // index outside the array and throw.
            counts[random.Range(10, 10 + range) - 10]++;
        }

        // Each value is expected 2000 times with a deviation of at most about 45, so the margin of
        // 300 is more than six deviations.
        Assert.All(counts, count => Assert.InRange(count, 2000 * 0.85, 2000 * 1.15));
    }
}
