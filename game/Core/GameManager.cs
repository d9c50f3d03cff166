using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.Json.Nodes;
using Engine;
using Game.Slots;
using Korvel.Framework;

namespace Game;

/// <summary>
/// The game's composition root on the scene's one object: builds every manager as a boot step while the
/// title plays, hands over to the slot play, and serves the states with the managers and the app's events.
/// </summary>
/// <remarks>
/// Main thread only. <see cref="Init"/> runs when the component is created, so the whole boot list runs
/// before the first frame unless a step fails; the title's bar then fills up to the reported progress over
/// the intro. <see cref="Cleanup"/> runs when the object is destroyed.
/// </remarks>
public sealed class GameManager : Component, IStateReporter
{
    public const string SCREENS_DIRECTORY = "Assets/Application/Prefabs/Screens/";
    public const string SCREENS_PACK_DIRECTORY = "Application";
    public const string SCREENS_PACK_NAME = "screens_application";
    public const string PLAYER_DATA_DIRECTORY = ".Application/Data/";
    public const string PLAYER_DATA_FILE_NAME = "PlayerData";
    public const string CONFIG_DATA_PATH = "Application/Data/Config/ConfigData.json";
    public const string CONFIG_DATA_REMOTE_KEY = "applicationData";
    public const string TITLE_INTRO = "TitleIntro";
    public const string TITLE_OUTRO = "TitleOutro";
    public const string INTRO_COMPLETE_EVENT = "IntroAnimationComplete";
    public const string OUTRO_COMPLETE_EVENT = "OutroAnimationComplete";
    public const string TRY_AGAIN = "Try Again";
    public const string ERROR_TITLE = "Something went wrong";
    public const string NEW_GAME = "New Game";
    public const string START_NEW_GAME = "Start New Game";
    public const string CANCEL = "Cancel";
    public const string NEW_GAME_TITLE = "Start a new game?";
    public const string SAVE_FAILED_TITLE_KEY = "SAVE_FAILED_TITLE";
    public const string SAVE_FAILED_KEY = "SAVE_FAILED";
    public const string SAVE_WORKS_AGAIN_TITLE_KEY = "SAVE_WORKS_AGAIN_TITLE";
    public const string SAVE_WORKS_AGAIN_KEY = "SAVE_WORKS_AGAIN";
    public const string LOCALIZATIONS_KEY = "localizations";
    public const string FONTS_PACK_DIRECTORY = "Application";
    public const string FONTS_PACK_NAME = "fonts_application";
    public const int AUDIO_SOURCES_COUNT = 100;
    public const string ROTATION_NOTIFICATION_ID = "LocalNotification-SymbolsRotation";
    public const string ROTATION_NOTIFICATION_TITLE_KEY = "SYMBOLS_ROTATION_NOTIFICATION_TITLE";
    public const string ROTATION_NOTIFICATION_BODY_KEY = "SYMBOLS_ROTATION_NOTIFICATION_BODY";

    private AudioMixer? m_audioMixer;
    private AudioController? m_audioController;
    private List<InventoryItemConfig> m_inventoryItems = new();
    private StoreConfig? m_storeConfig;

    // The time server's address, a setting of the scene; the boot list only builds the request.
    private string m_timestampUrl = "https://localhost/timestamp/";
    [NonSerialized]
    private BootupSequence? m_bootupSequence;
    [NonSerialized]
    private bool m_runTutorials = true;
    private bool m_bootupSequenceComplete;
    [NonSerialized]
    private bool m_logoAnimatedIn;
    [NonSerialized]
    private ScreenBootup? m_screenBootup;
    [NonSerialized]
    private bool m_isOutroStarted;

    // The stack as the state machine reported it, bottom first; the machine itself keeps no public view of it.
    [NonSerialized]
    private List<State>? m_stateStack;
    [NonSerialized]
    private Action<State>? m_onStatePushed;
    [NonSerialized]
    private Action<State>? m_onStatePopped;
    [NonSerialized]
    private Action<string>? m_onAnimationComplete;
    [NonSerialized]
    private Action<List<SymbolData?>, long>? m_onSymbolsRotation;
    [NonSerialized]
    private Action<float>? m_symbolsUpdate;

