using System;
using System.Collections.Generic;
using Engine;
using Game.Slots;
using Korvel.Framework;

namespace Game;

/// <summary>
/// The slot play: owns the machine while it is entered and ties it to the player's credits (a spin costs its
/// bet) and coins (line payouts and the jackpot bonus), the counters, the sounds and the celebration, and leads
/// to the store, the information pages and the settings.
/// </summary>
/// <remarks>
/// The path of a spin, step by step, is <see cref="SpinFlow"/>; this state wires it to the machine, the screen and
/// the managers. Input is off from an accepted spin until that spin's path ends. An accepted spin is credited whole
/// and saved before its reels move, so a process that dies at any instant of it loses nothing it won.
/// </remarks>
public class GameStateSlots : GameState
{
    public const string INCREASE_BET_BUTTON = "IncreaseBet";
    public const string DECREASE_BET_BUTTON = "DecreaseBet";
    public const string SPIN_BUTTON = "Spin";
    public const string STORE_BUTTON = "Store";
    public const string INFO_BUTTON = "Info";
    public const string SETTINGS_BUTTON = "Settings";
    public const string AUTO_SPIN_BUTTON = "AutoSpin";
    public const string COINS = "Coins";
    public const string CREDITS = "Credits";
    /// <summary>How much faster the machine's presentation runs with quick spin on.</summary>
    public const float QUICK_SPIN_SPEED = 2.5f;

    public const string NEED_MORE_CREDITS_KEY = "NEED_MORE_CREDITS";
    public const string NEED_MORE_CREDITS_TITLE_KEY = "NEED_MORE_CREDITS_TITLE";
    public const string JACKPOT_KEY = "JACKPOT";
    public const string BONUS_X_KEY = "BONUS_X";
    public const string BIG_WIN_KEY = "BIG_WIN";
    public const string LINES_X_KEY = "LINES_X";

    private ScreenSlots? m_screen;
    private SlotMachine? m_slotMachine;
    private readonly Configuration m_configuration;
    private PayTable? m_payTable;
    private List<SymbolData> m_symbols = new();
    private bool m_isInputEnabled = true;
    private SlotMachine.SlotResult m_slotResult;
    private bool m_isAutoSpinEnabled;
    private bool m_hasSlotResult;

    private readonly Dictionary<string, int> m_stats = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioClip, Audio> m_audio = new();
    private SpinFlow? m_flow;
    private MachineSounds? m_machineSounds;
    private Action<int>? m_onPayLineFlashed;
    private long m_linesShownTotal;
    private Action<float>? m_onUpdate;
    private Action<string>? m_onButtonClicked;
    private Action<SlotMachine.SlotResult>? m_onSlotResult;
    private Action<int>? m_onPayoutComplete;
    private Action? m_onSpinComplete;
    private Action? m_onSlotsResultComplete;

    public GameStateSlots()
    {
        m_configuration = new Configuration();
    }

    public bool isInputEnabled => m_isInputEnabled;

    /// <summary>Coins already credited whose arrival the coin counter has not shown yet.</summary>
    public int coinsToArrive => m_flow?.coinsToArrive ?? 0;

    public bool isAutoSpinEnabled => m_isAutoSpinEnabled;

    public SlotMachine.SlotResult slotResult => m_slotResult;

    /// <summary>The result of the last spin since entering, or none before the first.</summary>
    public SlotMachine.SlotResult? lastSlotResult => m_hasSlotResult ? m_slotResult : null;

    /// <summary>The machine while the state is entered.</summary>
    public SlotMachine? slotMachine => m_slotMachine;

    /// <summary>The pay table the machine pays by.</summary>
    public PayTable? payTable => m_payTable;

    public ScreenSlots? screen => m_screen;

    private GameTutorials? m_tutorials;

    internal InventoryManager Inventory => Managers.inventoryManager;

    private SlotsManager Slots => Managers.slotsManager;

    private SlotsManagerPlayerData SlotsData => Slots.slotsManagerPlayerData;

    private ScreenSlots SlotsScreen => m_screen ?? throw new InvalidOperationException("GameStateSlots is not entered.");

