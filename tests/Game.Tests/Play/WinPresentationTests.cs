/*
 * Checks how a win is presented: the tier and headline of a big win, and the amount shown on each
 * paying line. The tier table is tested on its own through WinTiers, while the other tests play
 * spins from a new save and read the screens as they run. Payout and class are settled at the
 * press, so a test reads them first and then steps the host until the matching screen or text
 * appears. The spins depend on a fixed order of draws, so an extra spin or a changed deck shifts
 * the results that follow.
 */
using System.Collections.Generic;
using System.Numerics;
using Game.Slots;
using Game.Tests.Core;
using Korvel.Framework;
using Xunit;

namespace Game.Tests.Play;

[Collection(GamePacksCollection.Name)]
public sealed class WinPresentationTests
{
    private readonly GamePacks m_packs;

    public WinPresentationTests(GamePacks packs)
    {
        m_packs = packs;
    }

    /// <summary>
    /// The rows sit on both sides of the limits: Huge starts at 2,000 times the bet and Mega at
    /// 6,000. 5,999 on a bet of 3 is 1,999.67 times and stays Big, so the multiple must not be
    /// rounded up.
    /// </summary>
    public static TheoryData<long, int, WinTier> Multiples => new()
    {
        { 500, 1, WinTier.Big },
        { 19_990, 10, WinTier.Big },
        { 19_999, 10, WinTier.Big },
        { 20_000, 10, WinTier.Huge },
        { 20_001, 10, WinTier.Huge },
        { 5_999, 3, WinTier.Big },
        { 6_000, 3, WinTier.Huge },
        { 17_999, 3, WinTier.Huge },
        { 18_000, 3, WinTier.Mega },
        { 59_999, 10, WinTier.Huge },
        { 60_000, 10, WinTier.Mega },
        { 230_000, 10, WinTier.Mega },
    };

    [Theory]
    [MemberData(nameof(Multiples))]
    public void ABigWinsTierFollowsItsMultipleOfTheBet(long payout, int bet, WinTier tier)
    {
        Assert.Equal(tier, WinTiers.Of(payout, bet));
    }

    // The first spin's jackpot, twelve spins of the seed's deck, then big wins of 9 to 14 cells: one of each tier.
    // The classes and coins are what the game paid before the big wins had tiers.
    private const string c_seedsSpins =
        "Jackpot 1075000, Win 400, Win 3300, Win 1400, Win 300, Lose 0, Lose 0, Win 1500, Win 200, Win 1300, Win 2600, " +
        "Win 1000, Lose 0, BigWin 10000, BigWin 75000, BigWin 79000, BigWin 5000, BigWin 66500, BigWin 27600, BigWin 33600, BigWin 52600";

    [Fact]
    public void TiersChangeNeitherTheClassNorTheCoinsAndEachBigWinCountsItsPayoutUnderItsTiersHeadline()
    {
        using SlotPlay play = new SlotPlay(m_packs).WithReviewAnswered();
        var spins = new List<string>();
        var tiers = new HashSet<WinTier>();
        for (int spin = 0; spin < 21; spin++)
        {
            // Spins 13 to 20 use these eight entries, each the number of cells that get the
            // winning symbol. Spin 0 is the jackpot and spins 1 to 12 come from the save's own
            // deck.
            if (spin == 13)
            {
                play.SlotsData.outcomes = new List<int> { 9, 12, 14, 10, 11, 13, 12, 13 };
                play.SlotsData.outcomeIndex = 0;
            }

            if (spin > 0)
            {
                play.SetCredits(100);
            }

            // Read after the credits are set, so the difference taken at the end of the spin is
            // just what the spin paid. For the jackpot that is 75,000 plus the bonus of 1,000,000.
            int before = play.Coins;
            play.Host.Click(GameStateSlots.SPIN_BUTTON);
            int payout = play.Machine.spinPayout;
            SlotMachine.SlotResult result = play.Machine.spinResult;
            if (result == SlotMachine.SlotResult.BigWin)
            {
                // The result screen opens some time after the press, and it has to be caught while
                // it is on top, before RunUntilReady plays past it.
                play.Host.RunUntil(() => play.Top is GameStateSlotsResult, 30);
                ScreenSlotsResult screen = ((GameStateSlotsResult)play.Top).screen!;
                WinTier tier = WinTiers.Of(payout, play.Machine.bet);
                tiers.Add(tier);
                Assert.Equal(play.Localize(WinTiers.HeadlineKey(tier)), screen.text);
                // The amount is compared only after the count-up ends, as the text holds smaller
                // numbers until then.
                play.Host.RunUntil(() => !screen.isCounting, 10);
                Assert.Equal(NumberFormatter.Format(payout), screen.amountText);
                Assert.False(screen.isBonusShown);
            }

            play.RunUntilReady();
            spins.Add($"{result} {play.Coins - before}");
        }

        Assert.Equal(c_seedsSpins, string.Join(", ", spins));
        // The sets compare without regard to order; this makes sure the deck above really reached
        // all three tiers.
        Assert.Equal(new HashSet<WinTier> { WinTier.Big, WinTier.Huge, WinTier.Mega }, tiers);
        Assert.Empty(play.Run.Problems);
    }

