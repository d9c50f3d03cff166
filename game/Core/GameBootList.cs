using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Runtime;
using Engine;
using Game.Slots;
using Korvel.Framework;

namespace Game;

/// <summary>
/// The game's boot list: the fifteen steps that build every manager, in their fixed order, each step setting one
/// manager. The game manager runs them as its bootup sequence; once the last has run, <see cref="Booted"/> hands
/// over the managers, none missing.
/// </summary>
/// <remarks>
/// Main thread only. A failed step keeps what the steps before it built and runs again on its retry; a step that
/// found a fault in the configuration reads the file again on its retry, so a file the player fixed is seen.
/// </remarks>
internal sealed class GameBootList
{
    private static readonly Type[] s_screenTypes = ListScreenTypes();

    private readonly GameManager m_game;
    private readonly GameNotifications m_notifications;
    private readonly AudioMixer? m_audioMixer;
    private readonly List<InventoryItemConfig> m_inventoryItems;
    private readonly StoreConfig? m_storeConfig;
    private readonly string m_timestampUrl;
    private Action<float>? m_symbolsUpdate;
    private bool m_reloadConfigData;
    private readonly List<BootStepTime> m_stepTimes = new();

    /// <param name="game">The game manager: the state machine reports to it, the boot screen is its, and the symbols follow its update event.</param>
    /// <param name="notifications">The game's notification handling, attached when the notifications manager is built.</param>
    /// <param name="audioMixer">The mixer set in the scene.</param>
    /// <param name="inventoryItems">The inventory items set in the scene.</param>
    /// <param name="storeConfig">The store catalogue set in the scene; none gives an empty store.</param>
    /// <param name="timestampUrl">The time server's address.</param>
    public GameBootList(GameManager game, GameNotifications notifications, AudioMixer? audioMixer, List<InventoryItemConfig> inventoryItems,
        StoreConfig? storeConfig, string timestampUrl)
    {
        m_game = game ?? throw new ArgumentNullException(nameof(game));
        m_notifications = notifications ?? throw new ArgumentNullException(nameof(notifications));
        m_audioMixer = audioMixer;
        m_inventoryItems = inventoryItems ?? throw new ArgumentNullException(nameof(inventoryItems));
        m_storeConfig = storeConfig;
        m_timestampUrl = timestampUrl ?? throw new ArgumentNullException(nameof(timestampUrl));
    }

    public StateMachine? stateMachine { get; private set; }

    public ScreenManager? screenManager { get; private set; }

    public UserDataManager<PlayerData>? userDataManager { get; private set; }

    public AudioManager? audioManager { get; private set; }

    public AppReviewManager? appReviewManager { get; private set; }

    public TutorialManager? tutorialManager { get; private set; }

    public ConfigDataManager<ConfigData>? configDataManager { get; private set; }

    public LocalizationManager? localizationManager { get; private set; }

    public FontManager? fontManager { get; private set; }

    public NotificationsManager? notificationsManager { get; private set; }

    public TimeManager? timeManager { get; private set; }

    public InventoryManager? inventoryManager { get; private set; }

    public StoreManager? storeManager { get; private set; }

    public SlotsManager? slotsManager { get; private set; }

    /// <summary>Set while the save step fails because the save's files exist but none opens.</summary>
    public UserDataException? unreadableSave { get; private set; }

