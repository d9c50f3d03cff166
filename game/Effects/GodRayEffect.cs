namespace Game;

/// <summary>The game's supernova of god rays and a burst, lifted above the screen that shows it.</summary>
/// <remarks>The framework's effect does the work; the game's templates name this type.</remarks>
public sealed class GodRayEffect : Korvel.Framework.GodRayEffect
{
}