    // Set when a step found a fault in the configuration: its retry reads the file again, so a fixed file is seen.
    [NonSerialized]
    private bool m_reloadConfigData;

    // The save's files exist but none opens: the boot prompt offers a new game beside "Try Again".
    [NonSerialized]
    private UserDataException? m_unreadableSave;

    // Saving: whether the last save failed, and the notice waiting for a calm moment to be shown.
    [NonSerialized]
    private bool m_isSaveFailing;
    [NonSerialized]
    private GameStatePrompt? m_pendingSaveNotice;
    [NonSerialized]
    private Action<string>? m_onPushTokenReceived;
    [NonSerialized]
    private Action<string>? m_onPushNotificationReceived;

    public event Action<float> OnUpdateEvent = delegate { };

    public event Action<bool> OnAppPauseEvent = delegate { };

    public event Action OnAppQuitEvent = delegate { };

    public event Action OnAndroidBackButtonPressedEvent = delegate { };

    public event Action OnDebugButtonClickedEvent = delegate { };

    public StateMachine? stateMachine { get; private set; }

    public ScreenManager? screenManager { get; private set; }

    public AudioManager? audioManager { get; private set; }

    public UserDataManager<PlayerData>? userDataManager { get; private set; }

    public ConfigDataManager<ConfigData>? configDataManager { get; private set; }

    public LocalizationManager? localizationManager { get; private set; }

    public FontManager? fontManager { get; private set; }

    public NotificationsManager? notificationsManager { get; private set; }

    public TimeManager? timeManager { get; private set; }

    public InventoryManager? inventoryManager { get; private set; }

    public StoreManager? storeManager { get; private set; }

    public SlotsManager? slotsManager { get; private set; }

    public AppReviewManager? appReviewManager { get; private set; }

    public TutorialManager? tutorialManager { get; private set; }

    /// <summary>Whether the slot screen starts the tutorials a save has not finished (tests of other flows turn it off).</summary>
    public bool runTutorials
    {
        get => m_runTutorials;
        set => m_runTutorials = value;
    }

    /// <summary>The game's music and sound clips, set in the scene.</summary>
    public AudioController? audioController => m_audioController;

    /// <summary>The mixer set in the scene, handed to the audio manager.</summary>
    public AudioMixer? audioMixer => m_audioMixer;

    /// <summary>Whether every boot step has finished.</summary>
    public bool isBootupSequenceComplete => m_bootupSequenceComplete;

    /// <summary>The states on the stack, top first.</summary>
    /// <summary>The state on top of the stack, or null; unlike <see cref="StatesTopFirst"/> it builds no list.</summary>
    public State? TopState => m_stateStack is { Count: > 0 } stack ? stack[^1] : null;

    public IReadOnlyList<State> StatesTopFirst
    {
        get
        {
            var states = new List<State>();
            if (m_stateStack is not null)
            {
                for (int i = m_stateStack.Count - 1; i >= 0; i--)
                {
                    states.Add(m_stateStack[i]);
                }
            }

            return states;
        }
    }

