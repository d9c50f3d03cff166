namespace Korvel.Framework;

/// <summary>What shows an experience level: the level's text and a bar with its own text.</summary>
public interface IUIExperience
{
    void RefreshLevel(string level);

    void RefreshProgress(float fillValue, string progressText);
}
