using System;
using System.Collections.Generic;
using System.Text.Json.Nodes;
using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>
/// The game's composition root on the scene's one object: runs the boot list (<see cref="GameBootList"/>) while the
/// title plays, hands over to the slot play, and serves the states with the managers and the app's events.
/// </summary>
/// <remarks>
/// Main thread only. <see cref="Init"/> runs when the component is created, so the whole boot list runs before the
/// first frame unless a step fails; the title's bar then fills up to the reported progress over the intro.
/// <see cref="Cleanup"/> runs when the object is destroyed. Saving and its notices, the device's notifications and
/// the script mode's state report have classes of their own (<see cref="SaveNotices"/>, <see cref="GameNotifications"/>,
/// <see cref="ScriptStateReport"/>).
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
    private GameBootList? m_bootList;
    [NonSerialized]
    private BootedManagers? m_managers;
    [NonSerialized]
    private BootErrorPrompts? m_bootErrors;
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
    private Action<string>? m_onAnimationComplete;
    [NonSerialized]
    private readonly GameNotifications m_notifications = new();
    [NonSerialized]
    private SaveNotices? m_saveNotices;
    [NonSerialized]
    private bool m_isBackgroundSaveDue;

    public event Action<float>? OnUpdateEvent;

    public event Action<bool>? OnAppPauseEvent;

    public event Action? OnAppQuitEvent;

    public event Action? OnAndroidBackButtonPressedEvent;

    public event Action OnDebugButtonClickedEvent = delegate { };

    // Each manager is set by one step of the boot list, which holds them; null until its step has run.
    public StateMachine? stateMachine => m_bootList?.stateMachine;

    public ScreenManager? screenManager => m_bootList?.screenManager;

    public AudioManager? audioManager => m_bootList?.audioManager;

    public UserDataManager<PlayerData>? userDataManager => m_bootList?.userDataManager;

    public ConfigDataManager<ConfigData>? configDataManager => m_bootList?.configDataManager;

    public LocalizationManager? localizationManager => m_bootList?.localizationManager;

    public FontManager? fontManager => m_bootList?.fontManager;

    public NotificationsManager? notificationsManager => m_bootList?.notificationsManager;

    public TimeManager? timeManager => m_bootList?.timeManager;

    public InventoryManager? inventoryManager => m_bootList?.inventoryManager;

    public StoreManager? storeManager => m_bootList?.storeManager;

    public SlotsManager? slotsManager => m_bootList?.slotsManager;

    public AppReviewManager? appReviewManager => m_bootList?.appReviewManager;

    public TutorialManager? tutorialManager => m_bootList?.tutorialManager;

    /// <summary>Each boot step's time so far, in the order they ran.</summary>
    public IReadOnlyList<BootStepTime> bootStepTimes => m_bootList?.stepTimes ?? [];

    /// <summary>Every manager, none missing, from the moment the boot list has run to its end; what the states borrow.</summary>
    /// <exception cref="InvalidOperationException">Start-up has not finished its boot list.</exception>
    public BootedManagers managers => m_managers
        ?? throw new InvalidOperationException("The managers are borrowed once the boot list has run to its end; start-up has not got there.");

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

    /// <summary>The state on top of the stack, or null; unlike <see cref="StatesTopFirst"/> it builds no list.</summary>
    public State? TopState => m_stateStack is { Count: > 0 } stack ? stack[^1] : null;

    /// <summary>The states on the stack, top first.</summary>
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

    /// <summary>The boot screen while it is shown.</summary>
    internal ScreenBootup? screenBootup => m_screenBootup;

    /// <summary>Builds the logger and the boot list and starts the sequence; every step runs now unless one fails.</summary>
    public void Init()
    {
        Scene.Platform.ScreenSleepTimeout = SleepTimeout.NeverSleep;
        Korvel.Framework.Debug.SetLogger(new LoggerEngine(Scene.Log));
        // Drawn first, before any frame: the machine's outcomes then follow the seed alone, whatever the
        // presentation draws (particles, coin sounds) and however long it runs.
        machineRandom ??= new EngineRandom(Scene.Random.Range(0, int.MaxValue));
        m_stateStack ??= new List<State>();
        m_onAnimationComplete ??= OnAnimationComplete;

        m_bootupSequence = new BootupSequence();
        m_bootList = new GameBootList(this, m_notifications, m_audioMixer, m_inventoryItems, m_storeConfig, m_timestampUrl);
        m_bootList.AddSteps(m_bootupSequence);
        m_bootErrors = new BootErrorPrompts(this, m_bootupSequence, m_bootList);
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
        m_isBackgroundSaveDue = false;
        if (userDataManager is { } store)
        {
            Notices.Save(store);
        }
    }

    /// <summary>
    /// Saves as <see cref="SaveData"/> does, without a frame that waits for the disk or does the save on top of its
    /// own work: for a save point whose last instant matters less than a smooth frame (a spin's path ending). The
    /// record is turned into the file's bytes at the start of the next frame, before any state updates, and written
    /// by the store's writer thread; a <see cref="SaveData"/> before then writes it instead, and so do pausing and
    /// quitting. A failure is told in the frame after the write ended.
    /// </summary>
    public void SaveDataInBackground() => m_isBackgroundSaveDue = true;

    // The save asked for in the frame before.
    private void SaveDueInBackground()
    {
        m_isBackgroundSaveDue = false;
        if (userDataManager is { } store)
        {
            Notices.SaveInBackground(store);
        }
    }

    /// <summary>Whether the last save could not be written.</summary>
    public bool isSaveFailing => m_saveNotices?.isSaveFailing ?? false;

    private SaveNotices Notices => m_saveNotices ??= new SaveNotices(this);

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
        // A save asked for in the last frame is not left behind.
        if (m_isBackgroundSaveDue)
        {
            SaveData();
        }

        m_bootupSequenceComplete = false;
        m_logoAnimatedIn = false;
        m_isOutroStarted = false;
        try
        {
            StateMachine states = Built(stateMachine, "state machine");
            states.OnStatePushedEvent -= OnStatePushed;
            Built(notificationsManager, "notifications manager");
            m_notifications.Detach();
            Built(audioManager, "audio manager").Cleanup();
            states.Clear();
            states.OnStatePoppedEvent -= OnStatePopped;
        }
