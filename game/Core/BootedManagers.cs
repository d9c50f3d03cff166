using Korvel.Framework;

namespace Game;

/// <summary>
/// Every manager the boot list built, none missing: what states and screens borrow once start-up is done, so they
/// need no check of their own. Made by the game manager when the last boot step has finished.
/// </summary>
public sealed class BootedManagers
{
    internal BootedManagers(StateMachine stateMachine, ScreenManager screenManager, UserDataManager<PlayerData> userDataManager,
        AudioManager audioManager, AppReviewManager appReviewManager, TutorialManager tutorialManager,
        ConfigDataManager<ConfigData> configDataManager, LocalizationManager localizationManager, FontManager fontManager,
        NotificationsManager notificationsManager, TimeManager timeManager, InventoryManager inventoryManager,
        StoreManager storeManager, SlotsManager slotsManager)
    {
        this.stateMachine = stateMachine;
        this.screenManager = screenManager;
        this.userDataManager = userDataManager;
        this.audioManager = audioManager;
        this.appReviewManager = appReviewManager;
        this.tutorialManager = tutorialManager;
        this.configDataManager = configDataManager;
        this.localizationManager = localizationManager;
        this.fontManager = fontManager;
        this.notificationsManager = notificationsManager;
        this.timeManager = timeManager;
        this.inventoryManager = inventoryManager;
        this.storeManager = storeManager;
        this.slotsManager = slotsManager;
    }

    public StateMachine stateMachine { get; }

    public ScreenManager screenManager { get; }

    public UserDataManager<PlayerData> userDataManager { get; }

    public AudioManager audioManager { get; }

    public AppReviewManager appReviewManager { get; }

    public TutorialManager tutorialManager { get; }

    public ConfigDataManager<ConfigData> configDataManager { get; }

    public LocalizationManager localizationManager { get; }

    public FontManager fontManager { get; }

    public NotificationsManager notificationsManager { get; }

    public TimeManager timeManager { get; }

    public InventoryManager inventoryManager { get; }

    public StoreManager storeManager { get; }

    public SlotsManager slotsManager { get; }

    /// <summary>The symbol collection's manager, which the slots manager holds.</summary>
    public SymbolsManager symbolsManager => slotsManager.symbolsManager;
}
