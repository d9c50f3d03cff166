/*
 * Checks season numbering, tier progress, calendar gating, reward claims and reward generation
 * against a clock that is moved by hand. AnchorAt gives that clock a server time, Create builds a
 * pass of 30 tiers at ten points each on the same clock, and Rewards fills a 30-entry track.
 * Anchoring may come before or after Create, because the pass reads the time when it is asked and
 * not when it is built. A claim has to get past three limits: points earned, tiers opened by the
 * calendar and, for the paid track, the unlock.
 */
using System;
using System.Collections.Generic;
using Korvel.Framework;
using Xunit;

namespace Framework.Engine.Tests.Progression;

public sealed class SeasonPassTests
{
    /// <summary>
    /// Season 0 is November 2025, so December is 1, January 2026 is 2, February is 3 and March is
    /// 4. The season numbers expected below depend on this date.
    /// </summary>
    private static readonly DateTime s_firstSeason = new(2025, 11, 1, 0, 0, 0, DateTimeKind.Utc);

    private readonly HandClock m_clock = new();

    [Fact]
    public void ASeasonIsACalendarMonthCountedFromTheStart()
    {
        AnchorAt(new DateTime(2026, 2, 14, 9, 0, 0, DateTimeKind.Utc));

        Assert.Equal(3, new SeasonManager(m_clock.timeManager, s_firstSeason).GetSeasonNumber());
    }

    [Fact]
    public void AnOfflineStartKeepsTheSeasonAndASeasonOnlyMovesForward()
    {
        // Season 3 is February 2026, so each date below falls before, inside or after the stored
        // season.
        var stored = new SeasonPassProgressData(3, Rewards("free"), Rewards("paid")) { points = 25, tier = 2 };
        SeasonPassManager pass = Create(stored);

        // Not anchored: the clock counts from start-up, a date in 1970.
        m_clock.Pass(40f);
        Assert.False(pass.ShouldStartNewSeason());
        Assert.False(pass.StartNewSeason());
        Assert.Equal(0, pass.GetAvailableTier());
        Assert.Equal((string.Empty, string.Empty), (pass.GetTimeRemainingInSeason(), pass.GetTimeTilNextAvailableTier()));

        // A server answer from an earlier month does not take the player back.
        AnchorAt(new DateTime(2026, 1, 31, 23, 0, 0, DateTimeKind.Utc));
        // January is season 2, lower than the stored 3, and 10 February is season 3 again. Neither
        // is a later season, so both calls refuse.
        Assert.False(pass.StartNewSeason());
        AnchorAt(new DateTime(2026, 2, 10, 0, 0, 0, DateTimeKind.Utc));
        Assert.False(pass.StartNewSeason());
        // Compares references: the refused starts must leave the very same progress object in
        // place, not an equal copy.
        Assert.Same(stored, pass.progress);

        // The first instant of March already counts as season 4. The new progress drops the 25
        // points and takes its 30 free rewards from the generator that Create supplies.
        AnchorAt(new DateTime(2026, 3, 1, 0, 0, 0, DateTimeKind.Utc));
        Assert.True(pass.StartNewSeason());
        Assert.Equal((4, 0, 30), (pass.progress!.seasonNumber, pass.progress.points, pass.progress.freeTrackRewards!.Count));
    }

    /// <summary>
    /// Ten points complete a tier: 25 points give two tiers with 5 left over, a fraction of 0.5. At
    /// 300 all 30 tiers are done, and the progress stays at a full "10 / 10" instead of wrapping to
    /// zero; the 5 extra points of 305 change nothing.
    /// </summary>
    [Theory]
    [InlineData(25, 2, 0.5f, "5 / 10", false)]
    [InlineData(300, 30, 1f, "10 / 10", true)]
    [InlineData(305, 30, 1f, "10 / 10", true)]
    public void PointsCompleteATierPerBlock(int points, int tier, float fraction, string text, bool complete)
    {
        SeasonPassManager pass = Create(new SeasonPassProgressData(0, Rewards("free"), Rewards("paid")));

        pass.AddPoints(points);
        // A negative amount must be ignored: the expected values are those of the first call
        // alone.
        pass.AddPoints(-50);

        Assert.Equal((tier, fraction, text, complete), (pass.GetCurrentTier(), pass.GetCurrentTierProgress(), pass.GetCurrentTierProgressText(), pass.progress!.isComplete));
    }

