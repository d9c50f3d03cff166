/*
 * Checks that a screen opened a second time is the same object and carries nothing over from its
 * first use. One test opens the win celebration for a jackpot and then for a big win; the other
 * opens the credits prompt twice. Both keep a reference from the first opening and compare it with
 * what the second one shows, so the order of the steps matters.
 */
using System.Collections.Generic;
using Game.Tests.Core;
using Korvel.Framework;
using Xunit;

namespace Game.Tests.Play;

[Collection(GamePacksCollection.Name)]
public sealed class ScreenReuseTests
{
    private readonly GamePacks m_packs;

    public ScreenReuseTests(GamePacks packs)
    {
        m_packs = packs;
    }

    [Fact]
    public void TheCelebrationIsMadeOnceAndOpensAgainClean()
    {
        using SlotPlay play = new SlotPlay(m_packs).WithReviewAnswered();

        // The new save's jackpot: headline, amount and bonus line.
        play.Host.Click(GameStateSlots.SPIN_BUTTON);
        play.Host.RunUntil(() => play.Top is GameStateSlotsResult, 30);
        ScreenSlotsResult jackpot = ((GameStateSlotsResult)play.Top).screen!;
        int orderAbove = jackpot.sortingOrderAbove;
        // Waits for the bonus line and the end of the count, so the screen has shown all that
        // could be left behind on it.
        play.Host.RunUntil(() => jackpot.isBonusShown && !jackpot.isCounting, 10);
        play.RunUntilReady();
        Assert.False(jackpot.SceneObject.ActiveSelf);
        Assert.DoesNotContain(jackpot, OpenScreens.Find(play.Host.Scene));

        // A big win opens the same screen, as a new one would show: its own headline and count, no bonus line.
        play.SetCredits(10);
        // Inserted at the current index, the outcome is the next one dealt, and those after it
        // move back by one.
        play.SlotsData.outcomes!.Insert(play.SlotsData.outcomeIndex, 12);
        play.Host.Click(GameStateSlots.SPIN_BUTTON);
        // The payout is already set while the reels turn; its tier at this bet gives the expected
        // headline.
        int payout = play.Machine.spinPayout;
        play.Host.RunUntil(() => play.Top is GameStateSlotsResult, 30);
        ScreenSlotsResult bigWin = ((GameStateSlotsResult)play.Top).screen!;

        Assert.Same(jackpot, bigWin);
        Assert.Equal(play.Localize(WinTiers.HeadlineKey(WinTiers.Of(payout, play.Machine.bet))), bigWin.text);
        Assert.False(bigWin.isBonusShown);
        Assert.Equal(string.Empty, bigWin.bonusText);
        Assert.Equal(orderAbove, bigWin.sortingOrderAbove);
        Assert.True(bigWin.isCounting);
        Assert.True(bigWin.coins!.IsPlaying);
        // A bonus line that came up late would show within this second.
        play.Host.RunFor(1);
        Assert.False(bigWin.isBonusShown);
        play.RunUntilReady();
        Assert.Empty(play.Run.Problems);
    }

    [Fact]
    public void APromptOpenedAgainIsTheSameScreenAndHearsOnlyItsNewOwner()
    {
        using var play = new SlotPlay(m_packs);
        play.SetCredits(0);
        var closed = new List<GameStatePrompt>();

        play.Host.Click(GameStateSlots.SPIN_BUTTON);
        var first = (GameStatePrompt)play.Top;
        first.OnPromptCompleteEvent += closed.Add;
        ScreenPrompt screen = Assert.IsType<ScreenPrompt>(OpenScreens.Find(play.Host.Scene)[0]);
        play.Host.Click(GameStatePrompt.OK_BUTTON);
        Assert.Same(play.Slots, play.Top);

        play.Host.Click(GameStateSlots.SPIN_BUTTON);
        var second = (GameStatePrompt)play.Top;
        Assert.NotSame(first, second);
        Assert.Same(screen, OpenScreens.Find(play.Host.Scene)[0]);
        Assert.Equal(play.Localize("NEED_MORE_CREDITS"), screen.message);
        play.Host.Click(GameStatePrompt.OK_BUTTON);

        // One press closes the second prompt only; the first, closed before, hears nothing more.
        Assert.Same(play.Slots, play.Top);
        // Had the screen kept the first owner's handler, the second press would have added the
        // first prompt again and the list would hold two entries.
        Assert.Equal(new[] { first }, closed);
        Assert.Equal(new[] { "GameStatePrompt", "GameStatePrompt" }, play.Pushed.ToArray());
    }
}
