/*
 * Hands each requirement lookup to the supplied function unchanged, with no caching or range
 * check, so ExperienceManager calls it again whenever it tests or shows a level.
 */
using System;

namespace Korvel.Framework;

/// <summary>Requirements from a function of the level.</summary>
public sealed class ExperienceLevelStrategyCurveMapping : IExperienceLevelStrategy
{
    private readonly Func<int, int> m_funcLevelToPointRequirementCurve;

    public ExperienceLevelStrategyCurveMapping(Func<int, int> funcLevelToPointRequirementCurve)
    {
        m_funcLevelToPointRequirementCurve = funcLevelToPointRequirementCurve ?? throw new ArgumentNullException(nameof(funcLevelToPointRequirementCurve));
    }

    public int GetPointRequirement(int level) => m_funcLevelToPointRequirementCurve(level);
}