    /// <summary>Builds the logger and the boot list and starts the sequence; every step runs now unless one fails.</summary>
    public void Init()
    {
        Scene.Platform.ScreenSleepTimeout = SleepTimeout.NeverSleep;
        Korvel.Framework.Debug.SetLogger(new LoggerEngine(Scene.Log));
        // Drawn first, before any frame: the machine's outcomes then follow the seed alone, whatever the
        // presentation draws (particles, coin sounds) and however long it runs.
        machineRandom ??= new EngineRandom(Scene.Random.Range(0, int.MaxValue));
        m_stateStack ??= new List<State>();
        m_onStatePushed ??= OnStatePushed;
        m_onStatePopped ??= OnStatePopped;
        m_onAnimationComplete ??= OnAnimationComplete;
        m_onPushTokenReceived ??= OnPushTokenReceived;
        m_onSymbolsRotation ??= OnSymbolsRotation;
        m_onPushNotificationReceived ??= OnPushNotificationReceived;

        m_bootupSequence = new BootupSequence();
        m_bootupSequence.Add(CreateStateMachine);
        m_bootupSequence.Add(CreateScreenManager);
        m_bootupSequence.Add(ShowBootScreen);
        m_bootupSequence.Add(CreateUserDataManager);
        m_bootupSequence.Add(CreateAudioManager);
        m_bootupSequence.Add(CreateAppReviewManager);
        m_bootupSequence.Add(CreateTutorialManager);
        m_bootupSequence.Add(CreateConfigDataManager);
        m_bootupSequence.Add(CreateLocalizationManager);
        m_bootupSequence.Add(CreateFontManager);
        m_bootupSequence.Add(CreateNotificationsManager);
        m_bootupSequence.Add(CreateTimeManager);
        m_bootupSequence.Add(CreateInventoryManager);
        m_bootupSequence.Add(CreateStoreManager);
        m_bootupSequence.Add(CreateSlotsManagers);

        m_bootupSequence.OnBootupStepErrorEvent += OnBootupStepError;
        m_bootupSequence.OnUpdateEvent += OnBootupUpdate;
        m_bootupSequence.OnCompleteEvent += OnBootupComplete;
        m_bootupSequence.Start();
    }

    /// <summary>Saves, tears down and starts again.</summary>
    public void Reset()
    {
        SaveData();
        Cleanup();
        Init();
    }

    /// <summary>
    /// Saves the player data when its store exists, on disk before it returns: a spin's acceptance and a purchase
    /// must survive the program being killed the next instant. A save that cannot be written is told to the player
    /// once, in a prompt naming the folder and the reason; each later save point tries again, and the first one that
    /// works says so.
    /// </summary>
    public void SaveData()
    {
        if (userDataManager is not { } store)
        {
            return;
        }

        store.WaitForWrites();
        TakeSaveOutcome(store);
        try
        {
            store.Save();
        }
        catch (UserDataSaveException exception)
        {
            OnSaveFailed(exception);
            return;
        }

        OnSaveWorked(store);
    }

    /// <summary>
    /// Saves as <see cref="SaveData"/> does, but the record is only turned into the file's bytes in this frame and
    /// written by the store's writer thread, so that the frame does not wait for the disk: for a save point whose
    /// last instant matters less than a smooth frame (a spin's path ending). A failure is told in the frame after
    /// the write ended.
    /// </summary>
    public void SaveDataInBackground()
    {
        if (userDataManager is not { } store)
        {
            return;
        }

        TakeSaveOutcome(store);
        store.SaveInBackground();
    }

    private void TakeSaveOutcome(UserDataManager<PlayerData> store)
    {
        if (!store.TryTakeWriteOutcome(out UserDataSaveException? failure))
        {
            return;
        }

        if (failure is not null)
        {
            OnSaveFailed(failure);
        }
        else
        {
            OnSaveWorked(store);
        }
    }

    private void OnSaveFailed(UserDataSaveException exception)
    {
        Korvel.Framework.Debug.LogWarning("The save failed: " + exception.Message);
        if (!m_isSaveFailing)
        {
            m_isSaveFailing = true;
            m_pendingSaveNotice = SaveNotice(SAVE_FAILED_TITLE_KEY, "Saving failed", SAVE_FAILED_KEY,
                "Your progress cannot be saved in {0}: {1}. The game keeps trying at every save.", exception.folder, exception.reason);
        }
    }

    private void OnSaveWorked(UserDataManager<PlayerData> store)
    {
        if (m_isSaveFailing)
        {
            m_isSaveFailing = false;
            Korvel.Framework.Debug.Log("Saving works again in " + store.folder);

            // A failure the player was never shown needs no news of its end.
            m_pendingSaveNotice = m_pendingSaveNotice is null
                ? SaveNotice(SAVE_WORKS_AGAIN_TITLE_KEY, "Saving works again", SAVE_WORKS_AGAIN_KEY, "Your progress is saved again in {0}.", store.folder, null)
                : null;
        }
    }

