/*
 * Joins experience rules to their display: points raise the level, and level-ups stay pending
 * until marked complete, one level per call.
 */
namespace Korvel.Framework;

public interface IExperienceManager
{
    int GetLevel();

    void AddPoints(int points);

    bool CanLevelUp();

    void LevelUp();

    int GetCurrentLevelPoints();

    int GetPointRequirement(int level);

    bool HasPendingLevelUpFeedback();

    void MarkPendingLevelUpFeedbackComplete();

    void DebugLevelUp();

    void DebugLevelUpToMax();

    void DebugResetProgress();
}
