/*
 * Looks up each level's total requirement in a dictionary it keeps by reference, without copying
 * it.
 */
using System;
using System.Collections.Generic;

namespace Korvel.Framework;

/// <summary>Requirements from a table; a level the table lacks cannot be left.</summary>
public sealed class ExperienceLevelStrategyLevelMapping : IExperienceLevelStrategy
{
    private readonly IReadOnlyDictionary<int, int> m_levelToPointRequirementMap;

    public ExperienceLevelStrategyLevelMapping(IReadOnlyDictionary<int, int> levelToPointRequirementMap)
    {
        m_levelToPointRequirementMap = levelToPointRequirementMap ?? throw new ArgumentNullException(nameof(levelToPointRequirementMap));
    }

    /// <summary>
    /// A missing level answers int.MaxValue instead of throwing, so reading past the table's end is
    /// allowed.
    /// </summary>
    public int GetPointRequirement(int level) =>
        m_levelToPointRequirementMap.TryGetValue(level, out int requirement) ? requirement : int.MaxValue;
}
