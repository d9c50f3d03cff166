using System;
using System.Collections.Generic;
using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>
/// The store: builds its screen from the catalogue, keeps the counters current and sells tiles for in-game
/// currencies. A bought item is paid for and credited in one step, saved at once, and then revealed in a chest.
/// </summary>
public class GameStateStore : GameState
{
    public const float c_initialDelayBeforeItemsBounceEffect = 5.0f;
    public const float c_bounceEffectDelayBetweenItems = 5.0f;
    public const string INFO_BUTTON = "Info";
    public const string BACK_BUTTON = "Back";
    public const string BUY_BUTTON = "Buy";
    public const string INFO_URL_KEY = "STORE_INFO_URL";
    public const string FREE_KEY = "FREE";
    public const string NEED_MORE_X_KEY = "NEED_MORE_X";
    public const string CANNOT_AFFORD_TITLE_KEY = "CANNOT_AFFORD_TITLE";
    public const string ERROR_TITLE_KEY = "ERROR_TITLE";
    public const string PURCHASE_SUCCESS_KEY = "PURCHASE_SUCCESS";
    public const string VALUE_MORE_X_KEY = "VALUE_MORE_X";

    // A pack shows its value badge from this much more for the price.
    private const int c_minimumValueBonusPercent = 5;

    private static readonly string[] s_counterTypes = { InventoryType.Coins, InventoryType.Gems, InventoryType.Credits };

    private readonly Func<SymbolData, int, GameState?> m_symbolStateFactory;
    private readonly Dictionary<string, int> m_stats = new(StringComparer.Ordinal);
    private ScreenStore? m_screen;
    private GameState? m_queuedGameState;
    private ModulePurchase? m_purchase;
    private float m_itemBounceEffectLoopDelay;

    // What a reveal still has to show: the counters hold its amount back until the chest opens.
    private string? m_unrevealedType;
    private int m_unrevealedAmount;

    private Action<string, int, int>? m_onInventoryItemChanged;
    private Action<string>? m_onButtonClicked;
    private Action<StoreProductConfig, string>? m_onStoreItemClicked;

    public GameStateStore()
        : this(CreateSymbolState)
    {
    }

    /// <param name="symbolStateFactory">Makes the state shown after a box granted copies of a symbol (the symbol's detail by default); returning null shows none.</param>
    public GameStateStore(Func<SymbolData, int, GameState?> symbolStateFactory)
    {
        m_symbolStateFactory = symbolStateFactory ?? throw new ArgumentNullException(nameof(symbolStateFactory));
    }

    public ScreenStore? screen => m_screen;

    /// <summary>The state pushed once the store has focus again; none at first.</summary>
    public GameState? queuedGameState => m_queuedGameState;

    public float itemBounceEffectLoopDelay => m_itemBounceEffectLoopDelay;

    public void OnButtonClicked(string buttonName)
    {
        switch (buttonName)
        {
            case INFO_BUTTON:
                AppAddress.Open(Manager, INFO_URL_KEY);
                break;
            case BACK_BUTTON:
                stateMachine?.PopState();
                break;
        }
    }

    public void OnStoreItemClicked(StoreProductConfig item, string buttonName)
    {
        if (buttonName == BUY_BUTTON)
        {
            Manager.PlayEffect(Manager.audioController?.sfxButton);
            TryBuyItem(item);
        }
    }

    /// <summary>
    /// Buys <paramref name="item"/> for its in-game price, paid through the framework's purchase module: the price
    /// taken and the item credited together, the game saved, and the reveal pushed. False when it is not for sale,
    /// cannot be paid for (the player is told what is missing), or its draw found nothing (the price is given back).
    /// </summary>
    public bool TryBuyItem(StoreProductConfig item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (item.costConfig is not CostVirtualConfig { currencyVirtualConfig: { } currency } cost)
        {
            return false;
        }

        string id = currency.id;
        int price = cost.amount;

        // Read before paying: a chest can pay out the very currency it costs, and the counter counts the price
        // off the balance the player held.
        int held = Managers.inventoryManager.GetAmount(id);
        bool bought = false;
        Purchase.AttemptPurchase(cost,
            () => bought = GivePaidItem(item, id, price, held),
            _ => stateMachine?.PushState(new GameStateNeedMore(id, () => ShowWhereToGet(id))));
        return bought;
    }

