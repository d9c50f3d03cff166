using Korvel.Framework;

namespace Game;

/// <summary>The company's splash mark.</summary>
public sealed class ScreenSplashCompany : Screen
{
}
