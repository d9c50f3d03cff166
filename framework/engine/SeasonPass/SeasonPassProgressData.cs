/*
 * Keeps one season's state as plain properties and converts it to and from a map with string keys.
 * SeasonPassManager builds a record when a season begins, then changes its points, tier, claim
 * indexes and flags in place. Serialize and Deserialize use the same key constants, so a new
 * property needs a line in both or it is lost on reload. The setters check nothing; keeping tier
 * in step with points is left to the manager.
 */
using System.Collections.Generic;

namespace Korvel.Framework;

/// <summary>A player's progress in one season: points, tiers, claims on both tracks and the season's rewards.</summary>
public sealed class SeasonPassProgressData : ISerializableData
{
    /// <summary>
    /// Stored records are read by these texts, so changing one loses the value saved under the old
    /// text.
    /// </summary>
    public const string c_seasonNumberKey = "seasonNumber";
    public const string c_pointsKey = "points";
    public const string c_tierKey = "tier";
    public const string c_freeTrackRewardIndexKey = "freeTrackRewardIndex";
    public const string c_paidTrackRewardIndexKey = "paidTrackRewardIndex";
    public const string c_freeTrackRewardsKey = "freeTrackRewards";
    public const string c_paidTrackRewardsKey = "paidTrackRewards";
    public const string c_isPaidTrackUnlockedKey = "isPaidTrackUnlocked";
    public const string c_isCompleteKey = "isComplete";

    public SeasonPassProgressData()
    {
    }

    /// <summary>
    /// Points, tier and claim indexes start at 0 and both flags at false, so a new season's record
    /// also begins with the paid track locked. The lists are kept as given, not copied.
    /// </summary>
    public SeasonPassProgressData(int seasonNumber, List<SeasonPassRewardData>? freeTrackRewards, List<SeasonPassRewardData>? paidTrackRewards)
    {
        this.seasonNumber = seasonNumber;
        this.freeTrackRewards = freeTrackRewards;
        this.paidTrackRewards = paidTrackRewards;
    }

    public int seasonNumber { get; set; }

    /// <summary>
    /// The season's running total, not reset per tier: with 100 points per tier, 250 points give
    /// tier 2 and 50 toward the next.
    /// </summary>
    public int points { get; set; }

    /// <summary>Tiers completed by points.</summary>
    public int tier { get; set; }

    /// <summary>Free-track rewards already claimed.</summary>
    public int freeTrackRewardIndex { get; set; }

    /// <summary>
    /// Doubles as the zero-based index of the next reward: 3 means rewards 0 to 2 are claimed and
    /// the next one needs tier 4.
    /// </summary>
    public int paidTrackRewardIndex { get; set; }

    public List<SeasonPassRewardData>? freeTrackRewards { get; set; }

    public List<SeasonPassRewardData>? paidTrackRewards { get; set; }

    public bool isPaidTrackUnlocked { get; set; }

    public bool isComplete { get; set; }

    public object? Serialize() => new Dictionary<string, object?>
    {
        [c_seasonNumberKey] = seasonNumber,
        [c_pointsKey] = points,
        [c_tierKey] = tier,
        [c_freeTrackRewardIndexKey] = freeTrackRewardIndex,
        [c_paidTrackRewardIndexKey] = paidTrackRewardIndex,
        [c_freeTrackRewardsKey] = freeTrackRewards?.Serialize(),
        [c_paidTrackRewardsKey] = paidTrackRewards?.Serialize(),
        [c_isPaidTrackUnlockedKey] = isPaidTrackUnlocked,
        [c_isCompleteKey] = isComplete,
    };

    public void Deserialize(object? data)
    {
        IDictionary<string, object?> map = RecordMaps.RequireMap(data, nameof(SeasonPassProgressData));
        seasonNumber = map.GetInt(c_seasonNumberKey, 0);
        points = map.GetInt(c_pointsKey, 0);
        tier = map.GetInt(c_tierKey, 0);
        freeTrackRewardIndex = map.GetInt(c_freeTrackRewardIndexKey, 0);
        paidTrackRewardIndex = map.GetInt(c_paidTrackRewardIndexKey, 0);
        freeTrackRewards = ReadRewards(map, c_freeTrackRewardsKey);
        paidTrackRewards = ReadRewards(map, c_paidTrackRewardsKey);
        isPaidTrackUnlocked = map.GetBool(c_isPaidTrackUnlockedKey, false);
        isComplete = map.GetBool(c_isCompleteKey, false);
    }

    /// <summary>
    /// The null check comes first so that an absent list stays null instead of becoming the empty
    /// fallback list.
    /// </summary>
    private static List<SeasonPassRewardData>? ReadRewards(IDictionary<string, object?> map, string key) =>
        map.GetObject(key, null) is null ? null : map.GetListOfSerializeData(key, new List<SeasonPassRewardData>());
}