    private ModulePurchase Purchase => m_purchase ??= new ModulePurchase(null, Managers.inventoryManager);

    // The price is taken: grant the item, or give the price back when there was nothing to grant.
    private bool GivePaidItem(StoreProductConfig item, string currency, int price, int held)
    {
        if (!GiveItem(item))
        {
            Managers.inventoryManager.Add(currency, price);
            return false;
        }

        CountUpStat(currency, held, held - price);
        Manager.SaveData();
        Manager.PlayEffect(Manager.audioController?.sfxPurchase);
        return true;
    }

    /// <summary>Serves a finished real-money purchase: grants the product, or shows the error as it came.</summary>
    public void HandlePurchaseComplete(StoreProductConfig item, string sku, string error)
    {
        if (string.IsNullOrEmpty(error))
        {
            GiveItem(item);
            Manager.SaveData();
        }
        else
        {
            stateMachine?.PushState(new GameStatePrompt(error) { title = Localize(ERROR_TITLE_KEY) });
        }
    }

    public string GetLocalizedTextForPurchaseResult(string error) =>
        string.IsNullOrEmpty(error) ? Localize(PURCHASE_SUCCESS_KEY) : error;

    /// <summary>
    /// Credits the product (a box: the entry it draws) and pushes its reveal. False, with nothing changed, when a
    /// box draws no entry or names no configured symbol; a product of another kind grants nothing and is true.
    /// </summary>
    protected bool GiveItem(StoreProductConfig item)
    {
        ArgumentNullException.ThrowIfNull(item);
        switch (item)
        {
            case StoreProductInventoryItemConfig inventoryItem:
                GiveInventoryItem(inventoryItem, inventoryItem.amount, null);
                return true;
            case StoreProductGachaponBoxConfig box:
                return GiveBoxEntry(box);
            default:
                return true;
        }
    }

    protected override void InternalEnter()
    {
        base.InternalEnter();
        m_onInventoryItemChanged ??= OnInventoryItemChanged;
        Managers.inventoryManager.OnInventoryItemChangedEvent += m_onInventoryItemChanged;
        m_screen = PushScreen<ScreenStore>(m_onButtonClicked ??= OnButtonClicked);
        m_onStoreItemClicked ??= OnStoreItemClicked;
        m_screen.OnStoreItemClickedEvent += m_onStoreItemClicked;
        RefreshStats();
        LoadStoreItems();
        RefreshAffordability();
    }

    protected override void InternalFocus(bool isFocused)
    {
        base.InternalFocus(isFocused);
        if (!isFocused)
        {
            return;
        }

        RefreshStats();
        if (m_queuedGameState is { } queued)
        {
            m_queuedGameState = null;
            stateMachine?.PushState(queued);
        }
    }

    protected override void InternalExit()
    {
        base.InternalExit();
        if (m_screen is not null)
        {
            m_screen.Clear();
            m_screen.OnStoreItemClickedEvent -= m_onStoreItemClicked;
        }

        if (gameManager?.inventoryManager is { } inventory)
        {
            inventory.OnInventoryItemChangedEvent -= m_onInventoryItemChanged;
        }

        PopScreen(ref m_screen, m_onButtonClicked);
    }

    protected override void HandleAndroidBackButtonPressed()
    {
        if (m_isFocused)
        {
            stateMachine?.PopState();
        }
    }

    private static GameState? CreateSymbolState(SymbolData symbol, int progressDelta) => new GameStateSymbol(symbol, progressDelta);

    /// <param name="box">The chest the item came out of; null for a pack bought as it stands, shown with its own picture.</param>
    private void GiveInventoryItem(StoreProductInventoryItemConfig product, int amount, StoreProductGachaponBoxConfig? box)
    {
        string type = product.inventoryItemConfig?.id
            ?? throw new InvalidOperationException($"The store product '{product.id}' names no inventory item.");
        InventoryManager inventory = Managers.inventoryManager;
        m_unrevealedType = type;
        m_unrevealedAmount = amount;
        inventory.Add(type, amount);
        Sprite? icon = (box is null ? product.icon : null) ?? m_screen?.GetSprite(type);
        string text = ItemTexts.Currency(Managers.localizationManager, type, amount);
        stateMachine?.PushState(new GameStateItemReveal(icon, text, string.Empty, () =>
        {
            // From the balance the counter shows (the price already taken) to the balance the player holds.
            m_unrevealedType = null;
            m_unrevealedAmount = 0;
            int after = inventory.GetAmount(type);
            CountUpStat(type, after - amount, after);
        }, inChest: box is not null, ChestLookOf(box)));
    }

