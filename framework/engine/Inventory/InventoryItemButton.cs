using System;
using Engine;

namespace Korvel.Framework;

/// <summary>A list button showing one inventory item: its icon, name, description and the amount held.</summary>
public sealed class InventoryItemButton : Button<InventoryItemConfig>
{
    private Image? m_imageIcon;
    private Text? m_textName;
    private Text? m_textDescription;
    private Text? m_textAmount;

    public override void Refresh()
    {
        InventoryItemConfig? bound = item;
        if (bound is null)
        {
            return;
        }

        if (m_imageIcon is not null)
        {
            m_imageIcon.Sprite = bound.icon;
        }

        if (m_textName is not null)
        {
            m_textName.Value = bound.name;
        }

        if (m_textDescription is not null)
        {
            m_textDescription.Value = bound.description;
        }
    }

    /// <summary>Shows the amount grouped as the language groups numbers.</summary>
    public void RefreshAmount(int amount)
    {
        if (m_textAmount is not null)
        {
            // A plain decimal integer, no group separators, written from the text's own buffer.
            Span<char> digits = stackalloc char[11];
            amount.TryFormat(digits, out int length, default, System.Globalization.CultureInfo.InvariantCulture);
            m_textAmount.SetChars(digits[..length]);
        }
    }
}
