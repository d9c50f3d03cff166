using Korvel.Framework;

namespace Game;

/// <summary>The debug screen's root; its buttons report through the screen's button event.</summary>
public sealed class ScreenDebug : Screen
{
}