    /// <summary>
    /// A countdown shows one unit, rounded down: 5 hours 30 minutes before the end of July reads
    /// "5h", and exactly 24 hours reads "1d". Once the last tier is open there is no next tier to
    /// count towards, so that text is empty.
    /// </summary>
    [Theory]
    // A 30-day month with 30 tiers: one tier a day.
    [InlineData("2026-06-01T00:00:00", 1, "1d", "30d")]
    [InlineData("2026-06-29T12:00:00", 29, "12h", "1d")]
    [InlineData("2026-06-30T12:00:00", 30, "", "12h")]
    // A 31-day month: the second tier waits two days, and the last day opens the last tier.
    [InlineData("2026-07-01T00:00:00", 1, "2d", "31d")]
    [InlineData("2026-07-31T18:30:00", 30, "", "5h")]
    public void TheCalendarOpensTiersEvenlyAndTheCountdownsPointAtTheNextChange(string now, int available, string nextTier, string seasonLeft)
    {
        SeasonPassManager pass = Create(null);
        // The parsed text carries no zone. SpecifyKind labels it as UTC without moving the hours,
        // so the result does not depend on the machine's time zone.
        AnchorAt(DateTime.SpecifyKind(DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc));

        Assert.Equal((available, nextTier, seasonLeft), (pass.GetAvailableTier(), pass.GetTimeTilNextAvailableTier(), pass.GetTimeRemainingInSeason()));
    }

    [Fact]
    public void AClaimNeedsThePointsTheCalendarAndForThePaidTrackThePurchase()
    {
        // On 2 June the calendar has opened two tiers, while 50 points complete five, so the
        // calendar is the limit here.
        AnchorAt(new DateTime(2026, 6, 2, 8, 0, 0, DateTimeKind.Utc));
        SeasonPassManager pass = Create(new SeasonPassProgressData(7, Rewards("free"), Rewards("paid")));
        pass.AddPoints(50);

        Assert.Equal("free0", pass.ClaimFreeTrackReward()!.type);
        Assert.Equal("free1", pass.ClaimFreeTrackReward()!.type);
        Assert.Null(pass.ClaimFreeTrackReward()); // tier 3 opens tomorrow
        // The paid track is still locked: the claim gives null and the increment must leave the
        // index at 0.
        Assert.Null(pass.ClaimPaidTrackReward());
        pass.IncrementPaidTrackRewardIndex();
        Assert.Equal(0, pass.GetPaidTrackRewardIndex());

        pass.UnlockPaidTrack();
        Assert.True(pass.HasClaimableReward());
        Assert.Equal("paid0", pass.ClaimPaidTrackReward()!.type);
        // The claim has already moved the paid index to 1; this call moves it to 2 without handing
        // out a reward. Both tracks have then used up the two open tiers, so nothing is left to
        // claim.
        pass.IncrementPaidTrackRewardIndex();
        Assert.False(pass.HasClaimableReward());
        Assert.Equal((2, 2), (pass.GetFreeTrackRewardIndex(), pass.GetPaidTrackRewardIndex()));
    }

    [Fact]
    public void ClaimsStopAtTheLastTierWhateverThePoints()
    {
        // The last day of June opens all 30 tiers, and 10,000 points would pay for 1,000, so only
        // the tier count can end the claims.
        AnchorAt(new DateTime(2026, 6, 30, 8, 0, 0, DateTimeKind.Utc));
        SeasonPassManager pass = Create(new SeasonPassProgressData(7, Rewards("free"), Rewards("paid")));
        pass.AddPoints(10_000);

        int claimed = 0;
        // The bound of 100 ends the loop if claims never run out, so such a fault fails the count
        // below instead of hanging the run.
        while (pass.ClaimFreeTrackReward() is not null && claimed < 100)
        {
            claimed++;
        }

        Assert.Equal(30, claimed);
        Assert.False(pass.HasClaimableReward());
    }

