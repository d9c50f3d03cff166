/*
 * Checks rating changes, the ranks that ratings earn, and how both survive storage. PVPManager
 * joins a RatingManager, a RankManager and a PVPProgressData record; its updates write to that
 * record, which a later manager can start from. Records are passed through JSON text to imitate a
 * restart.
 */
using System.Collections.Generic;
using Korvel.Framework;
using Xunit;

namespace Framework.Core.Tests.Progression;

public sealed class RatingsTests
{
    private static readonly List<RankData> s_ranks = new() { new("bronze", "Bronze", 0), new("silver", "Silver", 100), new("gold", "Gold", 300) };

    /// <summary>
    /// The rows fit 30 for a win, -30 for a loss and 0 for a draw, plus a point per 100 of the
    /// opponent's lead, cut towards zero and held within 5. A lead of 250 gives 32, 499 in a draw
    /// gives 4, and status 7 counts as a win.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, 30)]
    [InlineData(0, 1, 250, 32)]
    [InlineData(0, 1, 5000, 35)]
    [InlineData(0, -1, -5000, -35)]
    [InlineData(30, -1, 1000, -25)]
    [InlineData(100, 0, 0, -1)]
    [InlineData(0, 0, 499, 4)]
    [InlineData(0, 7, 0, 30)]
    public void TheChangeIsBoundedAndGrowsWithTheOpponentsLead(int rating, int winStatus, int opponent, int delta)
    {
        var manager = new RatingManager(false);
        manager.SetRating(rating);

        Assert.Equal(delta, manager.GetDeltaPoints(winStatus, opponent));
    }

    /// <summary>
    /// Thresholds are inclusive, so 100 is already silver. A rating below the lowest threshold
    /// still gets the first rank.
    /// </summary>
    [Theory]
    [InlineData(99, "bronze")]
    [InlineData(100, "silver")]
    [InlineData(5000, "gold")]
    [InlineData(-40, "bronze")]
    public void ARatingTakesTheHighestRankItReaches(int rating, string rank)
    {
        Assert.Equal(rank, new RankManager(s_ranks).GetRankID(rating));
    }

    [Fact]
    public void AnEmptyRankTableAnswersNothing()
    {
        var ranks = new RankManager(new List<RankData>());

        Assert.Equal((string.Empty, -1, (string?)null), (ranks.GetRankID(10), ranks.GetRatingRequirement("gold"), ranks.GetIconID("gold")));
    }

    [Fact]
    public void TheRatingContinuesFromTheStoredRecordAcrossARestart()
    {
        var stored = new PVPProgressData();
        var first = new PVPManager(new RatingManager(false), new RankManager(s_ranks), stored, false);
        for (int i = 0; i < 4; i++)
        {
            // The opponent's rating equals the player's own, so four wins are worth exactly 30
            // each and end at 120.
            first.UpdateRating(1, first.GetRating());
        }

        var read = new PVPProgressData();
        read.Deserialize(Json.ToObject(Json.ToJson(stored.Serialize(), false)));
        var restarted = new PVPManager(new RatingManager(false), new RankManager(s_ranks), read, false);

        Assert.Equal((120, "silver"), (restarted.GetRating(), restarted.GetRankID()));
        restarted.UpdateRating(1, 120);
        Assert.Equal(150, read.rating);
    }

    [Fact]
    public void SkippingToTheNextRankWinsUntilItIsReachedAndOnlyInDebugMode()
    {
        var progress = new PVPProgressData(0, "bronze");
        new PVPManager(new RatingManager(false), new RankManager(s_ranks), progress, false).DebugSkipToNextRank();
        Assert.Equal(0, progress.rating);

        var debug = new PVPManager(new RatingManager(true), new RankManager(s_ranks), progress, true);
        debug.DebugSkipToNextRank();
        // 120 is the first multiple of 30 to reach silver's 100.
        Assert.Equal((120, "silver"), (progress.rating, progress.rank));
        debug.DebugSkipToNextRank();
        debug.DebugSkipToNextRank();
        Assert.Equal("gold", progress.rank);
        int top = progress.rating;
        // Gold is the last rank, so a further skip has no target and must leave the rating alone.
        debug.DebugSkipToNextRank();
        Assert.Equal(top, progress.rating);

        // A win that gains nothing must not spin for ever.
        new PVPManager(new RatingManager(0, 500, 0f, true), new RankManager(s_ranks), new PVPProgressData(), true).DebugSkipToNextRank();
    }

    [Fact]
    public void ScoresKeepEveryDigitOfA64BitValue()
    {
        // These are 2^53 + 1 and 2^24 + 1, the first whole numbers that a double and a float
        // cannot hold; a detour through either type would change a digit.
        var board = new Leaderboard("weekly", new List<LeaderboardEntry> { new("ana", 9_007_199_254_740_993L), new("bo", 16_777_217L) });

        var read = new Leaderboard();
        read.Deserialize(Json.ToObject(Json.ToJson(board.Serialize(), false)));

        Assert.Equal(new[] { 9_007_199_254_740_993L, 16_777_217L }, read.entries!.ConvertAll(entry => entry.score));
    }
}
