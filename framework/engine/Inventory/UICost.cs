using Engine;

namespace Korvel.Framework;

/// <summary>A price: its text and the currency's icon. Hidden as a whole when it has neither.</summary>
public sealed class UICost : Component
{
    private Text? m_textCost;
    private Image? m_imageIcon;

    public void Init(string cost, Sprite? icon)
    {
        cost ??= string.Empty;
        SceneObject.SetActive(cost.Length > 0 || icon is not null);
        if (m_textCost is not null)
        {
            m_textCost.Value = cost;
        }

        if (m_imageIcon is not null)
        {
            m_imageIcon.SceneObject.SetActive(icon is not null);
            m_imageIcon.Sprite = icon;
        }
    }
}
