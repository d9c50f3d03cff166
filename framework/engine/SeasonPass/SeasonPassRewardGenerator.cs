/*
 * Builds the reward list of a track, one reward per tier, from the configuration given to the
 * constructor. GenerateTrackRewards loops over zero-based tiers and picks the free or paid
 * configuration, and both paths end in the static GenerateReward, which resolves the tier's entry.
 * SeasonPassManager calls it once per track when a season begins and keeps the results in the
 * progress record, so the random picks are not drawn again on reload.
 */
using System;
using System.Collections.Generic;
using System.Globalization;

namespace Korvel.Framework;

/// <summary>
/// Draws a season's rewards: per tier, a track names either a specific reward by id or a reward tier number,
/// from whose list one reward is picked at random.
/// </summary>
public sealed class SeasonPassRewardGenerator
{
    /// <summary>
    /// Entry i belongs to zero-based tier i, and each is either the id of a specific reward or a
    /// number used as a key into the tier rewards.
    /// </summary>
    private readonly IReadOnlyList<string> m_freeTrackRewardIDs;
    private readonly IReadOnlyList<SeasonPassRewardData> m_freeTrackSpecificRewards;
    private readonly IReadOnlyDictionary<int, IReadOnlyList<SeasonPassRewardData>> m_freeTrackTierRewards;
    private readonly IReadOnlyList<string> m_paidTrackRewardIDs;
    private readonly IReadOnlyList<SeasonPassRewardData> m_paidTrackSpecificRewards;
    private readonly IReadOnlyDictionary<int, IReadOnlyList<SeasonPassRewardData>> m_paidTrackTierRewards;

    public SeasonPassRewardGenerator(
        IReadOnlyList<string> freeTrackRewardIDs,
        IReadOnlyList<SeasonPassRewardData> freeTrackSpecificRewards,
        IReadOnlyDictionary<int, IReadOnlyList<SeasonPassRewardData>> freeTrackTierRewards,
        IReadOnlyList<string> paidTrackRewardIDs,
        IReadOnlyList<SeasonPassRewardData> paidTrackSpecificRewards,
        IReadOnlyDictionary<int, IReadOnlyList<SeasonPassRewardData>> paidTrackTierRewards)
    {
        m_freeTrackRewardIDs = freeTrackRewardIDs ?? throw new ArgumentNullException(nameof(freeTrackRewardIDs));
        m_freeTrackSpecificRewards = freeTrackSpecificRewards ?? throw new ArgumentNullException(nameof(freeTrackSpecificRewards));
        m_freeTrackTierRewards = freeTrackTierRewards ?? throw new ArgumentNullException(nameof(freeTrackTierRewards));
        m_paidTrackRewardIDs = paidTrackRewardIDs ?? throw new ArgumentNullException(nameof(paidTrackRewardIDs));
        m_paidTrackSpecificRewards = paidTrackSpecificRewards ?? throw new ArgumentNullException(nameof(paidTrackSpecificRewards));
        m_paidTrackTierRewards = paidTrackTierRewards ?? throw new ArgumentNullException(nameof(paidTrackTierRewards));
    }

    public List<SeasonPassRewardData> GenerateFreeTrackRewards(int rewardsCount) => GenerateTrackRewards(rewardsCount, true);

    public List<SeasonPassRewardData> GeneratePaidTrackRewards(int rewardsCount) => GenerateTrackRewards(rewardsCount, false);

    public List<SeasonPassRewardData> GenerateTrackRewards(int rewardsCount, bool isFree)
    {
        // A negative capacity would make the list constructor throw, so a negative count gives an
        // empty list, as 0 does.
        var rewards = new List<SeasonPassRewardData>(Math.Max(0, rewardsCount));
        for (int tier = 0; tier < rewardsCount; tier++)
        {
            // One tier that cannot be resolved throws out of the whole loop, so no partial track
            // is returned.
            rewards.Add(isFree ? GenerateFreeTrackReward(tier) : GeneratePaidTrackReward(tier));
        }

        return rewards;
    }

    public SeasonPassRewardData GenerateFreeTrackReward(int tier) =>
        GenerateReward(tier, true, m_freeTrackRewardIDs, m_freeTrackSpecificRewards, m_freeTrackTierRewards);

    public SeasonPassRewardData GeneratePaidTrackReward(int tier) =>
        GenerateReward(tier, false, m_paidTrackRewardIDs, m_paidTrackSpecificRewards, m_paidTrackTierRewards);

    /// <exception cref="InvalidOperationException">The tier's entry names neither a specific reward nor a reward tier with rewards.</exception>
    public static SeasonPassRewardData GenerateReward(
        int tier,
        bool isFreeTrack,
        IReadOnlyList<string> rewardIDs,
        IReadOnlyList<SeasonPassRewardData> specificRewards,
        IReadOnlyDictionary<int, IReadOnlyList<SeasonPassRewardData>> tierRewards)
    {
        ArgumentNullException.ThrowIfNull(rewardIDs);
        ArgumentNullException.ThrowIfNull(specificRewards);
        ArgumentNullException.ThrowIfNull(tierRewards);
        string track = isFreeTrack ? "free" : "paid";
        // Each track needs at least as many entries as tiers asked for: with 28 entries and 30
        // tiers, tier index 28 throws.
        if (tier < 0 || tier >= rewardIDs.Count)
        {
            throw new InvalidOperationException($"The {track} track names no reward for tier {tier}; it has {rewardIDs.Count} entries.");
        }

        string entry = rewardIDs[tier];
        SeasonPassRewardData? taken = null;
        foreach (SeasonPassRewardData reward in specificRewards)
        {
            // Ids are compared exactly, case included, and the first match wins when an id appears
            // twice.
            if (string.Equals(reward.id, entry, StringComparison.Ordinal))
            {
                taken = reward;
                break;
            }
        }

        // Specific rewards take precedence: the entry "3" means reward tier 3 only if no specific
        // reward has the id "3".
        if (taken is null)
        {
            // The order matters: the number must parse before the lookup, and the list must be
            // found before its count is read. An empty list is refused here because there would be
            // nothing to pick.
            if (!int.TryParse(entry, NumberStyles.Integer, CultureInfo.InvariantCulture, out int rewardTier)
                || !tierRewards.TryGetValue(rewardTier, out IReadOnlyList<SeasonPassRewardData>? choices)
                || choices.Count == 0)
            {
                throw new InvalidOperationException($"The {track} track's entry \"{entry}\" for tier {tier} names no specific reward and no reward tier with rewards.");
            }

            // Count is passed as the upper bound, so the index stays valid only because Range
            // leaves that bound out. Nothing is removed from the list, so several tiers can draw
            // the same reward.
            taken = choices[Random.Range(0, choices.Count)];
        }

        // The id is built from the zero-based tier and the track, so tier 0 of the free track
        // gives "tier_0_free_reward". This keeps ids distinct within a season even when two tiers
        // draw the same reward.
        string id = string.Format(CultureInfo.InvariantCulture, "tier_{0}_{1}_reward", tier, track);
        // A new object carries the new id, leaving the configured reward, which other tiers may
        // also draw, unchanged.
        return new SeasonPassRewardData(id, taken.type, taken.amount, taken.useGachaponIcon, taken.isChaseReward);
    }
}