    private bool GiveBoxEntry(StoreProductGachaponBoxConfig box)
    {
        StoreProductConfig? product = box.SelectRandomItem(Manager.Scene.Random.Value)?.product;
        switch (product)
        {
            case StoreProductInventoryItemConfig inventoryItem:
                GiveInventoryItem(inventoryItem, inventoryItem.amount, box);
                return true;
            case StoreProductSymbolItemConfig symbolItem:
                return GiveSymbolItem(symbolItem, box);
            case null:
                Korvel.Framework.Debug.LogWarning($"The box '{box.id}' drew no entry; nothing was bought.");
                return false;
            default:
                return true;
        }
    }

    private bool GiveSymbolItem(StoreProductSymbolItemConfig product, StoreProductGachaponBoxConfig box)
    {
        SymbolsManager symbols = Managers.slotsManager.symbolsManager;
        SymbolData? symbol = null;
        foreach (SymbolData candidate in symbols.symbols)
        {
            if (candidate.id == product.symbolID)
            {
                symbol = candidate;
                break;
            }
        }

        if (symbol is null)
        {
            Korvel.Framework.Debug.LogError($"The store product '{product.id}' names the symbol '{product.symbolID}', which is not configured; nothing was bought.");
            return false;
        }

        int amount = product.amount;
        if (symbols.HasProgress(symbol))
        {
            symbols.AddProgress(symbol, amount);
        }
        else
        {
            symbols.AddNewProgress(symbol, amount);
        }

        LocalizationManager localization = Managers.localizationManager;
        string text = ItemTexts.Symbol(localization, symbol, amount);
        string progress = ItemTexts.SymbolProgress(localization, symbols.GetNumOwned(symbol));
        stateMachine?.PushState(new GameStateItemReveal(symbols.GetSprite(symbol), text, progress, () =>
            m_queuedGameState = m_symbolStateFactory(symbol, amount), inChest: true, ChestLookOf(box)));
        return true;
    }

    private void LoadStoreItems()
    {
        ScreenStore screen = m_screen!;
        List<StoreSectionConfig> sections = Managers.storeManager.config.sectionConfigs;
        int count = 0;
        foreach (StoreSectionConfig section in sections)
        {
            count += section.productConfigs.Count;
        }

        m_itemBounceEffectLoopDelay = count * c_bounceEffectDelayBetweenItems;
        int index = 0;
        foreach (StoreSectionConfig section in sections)
        {
            UIStoreSection uiSection = screen.AddStoreSection(Localize(section.name));
            foreach (StoreProductConfig product in section.productConfigs)
            {
                // A product's own picture grows with the pack; without one, the currency's or the chest's.
                Sprite? icon = product.icon ?? product switch
                {
                    StoreProductInventoryItemConfig { inventoryItemConfig: { } item } => screen.GetSprite(item.id),
                    StoreProductGachaponBoxConfig => screen.GetGachaponBoxSprite(),
                    _ => null,
                };
                string costText = string.Empty;
                Sprite? costIcon = null;
                if (product.costConfig is CostVirtualConfig virtualCost)
                {
                    if (virtualCost.amount == 0)
                    {
                        costText = Localize(FREE_KEY);
                    }
                    else if (virtualCost.amount > 0)
                    {
                        costText = NumberFormatter.Format(virtualCost.amount);
                        costIcon = virtualCost.currencyVirtualConfig is { } currency ? screen.GetSprite(currency.id) : null;
                    }
                }

                string bannerKey = BannerKey(product.bannerType);
                UIStoreItem tile = screen.AddItem(uiSection, product, Localize(product.name), icon, costText, costIcon, screen.GetColor(product.bannerType),
                    bannerKey.Length == 0 ? string.Empty : Localize(bannerKey),
                    c_initialDelayBeforeItemsBounceEffect + (index * c_bounceEffectDelayBetweenItems), m_itemBounceEffectLoopDelay);
                int bonus = ValueBonusPercent(section, product);
                tile.SetBadge(bonus >= c_minimumValueBonusPercent ? Localize(VALUE_MORE_X_KEY, bonus) : string.Empty);
                index++;
            }
        }
    }