    private SlotMachine Machine => m_slotMachine ?? throw new InvalidOperationException("GameStateSlots is not entered.");

    /// <summary>Grants the first spin's credits once per save.</summary>
    public void CheckInitialCredits()
    {
        if (!SlotsData.didReceiveInitialCredits)
        {
            Inventory.Add(CREDITS, GetInitialBet());
            SlotsData.didReceiveInitialCredits = true;
        }
    }

    /// <summary>The saved bet kept within the machine's limits (none saved: the initial bet), saved back.</summary>
    public int GetInitialBet()
    {
        int last = SlotsData.lastBet;
        int bet = last == 0 ? m_configuration.initialBet
            : last < m_configuration.minBet ? m_configuration.minBet
            : Math.Min(last, m_configuration.maxBet);
        SlotsData.lastBet = bet;
        return bet;
    }

    public void RefreshStats()
    {
        // Coins of the spin under way count as held only once the counter has shown them arriving.
        m_stats[COINS] = Inventory.GetAmount(COINS) - coinsToArrive;
        m_stats[CREDITS] = Inventory.GetAmount(CREDITS);
        SlotsScreen.uiStats.Refresh(m_stats);
    }

    public void InitSlotMachine()
    {
        SymbolsManager symbols = Slots.symbolsManager;
        m_symbols = symbols.symbols;
        m_payTable = Slots.GetPayTable();
        var generator = new OutcomeGenerator(m_configuration, m_payTable, Slots,
            new EngineRandomSource(Manager.machineRandom ?? Manager.Scene.Random));
        var sprites = new List<Sprite>(m_symbols.Count);
        foreach (SymbolData symbol in m_symbols)
        {
            sprites.Add(symbols.GetSprite(symbol) ?? throw new InvalidOperationException(
                $"The symbols' pack has no picture {SymbolsManager.GetAssetName(symbol)} for the symbol '{symbol.id}'."));
        }

        SlotMachineVisual view = SlotsScreen.slotMachineVisual;
        view.Init(m_configuration, sprites, m_payTable.payLines.Count);
        SlotsScreen.DisplayLineCount(Localize(LINES_X_KEY, m_payTable.payLines.Count));
        m_slotMachine = new SlotMachine(m_configuration, m_payTable, generator, view, GetInitialBet(), new EngineRandomSource(Manager.Scene.Random));
        m_onPayoutComplete ??= OnPayoutComplete;
        m_onSlotResult ??= OnSlotResult;
        m_onSpinComplete ??= OnSpinComplete;
        m_slotMachine.OnPayoutCompleteEvent += m_onPayoutComplete;
        m_slotMachine.OnSlotResultEvent += m_onSlotResult;
        m_slotMachine.OnSpinCompleteEvent += m_onSpinComplete;
        m_machineSounds = new MachineSounds(m_slotMachine, view, Manager);
        m_onPayLineFlashed ??= OnPayLineFlashed;
        m_slotMachine.OnPayLineFlashedEvent += m_onPayLineFlashed;
        ApplyQuickSpin();
        ShowBetLimits(true);
    }

    /// <summary>A new pay table from the slots manager, so levels gained elsewhere pay from the next spin.</summary>
    public void RefreshPayTable()
    {
        m_payTable = Slots.GetPayTable();
        Machine.RefreshPayTable(m_payTable);
    }

    public void OnUpdate(float deltaTime)
    {
        Machine.Update(deltaTime);
        if (m_isFocused)
        {
            HandleKeys(Manager.Scene.Input);
        }
    }

