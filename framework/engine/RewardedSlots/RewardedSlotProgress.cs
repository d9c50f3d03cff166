/*
 * Holds the state of a row of reward boxes and converts it to and from string-keyed maps. The row
 * serializes its list, each box writes its own map with its reward nested inside, and reading
 * rebuilds that nesting. Both directions share the key constants, so changing one loses touch with
 * data already written. Nothing here moves a box between states or compares its timestamp with a
 * clock.
 */
using System.Collections.Generic;

namespace Korvel.Framework;

/// <summary>One reward box: its state, the reward it holds, its waiting time and when it becomes ready.</summary>
public sealed class RewardedSlotProgress : ISerializableData
{
    /// <summary>
    /// Written by member name, not number (2 becomes "Unlocking"), so renaming a member breaks the
    /// match with data already written.
    /// </summary>
    public enum State
    {
        Empty = 0,
        Locked = 1,
        Unlocking = 2,
        ReadyToOpen = 3,
    }

    public const string c_stateKey = "state";
    public const string c_rewardKey = "reward";
    public const string c_unlockTimeKey = "unlockTime";
    public const string c_readyToOpenTimestampKey = "readyToOpenTimestamp";

    public RewardedSlotProgress()
    {
    }

    public RewardedSlotProgress(State state, RewardData? reward, int unlockTime, long readyToOpenTimestamp)
    {
        this.state = state;
        this.reward = reward;
        this.unlockTime = unlockTime;
        this.readyToOpenTimestamp = readyToOpenTimestamp;
    }

    public State state { get; set; }

    public RewardData? reward { get; set; }

    /// <summary>Seconds of waiting once the countdown starts.</summary>
    public int unlockTime { get; set; }

    /// <summary>Server seconds since 1970-01-01 UTC at which the box becomes ready.</summary>
    public long readyToOpenTimestamp { get; set; }

    public object? Serialize() => new Dictionary<string, object?>
    {
        [c_stateKey] = state.ToString(),
        [c_rewardKey] = reward?.Serialize(),
        [c_unlockTimeKey] = unlockTime,
        [c_readyToOpenTimestampKey] = readyToOpenTimestamp,
    };

    public void Deserialize(object? data)
    {
        IDictionary<string, object?> map = RecordMaps.RequireMap(data, nameof(RewardedSlotProgress));
        state = map.GetEnumMemeberFromString(c_stateKey, State.Empty);
        // An empty box writes null under this key, so null is tested first and stays null.
        reward = map.GetObject(c_rewardKey, null) is null ? null : map.GetSerializableData<RewardData?>(c_rewardKey, null);
        unlockTime = map.GetInt(c_unlockTimeKey, 0);
        readyToOpenTimestamp = map.GetLong(c_readyToOpenTimestampKey, 0);
    }
}

/// <summary>Every reward box of the row, in slot order.</summary>
public sealed class RewardedSlotsProgress : ISerializableData
{
    public const string c_rewardedSlotsKey = "rewardedSlots";

    /// <summary>
    /// The caller's own list, not a copy, until Deserialize replaces it; a reference fetched before
    /// that goes stale.
    /// </summary>
    private List<RewardedSlotProgress>? m_rewardedSlots;

    public RewardedSlotsProgress()
    {
    }

    public RewardedSlotsProgress(List<RewardedSlotProgress>? rewardedSlots)
    {
        m_rewardedSlots = rewardedSlots;
    }

    public List<RewardedSlotProgress>? rewardedSlots => m_rewardedSlots;

    public object? Serialize() => new Dictionary<string, object?> { [c_rewardedSlotsKey] = m_rewardedSlots?.Serialize() };

    public void Deserialize(object? data)
    {
        IDictionary<string, object?> map = RecordMaps.RequireMap(data, nameof(RewardedSlotsProgress));
        // A row without a list reads back as null, not as an empty list, so users of rewardedSlots
        // must handle null.
        m_rewardedSlots = map.GetObject(c_rewardedSlotsKey, null) is null ? null : map.GetListOfSerializeData(c_rewardedSlotsKey, new List<RewardedSlotProgress>());
    }
}
