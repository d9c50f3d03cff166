using System;

namespace Korvel.Framework;

/// <summary>
/// A level counter from level 0: level L takes the function's value at L points within the level, and
/// points beyond it carry into the next.
/// </summary>
public sealed class LevelManager : ILevelManager
{
    private readonly IMathFunction m_levelsFunction;
    private Action? m_pointsUpdatedListener;
    private Action? m_levelUpListener;
    private int m_points;
    private int m_level;
    private int m_currentLevelPoints;
    private int m_nextLevelPointsRequirement;

    /// <exception cref="ArgumentException">The function asks 0 or fewer points for level 1: no level could ever be finished.</exception>
    public LevelManager(IMathFunction levelsFunction, int points)
    {
        m_levelsFunction = levelsFunction ?? throw new ArgumentNullException(nameof(levelsFunction));
        m_nextLevelPointsRequirement = GetLevelPointsRequirement(1);
        if (m_nextLevelPointsRequirement <= 0)
        {
            throw new ArgumentException($"The level function must ask a positive number of points; level 1 asks {m_nextLevelPointsRequirement}.", nameof(levelsFunction));
        }

        AddPoints(points);
    }

    /// <summary>The function's value at the level, truncated toward zero and held inside the 32-bit range.</summary>
    public int GetLevelPointsRequirement(int level)
    {
        float value = m_levelsFunction.Evaluate(level);
        return float.IsNaN(value) ? 0 : value >= int.MaxValue ? int.MaxValue : value <= int.MinValue ? int.MinValue : (int)value;
    }

    /// <summary>Adds the points and rises through every level they finish; the level-up event is raised once.</summary>
    /// <exception cref="InvalidOperationException">A level further on asks 0 or fewer points; nothing is changed.</exception>
    public void AddPoints(int points)
    {
        long carried = (long)m_currentLevelPoints + points;
        int level = m_level;
        int next = m_nextLevelPointsRequirement;
        while (carried >= next)
        {
            carried -= next;
            level++;
            next = GetLevelPointsRequirement(level + 1);
            if (next <= 0)
            {
                throw new InvalidOperationException($"The level function asks {next} points for level {level + 1}; it must stay positive.");
            }
        }

        bool isLevelUp = level != m_level;
        m_points = SaturatingMath.Add(m_points, points);
        m_level = level;
        m_nextLevelPointsRequirement = next;
        m_currentLevelPoints = (int)carried;
        if (isLevelUp)
        {
            m_levelUpListener?.Invoke();
        }

        m_pointsUpdatedListener?.Invoke();
    }

    public int GetLevel() => m_level;

    public int GetPoints() => m_points;

    public int GetCurrentLevelPoints() => m_currentLevelPoints;

    public int GetNextLevelPointsRequirement() => m_nextLevelPointsRequirement;

    public void AddPointsUpdatedListener(Action callback) => m_pointsUpdatedListener += callback;

    public void RemovePointsUpdatedListener(Action callback) => m_pointsUpdatedListener -= callback;

    public void AddLevelUpListener(Action callback) => m_levelUpListener += callback;

    public void RemoveLevelUpListener(Action callback) => m_levelUpListener -= callback;
}
