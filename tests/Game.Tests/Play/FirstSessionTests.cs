using System.IO;
using Engine;
using Game.Slots;
using Game.Tests.Core;
using Korvel.Framework;
using Xunit;

namespace Game.Tests.Play;

[Collection(GamePacksCollection.Name)]
public sealed class FirstSessionTests
{
    private readonly GamePacks m_packs;

    public FirstSessionTests(GamePacks packs)
    {
        m_packs = packs;
    }

    [Fact]
    public void ANewSavesFirstSpinIsAJackpotThatPaysItsLinesCelebratesFiveSecondsAddsTheBonusAndAsksForAReview()
    {
        // Outside the run's own folder, which goes with the run.
        string data = Path.Combine(m_packs.Root, "first-session-" + System.Guid.NewGuid().ToString("N"));
        int total;
        using (var play = new SlotPlay(m_packs, data))
        {

            // One spin's worth of credits, granted once, at the initial bet.
            Assert.Equal(10, play.Credits);
            Assert.Equal(10, play.Machine.bet);
            Assert.Equal(10, play.SlotsData.lastBet);
            Assert.True(play.SlotsData.didReceiveInitialCredits);
            Assert.Equal(NumberFormatter.Format(10), play.CounterText(GameStateSlots.CREDITS));

            Image spinButton = play.Slots.screen!.Transform.Find("Console/Spin")!.SceneObject.GetComponent<Image>()!;
            play.Host.Click(GameStateSlots.SPIN_BUTTON);

            // The whole outcome, lines and bonus, is credited when the spin is accepted; the counter shows it arriving.
            Assert.Equal(SlotMachine.SlotResult.Jackpot, play.Machine.spinResult);
            total = play.Machine.spinPayout + 1000000;
            Assert.Equal(total, play.Coins);
            Assert.Equal(NumberFormatter.Format(0), play.CounterText(GameStateSlots.COINS));
            Assert.Equal(0, play.Credits);
            Assert.False(play.Slots.isInputEnabled);
            Assert.NotEqual(Color.White, spinButton.EffectiveColor);
            Assert.Equal(NumberFormatter.Format(0), play.CounterText(GameStateSlots.CREDITS));

            // The reels after the second spin on in anticipation, one symbol filling every stopped cell.
            play.Host.RunUntil(() => play.Machine.state == SlotMachine.State.Paying, 10f);
            Assert.Equal(SlotMachine.SlotResult.Jackpot, play.Slots.slotResult);
            int linePayout = play.LinePayout();
            Assert.Equal(10 * 50 * play.Machine.payTable.GetPayout(play.Machine.payTable.FindMatches(play.Machine.GetSymbols(), new Configuration())[0]), linePayout);

            Assert.Equal(linePayout, play.Machine.spinPayout);

            // The lines are paid, then the coins fly and count up before the celebration.
            play.Host.RunUntil(() => play.Top is GameStateSlotsResult, 15f);
            Assert.Equal(NumberFormatter.Format(linePayout), play.CounterText(GameStateSlots.COINS));
            Assert.False(play.Slots.isInputEnabled);

            var celebration = (GameStateSlotsResult)play.Top;
            Assert.Equal(play.Localize("JACKPOT"), celebration.screen!.text);
            Assert.Equal(play.Localize("BONUS_X", "1,000,000"), celebration.screen.bonusText);

            // The coin counter draws above the celebration's scrim and coins while they run.
            Canvas counters = play.Slots.screen!.uiStats.SceneObject.GetComponent<Canvas>()!;
            Assert.True(counters.OverrideSorting);
            Assert.True(counters.SortingOrder >= celebration.screen.sortingOrderAbove);

            // The bonus line follows the headline.
            double start = play.Host.Scene.Time.RealtimeSinceStartup;
            Assert.False(celebration.screen.isBonusShown);
            play.Host.RunFor(ScreenSlotsResult.c_bonusDelay + 0.05f);
            Assert.True(celebration.screen.isBonusShown);
            Assert.True(celebration.screen.coins!.IsPlaying);

            // Five seconds that no key shortens.
            play.Host.PressKey(Key.Space);
            play.Host.PressKey(Key.Escape);
            play.Host.RunUntil(() => play.Top is not GameStateSlotsResult, 6f);
            double lasted = play.Host.Scene.Time.RealtimeSinceStartup - start;
            Assert.InRange(lasted, 5.0 - 0.02, 5.0 + 0.02);

            // The bonus is added at once and counted up after its coin burst; then the review question.
            Assert.False(counters.OverrideSorting);
            Assert.Equal(total, play.Coins);
            Assert.False(play.Slots.isInputEnabled);
            play.Host.RunUntil(() => play.Top is GameStateAppReview, 5f);
            var review = (GameStateAppReview)play.Top;
            Assert.Equal(play.Localize("PROMPT_ENJOYMENT"), review.screen!.text);
            Assert.True(play.Slots.isInputEnabled);
            Assert.Equal(Color.White, spinButton.EffectiveColor);
            play.Host.RunFor(1f);
            Assert.Equal(NumberFormatter.Format(total), play.CounterText(GameStateSlots.COINS));
            Assert.Equal(new[] { "GameStateSlotsResult", "GameStateAppReview" }, play.Pushed.ToArray());

            // The path's end saved the player: the next start finds the coins without a pause or a quit.
            Assert.True(File.Exists(play.Run.SaveFile));
            play.Host.Click(ScreenPromptYesNo.NO_BUTTON);
            Assert.Same(play.Slots, play.Top);
            Assert.Empty(play.Run.Problems);
        }

        using var again = new SlotPlay(m_packs, data);
        Assert.Equal(total, again.Coins);
        Assert.Equal(0, again.Credits);
        Assert.Equal(10, again.Machine.bet);
    }
}
