using Engine;

namespace Korvel.Framework;

/// <summary>A price: its text and the currency's icon. Hidden as a whole when it has neither.</summary>
/// <remarks>A game's own price widget can build on this one, keeping the text and icon and choosing what it shows.</remarks>
public class UICost : Component
{
    private Text? m_textCost;
    private Image? m_imageIcon;

    /// <summary>Shows the widget when it has a price or an icon, and the icon exactly when there is one.</summary>
    public virtual void Init(string cost, Sprite? icon)
    {
        cost ??= string.Empty;
        SceneObject.SetActive(cost.Length > 0 || icon is not null);
        SetCost(cost);
        ShowIcon(icon is not null);
        SetIcon(icon);
    }

    /// <summary>The price's text, when the template sets one.</summary>
    protected Text? textCost => m_textCost;

    protected void SetCost(string cost)
    {
        if (m_textCost is not null)
        {
            m_textCost.Value = cost ?? string.Empty;
        }
    }

    protected void SetIcon(Sprite? icon)
    {
        if (m_imageIcon is not null)
        {
            m_imageIcon.Sprite = icon;
        }
    }

    protected void ShowIcon(bool isShown) => m_imageIcon?.SceneObject.SetActive(isShown);
}
