using Korvel.Framework;

namespace Game;

/// <summary>The screen that holds the on-screen log panel.</summary>
public sealed class ScreenDebugLogger : Screen
{
}
