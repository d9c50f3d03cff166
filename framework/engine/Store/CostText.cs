using System;
using System.Globalization;
using Engine;

namespace Korvel.Framework;

/// <summary>How a product button shows a price: in-game amounts grouped without decimals, real money with its symbol and two decimals.</summary>
public static class CostText
{
    /// <summary>The text and icon of <paramref name="cost"/>; false for a missing cost or one of another kind.</summary>
    /// <param name="format">The number format; the device's current culture when null.</param>
    public static bool TryFormat(CostConfig? cost, IFormatProvider? format, out string text, out Sprite? icon)
    {
        format ??= CultureInfo.CurrentCulture;
        switch (cost)
        {
            case CostVirtualConfig virtualCost:
                text = virtualCost.amount.ToString("n0", format);
                icon = virtualCost.currencyVirtualConfig?.icon;
                return true;
            case CostRealConfig real:
                text = (real.currencyRealConfig?.defaultSymbol ?? string.Empty) + real.defaultValue.ToString("n2", format);
                icon = null;
                return true;
            default:
                text = string.Empty;
                icon = null;
                return false;
        }
    }
}
