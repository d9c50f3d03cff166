using System;
using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>One store tile: name, icon, price, banner ribbon, an optional timer and its bounce.</summary>
/// <remarks>Every button under the tile reports its object's name through <see cref="OnButtonClickedEvent"/>.</remarks>
public sealed class UIStoreItem : Component
{
    private Text? m_textName;
    private Image? m_imageIcon;
    private UICost? m_uiCost;
    private Image? m_imageBanner;
    private Text? m_textBanner;
    private Text? m_textTimer;
    private SceneObject? m_timerContainer;
    private BounceEffect? m_bounceEffect;
    private Image? m_imageTile;
    private SceneObject? m_badge;
    private Text? m_textBadge;
    private Color m_colorPrice = Color.White;
    private Color m_colorPriceUnaffordable = new(1f, 0.36f, 0.42f, 1f);
    private Color m_colorDimmed = new(0.6f, 0.58f, 0.7f, 1f);

    [NonSerialized]
    private bool m_isAffordable = true;

    /// <summary>Raised with the tile and the clicked button's name.</summary>
    public event Action<UIStoreItem, string>? OnButtonClickedEvent;

    public string itemName => m_textName?.Value ?? string.Empty;

    public Sprite? icon => m_imageIcon?.Sprite;

    public BounceEffect? bounceEffect => m_bounceEffect;

    /// <summary>The banner's text, or empty while the banner is hidden.</summary>
    public string bannerText => m_imageBanner is { } banner && banner.SceneObject.ActiveSelf ? m_textBanner?.Value ?? string.Empty : string.Empty;

    public void Init(string name, Sprite? icon, string cost, Sprite? costIcon, Color bannerColor, string bannerText,
        float bounceEffectInitialDelay, float bounceEffectLoopDelay)
    {
        if (m_textName is not null)
        {
            m_textName.Value = name ?? string.Empty;
        }

        if (icon is not null && m_imageIcon is not null)
        {
            m_imageIcon.Sprite = icon;
        }

        m_uiCost?.Init(cost, costIcon);
        if (m_imageBanner is not null)
        {
            if (string.IsNullOrEmpty(bannerText))
            {
                m_imageBanner.SceneObject.SetActive(false);
            }
            else
            {
                m_imageBanner.Color = bannerColor;
                if (m_textBanner is not null)
                {
                    m_textBanner.Value = bannerText;
                }
            }
        }

        if (m_bounceEffect is not null)
        {
            m_bounceEffect.initialDelay = bounceEffectInitialDelay;
            m_bounceEffect.loopDelay = bounceEffectLoopDelay;
        }
    }

    /// <summary>Shows the timer only when <paramref name="timeLeft"/> has text; a sold-out text replaces the price.</summary>
    public void Refresh(string timeLeft, string soldOut)
    {
        bool hasTime = !string.IsNullOrEmpty(timeLeft);
        m_timerContainer?.SetActive(hasTime);
        if (m_textTimer is not null)
        {
            m_textTimer.Value = timeLeft ?? string.Empty;
        }

        if (!string.IsNullOrEmpty(soldOut))
        {
            m_uiCost?.Init(soldOut, null);
        }
    }

    /// <summary>The value badge's text ("+20%"), or empty while the badge is hidden.</summary>
    public string badgeText => m_badge is { ActiveSelf: true } ? m_textBadge?.Value ?? string.Empty : string.Empty;

    /// <summary>Shows <paramref name="text"/> on the value badge in the tile's corner; empty hides the badge.</summary>
    public void SetBadge(string text)
    {
        m_badge?.SetActive(!string.IsNullOrEmpty(text));
        if (m_textBadge is not null)
        {
            m_textBadge.Value = text ?? string.Empty;
        }
    }

    /// <summary>Whether the player can pay the price as last set by <see cref="SetAffordable"/>.</summary>
    public bool isAffordable => m_isAffordable;

    /// <summary>
    /// Dims the tile and shows its price in red while the player cannot pay it. The tile still answers a click, so
    /// the prompt can say what is missing and where to get it.
    /// </summary>
    public void SetAffordable(bool affordable)
    {
        m_isAffordable = affordable;
        Color tint = affordable ? Color.White : m_colorDimmed;
        if (m_imageTile is not null)
        {
            m_imageTile.Color = tint;
        }

        if (m_imageIcon is not null)
        {
            m_imageIcon.Color = tint;
        }

        m_uiCost?.SetColor(affordable ? m_colorPrice : m_colorPriceUnaffordable);
    }

    public void OnButtonClicked(string buttonName) => OnButtonClickedEvent?.Invoke(this, buttonName);

    protected override void OnCreate() => NamedButtons.Connect(SceneObject, OnButtonClicked);
}
