using System;
using System.Collections.Generic;
using Engine;

namespace Korvel.Framework;

/// <summary>
/// The rules of a row of reward boxes: a box is filled with a drawn reward tier, counts down once started and
/// opens when ready, or at once for a price that shrinks with the time left. Changes the owner's record in place.
/// </summary>
/// <remarks>
/// Main thread only. Countdowns run on the server-anchored clock: until it is anchored no countdown starts and
/// none finishes, since the clock would still count from start-up.
/// </remarks>
public sealed class RewardedSlotsManager
{
    private readonly RewardedSlotsProgress m_progress;
    private readonly TimeManager m_timeManager;
    private readonly LocalizationManager m_localizationManager;
    private readonly IReadOnlyDictionary<int, RewardData> m_tierRewards;
    private readonly IEnumerable<KeyValuePair<int, float>> m_tierRewardProbabilities;
    private readonly IReadOnlyDictionary<int, int> m_tierRewardUnlockTimes;
    private readonly IReadOnlyDictionary<string, Sprite> m_rewardIconMap;
    private readonly string m_rootPath;
    private readonly string m_progressKey;
    private readonly int m_slotsCount;
    private readonly CostVirtualConfig m_openNowCostPerHour;
    private readonly string m_daysRemainingKey;
    private readonly string m_hoursRemainingKey;
    private readonly string m_minutesRemainingKey;
    private readonly string m_secondsRemainingKey;
    private readonly bool m_isDebugMode;
    private float m_updateTime = 1f;

    /// <param name="tierRewardProbabilities">Walked in the order given.</param>
    public RewardedSlotsManager(
        RewardedSlotsProgress progress,
        TimeManager timeManager,
        LocalizationManager localizationManager,
        IReadOnlyDictionary<int, RewardData> tierRewards,
        IEnumerable<KeyValuePair<int, float>> tierRewardProbabilities,
        IReadOnlyDictionary<int, int> tierRewardUnlockTimes,
        IReadOnlyDictionary<string, Sprite> rewardIconMap,
        string rootPath,
        string progressKey,
        int slotsCount,
        CostVirtualConfig openNowCostPerHour,
        string daysRemainingKey,
        string hoursRemainingKey,
        string minutesRemainingKey,
        string secondsRemainingKey,
        bool isDebugMode)
    {
        m_progress = progress ?? throw new ArgumentNullException(nameof(progress));
        m_timeManager = timeManager ?? throw new ArgumentNullException(nameof(timeManager));
        m_localizationManager = localizationManager ?? throw new ArgumentNullException(nameof(localizationManager));
        m_tierRewards = tierRewards ?? throw new ArgumentNullException(nameof(tierRewards));
        m_tierRewardProbabilities = tierRewardProbabilities ?? throw new ArgumentNullException(nameof(tierRewardProbabilities));
        m_tierRewardUnlockTimes = tierRewardUnlockTimes ?? throw new ArgumentNullException(nameof(tierRewardUnlockTimes));
        m_rewardIconMap = rewardIconMap ?? throw new ArgumentNullException(nameof(rewardIconMap));
        m_rootPath = rootPath ?? string.Empty;
        m_progressKey = progressKey ?? string.Empty;
        m_slotsCount = slotsCount;
        m_openNowCostPerHour = openNowCostPerHour ?? throw new ArgumentNullException(nameof(openNowCostPerHour));
        m_daysRemainingKey = daysRemainingKey;
        m_hoursRemainingKey = hoursRemainingKey;
        m_minutesRemainingKey = minutesRemainingKey;
        m_secondsRemainingKey = secondsRemainingKey;
        m_isDebugMode = isDebugMode;
    }

    public string rootPath => m_rootPath;

    public string progressKey => m_progressKey;

    public bool isDebugMode => m_isDebugMode;

    public RewardedSlotsProgress progress => m_progress;

    public int GetSlotsCount() => m_slotsCount;

    public RewardedSlotProgress.State GetState(int slotIndex) => GetSlot(slotIndex)?.state ?? RewardedSlotProgress.State.Empty;