    [Fact]
    public void EachTierTakesItsNamedRewardOrOneDrawnFromItsRewardTier()
    {
        var specific = new SeasonPassRewardData("chest", "Gems", 50, true, true);
        // Of the free ids, "chest" matches a named reward and "2" picks reward tier 2, which holds
        // a single entry, so the draw has one possible result. The paid id "9" matches neither a
        // named reward nor a reward tier, so generating it must throw.
        var generator = new SeasonPassRewardGenerator(
            new[] { "chest", "2" },
            new[] { specific },
            new Dictionary<int, IReadOnlyList<SeasonPassRewardData>> { [2] = new[] { new SeasonPassRewardData("c", "Coins", 7, false, false) } },
            new[] { "9" },
            Array.Empty<SeasonPassRewardData>(),
            new Dictionary<int, IReadOnlyList<SeasonPassRewardData>>());

        List<SeasonPassRewardData> free = generator.GenerateFreeTrackRewards(2);

        // Generated rewards get an id made from tier index and track in place of the configured
        // one, while type, amount and flags carry over.
        Assert.Equal(("tier_0_free_reward", "Gems", 50, true, true), (free[0].id, free[0].type, free[0].amount, free[0].useGachaponIcon, free[0].isChaseReward));
        Assert.Equal(("tier_1_free_reward", "Coins", 7), (free[1].id, free[1].type, free[1].amount));
        Assert.Throws<InvalidOperationException>(() => generator.GeneratePaidTrackReward(0));

        var read = new SeasonPassProgressData();
        // Goes through JSON text, so Deserialize gets what a parser produces and not the objects
        // Serialize built. A null paid track must come back as null, not as an empty list.
        read.Deserialize(Json.ToObject(Json.ToJson(new SeasonPassProgressData(3, free, null).Serialize(), false)));
        Assert.Equal(("tier_0_free_reward", true, (List<SeasonPassRewardData>?)null), (read.freeTrackRewards![0].id, read.freeTrackRewards[0].isChaseReward, read.paidTrackRewards));
    }

    /// <summary>
    /// The clock takes whole Unix seconds, so any fraction is cut off. The subtraction ignores the
    /// DateTime's kind, so callers must pass UTC.
    /// </summary>
    private void AnchorAt(DateTime utc) => m_clock.Anchor((long)(utc - DateTime.UnixEpoch).TotalSeconds);

    /// <summary>
    /// Null progress is allowed; the calendar test uses it because it reads only dates. Each of the
    /// 30 ids names its own specific reward, so a new season's tracks need no random draw.
    /// </summary>
    private SeasonPassManager Create(SeasonPassProgressData? progress)
    {
        var ids = new List<string>();
        var specific = new List<SeasonPassRewardData>();
        for (int i = 0; i < 30; i++)
        {
            ids.Add("r" + i);
            specific.Add(new SeasonPassRewardData("r" + i, "Coins", i, false, false));
        }

        var generator = new SeasonPassRewardGenerator(ids, specific, new Dictionary<int, IReadOnlyList<SeasonPassRewardData>>(), ids, specific, new Dictionary<int, IReadOnlyList<SeasonPassRewardData>>());
        return new SeasonPassManager(
            progress,
            new SeasonManager(m_clock.timeManager, s_firstSeason),
            new LocalizationManager(RemainingTexts.s_texts),
            new CostRealConfig("pass.sku", null, 4.99f),
            generator,
            "root",
            "seasonPass",
            30,
            10,
            "DAYS",
            "HOURS",
            "MINUTES",
            "SECONDS",
            false);
    }

    /// <summary>
    /// The type joins track and index, as in "free0" or "paid0", so a claimed reward shows which
    /// entry it came from.
    /// </summary>
    private static List<SeasonPassRewardData> Rewards(string track)
    {
        var rewards = new List<SeasonPassRewardData>();
        for (int i = 0; i < 30; i++)
        {
            rewards.Add(new SeasonPassRewardData($"tier_{i}_{track}_reward", track + i, 1, false, false));
        }

        return rewards;
    }
}