    /// <summary>Adds the steps to <paramref name="sequence"/>, in order; each is synchronous.</summary>
    public void AddSteps(BootupSequence sequence)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        AddTimed(sequence, CreateStateMachine);
        AddTimed(sequence, CreateScreenManager);
        AddTimed(sequence, ShowBootScreen);
        AddTimed(sequence, CreateUserDataManager);
        AddTimed(sequence, CreateAudioManager);
        AddTimed(sequence, CreateAppReviewManager);
        AddTimed(sequence, CreateTutorialManager);
        AddTimed(sequence, CreateConfigDataManager);
        AddTimed(sequence, CreateLocalizationManager);
        AddTimed(sequence, CreateFontManager);
        AddTimed(sequence, CreateNotificationsManager);
        AddTimed(sequence, CreateTimeManager);
        AddTimed(sequence, CreateInventoryManager);
        AddTimed(sequence, CreateStoreManager);
        AddTimed(sequence, CreateSlotsManagers);
    }

    /// <summary>
    /// Each step's wall time, in the order they ran (a retried step once more), with the methods the runtime compiled
    /// during it: where start-up goes, for the start-up benchmark.
    /// </summary>
    public IReadOnlyList<BootStepTime> stepTimes => m_stepTimes;

    /// <summary>The managers, once every step has run.</summary>
    /// <exception cref="InvalidOperationException">A step has not run yet.</exception>
    public BootedManagers Booted() => new(
        Built(stateMachine, "state machine"),
        Built(screenManager, "screen manager"),
        Built(userDataManager, "player data store"),
        Built(audioManager, "audio manager"),
        Built(appReviewManager, "app review manager"),
        Built(tutorialManager, "tutorial manager"),
        Built(configDataManager, "configuration store"),
        Built(localizationManager, "localization manager"),
        Built(fontManager, "font manager"),
        Built(notificationsManager, "notifications manager"),
        Built(timeManager, "time manager"),
        Built(inventoryManager, "inventory manager"),
        Built(storeManager, "store manager"),
        Built(slotsManager, "slots manager"));

    /// <summary>The symbols stop following the game manager's update event.</summary>
    public void DetachSymbols()
    {
        if (m_symbolsUpdate is not null)
        {
            m_game.OnUpdateEvent -= m_symbolsUpdate;
            m_symbolsUpdate = null;
        }
    }

    /// <summary>Releases the files and packs the managers hold open.</summary>
    public void Dispose()
    {
        configDataManager?.Dispose();
        notificationsManager?.Dispose();
        screenManager?.Dispose();
    }

    private void AddTimed(BootupSequence sequence, Action step) => sequence.Add(() =>
    {
        long start = Stopwatch.GetTimestamp();
        long compiled = JitInfo.GetCompiledMethodCount();
        try
        {
            step();
        }
        finally
        {
            m_stepTimes.Add(new BootStepTime(step.Method.Name, Stopwatch.GetElapsedTime(start), JitInfo.GetCompiledMethodCount() - compiled));
        }
    });

    private static T Built<T>(T? manager, string what) where T : class =>
        manager ?? throw new InvalidOperationException($"The {what} is not built: the boot list has not run to its end.");

    private Scene Scene => m_game.Scene;

    private void CreateStateMachine()
    {
        stateMachine = new StateMachine();
        stateMachine.OnStatePushedEvent += m_game.OnStatePushed;
        stateMachine.OnStatePoppedEvent += m_game.OnStatePopped;
    }

    private void CreateScreenManager()
    {
        var pack = new AssetBundleManager(Path.Combine(Scene.Platform.Folders.StreamingAssetsPath, GameManager.SCREENS_PACK_DIRECTORY,
            AssetBundleManager.GetPlatformBundleName(GameManager.SCREENS_PACK_NAME, Scene.Platform.Device.Platform)), Scene.Log);
        pack.EnsureLoaded();
        screenManager = new ScreenManager(GameManager.SCREENS_DIRECTORY, pack);
    }

    // The game's screen classes by name: a plain loop and sort, as at start the query operators' generic code costs
    // the runtime more to set up (seven methods compiled, about 4 ms) than the listing itself.
    private static Type[] ListScreenTypes()
    {
        var screens = new List<Type>();
        foreach (Type type in typeof(ScreenBootup).Assembly.GetTypes())
        {
            if (!type.IsAbstract && type.IsSubclassOf(typeof(Screen)))
            {
                screens.Add(type);
            }
        }

        screens.Sort(static (a, b) => string.CompareOrdinal(a.Name, b.Name));
        return screens.ToArray();
    }

    // The boot screen first, so that a fault of the other screens has a prompt above it; a retry only checks again.
    private void ShowBootScreen()
    {
        ScreenManager screens = Built(screenManager, "screen manager");
        m_game.ShowBootScreen(screens);

        // Every screen the game opens is checked now, so a damaged screens pack stops here with the file named.
        screens.CheckScreens(s_screenTypes);
    }

    private void CreateUserDataManager()
    {
        unreadableSave = null;
        try
        {
            userDataManager = new UserDataManager<PlayerData>(
                Scene.Platform.Folders.PersistentDataPath, new PlatformUserDataStorage(Scene.Platform), GameManager.PLAYER_DATA_DIRECTORY, true, GameManager.PLAYER_DATA_FILE_NAME);
        }
        catch (UserDataException exception)
        {
            unreadableSave = exception;
            throw;
        }
    }

    private void CreateAudioManager() =>
        audioManager = new AudioManager(m_audioMixer ?? throw new InvalidOperationException("The game manager has no audio mixer; set m_audioMixer in the scene."),
            GameManager.AUDIO_SOURCES_COUNT, Scene);

    private void CreateAppReviewManager() =>
        appReviewManager = new AppReviewManager(PlayerData.appReviewUserData ??= new AppReviewUserData(), null, Scene.Platform);

    // Before the texts exist, so without the desktop's review address: the review prompt opens that itself.
    private void CreateTutorialManager() =>
        tutorialManager = new TutorialManager(PlayerData.tutorialUserData ??= new TutorialUserData());

    private void CreateConfigDataManager() =>
        configDataManager = new ConfigDataManager<ConfigData>(GameManager.CONFIG_DATA_PATH, GameManager.CONFIG_DATA_REMOTE_KEY, null, Scene.Platform);

    private void CreateLocalizationManager()
    {
        ConfigData config = FreshConfigData();
        if (config.localizationManagerData.GetObject(GameManager.LOCALIZATIONS_KEY, null) is not IDictionary<string, object?> localizations)
        {
            throw ConfigDataFault($"'{ConfigData.LOCALIZATION_MANAGER_KEY}' is missing '{GameManager.LOCALIZATIONS_KEY}'", null);
        }

        localizationManager = new LocalizationManager(localizations);
        localizationManager.LoadLanguage(Scene.Platform.Device.Language);

        // The boot screen came before the texts: it shows them now, still before the first frame.
        m_game.screenBootup?.Localize();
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

        fontManager = new FontManager(fontConfig, GameManager.FONTS_PACK_DIRECTORY, GameManager.FONTS_PACK_NAME, Scene);
        fontManager.EnsureFont();
    }

    private void CreateNotificationsManager()
    {
        notificationsManager = new NotificationsManagerAndroid(null, Scene.Platform.Notifications);
        m_notifications.Attach(notificationsManager, Built(localizationManager, "localization manager"));
    }

    private void CreateTimeManager()
    {
        FrameTime time = Scene.Time;
        timeManager = new TimeManager(() => (float)time.RealtimeSinceStartup, new ServerTimestampRequest(m_timestampUrl), false, false);
    }

    private void CreateInventoryManager() =>
        inventoryManager = new InventoryManager(m_inventoryItems, PlayerData.inventoryUserData ??= new InventoryUserData());

    private void CreateStoreManager() =>
        storeManager = new StoreManager(m_storeConfig ?? new StoreConfig(), null, Built(inventoryManager, "inventory manager"));

    private void CreateSlotsManagers()
    {
        SymbolsManager symbols;
        try
        {
            (symbols, slotsManager) = SlotsConfigReader.CreateManagers(FreshConfigData(), PlayerData, new Configuration(), Scene);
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
        m_game.OnUpdateEvent += m_symbolsUpdate;
        symbols.OnRotationEvent += m_notifications.onSymbolsRotation;
    }

    /// <summary>
    /// The texts a failed step's prompt speaks in: the loaded ones; when the step that failed comes before the texts'
    /// own (the save's), the configuration, its texts and the fonts (the fallbacks other scripts need) are loaded now,
    /// and their steps make them again in turn. Null when they cannot be loaded: the prompt then speaks English.
    /// </summary>
    public LocalizationManager? TextsForPrompts()
    {
        if (localizationManager is not null && fontManager is not null)
        {
            return localizationManager;
        }

        (ConfigDataManager<ConfigData>? config, LocalizationManager? texts, FontManager? fonts) = (configDataManager, localizationManager, fontManager);
        try
        {
            CreateConfigDataManager();
            CreateLocalizationManager();
            CreateFontManager();
            return localizationManager;
        }
        catch (Exception exception) when (exception is not (OutOfMemoryException or StackOverflowException))
        {
            // Whatever keeps the configuration or the fonts from loading is their own steps' to report, in turn; the
            // prompt only needs to know it has no texts, and the steps find what they had made.
            Korvel.Framework.Debug.LogWarning("The prompt of a failed start-up step speaks English: " + exception.Message);
            (configDataManager, localizationManager, fontManager) = (config, texts, fonts);
            return null;
        }
    }

    private PlayerData PlayerData => Built(userDataManager, "player data store").data;

    private ConfigData FreshConfigData()
    {
        ConfigDataManager<ConfigData> config = Built(configDataManager, "configuration store");
        if (m_reloadConfigData)
        {
            m_reloadConfigData = false;
            config.Load();
        }

        return config.data;
    }

    /// <summary>A fault of the configuration as the player sees it: the file, then what is wrong.</summary>
    private InvalidOperationException ConfigDataFault(string fault, Exception? cause)
    {
        m_reloadConfigData = true;
        return new InvalidOperationException($"{GameManager.CONFIG_DATA_PATH}: {fault}", cause);
    }
}

/// <summary>One boot step's wall time and the methods the runtime compiled while it ran.</summary>
/// <param name="step">The step's method name.</param>
/// <param name="elapsed">Its wall time.</param>
/// <param name="compiledMethods">Methods compiled (JIT) during it.</param>
public readonly record struct BootStepTime(string step, TimeSpan elapsed, long compiledMethods);