    /// <summary>Whether the last save could not be written.</summary>
    public bool isSaveFailing => m_isSaveFailing;

    /// <summary>The random stream the machine draws its outcomes from, apart from the scene's, which effects share.</summary>
    public EngineRandom? machineRandom { get; private set; }

    /// <summary>The stored setting that remembers quick spin: "1" on, anything else off.</summary>
    public const string QUICK_SPIN_SETTING = "quickSpin";

    /// <summary>
    /// Whether the player chose quick spin: the presentation's animations run shorter, nothing else changes. Kept in
    /// the platform's stored settings, saved at once; the save file stays as it is.
    /// </summary>
    public bool isQuickSpin
    {
        get => Scene.Platform.Settings.GetString(QUICK_SPIN_SETTING) == "1";
        set
        {
            Scene.Platform.Settings.SetString(QUICK_SPIN_SETTING, value ? "1" : "0");
            Scene.Platform.Settings.Save();
        }
    }

    /// <summary>Tears down what the boot built, then unloads the packs.</summary>
    public void Cleanup()
    {
        m_bootupSequenceComplete = false;
        m_logoAnimatedIn = false;
        m_isOutroStarted = false;
        try
        {
            StateMachine states = Built(stateMachine, "state machine");
            states.OnStatePushedEvent -= m_onStatePushed;
            NotificationsManager notifications = Built(notificationsManager, "notifications manager");
            notifications.OnPushNotificationTokenReceivedEvent -= m_onPushTokenReceived;
            notifications.OnPushNotificationMessageReceivedEvent -= m_onPushNotificationReceived;
            Built(audioManager, "audio manager").Cleanup();
            states.Clear();
            states.OnStatePoppedEvent -= m_onStatePopped;
        }
#pragma warning disable CA1031 // Teardown goes on to unload the packs whatever failed here.
        catch (Exception exception)
#pragma warning restore CA1031
        {
            // Typically a start-up that never got this far.
            Korvel.Framework.Debug.LogWarning(exception.Message);
        }

        m_stateStack?.Clear();
        m_screenBootup = null;
        if (m_symbolsUpdate is not null)
        {
            OnUpdateEvent -= m_symbolsUpdate;
            m_symbolsUpdate = null;
        }

        configDataManager?.Dispose();
        notificationsManager?.Dispose();
        screenManager?.Dispose();
        GC.Collect();
    }

    private static T Built<T>(T? manager, string what) where T : class =>
        manager ?? throw new InvalidOperationException($"Teardown skips the rest: the {what} was never built.");

    public void OnBootupStepError(string error)
    {
        Korvel.Framework.Debug.LogError("Boot step failed: " + error);
        if (screenManager is null || m_screenBootup is null)
        {
            // Without the screens there is nowhere to show the error: the program prints it and ends.
            Scene.FailStartup("Start-up cannot go on: " + error);
            return;
        }

        if (m_unreadableSave?.folder is { } folder)
        {
            ShowUnreadableSavePrompt(error, folder);
            return;
        }

        ScreenPrompt prompt;
        try
        {
            prompt = screenManager.PushScreen<ScreenPrompt>();
        }
        catch (InvalidOperationException exception)
        {
            Scene.FailStartup("Start-up cannot go on: " + error + " (and the error prompt cannot open: " + exception.Message + ")");
            return;
        }

        prompt.SetTitle(ERROR_TITLE);
        prompt.Init(error, TRY_AGAIN);
        bool answered = false;
        prompt.OnButtonClickedEvent += _ =>
        {
            // Two clicks in one frame reach a prompt that is already on its way out: the step is retried once.
            if (answered)
            {
                return;
            }

            answered = true;
            m_bootupSequence?.RetryCurrentStep();
            screenManager.PopScreen(prompt);
        };
    }

