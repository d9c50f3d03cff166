/*
 * Plays the animation of gained symbols on the symbol screen and checks what the player sees
 * before, during and after it. The theory records the panel's completion events in lists while the
 * host runs, then compares them with the expected fills, level-ups and payouts, and View turns the
 * panel into a short string for the start and end. The second test checks that Back is ignored
 * while the gain plays and closes the screen afterwards.
 */
using System.Collections.Generic;
using System.Globalization;
using Engine;
using Game.Tests.Core;
using Game.Tests.Info;
using Xunit;

namespace Game.Tests.Symbols;

[Collection(GamePacksCollection.Name)]
public sealed class SymbolDetailTests
{
    private readonly GamePacks m_packs;

    public SymbolDetailTests(GamePacks packs)
    {
        m_packs = packs;
    }

    /// <summary>
    /// The bands need 1, 2, 5, 10 and so on, and progress counts only what is owned beyond the
    /// filled bands. With 2 owned, one fills the first band and one is left, hence "2: 1 / 2"; a
    /// gain of 10 then splits into 1 + 5 + 4. At 12793 owned the last band is full, so any surplus
    /// plays no fill.
    /// </summary>
    public static TheoryData<int, int, string, string[], int[], string> Gains => new()
    {
        // owned before, gain, start "level: progress", fills "from>to/requirement", shown level-ups, end "level: progress"
        { 2, 10, "2: 1 / 2", new[] { "1>2/2", "0>5/5", "0>4/10" }, new[] { 3, 4 }, "4: 4 / 10" },
        // A gain that exactly fills a band ends on the next band's start, as the level shown says.
        { 1, 2, "2: 0 / 2", new[] { "0>2/2" }, new[] { 3 }, "3: 0 / 5" },
        { 0, 1, "1: 0 / 1", new[] { "0>1/1" }, new[] { 2 }, "2: 0 / 2" },
        { 5, 0, "3: 2 / 5", new string[0], new int[0], "3: 2 / 5" },
        { 12792, 5, "13: 6399 / 6400", new[] { "6399>6400/6400" }, new[] { 14 }, "14: max" },
        { 12793, 3, "14: max", new string[0], new int[0], "14: max" },
    };

    [Theory]
    [MemberData(nameof(Gains))]
    public void AGainFillsBandByBandRaisesTheLevelCountsThePayoutsUpAndReleasesInput(
        int ownedBefore, int gain, string start, string[] fills, int[] levelUps, string end)
    {
        using var run = new InfoRun(m_packs, DeviceLanguage.English, ownedBefore);
        GameStateSymbol state = run.PushSymbolGain(gain);
        UIPayouts panel = state.screen!.uiPayouts!;
        var seenFills = new List<string>();
        var seenLevels = new List<int>();
        var seenPayouts = new List<(int, int)>();
        // The handlers must be attached before the host runs the animation, since a fill completed
        // earlier would be missing from the lists.
        panel.OnAnimateLevelProgressCompleteEvent += (from, to, requirement) => seenFills.Add($"{from}>{to}/{requirement}");
        panel.OnAnimateLevelUpCompleteEvent += seenLevels.Add;
        panel.OnAnimatePayoutIncreaseCompleteEvent += (match, payout) => seenPayouts.Add((match, payout));

        Assert.Equal(start, View(panel));
        // Input is held only when there is a fill to play: a gain of 3 at the max level does not
        // block it.
        Assert.Equal(fills.Length > 0, state.isBlockingInput);
        run.Host.RunUntil(() => !state.isBlockingInput, 30f);
        // The extra second gives a surplus event time to arrive and spoil the exact comparisons
        // below.
        run.Host.RunFor(1f);

        Assert.Equal(fills, seenFills);
        Assert.Equal(levelUps, seenLevels);
        var expectedPayouts = new List<(int, int)>();
        foreach (int shown in levelUps)
        {
            // GetPayouts takes a level counted from zero while the panel shows it counted from
            // one, so a shown level 3 is looked up as 2. Payouts are expected level by level, in
            // the order the dictionary yields them.
            foreach (KeyValuePair<int, int> entry in run.Slots.GetPayouts(state.symbol, shown - 1))
            {
                expectedPayouts.Add((entry.Key, entry.Value));
            }
        }

        Assert.Equal(expectedPayouts, seenPayouts);
        Assert.Equal(end, View(panel));
        // GetLevel already counts from zero, so nothing is subtracted here.
        Dictionary<int, int> finalPayouts = run.Slots.GetPayouts(state.symbol, run.Symbols.GetLevel(state.symbol));
        foreach (KeyValuePair<int, int> entry in finalPayouts)
        {
            Assert.Equal(entry.Value.ToString(CultureInfo.InvariantCulture), panel.matchUIMap[entry.Key].textPayout!.Value);
        }

        Assert.False(state.isBlockingInput);
        Assert.Equal(0, state.progressDelta);
    }

    [Fact]
    public void BackDoesNothingWhileTheGainPlaysAndPopsTheStateAfterIt()
    {
        using var run = new InfoRun(m_packs, DeviceLanguage.English, 2);
        GameStateSymbol state = run.PushSymbolGain(10);
        ScreenSymbol screen = state.screen!;
        // A gain of 10 on 2 owned plays three fills, which keeps the animation going past these
        // two seconds.
        run.Host.RunFor(2f);

        run.Host.Click("Back");
        Assert.Same(state, run.Run.Manager.StatesTopFirst[0]);

        run.Host.RunUntil(() => !state.isBlockingInput, 30f);
        run.Host.Click("Back");
        Assert.IsType<GameStateSlots>(run.Run.Manager.StatesTopFirst[0]);
        Assert.True(screen.IsDestroyed);
    }

    /// <summary>"level: progress text", with "max" when the max-level label replaces the numbers on a full bar.</summary>
    private static string View(UIPayouts panel)
    {
        Transform bar = panel.progressBar!.Transform;
        string progress = bar.Find("Progress")!.SceneObject.GetComponent<Text>()!.Value;
        // At the max level the label stands in for the numbers, so the bar must be full and its
        // own text empty before "max" is returned.
        if (panel.maxLevelLabel!.ActiveSelf)
        {
            Assert.Equal(1f, bar.Find("Fill")!.SceneObject.GetComponent<Image>()!.FillAmount);
            Assert.Equal(string.Empty, progress);
            progress = "max";
        }

        return panel.textLevel!.Value + ": " + progress;
    }
}