#pragma warning disable CA1031 // Teardown goes on to unload the packs whatever failed here.
        catch (Exception exception)
#pragma warning restore CA1031
        {
            // Typically a start-up that never got this far.
            Korvel.Framework.Debug.LogWarning(exception.Message);
        }

        // Only now: the states left through the managers they borrowed.
        m_managers = null;
        m_stateStack?.Clear();
        m_screenBootup = null;
        m_bootList?.DetachSymbols();
        m_bootList?.Dispose();
        GC.Collect();
    }

    private static T Built<T>(T? manager, string what) where T : class =>
        manager ?? throw new InvalidOperationException($"Teardown skips the rest: the {what} was never built.");

    /// <summary>Shows a failed step's error over the boot screen, with "Try Again" (and, for an unreadable save, a new game).</summary>
    public void OnBootupStepError(string error)
    {
        Korvel.Framework.Debug.LogError("Boot step failed: " + error);
        (m_bootErrors ?? throw new InvalidOperationException("A boot step failed while no boot list runs.")).Show(error);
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
        m_managers = m_bootList?.Booted();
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

    public void OnPushTokenReceived(string token) => m_notifications.OnPushTokenReceived(token);

    public void OnPushNotificationReceived(string message) => m_notifications.OnPushNotificationReceived(message);

    /// <summary>Writes the states, the open screens, the inventory and the machine for the script mode.</summary>
    public void ReportState(JsonObject state) => ScriptStateReport.Write(this, state);

    protected override void OnCreate() => Init();

    protected override void OnUpdate(float deltaTime)
    {
        if (m_isBackgroundSaveDue)
        {
            SaveDueInBackground();
        }
        else if (userDataManager is { } store)
        {
            Notices.TakeOutcome(store);
        }

        Notices.ShowPending();
        if (m_bootupSequenceComplete && m_logoAnimatedIn && !m_isOutroStarted)
        {
            CheckLoadingComplete();
        }

        if (Scene.Input.GetKeyDown(Key.Escape))
        {
            OnAndroidBackButtonPressedEvent?.Invoke();
        }

        OnUpdateEvent?.Invoke(deltaTime);
    }

    protected override void OnAppPause(bool isPaused)
    {
        if (isPaused)
        {
            SaveData();
        }

        OnAppPauseEvent?.Invoke(isPaused);
    }

    protected override void OnAppQuit()
    {
        SaveData();
        OnAppQuitEvent?.Invoke();
    }

    protected override void OnDestroy() => Cleanup();

    // Pushes the boot screen once and starts the title; a retry of its step finds it shown.
    internal void ShowBootScreen(ScreenManager screens)
    {
        if (m_screenBootup is not null)
        {
            return;
        }

        ScreenBootup screen = screens.PushScreen<ScreenBootup>();
        m_screenBootup = screen;
        AnimationEventHandler handler = screen.animationEventHandler
            ?? throw new InvalidOperationException("ScreenBootup has no animation event handler.");
        handler.OnAnimationEvent += m_onAnimationComplete;
        Animator animator = screen.animator ?? throw new InvalidOperationException("ScreenBootup has no animator.");
        animator.Play(TITLE_INTRO);
    }

    internal void OnStatePopped(State state)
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
            managers.screenManager.PopScreen(m_screenBootup);
            m_screenBootup = null;
        }

        managers.stateMachine.SetState(new GameStateSlots());
    }
}
