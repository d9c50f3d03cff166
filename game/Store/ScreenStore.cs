using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>
/// The store screen: the currency counters, a back and an info button, and a scrolling list of sections
/// whose tiles are made from the section and tile templates.
/// </summary>
public sealed class ScreenStore : Screen
{
    public const float c_bottom = 1856.0f;
    private const float c_transitionDuration = 0.3f;

    private Transform? m_contentContainer;
    private SceneObject? m_storeSectionTemplate;
    private SceneObject? m_storeItemTemplate;
    private InventoryTypeSpriteMapper? m_inventoryTypeMapper;
    private Transform? m_mask;
    private Color m_colorNew = new(0f, 1f, 0f, 1f);
    private Color m_colorFeatured = new(1f, 0f, 1f, 1f);
    private Color m_colorHot = new(0f, 0f, 1f, 1f);
    private Color m_colorSale = new(1f, 0f, 0f, 1f);
    private Color m_colorBestValue = new(0f, 1f, 1f, 1f);
    private Color m_colorGreatValue = new(0f, 1f, 1f, 1f);
    private Color m_colorGoodValue = new(0f, 1f, 1f, 1f);
    private Sprite? m_spriteGachaponBox;
    private List<ChestLook> m_chestLooks = new();
    private UIStatsContainer? m_uiStats;
    private Canvas? m_canvas;

    [NonSerialized]
    private List<UIStoreSection> m_storeSections = new();
    [NonSerialized]
    private Dictionary<UIStoreItem, StoreProductConfig> m_uiItemMapping = new();
    // Tiles in creation order, so clearing and reading them does not depend on the map's order.
    [NonSerialized]
    private List<UIStoreItem> m_uiItems = new();
    [NonSerialized]
    private Action<UIStoreItem, string>? m_onItemButtonClicked;
    [NonSerialized]
    private Action<float>? m_onTransitionInStep;
    [NonSerialized]
    private Action<float>? m_onTransitionOutStep;
    [NonSerialized]
    private Korvel.Framework.Tween? m_transition;

    public event Action<StoreProductConfig, string>? OnStoreItemClickedEvent;

    public event Action? OnTransitionInCompleteEvent;

    public event Action? OnTransitionOutCompleteEvent;

    public UIStatsContainer? uiStats => m_uiStats;

    /// <summary>The section widgets in creation order.</summary>
    public IReadOnlyList<UIStoreSection> storeSections => m_storeSections;

    /// <summary>The tiles in creation order (catalogue order).</summary>
    public IReadOnlyList<UIStoreItem> storeItems => m_uiItems;

    /// <summary>Makes a section from the template at the end of the list and shows <paramref name="header"/> on it.</summary>
    public UIStoreSection AddStoreSection(string header)
    {
        UIStoreSection section = Instantiate<UIStoreSection>(m_storeSectionTemplate, "m_storeSectionTemplate", RequireContent());
        section.SceneObject.SetActive(true);
        section.Init(header);
        section.Transform.SetAsLastSibling();
        m_storeSections.Add(section);
        return section;
    }

    /// <summary>Makes a tile from the template at the end of <paramref name="storeSection"/> and records the product it shows.</summary>
    public UIStoreItem AddItem(UIStoreSection storeSection, StoreProductConfig storeItem, string name, Sprite? icon, string cost, Sprite? costIcon,
        Color bannerColor, string bannerText, float bounceEffectInitialDelay, float bounceEffectLoopDelay)
    {
        ArgumentNullException.ThrowIfNull(storeSection);
        ArgumentNullException.ThrowIfNull(storeItem);
        UIStoreItem item = Instantiate<UIStoreItem>(m_storeItemTemplate, "m_storeItemTemplate", storeSection.contentContainer);
        item.SceneObject.Name = storeItem.id;
        item.SceneObject.SetActive(true);
        item.Init(name, icon, cost, costIcon, bannerColor, bannerText, bounceEffectInitialDelay, bounceEffectLoopDelay);
        m_onItemButtonClicked ??= OnItemButtonClicked;
        item.OnButtonClickedEvent += m_onItemButtonClicked;
        storeSection.AddItem(item);
        m_uiItemMapping[item] = storeItem;
        m_uiItems.Add(item);
        return item;
    }

    /// <summary>The product <paramref name="item"/> shows; null for a tile this screen did not make.</summary>
    public StoreProductConfig? GetProduct(UIStoreItem item) => m_uiItemMapping.GetValueOrDefault(item);

