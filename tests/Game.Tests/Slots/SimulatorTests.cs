using System;
using System.Collections.Generic;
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

            List<PayLineMatch> matches = table.FindMatches(grid, s_configuration);
            long expected = 0;
            foreach (PayLineMatch match in matches)
            {
                expected += 7 * table.GetPayout(match);
            }

            SlotMachine.SlotResult expectedResult = SlotMachine.Classify(matches.Count, table.payLines.Count, grid);
            expected += expectedResult == SlotMachine.SlotResult.Jackpot ? s_configuration.jackpotBonus : 0;
            Assert.Equal((expected, expectedResult), (coins, result));
            Assert.Equal(spin == 0, result == SlotMachine.SlotResult.Jackpot);
        }
    }

    [Fact]
    public void Spins_allocate_nothing_once_the_worker_is_built()
    {
        var worker = new SimulationWorker(s_configuration, Table(), 10, new SimulationRandom(5), newSave: true);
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
        Assert.Equal(40000, first.ClassCounts[0] + first.ClassCounts[1] + first.ClassCounts[2] + first.ClassCounts[3]);
        Assert.Equal(1, first.ClassCounts[(int)SlotMachine.SlotResult.Jackpot]);
        Assert.True(first.FirstSpinCoins >= s_configuration.jackpotBonus);
        Assert.InRange(first.HitFrequency, 0.5, 1.0);
        Assert.True(first.StandardDeviation > 0);
    }

    [Fact]
    public void Big_wins_come_once_a_deck()
    {
        SimulationReport report = SlotSimulator.Run(s_configuration, Table(), new SimulationSettings(181 * 400, 1, 0, 9, 1));

        Assert.Equal(1.0 / 181, (double)report.ClassCounts[(int)SlotMachine.SlotResult.BigWin] / report.Spins, 3);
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
            counts[random.Range(10, 10 + range) - 10]++;
        }

        Assert.All(counts, count => Assert.InRange(count, 2000 * 0.85, 2000 * 1.15));
    }
}