    // The save cannot be opened and no backup can: "Try Again", or keep the files aside and start anew after a second question.
    private void ShowUnreadableSavePrompt(string error, string folder) =>
        Ask(ERROR_TITLE, error + "\n\nTry again, or start a new game: the files that cannot be opened are kept in " + folder + ".",
            TRY_AGAIN, NEW_GAME, PromptAnswer.Yes, answer =>
            {
                if (answer == PromptAnswer.Yes)
                {
                    m_bootupSequence?.RetryCurrentStep();
                }
                else
                {
                    ConfirmNewGame(error, folder);
                }
            });

    private void ConfirmNewGame(string error, string folder) =>
        Ask(NEW_GAME_TITLE, "The saved game will not be loaded. Its files are kept, renamed, in " + folder + ": nothing is deleted.",
            START_NEW_GAME, CANCEL, PromptAnswer.No, answer =>
            {
                if (answer == PromptAnswer.No)
                {
                    ShowUnreadableSavePrompt(error, folder);
                    return;
                }

                try
                {
                    IReadOnlyList<string> kept = UserDataManager<PlayerData>.KeepUnreadableAside(Scene.Platform.Folders.PersistentDataPath, new PlatformUserDataStorage(Scene.Platform), PLAYER_DATA_DIRECTORY, true, PLAYER_DATA_FILE_NAME);
                    Korvel.Framework.Debug.LogWarning("Starting a new game; the unreadable save is kept as " + string.Join(", ", kept));
                }
                catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
                {
                    // Nothing that was moved is lost; the retry fails again and the player hears the save's fault.
                    Korvel.Framework.Debug.LogWarning("The unreadable save could not be kept aside: " + exception.Message);
                }

                m_bootupSequence?.RetryCurrentStep();
            });

    // A two-button question over the boot screen, in English: the texts are not loaded yet. Answered once.
    private void Ask(string title, string text, string yes, string no, PromptAnswer safeAnswer, Action<PromptAnswer> onAnswer)
    {
        ScreenManager screens = screenManager!;
        ScreenPromptYesNo prompt = screens.PushScreen<ScreenPromptYesNo>();
        prompt.SetTitle(title);
        prompt.Init(text);
        prompt.SetButtonLabels(yes, no);
        prompt.SetSafeAnswer(safeAnswer);
        bool answered = false;
        prompt.OnButtonClickedEvent += button =>
        {
            if (answered || button is not (ScreenPromptYesNo.YES_BUTTON or ScreenPromptYesNo.NO_BUTTON))
            {
                return;
            }

            answered = true;
            screens.PopScreen(prompt);
            onAnswer(button == ScreenPromptYesNo.YES_BUTTON ? PromptAnswer.Yes : PromptAnswer.No);
        };
    }

    public void OnBootupUpdate(float value)
    {
        if (m_screenBootup is null)
        {
            return;
        }

        m_screenBootup.uiProgressBar?.SetProgress(value);
    }

    public void OnBootupComplete()
    {
        if (m_bootupSequence is not null)
        {
            m_bootupSequence.OnBootupStepErrorEvent -= OnBootupStepError;
            m_bootupSequence.OnUpdateEvent -= OnBootupUpdate;
            m_bootupSequence.OnCompleteEvent -= OnBootupComplete;
        }

        m_bootupSequenceComplete = true;
        CheckLoadingComplete();
    }

    public void OnAnimationComplete(string animation)
    {
        switch (animation)
        {
            case INTRO_COMPLETE_EVENT:
                m_logoAnimatedIn = true;
                CheckLoadingComplete();
                break;
            case OUTRO_COMPLETE_EVENT:
                if (m_screenBootup?.animationEventHandler is { } handler)
                {
                    handler.OnAnimationEvent -= m_onAnimationComplete;
                }

                GoToFirstState();
                break;
        }
    }

    public void OnStatePushed(State state)
    {
        m_stateStack?.Add(state);
        if (state is GameState gameState)
        {
            gameState.gameManager = this;
        }
    }