    [Fact]
    public void EachPayingLineShowsItsAmountOnItsRunAndTheWinBoxBuildsToTheTotal()
    {
        using SlotPlay play = new SlotPlay(m_packs).WithReviewAnswered();
        // The jackpot is played out before the handler is attached, so its lines are not recorded.
        play.Host.Click(GameStateSlots.SPIN_BUTTON);
        play.RunUntilReady();
        UILineWins lineWins = play.Slots.screen!.lineWins!;
        var shown = new List<(string Label, string WinBox, Vector3 At, Vector3 First, Vector3 Last)>();
        var expected = new List<string>();
        // Label, win box and positions are copied inside the event because the next line
        // overwrites them. A run of three is measured from its cell on reel 0 to its cell on reel
        // 2, which is numMatched - 1.
        play.Machine.OnPayLineFlashedEvent += index =>
        {
            PayLineMatch match = play.Machine.payingMatches![index];
            expected.Add(NumberFormatter.Format(play.Machine.bet * play.Machine.payTable.GetPayout(match)));
            IReadOnlyList<ReelVisual> reels = play.Slots.screen.slotMachineVisual.GetReelVisuals();
            shown.Add((
                lineWins.amountText,
                play.Slots.screen.slotMachineVisual.textPayout!.Value,
                lineWins.labelPosition,
                reels[0].GetDisplayedSymbolPosition(match.payLine.line[0]),
                reels[match.numMatched - 1].GetDisplayedSymbolPosition(match.payLine.line[match.numMatched - 1])));
        };
        // The seed's spins after the jackpot: the first that pays more than one line.
        int payout = 0;
        // Stops at the first spin that pays at least two lines, with twelve tries. Both lists are
        // cleared before each press, so they and the payout describe the last spin played.
        for (int spin = 0; spin < 12 && shown.Count < 2; spin++)
        {
            shown.Clear();
            expected.Clear();
            play.SetCredits(100);
            play.Host.Click(GameStateSlots.SPIN_BUTTON);
            payout = play.Machine.spinPayout;
            play.RunUntilReady();
        }

        // One line could not show the box building up, so the test needs two or more.
        Assert.True(shown.Count >= 2, $"the seed's second spin paid {shown.Count} lines");
        Assert.Equal(expected, shown.ConvertAll(s => s.Label));
        foreach ((string _, string _, Vector3 at, Vector3 first, Vector3 last) in shown)
        {
            // The label sits halfway between the centres of the run's first and last cells, even
            // when the line bends away from that point in between.
            Assert.Equal((first + last) * 0.5f, at);
        }

        // As a line starts, the win box still shows the lines before it: the first starts on 0.
        Assert.Equal("0", shown[0].WinBox);
        Assert.Equal(NumberFormatter.Format(payout), play.Slots.screen.slotMachineVisual.textPayout!.Value);
        Assert.False(lineWins.isShown);
    }
}
