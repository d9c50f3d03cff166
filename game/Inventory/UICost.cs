using Engine;

namespace Game;

/// <summary>
/// A store tile's price: the framework's price widget, which here always stays shown, with an icon that stays hidden
/// once a tile has none, and a colour for a price the player cannot pay.
/// </summary>
/// <remarks>Each widget is initialized once per tile, so a hidden icon is never shown again.</remarks>
public sealed class UICost : Korvel.Framework.UICost
{
    public override void Init(string cost, Sprite? icon)
    {
        SetCost(cost);
        SetIcon(icon);
        if (icon is null)
        {
            ShowIcon(false);
        }
    }

    /// <summary>Colours the price, for example red while the player cannot pay it.</summary>
    public void SetColor(Color color)
    {
        if (textCost is not null)
        {
            textCost.Color = color;
        }
    }
}