    public void OnPushTokenReceived(string token) => Korvel.Framework.Debug.Log("push token received: " + token);

    public void OnPushNotificationReceived(string message) => Korvel.Framework.Debug.Log("push notification received: " + message);

    /// <summary>Writes the states, the open screens, the inventory and the machine for the script mode.</summary>
    public void ReportState(JsonObject state)
    {
        ArgumentNullException.ThrowIfNull(state);
        var states = new JsonArray();
        foreach (State s in StatesTopFirst)
        {
            states.Add(s.GetType().Name);
        }

        state["states"] = states;
        var screens = new JsonArray();
        foreach (Screen screen in OpenScreens.Find(Scene))
        {
            screens.Add(screen.GetType().Name);
        }

        state["screens"] = screens;
        var inventory = new JsonObject();
        Dictionary<string, int>? amounts = userDataManager?.data.inventoryUserData?.inventory;
        if (amounts is not null)
        {
            foreach (KeyValuePair<string, int> pair in amounts)
            {
                inventory[pair.Key] = pair.Value;
            }
        }

        state["inventory"] = inventory;
        var owned = new JsonObject();
        if (slotsManager?.symbolsManager is { } symbols)
        {
            foreach (SymbolData symbol in symbols.symbols)
            {
                owned[symbol.id ?? string.Empty] = symbols.GetNumOwned(symbol);
            }
        }

        state["symbols"] = owned;
        GameStateSlots? slots = null;
        foreach (State s in StatesTopFirst)
        {
            slots ??= s as GameStateSlots;
        }

        Game.Slots.SlotMachine? machine = slots?.slotMachine;
        state["bet"] = machine?.bet;
        state["machine"] = machine?.state.ToString();
        state["lastResult"] = slots?.lastSlotResult?.ToString();
    }

    protected override void OnCreate() => Init();

    protected override void OnUpdate(float deltaTime)
    {
        if (userDataManager is { } store)
        {
            TakeSaveOutcome(store);
        }

        ShowPendingSaveNotice();
        if (m_bootupSequenceComplete && m_logoAnimatedIn && !m_isOutroStarted)
        {
            CheckLoadingComplete();
        }

        if (Scene.Input.GetKeyDown(Key.Escape))
        {
            OnAndroidBackButtonPressedEvent();
        }

        OnUpdateEvent(deltaTime);
    }

    protected override void OnAppPause(bool isPaused)
    {
        if (isPaused)
        {
            SaveData();
        }

        OnAppPauseEvent(isPaused);
    }

    protected override void OnAppQuit()
    {
        SaveData();
        OnAppQuitEvent();
    }

    protected override void OnDestroy() => Cleanup();

    private void CreateStateMachine()
    {
        stateMachine = new StateMachine();
        stateMachine.OnStatePushedEvent += m_onStatePushed;
        stateMachine.OnStatePoppedEvent += m_onStatePopped;
    }

    private void CreateScreenManager()
    {
        var pack = new AssetBundleManager(Path.Combine(
            Scene.Platform.Folders.StreamingAssetsPath, SCREENS_PACK_DIRECTORY, AssetBundleManager.GetPlatformBundleName(SCREENS_PACK_NAME, Scene.Platform.Device.Platform)), Scene.Log);
        pack.EnsureLoaded();
        screenManager = new ScreenManager(SCREENS_DIRECTORY, pack);
    }

    // The boot screen first, so that a fault of the other screens has a prompt above it; a retry only checks again.
    private void ShowBootScreen()
    {
        if (m_screenBootup is null)
        {
            ScreenBootup screen = screenManager!.PushScreen<ScreenBootup>();
            m_screenBootup = screen;
            AnimationEventHandler handler = screen.animationEventHandler
                ?? throw new InvalidOperationException("ScreenBootup has no animation event handler.");
            handler.OnAnimationEvent += m_onAnimationComplete;
            Animator animator = screen.animator ?? throw new InvalidOperationException("ScreenBootup has no animator.");
            animator.Play(TITLE_INTRO);
        }

        // Every screen the game opens is checked now, so a damaged screens pack stops here with the file named.
        screenManager!.CheckScreens(s_screenTypes);
    }

