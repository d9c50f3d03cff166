/*
 * Shows one reward box by switching on the container for its state and displaying texts and a
 * price that callers have already formatted. A click hands the widget itself to the callback given
 * to Init, and the row that owns it turns that into a slot index. Parts left unset are skipped.
 */
using System;
using Engine;

namespace Korvel.Framework;

/// <summary>One reward box: a container per state, its waiting texts and the open-now price.</summary>
public sealed class UIRewardedSlot : Component, IUIRewardedSlot
{
    private SceneObject? m_containerEmpty;
    private SceneObject? m_containerLocked;
    private SceneObject? m_containerUnlocking;
    private SceneObject? m_containerReadyToOpen;
    private Text? m_textUnlockTime;
    private Text? m_textUnlockTimeRemaining;
    private UICost? m_uiCostUnlockNow;
    private Engine.UI.Button? m_button;
    [NonSerialized]
    private Action<UIRewardedSlot>? m_buttonClickedCallback;

    public void Init(Action<UIRewardedSlot> buttonClickedCallback)
    {
        // Read before the field is overwritten: a callback already stored means the listener is
        // attached, so a later Init only swaps the callback and one click is not reported twice.
        bool isFirst = m_buttonClickedCallback is null;
        m_buttonClickedCallback = buttonClickedCallback;
        if (isFirst)
        {
            m_button?.AddListener(OnButtonClicked);
        }
    }

    public void RefreshState(RewardedSlotProgress.State state)
    {
        // All four are set on each call, so the previous state's container is hidden too: Locked
        // shows only the locked one.
        m_containerEmpty?.SetActive(state == RewardedSlotProgress.State.Empty);
        m_containerLocked?.SetActive(state == RewardedSlotProgress.State.Locked);
        m_containerUnlocking?.SetActive(state == RewardedSlotProgress.State.Unlocking);
        m_containerReadyToOpen?.SetActive(state == RewardedSlotProgress.State.ReadyToOpen);
    }

    public void RefreshUnlockTime(string text)
    {
        if (m_textUnlockTime is not null)
        {
            m_textUnlockTime.Value = text;
        }
    }

    public void RefreshUnlockTimeRemaining(string text)
    {
        if (m_textUnlockTimeRemaining is not null)
        {
            m_textUnlockTimeRemaining.Value = text;
        }
    }

    public void RefreshUnlockNowCost(string cost, Sprite? icon) => m_uiCostUnlockNow?.Init(cost, icon);

    public void OnButtonClicked() => m_buttonClickedCallback?.Invoke(this);
}