    public int FindEmptySlot()
    {
        List<RewardedSlotProgress>? slots = m_progress.rewardedSlots;
        if (slots is null)
        {
            return -1;
        }

        for (int i = 0; i < slots.Count; i++)
        {
            if (slots[i].state == RewardedSlotProgress.State.Empty)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Fills an empty box with a reward of a drawn tier; a draw that picks no rewarded tier leaves it empty.</summary>
    public void GenerateReward(int slotIndex) => GenerateReward(slotIndex, Random.Range(0f, 1f));

    /// <summary>As <see cref="GenerateReward(int)"/> with the draw given, a number in [0, 1).</summary>
    public void GenerateReward(int slotIndex, float draw)
    {
        RewardedSlotProgress? slot = GetSlot(slotIndex);
        if (slot is null || slot.state != RewardedSlotProgress.State.Empty)
        {
            return;
        }

        float sum = 0f;
        foreach (KeyValuePair<int, float> tier in m_tierRewardProbabilities)
        {
            sum += tier.Value;
            if (draw <= sum)
            {
                if (tier.Key != -1 && m_tierRewards.TryGetValue(tier.Key, out RewardData? reward))
                {
                    slot.state = RewardedSlotProgress.State.Locked;
                    slot.reward = reward;
                    slot.unlockTime = m_tierRewardUnlockTimes.TryGetValue(tier.Key, out int unlockTime) ? unlockTime : 0;
                }

                return;
            }
        }
    }

    /// <summary>Starts a locked box's countdown; waits while the clock is not anchored.</summary>
    public void Unlock(int slotIndex)
    {
        RewardedSlotProgress? slot = GetSlot(slotIndex);
        if (slot is null || slot.state != RewardedSlotProgress.State.Locked || !m_timeManager.IsServerTimeAnchored())
        {
            return;
        }

        slot.state = RewardedSlotProgress.State.Unlocking;
        slot.readyToOpenTimestamp = m_timeManager.GetServerTime() + slot.unlockTime;
    }

    /// <summary>About once a second, boxes whose time has come become ready.</summary>
    public void Update(float deltaTime)
    {
        m_updateTime -= deltaTime;
        if (m_updateTime > 0f)
        {
            return;
        }

        m_updateTime = 1f;
        List<RewardedSlotProgress>? slots = m_progress.rewardedSlots;
        if (slots is null || !m_timeManager.IsServerTimeAnchored())
        {
            return;
        }

        long now = m_timeManager.GetServerTime();
        foreach (RewardedSlotProgress slot in slots)
        {
            if (slot.state == RewardedSlotProgress.State.Unlocking && slot.readyToOpenTimestamp <= now)
            {
                slot.state = RewardedSlotProgress.State.ReadyToOpen;
            }
        }
    }

    /// <summary>Empties a ready box and answers its reward; nothing for a box in any other state.</summary>
    public RewardData? Open(int slotIndex)
    {
        RewardedSlotProgress? slot = GetSlot(slotIndex);
        if (slot is null || slot.state != RewardedSlotProgress.State.ReadyToOpen)
        {
            return null;
        }

        RewardData? reward = slot.reward;
        slot.state = RewardedSlotProgress.State.Empty;
        slot.reward = null;
        slot.unlockTime = -1;
        slot.readyToOpenTimestamp = -1;
        return reward;
    }

    /// <summary>Opens a counting-down box at once; the price is the caller's to take first.</summary>
    public RewardData? OpenNow(int slotIndex)
    {
        RewardedSlotProgress? slot = GetSlot(slotIndex);
        if (slot is null || slot.state != RewardedSlotProgress.State.Unlocking)
        {
            return null;
        }

        slot.state = RewardedSlotProgress.State.ReadyToOpen;
        return Open(slotIndex);
    }

    /// <summary>
    /// The time left of a counting-down box, never below zero nor above the box's own waiting time; the largest
    /// span for a box in any other state.
    /// </summary>
    public TimeSpan GetUnlockTimeRemaining(int slotIndex)
    {
        RewardedSlotProgress? slot = GetSlot(slotIndex);
        if (slot is null || slot.state != RewardedSlotProgress.State.Unlocking)
        {
            return TimeSpan.MaxValue;
        }

        return TimeSpan.FromSeconds(RemainingSeconds(slot));
    }

    /// <summary>
    /// The price of opening a counting-down box now: the per-hour amount for the time left, cut toward zero.
    /// The time left is held within the box's waiting time, so a clock jump cannot ask more than the full wait.
    /// </summary>
    public CostVirtualConfig? GetOpenNowCost(int slotIndex)
    {
        RewardedSlotProgress? slot = GetSlot(slotIndex);
        if (slot is null || slot.state != RewardedSlotProgress.State.Unlocking)
        {
            return null;
        }

        double amount = RemainingSeconds(slot) * (double)m_openNowCostPerHour.amount / 3600d;
        return new CostVirtualConfig(m_openNowCostPerHour.currencyVirtualConfig!, (int)Math.Clamp(amount, 0d, int.MaxValue));
    }

    public string GetUnlockTimeText(int slotIndex)
    {
        RewardedSlotProgress? slot = GetSlot(slotIndex);
        return slot is null || slot.state != RewardedSlotProgress.State.Locked
            ? string.Empty
            : GetTimeRemainingText(TimeSpan.FromSeconds(slot.unlockTime));
    }

    public string GetUnlockTimeRemainingText(int slotIndex) =>
        GetState(slotIndex) == RewardedSlotProgress.State.Unlocking ? GetTimeRemainingText(GetUnlockTimeRemaining(slotIndex)) : string.Empty;

    public string GetTimeRemainingText(TimeSpan timeSpan) =>
        timeSpan.Format(m_localizationManager, m_daysRemainingKey, m_hoursRemainingKey, m_minutesRemainingKey, m_secondsRemainingKey);

    public Sprite? GetRewardIcon(RewardData? reward) =>
        reward?.type is { } type && m_rewardIconMap.TryGetValue(type, out Sprite? icon) ? icon : null;

    private long RemainingSeconds(RewardedSlotProgress slot) =>
        Math.Clamp(slot.readyToOpenTimestamp - m_timeManager.GetServerTime(), 0L, Math.Max(0L, slot.unlockTime));

    private RewardedSlotProgress? GetSlot(int slotIndex)
    {
        List<RewardedSlotProgress>? slots = m_progress.rewardedSlots;
        return slots is null || slotIndex < 0 || slotIndex >= m_slotsCount || slotIndex >= slots.Count ? null : slots[slotIndex];
    }
}