    private static readonly Type[] s_screenTypes = typeof(ScreenBootup).Assembly.GetTypes()
        .Where(type => type.IsSubclassOf(typeof(Screen)) && !type.IsAbstract)
        .OrderBy(type => type.Name, StringComparer.Ordinal)
        .ToArray();

    private void CreateUserDataManager()
    {
        m_unreadableSave = null;
        try
        {
            userDataManager = new UserDataManager<PlayerData>(PLAYER_DATA_DIRECTORY, true, PLAYER_DATA_FILE_NAME);
        }
        catch (UserDataException exception)
        {
            m_unreadableSave = exception;
            throw;
        }
    }

    // A prompt built now, with the texts of the current language when they are loaded.
    private GameStatePrompt SaveNotice(string titleKey, string title, string messageKey, string message, string folder, string? reason)
    {
        LocalizationManager? texts = localizationManager;
        string text = texts is not null && texts.Localize(messageKey, folder, reason) is { } localized && localized != messageKey
            ? localized
            : string.Format(System.Globalization.CultureInfo.InvariantCulture, message, folder, reason);
        string heading = texts is not null && texts.Localize(titleKey) is { } localizedTitle && localizedTitle != titleKey ? localizedTitle : title;
        return new GameStatePrompt(text) { title = heading };
    }

    // The notice waits until the slot play is on top with its machine at rest: a prompt pushed over another
    // flow's state would be popped by that flow, and one pushed mid-spin would stop the spin's path.
    private void ShowPendingSaveNotice()
    {
        if (m_pendingSaveNotice is not { } notice || stateMachine is not { } states || TopState is not GameStateSlots slots
            || slots.slotMachine is { } machine && machine.state != Game.Slots.SlotMachine.State.Idle)
        {
            return;
        }

        m_pendingSaveNotice = null;
        states.PushState(notice);
    }

    private void CreateAudioManager() =>
        audioManager = new AudioManager(m_audioMixer ?? throw new InvalidOperationException("The game manager has no audio mixer; set m_audioMixer in the scene."), AUDIO_SOURCES_COUNT, Scene);

    private void CreateConfigDataManager() =>
        configDataManager = new ConfigDataManager<ConfigData>(CONFIG_DATA_PATH, CONFIG_DATA_REMOTE_KEY, null, Scene.Platform);

    private void CreateLocalizationManager()
    {
        ConfigData config = FreshConfigData();
        if (config.localizationManagerData.GetObject(LOCALIZATIONS_KEY, null) is not IDictionary<string, object?> localizations)
        {
            throw ConfigDataFault($"'{ConfigData.LOCALIZATION_MANAGER_KEY}' is missing '{LOCALIZATIONS_KEY}'", null);
        }

        localizationManager = new LocalizationManager(localizations);
        localizationManager.LoadLanguage(Scene.Platform.Device.Language);

        // The boot screen came before the texts: it shows them now, still before the first frame.
        m_screenBootup?.Localize();
    }

    private void CreateFontManager()
    {
        var fontConfig = new FontConfig();
        try
        {
            fontConfig.Deserialize(FreshConfigData().fontManagerData);
        }
        catch (FormatException exception)
        {
            throw ConfigDataFault(exception.Message, exception);
        }

        fontManager = new FontManager(fontConfig, FONTS_PACK_DIRECTORY, FONTS_PACK_NAME, Scene);
        fontManager.EnsureFont();
    }

    private void CreateNotificationsManager()
    {
        notificationsManager = new NotificationsManagerAndroid(null, Scene.Platform.Notifications);
        notificationsManager.OnPushNotificationTokenReceivedEvent += m_onPushTokenReceived;
        notificationsManager.OnPushNotificationMessageReceivedEvent += m_onPushNotificationReceived;
    }

