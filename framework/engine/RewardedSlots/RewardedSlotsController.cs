using System;
using System.Globalization;

namespace Korvel.Framework;

/// <summary>Connects the reward boxes' rules to their widgets, the inventory, payment and the state machine.</summary>
/// <remarks>
/// A reward is credited, and the owner asked to save, the moment its box is emptied; the reveal that follows
/// only shows it, so quitting during the reveal loses nothing.
/// </remarks>
public sealed class RewardedSlotsController
{
    private readonly RewardedSlotsManager m_manager;
    private readonly InventoryManager m_inventoryManager;
    private readonly ModulePurchase m_modulePurchase;
    private readonly StateMachine m_stateMachine;
    private readonly Func<Action, Action, State> m_funcGetPromptState;
    private readonly Func<string, State> m_funcGetErrorState;
    private readonly Func<Engine.Assets.Sprite?, int, Action, State> m_funcGetItemRevealState;
    private readonly IUIRewardedSlots m_ui;
    private readonly Action m_saveCallback;

    /// <param name="funcGetPromptState">A yes/no prompt for an OK action and a close action.</param>
    /// <param name="funcGetErrorState">A state that shows a message.</param>
    /// <param name="funcGetItemRevealState">A state that reveals a reward (icon, amount) and runs the action when it is taken.</param>
    /// <param name="saveCallback">Writes the player's data; called after every credited reward.</param>
    public RewardedSlotsController(
        RewardedSlotsManager manager,
        InventoryManager inventoryManager,
        ModulePurchase modulePurchase,
        StateMachine stateMachine,
        Func<Action, Action, State> funcGetPromptState,
        Func<string, State> funcGetErrorState,
        Func<Engine.Assets.Sprite?, int, Action, State> funcGetItemRevealState,
        IUIRewardedSlots ui,
        Action saveCallback)
    {
        m_manager = manager ?? throw new ArgumentNullException(nameof(manager));
        m_inventoryManager = inventoryManager ?? throw new ArgumentNullException(nameof(inventoryManager));
        m_modulePurchase = modulePurchase ?? throw new ArgumentNullException(nameof(modulePurchase));
        m_stateMachine = stateMachine ?? throw new ArgumentNullException(nameof(stateMachine));
        m_funcGetPromptState = funcGetPromptState ?? throw new ArgumentNullException(nameof(funcGetPromptState));
        m_funcGetErrorState = funcGetErrorState ?? throw new ArgumentNullException(nameof(funcGetErrorState));
        m_funcGetItemRevealState = funcGetItemRevealState ?? throw new ArgumentNullException(nameof(funcGetItemRevealState));
        m_ui = ui ?? throw new ArgumentNullException(nameof(ui));
        m_saveCallback = saveCallback ?? throw new ArgumentNullException(nameof(saveCallback));
        m_ui.Init(OnRewardedButtonClicked);
    }

    public void Update(float deltaTime) => m_manager.Update(deltaTime);

    public void RefreshRewardedSlots()
    {
        for (int i = 0; i < m_manager.GetSlotsCount(); i++)
        {
            IUIRewardedSlot slot = m_ui.GetSlot(i);
            RewardedSlotProgress.State state = m_manager.GetState(i);
            slot.RefreshState(state);
            if (state == RewardedSlotProgress.State.Unlocking)
            {
                slot.RefreshUnlockTimeRemaining(m_manager.GetUnlockTimeRemainingText(i));
                CostVirtualConfig? cost = m_manager.GetOpenNowCost(i);
                slot.RefreshUnlockNowCost(cost?.amount.ToString(CultureInfo.InvariantCulture) ?? string.Empty, cost?.currencyVirtualConfig?.icon);
            }
            else if (state == RewardedSlotProgress.State.Locked)
            {
                slot.RefreshUnlockTime(m_manager.GetUnlockTimeText(i));
            }
        }
    }

    public void OnRewardedButtonClicked(int slotIndex)
    {
        switch (m_manager.GetState(slotIndex))
        {
            case RewardedSlotProgress.State.Locked:
                m_manager.Unlock(slotIndex);
                RefreshRewardedSlots();
                break;
            case RewardedSlotProgress.State.Unlocking:
                PromptPayToOpenNow(slotIndex);
                break;
            case RewardedSlotProgress.State.ReadyToOpen:
                GiveReward(m_manager.Open(slotIndex));
                break;
        }
    }

    /// <summary>Asks before paying. The answer is acted on by the box's state at that moment, not at the question's.</summary>
    public void PromptPayToOpenNow(int slotIndex) =>
        m_stateMachine.PushState(m_funcGetPromptState(() => OnOpenNowConfirmed(slotIndex), static () => { }));

    public void PayAndOpenNow(int slotIndex, CostVirtualConfig cost)
    {
        ArgumentNullException.ThrowIfNull(cost);
        m_modulePurchase.AttemptPurchase(
            cost,
            () => GiveReward(m_manager.OpenNow(slotIndex)),
            error => m_stateMachine.PushState(m_funcGetErrorState(error.GetMessage())));
    }

    /// <summary>Credits the reward and saves, then reveals it; a missing reward does nothing.</summary>
    public void GiveReward(RewardData? reward)
    {
        if (reward?.type is null)
        {
            RefreshRewardedSlots();
            return;
        }

        m_inventoryManager.Add(reward.type, reward.amount);
        m_saveCallback();
        m_stateMachine.PushState(m_funcGetItemRevealState(m_manager.GetRewardIcon(reward), reward.amount, RefreshRewardedSlots));
    }

    private void OnOpenNowConfirmed(int slotIndex)
    {
        switch (m_manager.GetState(slotIndex))
        {
            case RewardedSlotProgress.State.ReadyToOpen:
                // The countdown ran out while the prompt was open: the box opens for free.
                GiveReward(m_manager.Open(slotIndex));
                break;
            case RewardedSlotProgress.State.Unlocking:
                PayAndOpenNow(slotIndex, m_manager.GetOpenNowCost(slotIndex)!);
                break;
            default:
                RefreshRewardedSlots();
                break;
        }
    }
}
