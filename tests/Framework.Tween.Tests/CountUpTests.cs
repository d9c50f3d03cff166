/*
 * Tests whole-number counts driven by the host scene's tweens, with each shown amount captured
 * through the callback. One test runs many amounts over random frame lengths and checks the start,
 * the range, the landing and the single completion. The other checks what happens to a running
 * count when it is replaced or stopped.
 */
using System;
using System.Collections.Generic;
using Engine;
using Korvel.Framework;
using Xunit;

namespace Framework.Tween.Tests;

public sealed class CountUpTests
{
    public static TheoryData<long, long, int> Counts => new()
    {
        // Amounts a float cannot hold exactly: 16,777,217 is the first, 20,000,003 rounds to 20,000,004.
        { 0, 16_777_217, 1 },
        { 1_000, 20_000_003, 2 },
        { 0, 2_147_483_648, 3 },
        { 2_147_483_647, 0, 4 },
        { (1L << 53) - 1_000_001, (1L << 53) - 1, 5 },
        { 5, 5, 6 },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void ACountEndsExactlyOnItsTargetAndCompletesOnceOnFramesOfAnyLength(long from, long to, int seed)
    {
        var host = new HeadlessHost();
        var random = new Random(seed);
        var shown = new List<long>();
        int completions = 0;
        long shownAtCompletion = 0;
        var count = new CountUp(host.Scene.Tweens, shown.Add);
        count.Start(from, to, 0.5f, Ease.InOutQuad, () =>
        {
            completions++;
            shownAtCompletion = shown[^1];
        });

        for (int frame = 0; frame < 200; frame++)
        {
            // Frames last from 0.001 to just under 0.2 seconds, so the half-second count needs at
            // least three. The fixed seed repeats the same lengths on every run.
            host.Step((float)(0.001 + (random.NextDouble() * 0.199)));
        }

        Assert.Equal(1, completions);
        Assert.Equal(to, shownAtCompletion);
        Assert.Equal(to, shown[^1]);
        Assert.Equal(from, shown[0]);
        Assert.All(shown, amount => Assert.InRange(amount, Math.Min(from, to), Math.Max(from, to)));
        Assert.False(count.IsRunning);
    }

    [Fact]
    public void ANewCountLandsTheRunningOneOnItsEndFirstAndAStoppedCountNeverCompletes()
    {
        var host = new HeadlessHost();
        long last = -1;
        var completed = new List<string>();
        var count = new CountUp(host.Scene.Tweens, amount => last = amount);
        count.Start(0, 100, 1f, Ease.Linear, () => completed.Add("first at " + last));
        host.Step(0.25f);
        // The first count is a quarter done here. Starting again must show 100 and complete it
        // before the second begins, hence "first at 100".
        count.Start(100, 300, 1f, Ease.Linear, () => completed.Add("second at " + last));
        Assert.Equal(new[] { "first at 100" }, completed);

        count.Stop();
        host.RunFor(2f);
        Assert.Equal(new[] { "first at 100" }, completed);
        Assert.Equal(100, last);
    }
}
