using Engine;

namespace Korvel.Framework;

/// <summary>A list button showing one store product: its name and description as stored, its icon and its price.</summary>
public sealed class StoreProductButton : Button<StoreProductConfig>
{
    private Text? m_textName;
    private Text? m_textDescription;
    private Image? m_imageIcon;
    private UICost? m_uiCost;

    public override void Refresh()
    {
        StoreProductConfig? product = item;
        if (product is null)
        {
            return;
        }

        if (m_textName is not null)
        {
            m_textName.Value = product.name;
        }

        if (m_textDescription is not null)
        {
            m_textDescription.Value = product.description;
        }

        if (m_imageIcon is not null)
        {
            m_imageIcon.Sprite = product.icon;
        }

        RefreshCost();
    }

    /// <summary>Shows the price in the device's number format; a missing cost or one of another kind leaves the widget as it is.</summary>
    public void RefreshCost()
    {
        if (m_uiCost is not null && CostText.TryFormat(item?.costConfig, NumberFormatter.CurrentLanguage, out string text, out Sprite? icon))
        {
            m_uiCost.Init(text, icon);
        }
    }
}
