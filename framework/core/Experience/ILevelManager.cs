/*
 * Counts points into levels and notifies listeners; LevelManager updates its state first, then
 * calls level-up listeners before points-updated ones.
 */
using System;

namespace Korvel.Framework;

public interface ILevelManager
{
    int GetLevelPointsRequirement(int level);

    void AddPoints(int points);

    int GetLevel();

    int GetCurrentLevelPoints();

    int GetNextLevelPointsRequirement();

    void AddPointsUpdatedListener(Action callback);

    void RemovePointsUpdatedListener(Action callback);

    void AddLevelUpListener(Action callback);

    void RemoveLevelUpListener(Action callback);
}
