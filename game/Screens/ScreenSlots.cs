using Korvel.Framework;

namespace Game;

/// <summary>The slot machine's screen; for now its background only.</summary>
public sealed class ScreenSlots : Screen
{
}