    private void CreateTimeManager()
    {
        FrameTime time = Scene.Time;
        timeManager = new TimeManager(() => (float)time.RealtimeSinceStartup, new ServerTimestampRequest(m_timestampUrl), false, false);
    }

    private void CreateInventoryManager() =>
        inventoryManager = new InventoryManager(m_inventoryItems, userDataManager!.data.inventoryUserData ??= new InventoryUserData());

    private void CreateStoreManager() =>
        storeManager = new StoreManager(m_storeConfig ?? new StoreConfig(), null, inventoryManager!);

    // Before the texts exist, so without the desktop's review address: the review prompt opens that itself.
    private void CreateTutorialManager() =>
        tutorialManager = new TutorialManager(userDataManager!.data.tutorialUserData ??= new TutorialUserData());

    private void CreateAppReviewManager() =>
        appReviewManager = new AppReviewManager(userDataManager!.data.appReviewUserData ??= new AppReviewUserData(), null, Scene.Platform);

    private void CreateSlotsManagers()
    {
        SymbolsManager symbols;
        try
        {
            (symbols, slotsManager) = SlotsConfigReader.CreateManagers(FreshConfigData(), userDataManager!.data, new Configuration(), Scene);
            if (symbols.FindPackFault() is { } packFault)
            {
                slotsManager = null;
                throw packFault;
            }

            if (symbols.FindUnknownSymbol() is { } unknown)
            {
                slotsManager = null;
                throw unknown;
            }
        }
        catch (FormatException exception)
        {
            throw ConfigDataFault(exception.Message, exception);
        }

        m_symbolsUpdate = symbols.Update;
        OnUpdateEvent += m_symbolsUpdate;
        symbols.OnRotationEvent += m_onSymbolsRotation;
    }

    private ConfigData FreshConfigData()
    {
        if (m_reloadConfigData)
        {
            m_reloadConfigData = false;
            configDataManager!.Load();
        }

        return configDataManager!.data;
    }

    /// <summary>A fault of the configuration as the player sees it: the file, then what is wrong.</summary>
    private InvalidOperationException ConfigDataFault(string fault, Exception? cause)
    {
        m_reloadConfigData = true;
        return new InvalidOperationException($"{CONFIG_DATA_PATH}: {fault}", cause);
    }

    /// <summary>Tells the player when the next rotation of symbols is due.</summary>
    private void OnSymbolsRotation(List<SymbolData?> symbols, long nextCheckTicks)
    {
        NotificationsManager notifications = notificationsManager!;
        if (!notifications.HasPermissions())
        {
            notifications.RequestPermissions();
        }

        LocalizationManager texts = localizationManager!;
        notifications.ScheduleLocalNotification(new Notification(
            ROTATION_NOTIFICATION_ID,
            texts.Localize(ROTATION_NOTIFICATION_TITLE_KEY),
            texts.Localize(ROTATION_NOTIFICATION_BODY_KEY),
            nextCheckTicks,
            string.Empty,
            string.Empty,
            string.Empty));
    }

    private void OnStatePopped(State state)
    {
        if (m_stateStack is { Count: > 0 })
        {
            m_stateStack.RemoveAt(m_stateStack.Count - 1);
        }
    }

    private void CheckLoadingComplete()
    {
        if (!m_bootupSequenceComplete)
        {
            m_screenBootup?.uiProgressBar?.SceneObject.SetActive(true);
        }
        else if (m_logoAnimatedIn && !m_isOutroStarted && m_screenBootup?.uiProgressBar is not { isCaughtUp: false })
        {
            // The title leaves once its bar shows the whole boot done.
            m_isOutroStarted = true;
            m_screenBootup?.animator?.Play(TITLE_OUTRO);
        }
    }

    private void GoToFirstState()
    {
        if (m_screenBootup is not null)
        {
            screenManager!.PopScreen(m_screenBootup);
            m_screenBootup = null;
        }

        stateMachine!.SetState(new GameStateSlots());
    }
}
