namespace Korvel.Framework;

/// <summary>The total points at which a player of a level may rise to the next.</summary>
public interface IExperienceLevelStrategy
{
    int GetPointRequirement(int level);
}
