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
        var options = new SoakOptions { Spins = 300, FirstSampleSpin = 100, Seed = 3, BackPressChance = 0.08, BackPressDuringSpinChance = 0.004 };
        SoakReport report = new GameSoak(run.Host, options).Run();
        m_output.WriteLine(report.ToString());

        Assert.Null(report.Fault);
        Assert.Equal(300, report.Spins);
        Assert.True(report.Purchases >= 10, $"only {report.Purchases} purchases");
        Assert.True(report.BackPresses >= 10, $"only {report.BackPresses} back presses");
        Assert.True(report.MemoryRatio < 1.1, $"live memory grew from {report.MemoryAtFirstSample} to {report.MemoryAtEnd} bytes");
    }
}
