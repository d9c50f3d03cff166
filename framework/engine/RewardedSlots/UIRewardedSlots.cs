using System;
using System.Collections.Generic;
using Engine;

namespace Korvel.Framework;

/// <summary>What shows one reward box.</summary>
public interface IUIRewardedSlot
{
    void RefreshState(RewardedSlotProgress.State state);

    void RefreshUnlockTime(string text);

    void RefreshUnlockTimeRemaining(string text);

    void RefreshUnlockNowCost(string cost, Sprite? icon);
}

/// <summary>What shows the row of reward boxes and reports a click by the box's index.</summary>
public interface IUIRewardedSlots
{
    void Init(Action<int> rewardedSlotButtonClickedCallback);

    IUIRewardedSlot GetSlot(int slotIndex);
}

/// <summary>The row of reward-box widgets, in slot order as set on the template.</summary>
public sealed class UIRewardedSlots : Component, IUIRewardedSlots
{
    private List<UIRewardedSlot> m_rewardedSlots = new();
    [NonSerialized]
    private Action<int>? m_rewardedSlotButtonClickedCallback;
    [NonSerialized]
    private BiDictionary<int, UIRewardedSlot>? m_rewardedSlotIndexMap;

    public void Init(Action<int> rewardedSlotButtonClickedCallback)
    {
        m_rewardedSlotButtonClickedCallback = rewardedSlotButtonClickedCallback ?? throw new ArgumentNullException(nameof(rewardedSlotButtonClickedCallback));
        foreach (UIRewardedSlot slot in m_rewardedSlots)
        {
            slot.Init(OnSlotClicked);
        }
    }

    public IUIRewardedSlot GetSlot(int slotIndex) => m_rewardedSlots[slotIndex];

    /// <summary>Sets the widgets in slot order, for rows built in code.</summary>
    public void SetSlots(IEnumerable<UIRewardedSlot> slots)
    {
        m_rewardedSlots = new List<UIRewardedSlot>(slots);
        m_rewardedSlotIndexMap = null;
    }

    protected override void OnCreate() => m_rewardedSlotIndexMap = null;

    private void OnSlotClicked(UIRewardedSlot slot)
    {
        if (m_rewardedSlotIndexMap is null)
        {
            m_rewardedSlotIndexMap = new BiDictionary<int, UIRewardedSlot>();
            for (int i = 0; i < m_rewardedSlots.Count; i++)
            {
                m_rewardedSlotIndexMap.Add(i, m_rewardedSlots[i]);
            }
        }

        if (m_rewardedSlotIndexMap.TryGetBySecond(slot, out int index))
        {
            m_rewardedSlotButtonClickedCallback?.Invoke(index);
        }
    }
}
