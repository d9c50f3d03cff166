/*
 * Feeds the information screen from the machine's pay table, configuration and symbol list.
 * Entering pushes the screen and then fills it through Init with rules, pay lines and payouts;
 * exiting pops it. Button names from the screen arrive at OnButtonClicked, which passes the arrows
 * on to the screen's page controller and pops this state for "Back". The Init methods dereference
 * m_screen unchecked, so they need the state to have been entered, while the arrow handlers do
 * nothing without a screen.
 */
using System;
using System.Collections.Generic;
using Engine;
using Game.Slots;

namespace Game;

/// <summary>
/// The machine's information screen, pushed by the play state with its pay table: rules, pay lines and each
/// symbol's level, progress and payouts, on pages behind two arrows; "Back" or the back key pops it.
/// </summary>
public class GameStateSlotsInfo : GameState
{
    public const string NAVIGATE_LEFT_BUTTON = "NavigateLeft";
    public const string NAVIGATE_RIGHT_BUTTON = "NavigateRight";
    public const string BACK_BUTTON = "Back";
    public const string RULES_KEY = "SLOTS_RULES";

    private readonly PayTable m_payTable;
    private readonly Configuration m_configuration;
    /// <summary>
    /// Its order matters: the screen looks up pictures and levels by position here, using the keys
    /// of the pay table's payouts as indices.
    /// </summary>
    private readonly List<SymbolData> m_symbols;
    private SymbolsManager? m_symbolsManager;
    private ScreenSlotsInfo? m_screen;
    /// <summary>
    /// Created on first entry and kept, so PopScreen receives the very delegate that PushScreen was
    /// given.
    /// </summary>
    private Action<string>? m_onButtonClicked;

    public GameStateSlotsInfo(PayTable payTable, Configuration configuration, List<SymbolData> symbols)
    {
        m_payTable = payTable ?? throw new ArgumentNullException(nameof(payTable));
        m_configuration = configuration ?? throw new ArgumentNullException(nameof(configuration));
        m_symbols = symbols ?? throw new ArgumentNullException(nameof(symbols));
    }

    /// <param name="symbolsManager">The manager asked for pictures and levels; null takes the game manager's.</param>
    public GameStateSlotsInfo(PayTable payTable, Configuration configuration, List<SymbolData> symbols, SymbolsManager? symbolsManager)
        : this(payTable, configuration, symbols)
    {
        m_symbolsManager = symbolsManager;
    }

    /// <summary>The screen while the state is on the stack.</summary>
    public ScreenSlotsInfo? screen => m_screen;

    /// <summary>
    /// A name that matches none of the three buttons is ignored.
    /// </summary>
    public void OnButtonClicked(string buttonName)
    {
        switch (buttonName)
        {
            case NAVIGATE_LEFT_BUTTON:
                HandleNavigateLeftClicked();
                break;
            case NAVIGATE_RIGHT_BUTTON:
                HandleNavigateRightClicked();
                break;
            case BACK_BUTTON:
                stateMachine?.PopState();
                break;
        }
    }

    public void Init()
    {
        InitRules();
        InitPayLines();
        InitPayouts();
    }

    public void InitRules() => m_screen!.InitRules(Managers.localizationManager.Localize(RULES_KEY));

    public void InitPayLines() => m_screen!.InitPayLines(m_payTable.payLines, m_configuration);

    /// <summary>Each symbol's picture and [shown level, progress, requirement], in the symbols' order.</summary>
    public void InitPayouts()
    {
        // Resolved on first use and then kept, so a manager passed to the constructor wins over
        // the global one.
        SymbolsManager symbolsManager = m_symbolsManager ??= Managers.symbolsManager;
        var sprites = new List<Sprite?>(m_symbols.Count);
        var levelInfos = new List<int[]>(m_symbols.Count);
        foreach (SymbolData symbol in m_symbols)
        {
            int numOwned = symbolsManager.GetNumOwned(symbol);
            sprites.Add(symbolsManager.GetSprite(symbol));
            // The array's order is a contract with ScreenSlotsInfo.InitPayouts, which reads it by
            // index. Levels count from 0 in the manager and from 1 on screen, so level 0 shows as
            // 1; progress and requirement both come from the same owned count.
            levelInfos.Add(new[]
            {
                symbolsManager.GetLevel(symbol) + 1,
                SymbolsManager.GetNextLevelProgress(numOwned),
                SymbolsManager.GetNextLevelRequirement(numOwned),
            });
        }

        m_screen!.InitPayouts(m_payTable.payouts, sprites, levelInfos);
    }

    public void HandleNavigateLeftClicked() => m_screen?.pageNavigationController?.TryNavigateLeft();

    public void HandleNavigateRightClicked() => m_screen?.pageNavigationController?.TryNavigateRight();

    protected override void InternalEnter()
    {
        base.InternalEnter();
        // The screen has to be stored before Init runs, since each step of Init writes to it.
        m_screen = PushScreen<ScreenSlotsInfo>(m_onButtonClicked ??= OnButtonClicked);
        Init();
    }

    protected override void InternalExit()
    {
        base.InternalExit();
        PopScreen(ref m_screen, m_onButtonClicked);
    }

    protected override void HandleAndroidBackButtonPressed()
    {
        // Only the focused state reacts, so a back press meant for another state does not pop this
        // one.
        if (m_isFocused)
        {
            stateMachine?.PopState();
        }
    }
}