    /// <summary>The screen's buttons by name; ignored while input is off, except the auto-spin switch.</summary>
    public void OnButtonClicked(string buttonName)
    {
        if (buttonName == AUTO_SPIN_BUTTON)
        {
            // The switch stays usable during a spin so the player can stop a run of spins.
            SetAutoSpin(!m_isAutoSpinEnabled);
            if (m_isAutoSpinEnabled && m_isInputEnabled && m_isFocused)
            {
                TrySpin();
            }

            return;
        }

        if (!m_isInputEnabled)
        {
            return;
        }

        switch (buttonName)
        {
            case INCREASE_BET_BUTTON:
                TryIncreaseBet();
                break;
            case DECREASE_BET_BUTTON:
                TryDecreaseBet();
                break;
            case SPIN_BUTTON:
                TrySpin();
                break;
            case STORE_BUTTON:
                stateMachine!.PushState(new GameStateStore());
                break;
            case INFO_BUTTON:
                stateMachine!.PushState(new GameStateSlotsInfo(m_payTable!, m_configuration, m_symbols));
                break;
            case SETTINGS_BUTTON:
                stateMachine!.PushState(new GameStateAbout());
                break;
        }
    }

    public bool TryIncreaseBet() => ShowBetLimits(Machine.TryIncreaseBet());

    public bool TryDecreaseBet() => ShowBetLimits(Machine.TryDecreaseBet());

    // Passes the answer through, after dimming the bet buttons that have reached a limit.
    private bool ShowBetLimits(bool changed)
    {
        SlotsScreen.DisplayBetLimits(Machine.bet <= m_configuration.minBet, Machine.bet >= m_configuration.maxBet);
        return changed;
    }

    public void TrySpin()
    {
        int credits = Inventory.GetAmount(CREDITS);
        switch (Machine.TrySpin(credits, out int bet))
        {
            case SlotMachine.SpinResult.FailedInsufficientCredits:
                SetAutoSpin(false);
                RefuseSpin();
                break;
            case SlotMachine.SpinResult.FailedNotReady:
                SetAutoSpin(false);
                break;
            case SlotMachine.SpinResult.Success:
                m_isInputEnabled = false;
                SlotsScreen.DisplaySpinReady(false);
                SlotsData.lastBet = bet;
                Flow.Accept(Inventory, bet, Machine.spinResult, Machine.spinPayout, m_configuration.jackpotBonus);
                RefreshStats();
                break;
        }
    }

    // A save whose store guide is still ahead hears the plain refusal, which the guide to the store button follows;
    // after the guide, the refusal itself offers the way to the store.
    private void RefuseSpin()
    {
        if (Manager.tutorialManager is { } guides && !guides.IsTutorialComplete<TutorialViewStore>())
        {
            var refusal = new GameStatePrompt(Localize(NEED_MORE_CREDITS_KEY)) { title = Localize(NEED_MORE_CREDITS_TITLE_KEY) };
            stateMachine!.PushState(refusal);
            m_tutorials?.OnSpinRefused(m_screen!, refusal);
            return;
        }

        stateMachine!.PushState(new GameStateNeedMore(CREDITS, () => stateMachine!.PushState(new GameStateStore())));
    }

    /// <summary>Presses "Spin" on the next frame, unless auto-spin was switched off or another state opened meanwhile.</summary>
    public void AutoSpin() => Flow.ScheduleAutoSpin();

    /// <summary>The reels have stopped: coin sounds for a paying spin, the path's end for a losing one.</summary>
    public void OnSlotResult(SlotMachine.SlotResult slotResult)
    {
        m_slotResult = slotResult;
        m_hasSlotResult = true;
        Flow.OnReelsStopped(slotResult);
    }

    /// <summary>Every paying line has flashed: the coins fly to the counter (they were credited when the spin was accepted).</summary>
    public void OnPayoutComplete(int payout) => Flow.OnLinesPaid(payout);

    public void OnSpinComplete() => Flow.OnMachineDone();

    /// <summary>One random coin clip on the effects channel.</summary>
    public void PlayCoinsAudio()
    {
        AudioManager audio = Managers.audioManager;
        audio.Play(AudioChannel.SFX, GetAudio(Clips.GetRandomSFXCoin()), 0f, false);
    }

    /// <summary>After half a second, the coin burst to the coin counter; then <paramref name="onCompleteCallback"/>.</summary>
    public void PlayCoinPayoutAnimation(Action onCompleteCallback) => Flow.FlyCoins(onCompleteCallback);

    /// <summary>After half a second, the celebration of a big win or a jackpot.</summary>
    public void ShowSpecialResult() => Flow.ScheduleCelebration();