    public Color GetColor(BannerType bannerType) => bannerType switch
    {
        BannerType.New => m_colorNew,
        BannerType.Featured => m_colorFeatured,
        BannerType.Hot => m_colorHot,
        BannerType.Sale => m_colorSale,
        BannerType.BestValue => m_colorBestValue,
        BannerType.GreatValue => m_colorGreatValue,
        BannerType.GoodValue => m_colorGoodValue,
        _ => Color.White,
    };

    public Sprite? GetSprite(string inventoryType) => m_inventoryTypeMapper?.GetSprite(inventoryType);

    public Sprite? GetGachaponBoxSprite() => m_spriteGachaponBox;

    /// <summary>The closed and open pictures of the box <paramref name="productId"/>; null when the screen sets none for it.</summary>
    public ChestLook? GetChestLook(string productId) => m_chestLooks.Find(look => look.productId == productId);

    /// <summary>Scrolls the list so that <paramref name="section"/>'s header is at the top of the view, or as near as the list allows.</summary>
    public void ShowSection(UIStoreSection section)
    {
        ArgumentNullException.ThrowIfNull(section);
        ScrollRect? scroll = SceneObject.GetComponentInChildren<ScrollRect>();
        if (scroll?.Content is not { } content)
        {
            return;
        }

        Rect list = content.WorldRect;
        Rect view = (scroll.Viewport ?? scroll.Transform).WorldRect;
        float travel = list.Height - view.Height;
        if (travel <= 0f)
        {
            return;
        }

        Rect header = section.Transform.WorldRect;
        float fromTop = (list.Y + list.Height) - (header.Y + header.Height);
        scroll.StopMovement();
        scroll.VerticalNormalizedPosition = Math.Clamp(1f - (fromTop / travel), 0f, 1f);
    }

    /// <summary>Unsubscribes and destroys every tile and section; the screen is then empty.</summary>
    public void Clear()
    {
        foreach (UIStoreItem item in m_uiItems)
        {
            item.OnButtonClickedEvent -= m_onItemButtonClicked;
            SceneObject.Destroy(item.SceneObject);
        }

        foreach (UIStoreSection section in m_storeSections)
        {
            SceneObject.Destroy(section.SceneObject);
        }

        m_uiItems.Clear();
        m_uiItemMapping.Clear();
        m_storeSections.Clear();
    }

    /// <summary>Slides the mask's bottom edge from hidden (1856) to 0 over 0.3 s.</summary>
    public void TransitionIn()
    {
        m_onTransitionInStep ??= OnTransitionInStep;
        StartTransition(c_bottom, 0f, m_onTransitionInStep);
    }

    /// <summary>Slides the mask's bottom edge from 0 to hidden (1856) over 0.3 s.</summary>
    public void TransitionOut()
    {
        m_onTransitionOutStep ??= OnTransitionOutStep;
        StartTransition(0f, c_bottom, m_onTransitionOutStep);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (m_canvas is not null)
        {
            m_canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        }
    }

    private void StartTransition(float from, float to, Action<float> step)
    {
        m_transition ??= new Korvel.Framework.Tween(Scene.Tweens);
        ((ITween)m_transition).FloatTo(from, to, c_transitionDuration, step, Ease.Linear);
    }

    private void OnTransitionInStep(float value)
    {
        SetMaskBottom(value);
        if (value == 0f)
        {
            OnTransitionInCompleteEvent?.Invoke();
        }
    }

    private void OnTransitionOutStep(float value)
    {
        SetMaskBottom(value);
        if (value == c_bottom)
        {
            OnTransitionOutCompleteEvent?.Invoke();
        }
    }

    private void SetMaskBottom(float value)
    {
        if (m_mask is not null)
        {
            m_mask.OffsetMin = new Vector2(m_mask.OffsetMin.X, value);
        }
    }

    private void OnItemButtonClicked(UIStoreItem item, string buttonName)
    {
        if (m_uiItemMapping.TryGetValue(item, out StoreProductConfig? product))
        {
            OnStoreItemClickedEvent?.Invoke(product, buttonName);
        }
    }

    private Transform RequireContent() =>
        m_contentContainer ?? throw new InvalidOperationException($"ScreenStore on '{Name}' has no m_contentContainer; set it in its template.");

    private T Instantiate<T>(SceneObject? template, string field, Transform parent) where T : Component
    {
        if (template is null)
        {
            throw new InvalidOperationException($"ScreenStore on '{Name}' has no {field}; set it in its template.");
        }

        SceneObject copy = SceneObject.Instantiate(template, parent);
        return copy.GetComponent<T>()
            ?? throw new InvalidOperationException($"ScreenStore on '{Name}': the template {field} ('{template.Name}') has no {typeof(T).Name} on its root.");
    }
}
