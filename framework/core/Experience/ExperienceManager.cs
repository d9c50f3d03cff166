using System;

namespace Korvel.Framework;

/// <summary>
/// An experience level driven by a requirement table or curve, with level-up feedback the owner shows once
/// per level. Changes the owner's progress record in place.
/// </summary>
public sealed class ExperienceManager : IExperienceManager
{
    private readonly IExperienceLevelStrategy m_experienceLevelStrategy;
    private readonly ExperienceProgress m_progress;
    private readonly int m_maxLevel;
    private readonly bool m_isAutoLevelUpEnabled;
    private readonly bool m_isDebugMode;

    public ExperienceManager(IExperienceLevelStrategy experienceLevelStrategy, ExperienceProgress progress, int maxLevel, bool isAutoLevelUpEnabled, bool isDebugMode)
    {
        m_experienceLevelStrategy = experienceLevelStrategy ?? throw new ArgumentNullException(nameof(experienceLevelStrategy));
        m_progress = progress ?? throw new ArgumentNullException(nameof(progress));
        m_maxLevel = maxLevel;
        m_isAutoLevelUpEnabled = isAutoLevelUpEnabled;
        m_isDebugMode = isDebugMode;
    }

    public int GetLevel() => Math.Min(m_progress.level, m_maxLevel);

    /// <summary>The total points to rise from the level; 0 below level 1, where every player starts from nothing.</summary>
    public int GetPointRequirement(int level) =>
        level < 1 ? 0 : m_experienceLevelStrategy.GetPointRequirement(Math.Min(level, m_maxLevel));

    public bool CanLevelUp()
    {
        int level = GetLevel();
        return m_progress.points >= GetPointRequirement(level) && level < m_maxLevel;
    }

    /// <summary>Adds positive points below the maximum level; the total stops at the 32-bit maximum.</summary>
    public void AddPoints(int points)
    {
        if (points <= 0 || GetLevel() >= m_maxLevel)
        {
            return;
        }

        m_progress.points = SaturatingMath.Add(m_progress.points, points);
        if (m_isAutoLevelUpEnabled)
        {
            while (CanLevelUp())
            {
                m_progress.level++;
            }
        }
    }

    /// <summary>For owners that level up by hand: one level, unchecked.</summary>
    public void LevelUp() => m_progress.level++;

    /// <summary>The points earned within the current level; a full level's width at the maximum.</summary>
    public int GetCurrentLevelPoints()
    {
        int level = GetLevel();
        if (level < m_maxLevel)
        {
            return SaturatingMath.ToInt(Math.Max(0L, (long)m_progress.points - GetPointRequirement(level - 1)));
        }

        return SaturatingMath.ToInt((long)GetPointRequirement(m_maxLevel) - GetPointRequirement(m_maxLevel - 1));
    }

    public bool HasPendingLevelUpFeedback() => m_progress.lastFeedbackLevel < GetLevel();

    public void MarkPendingLevelUpFeedbackComplete() => m_progress.lastFeedbackLevel++;

    public void DebugLevelUp()
    {
        if (m_isDebugMode)
        {
            DebugRaiseTo(GetPointRequirement(GetLevel()));
        }
    }

    public void DebugLevelUpToMax()
    {
        if (m_isDebugMode)
        {
            DebugRaiseTo(GetPointRequirement(m_maxLevel));
        }
    }

    public void DebugResetProgress()
    {
        if (!m_isDebugMode)
        {
            return;
        }

        m_progress.level = 1;
        m_progress.points = 0;
        m_progress.lastFeedbackLevel = 1;
    }

    // Debug level-ups are not celebrated: the feedback level follows the level.
    private void DebugRaiseTo(int points)
    {
        m_progress.points = Math.Max(m_progress.points, points);
        while (CanLevelUp())
        {
            m_progress.level++;
            if (m_progress.lastFeedbackLevel < m_progress.level)
            {
                m_progress.lastFeedbackLevel = m_progress.level;
            }
        }
    }
}