    /// <summary>After the celebration: the jackpot's bonus coins fly in, then the review check and the end of the spin's path.</summary>
    public void OnSlotsResultComplete() => Flow.OnCelebrated();

    public void CheckForAppReviewPrompt()
    {
        AppReviewManager review = Managers.appReviewManager;
        if (review.CanPromptRating())
        {
            SetAutoSpin(false);
            stateMachine!.PushState(new GameStateAppReview());
        }
    }

    public void CountUpStat(string type, long from, long to) => CountUpStat(type, from, to, StatCounter.c_countDuration);

    /// <summary>The same over <paramref name="duration"/> seconds.</summary>
    public void CountUpStat(string type, long from, long to, float duration) => SlotsScreen.uiStats.CountUpStat(type, from, to, duration);

    protected override void InternalEnter()
    {
        base.InternalEnter();
        m_onUpdate ??= OnUpdate;
        Manager.OnUpdateEvent += m_onUpdate;
        m_screen = PushScreen<ScreenSlots>(m_onButtonClicked ??= OnButtonClicked);
        Flow.Attach(m_screen);
        CheckInitialCredits();
        RefreshStats();
        InitSlotMachine();
        AudioClip music = Clips.music ?? throw new InvalidOperationException("The scene's AudioController has no music clip; set m_music.");
        Managers.audioManager.Play(AudioChannel.Music, GetAudio(music), 0f, true);

        // A new save's first visit guides the player to Spin; the first refused spin points at the store.
        if (Manager.runTutorials)
        {
            m_tutorials ??= new GameTutorials(Managers.tutorialManager, Manager);
            m_tutorials.OnSlotScreenShown(m_screen);
        }
    }

    protected override void InternalFocus(bool isFocused)
    {
        base.InternalFocus(isFocused);
        if (isFocused)
        {
            RefreshStats();
            RefreshPayTable();
            ApplyQuickSpin();
        }
    }

    // The run of a line pulses while the line flashes, its amount shows on it and the win box counts it in.
    private void OnPayLineFlashed(int index)
    {
        if (m_slotMachine?.payingMatches is { } matches && index < matches.Count)
        {
            PayLineMatch match = matches[index];
            SlotMachineVisual view = SlotsScreen.slotMachineVisual;
            view.PulseRun(match.payLine, match.numMatched);
            if (SlotsScreen.lineWins is { } lineWins)
            {
                long amount = (long)m_slotMachine.bet * m_slotMachine.payTable.GetPayout(match);
                m_linesShownTotal = index == 0 ? 0 : m_linesShownTotal;
                float flash = m_slotMachine.GetFlashDuration(matches.Count) / m_slotMachine.presentationSpeed;
                lineWins.Show(match.payLine, match.numMatched, view.GetReelVisuals(), amount, m_linesShownTotal, view.textPayout, flash);
                m_linesShownTotal += amount;
            }
        }
    }

    // Quick spin speeds up the reels, the lines, the path's waits, the coins' flight and count-ups and the
    // celebration; the spin's outcome, amounts and events stay as they are.
    private void ApplyQuickSpin()
    {
        float speed = Manager.isQuickSpin ? QUICK_SPIN_SPEED : 1f;
        Flow.speed = speed;
        m_screen?.SetPresentationSpeed(speed);
        if (m_slotMachine is not null)
        {
            m_slotMachine.presentationSpeed = speed;
        }
    }

    protected override void InternalExit()
    {
        base.InternalExit();
        m_flow?.Cancel();
        m_tutorials?.Cleanup();
        m_machineSounds?.Dispose();
        m_machineSounds = null;
        if (m_slotMachine is not null)
        {
            m_slotMachine.OnPayLineFlashedEvent -= m_onPayLineFlashed;
        }

        if (m_slotMachine is not null)
        {
            m_slotMachine.OnPayoutCompleteEvent -= m_onPayoutComplete;
            m_slotMachine.OnSlotResultEvent -= m_onSlotResult;
            m_slotMachine.OnSpinCompleteEvent -= m_onSpinComplete;
            m_slotMachine.Dispose();
            m_slotMachine = null;
        }

        if (gameManager is not null)
        {
            gameManager.OnUpdateEvent -= m_onUpdate;
        }

        PopScreen(ref m_screen, m_onButtonClicked);
    }

