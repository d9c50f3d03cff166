/*
 * Drives GameSoak against a freshly started GameRun in each test case and judges the SoakReport it
 * returns. One test demands a clean run of 300 spins; the theory plants a fault and demands that
 * the soak stops and names it. xUnit builds one GamePacks for the collection and hands it to each
 * test instance, while every run is disposed when its test ends.
 */
using System;
using Game.Soak;
using Game.Tests.Core;
using Xunit;
using Xunit.Abstractions;

namespace Game.Tests.Soak;

/// <summary>Runs alone: live memory is a figure of the whole process, which other tests would move.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SoakCollection : ICollectionFixture<GamePacks>
{
    public const string Name = "Soak";
}

[Collection(SoakCollection.Name)]
[Trait("Category", "Soak")]
public sealed class GameSoakTests
{
    private readonly GamePacks m_packs;
    private readonly ITestOutputHelper m_output;

    public GameSoakTests(GamePacks packs, ITestOutputHelper output)
    {
        m_packs = packs;
        m_output = output;
    }

    [Fact]
    public void ThreeHundredSpinsWithPurchasesAndBackPressesKeepBalancesAndMemory()
    {
        using GameRun run = new GameRun(m_packs).Start();
        // Both back press chances are above the defaults, so 300 spins give enough presses.
        // FirstSampleSpin must not exceed Spins: without a first sample MemoryRatio is 0, and the
        // memory check would pass unmeasured.
        var options = new SoakOptions { Spins = 300, FirstSampleSpin = 100, Seed = 4, BackPressChance = 0.08, BackPressDuringSpinChance = 0.004 };
        SoakReport report = new GameSoak(run.Host, options).Run();
        m_output.WriteLine(report.ToString());

        // Checked first because a fault cuts the run short, and its text explains more than a low
        // count would.
        Assert.Null(report.Fault);
        Assert.Equal(300, report.Spins);
        Assert.True(report.Purchases >= 10, $"only {report.Purchases} purchases");
        Assert.True(report.BackPresses >= 10, $"only {report.BackPresses} back presses");
        // A first sample of 20 MiB allows an end figure just under 22 MiB.
        Assert.True(report.MemoryRatio < 1.1, $"live memory grew from {report.MemoryAtFirstSample} to {report.MemoryAtEnd} bytes");
    }

    /// <summary>A fault planted when the store first opens ends the soak there, named.</summary>
    [Theory]
    [InlineData("error", "Error: planted fault")]
    [InlineData("negative", "Coins is -1")]
    [InlineData("exception", "planted exception")]
    public void APlantedFaultEndsTheSoakWithItsName(string fault, string expected)
    {
        using GameRun run = new GameRun(m_packs).Start();
        run.RunUntilSlots();
        GameManager manager = run.Manager;
        // Subscribed before the soak runs, so the first store visit triggers it.
        manager.stateMachine!.OnStatePushedEvent += state =>
        {
            if (state is not GameStateStore)
            {
                return;
            }

            switch (fault)
            {
                case "error":
                    // The soak's log listener stores this with its kind in front, and its next
                    // per-frame check throws.
                    run.Host.Log.LogError("planted fault");
                    break;
                case "negative":
                    // Written straight into the dictionary that the soak scans after each frame.
                    manager.userDataManager!.data.inventoryUserData!.inventory[InventoryType.Coins] = -1;
                    break;
                default:
                    // Whichever handler in the soak catches this, the message ends up in Fault.
                    throw new InvalidOperationException("planted exception");
            }
        };

        SoakReport report = new GameSoak(run.Host, new SoakOptions { Spins = 300, FirstSampleSpin = 100, Seed = 3 }).Run();

        Assert.NotNull(report.Fault);
        Assert.Contains(expected, report.Fault);
        // At least one spin was accepted before the store opened, and the soak stopped short of
        // its 300.
        Assert.InRange(report.Spins, 1, 299);
    }
}
