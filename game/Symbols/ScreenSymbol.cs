using Korvel.Framework;

namespace Game;

/// <summary>The symbol detail screen: one big payouts panel and a back button.</summary>
public sealed class ScreenSymbol : Screen
{
    private UIPayouts? m_uiPayouts;

    public UIPayouts? uiPayouts => m_uiPayouts;
}