    // Like every other input, the back key waits for a spin's path to end: a prompt opened mid-path would have
    // the celebration and the review pushed over it.
    protected override void HandleAndroidBackButtonPressed()
    {
        if (m_isFocused && m_isInputEnabled)
        {
            stateMachine!.PushState(new GameStateLeaveApp());
        }
    }

    private AudioController Clips => Manager.audioController
        ?? throw new InvalidOperationException("The game manager has no AudioController; set m_audioController in the scene.");

    // Space or Enter spins; up, right or plus raise the bet, down, left or minus lower it. A key presses the
    // button on screen, so it is refused wherever a click would be (during a spin, under a guide's scrim).
    private void HandleKeys(InputState input)
    {
        if (input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Enter))
        {
            SlotsScreen.PressIfReachable(SPIN_BUTTON);
        }
        else if (input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.Plus))
        {
            SlotsScreen.PressIfReachable(INCREASE_BET_BUTTON);
        }
        else if (input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.Minus))
        {
            SlotsScreen.PressIfReachable(DECREASE_BET_BUTTON);
        }
    }

    /// <summary>The accepted spin's credit written to the save at once, through the game's one save path.</summary>
    internal void SaveSpin() => Manager.SaveData();

    // Input back on, the save asked for (made at the next frame's start), and the next spin if auto-spin is on.
    internal void EndSpinPath()
    {
        m_isInputEnabled = true;
        m_screen?.DisplaySpinReady(true);
        Manager.SaveDataInBackground();
        if (m_isAutoSpinEnabled)
        {
            AutoSpin();
        }
    }

    // The auto-spin's press, on the frame after the path ended.
    internal void OnAutoSpinDue()
    {
        if (!m_isAutoSpinEnabled)
        {
            return;
        }

        if (m_isFocused)
        {
            OnButtonClicked(SPIN_BUTTON);
        }
        else
        {
            // Another state opened meanwhile: no spin behind it.
            SetAutoSpin(false);
        }
    }

    // A big win's headline follows its tier ("Big", "Huge", "Mega" by the multiple of the bet); the celebration
    // counts the lines' payout up. Neither changes what the spin was classified or paid.
    internal void PushSpecialResult(int linePayout, int bet)
    {
        bool isJackpot = m_slotResult == SlotMachine.SlotResult.Jackpot;
        WinTier tier = WinTiers.Of(linePayout, bet);
        string text = Localize(isJackpot ? JACKPOT_KEY : WinTiers.HeadlineKey(tier));
        string bonusText = isJackpot ? Localize(BONUS_X_KEY, NumberFormatter.Format(m_configuration.jackpotBonus, Managers.localizationManager.currentLanguage)) : string.Empty;
        m_onSlotsResultComplete ??= OnSlotsResultComplete;
        var celebration = new GameStateSlotsResult(text, isJackpot, bonusText, m_onSlotsResultComplete)
        {
            duration = Flow.celebrationDuration,
            amount = linePayout,
            intensity = isJackpot ? 1f : WinTiers.Intensity(tier),
        };
        stateMachine!.PushState(celebration);

        // The coin counter stays readable over the celebration's scrim and coins.
        SlotsScreen.RaiseStats(celebration.screen?.sortingOrderAbove);
    }

    private void SetAutoSpin(bool isEnabled)
    {
        m_isAutoSpinEnabled = isEnabled;
        m_screen?.DisplayAutoSpin(isEnabled);
    }

    private SpinFlow Flow => m_flow ??= new SpinFlow(this, Manager.Scene.Scheduler);

    private Audio GetAudio(AudioClip clip)
    {
        if (!m_audio.TryGetValue(clip, out Audio? audio))
        {
            audio = clip.ToAudio();
            m_audio[clip] = audio;
        }

        return audio;
    }

    private string Localize(string key, params object?[] arguments) =>
        Managers.localizationManager.Localize(key, arguments);
}
