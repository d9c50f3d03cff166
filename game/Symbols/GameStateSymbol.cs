using System;
using System.Collections.Generic;
using Engine;

namespace Game;

/// <summary>
/// Shows one symbol after copies of it were recorded and plays the gain band by band: the bar fills, a full
/// band raises the level with a "Level up!" banner, then the payouts for 3, 4 and 5 count up. "Back" works once the animation is over.
/// </summary>
/// <remarks>
/// The highest level has no band to fill: reaching it ends the sequence with the bar full, and a symbol
/// already there plays nothing.
/// </remarks>
public class GameStateSymbol : GameState
{
    public const string BACK_BUTTON = "Back";
    private const float c_progressDelay = 0.5f;
    private const float c_levelUpDelay = 0.01f;
    private const float c_payoutDelay = 0.5f;

    private ScreenSymbol? m_screen;
    private readonly SymbolData m_symbol;
    private int m_progressDelta;
    private bool m_isBlockingInput;
    private SymbolsManager? m_symbolsManager;
    private SlotsManager? m_slotsManager;
    private Action<string>? m_onButtonClicked;
    private Action<int, int, int>? m_onLevelProgressComplete;
    private Action<int>? m_onLevelUpComplete;
    private Action<int, int>? m_onPayoutIncrease;

    public GameStateSymbol(SymbolData symbol, int progressDelta)
    {
        m_symbol = symbol ?? throw new ArgumentNullException(nameof(symbol));
        m_progressDelta = progressDelta;
    }

    /// <param name="symbolsManager">The manager of levels and pictures; null takes the game manager's.</param>
    /// <param name="slotsManager">The manager of payouts; null takes the game manager's.</param>
    public GameStateSymbol(SymbolData symbol, int progressDelta, SymbolsManager? symbolsManager, SlotsManager? slotsManager)
        : this(symbol, progressDelta)
    {
        m_symbolsManager = symbolsManager;
        m_slotsManager = slotsManager;
    }

    public ScreenSymbol? screen => m_screen;

    public SymbolData symbol => m_symbol;

    /// <summary>The copies gained still to be animated.</summary>
    public int progressDelta => m_progressDelta;

    public bool isBlockingInput => m_isBlockingInput;

    private UIPayouts Panel => m_screen?.uiPayouts
        ?? throw new InvalidOperationException("The symbol screen has no payouts panel.");

    public void OnButtonClicked(string buttonName)
    {
        if (buttonName == BACK_BUTTON && !m_isBlockingInput)
        {
            stateMachine?.PopState();
        }
    }

    /// <summary>Starts the next band, or ends the sequence and frees input when nothing is left to fill.</summary>
    public void CheckProgressAnimation()
    {
        int numOwned = m_symbolsManager!.GetNumOwned(m_symbol);
        int count = numOwned - m_progressDelta;
        int from = SymbolsManager.GetNextLevelProgress(count);
        int requirement = SymbolsManager.GetNextLevelRequirement(count);
        if (m_progressDelta <= 0 || requirement <= 0)
        {
            // The bar shows the band the symbol is in now: after a level-up that used every copy, the new band's
            // start rather than the full old one; at the highest level there is no band and the bar shows full.
            Panel.RefreshProgressBar(from, requirement);
            m_progressDelta = 0;
            m_isBlockingInput = false;
            return;
        }

        int to = requirement - from < m_progressDelta ? requirement : from + m_progressDelta;
        m_progressDelta = from + m_progressDelta - to;
        m_isBlockingInput = true;
        After(c_progressDelay, () => AnimateLevelProgress(from, to, requirement));
    }

    public void AnimateLevelProgress(int from, int to, int nextLevelRequirement) => Panel.AnimateLevelProgress(from, to, nextLevelRequirement);

    public void OnAnimateLevelProgressComplete(int from, int to, int nextLevelRequirement)
    {
        if (to == nextLevelRequirement)
        {
            AnimateLevelUp();
            return;
        }

        m_isBlockingInput = false;
    }

    public void AnimateLevelUp()
    {
        int level = m_symbolsManager!.GetLevel(m_symbol, -m_progressDelta);
        After(c_levelUpDelay, () =>
        {
            Panel.AnimateLevelUp(level + 1);
            m_screen?.ShowLevelUp();
        });
    }

    public void OnAnimateLevelUpComplete(int level) => AnimateNextPayoutIncrease(-1);

    public void AnimateNextPayoutIncrease(int lastMatchNum)
    {
        int level = m_symbolsManager!.GetLevel(m_symbol, -m_progressDelta);
        Dictionary<int, int> payouts = m_slotsManager!.GetPayouts(m_symbol, level);
        bool found = lastMatchNum == -1;
        foreach (KeyValuePair<int, int> entry in payouts)
        {
            if (found)
            {
                int match = entry.Key;
                int payout = entry.Value;
                After(c_payoutDelay, () => Panel.AnimatePayoutIncrease(match, payout));
                return;
            }

            found = entry.Key == lastMatchNum;
        }

        CheckProgressAnimation();
    }

    public void OnAnimatePayoutIncrease(int matchNum, int payout) => AnimateNextPayoutIncrease(matchNum);

    protected override void InternalEnter()
    {
        base.InternalEnter();
        m_symbolsManager ??= Managers.symbolsManager;
        m_slotsManager ??= Managers.slotsManager;
        m_screen = PushScreen<ScreenSymbol>(m_onButtonClicked ??= OnButtonClicked);
        m_screen.Init(ItemTexts.SymbolName(Managers.localizationManager, m_symbol));

        UIPayouts panel = Panel;
        m_onLevelProgressComplete ??= OnAnimateLevelProgressComplete;
        m_onLevelUpComplete ??= OnAnimateLevelUpComplete;
        m_onPayoutIncrease ??= OnAnimatePayoutIncrease;
        panel.OnAnimateLevelProgressCompleteEvent += m_onLevelProgressComplete;
        panel.OnAnimateLevelUpCompleteEvent += m_onLevelUpComplete;
        panel.OnAnimatePayoutIncreaseCompleteEvent += m_onPayoutIncrease;

        int start = m_symbolsManager.GetNumOwned(m_symbol) - m_progressDelta;
        int level = m_symbolsManager.GetLevel(m_symbol, -m_progressDelta);
        panel.Init(
            m_symbolsManager.GetSprite(m_symbol),
            level + 1,
            SymbolsManager.GetNextLevelProgress(start),
            SymbolsManager.GetNextLevelRequirement(start),
            m_slotsManager.GetPayouts(m_symbol, level));
        CheckProgressAnimation();
    }

    protected override void InternalExit()
    {
        base.InternalExit();
        if (m_screen is null)
        {
            return;
        }

        if (m_screen.uiPayouts is { } panel)
        {
            panel.OnAnimateLevelProgressCompleteEvent -= m_onLevelProgressComplete;
            panel.OnAnimateLevelUpCompleteEvent -= m_onLevelUpComplete;
            panel.OnAnimatePayoutIncreaseCompleteEvent -= m_onPayoutIncrease;
        }

        PopScreen(ref m_screen, m_onButtonClicked);
    }

    // The pause belongs to the screen, so a step still waiting dies with it when the state pops.
    private void After(float seconds, Action step) => Manager.Scene.Scheduler.After(m_screen!, seconds, step);
}
