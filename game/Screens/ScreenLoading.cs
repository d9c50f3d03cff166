using Korvel.Framework;

namespace Game;

/// <summary>A plain loading screen.</summary>
public sealed class ScreenLoading : Screen
{
}