    /// <summary>Scrolls the list to the first section that sells <paramref name="currency"/>; none stays put.</summary>
    public void ShowWhereToGet(string currency)
    {
        if (m_screen is not { } screen)
        {
            return;
        }

        List<StoreSectionConfig> sections = Managers.storeManager.config.sectionConfigs;
        for (int i = 0; i < sections.Count && i < screen.storeSections.Count; i++)
        {
            if (sections[i].productConfigs.Exists(p => p is StoreProductInventoryItemConfig { inventoryItemConfig: { } item } && item.id == currency))
            {
                screen.ShowSection(screen.storeSections[i]);
                return;
            }
        }
    }

    private ChestLook? ChestLookOf(StoreProductGachaponBoxConfig? box) => box is null ? null : m_screen?.GetChestLook(box.id);

    /// <summary>
    /// How much more a pack gives for its price than the dearest pack of the same item and currency in its section,
    /// in whole percent (rounded down): 0 for the dearest, for a lone pack, and for anything but a priced pack.
    /// </summary>
    public static int ValueBonusPercent(StoreSectionConfig section, StoreProductConfig product)
    {
        ArgumentNullException.ThrowIfNull(section);
        if (UnitPrice(product) is not (string item, string currency, double price))
        {
            return 0;
        }

        double dearest = price;
        foreach (StoreProductConfig other in section.productConfigs)
        {
            if (UnitPrice(other) is (string otherItem, string otherCurrency, double otherPrice) && otherItem == item && otherCurrency == currency)
            {
                dearest = Math.Max(dearest, otherPrice);
            }
        }

        return (int)Math.Floor(((dearest / price) - 1.0) * 100.0 + 1e-9);
    }

    private static (string Item, string Currency, double Price)? UnitPrice(StoreProductConfig product) =>
        product is StoreProductInventoryItemConfig { inventoryItemConfig: { } item, amount: > 0 } pack
        && pack.costConfig is CostVirtualConfig { currencyVirtualConfig: { } currency, amount: > 0 } cost
            ? (item.id, currency.id, cost.amount / (double)pack.amount)
            : null;

    private static string BannerKey(BannerType bannerType) => bannerType switch
    {
        BannerType.New => "NEW",
        BannerType.Featured => "FEATURED",
        BannerType.Hot => "HOT",
        BannerType.Sale => "SALE",
        BannerType.BestValue => "BEST_VALUE",
        BannerType.GreatValue => "GREAT_VALUE",
        BannerType.GoodValue => "GOOD_VALUE",
        _ => string.Empty,
    };

    private void OnInventoryItemChanged(string id, int change, int amount)
    {
        RefreshStats();
        RefreshAffordability();
    }

    /// <summary>Dims each tile whose price the player cannot pay now.</summary>
    private void RefreshAffordability()
    {
        if (m_screen is not { } screen)
        {
            return;
        }

        InventoryManager inventory = Managers.inventoryManager;
        foreach (UIStoreItem item in screen.storeItems)
        {
            bool affordable = screen.GetProduct(item)?.costConfig is not CostVirtualConfig { currencyVirtualConfig: { } currency } cost
                || inventory.HasEnough(currency.id, cost.amount);
            item.SetAffordable(affordable);
        }
    }

    /// <summary>Shows Coins, Gems and Credits; an amount a reveal has yet to show is held back.</summary>
    private void RefreshStats()
    {
        UIStatsContainer? stats = m_screen?.uiStats;
        if (stats is null)
        {
            return;
        }

        InventoryManager inventory = Managers.inventoryManager;
        foreach (string type in s_counterTypes)
        {
            int amount = inventory.GetAmount(type);
            m_stats[type] = type == m_unrevealedType ? amount - m_unrevealedAmount : amount;
        }

        stats.Refresh(m_stats);
    }

    private void CountUpStat(string type, int from, int to)
    {
        UIStatsContainer? stats = m_screen?.uiStats;
        // Counters exist for the shown currencies only; others change without one.
        if (stats?.GetText(type) is not null)
        {
            stats.CountUpStat(type, from, to);
        }
    }

    private string Localize(string key, params object?[] arguments) =>
        Managers.localizationManager.Localize(key, arguments);
}
