/*
 * Holds the mutable state that ExperienceManager raises in place, and converts it to and from a
 * keyed map for storage. Level and lastFeedbackLevel are separate so that level-ups gained but not
 * yet shown survive a save.
 */
using System.Collections.Generic;

namespace Korvel.Framework;

/// <summary>A player's experience: level, total points and the highest level whose level-up was shown.</summary>
public sealed class ExperienceProgress : ISerializableData
{
    /// <summary>
    /// These keys name the stored fields; after a rename, values saved under the old key would read
    /// as 0.
    /// </summary>
    public const string c_levelKey = "level";
    public const string c_pointsKey = "points";
    public const string c_lastFeedbackLevelKey = "lastFeedbackLevel";

    /// <summary>A new player: level 1, no points, nothing to show.</summary>
    public ExperienceProgress()
        : this(1, 0, 1)
    {
    }

    public ExperienceProgress(int level, int points, int lastFeedbackLevel)
    {
        this.level = level;
        this.points = points;
        this.lastFeedbackLevel = lastFeedbackLevel;
    }

    public int level { get; set; }

    public int points { get; set; }

    public int lastFeedbackLevel { get; set; }

    public object? Serialize() => new Dictionary<string, object?>
    {
        [c_levelKey] = level,
        [c_pointsKey] = points,
        [c_lastFeedbackLevelKey] = lastFeedbackLevel,
    };

    public void Deserialize(object? data)
    {
        IDictionary<string, object?> map = RecordMaps.RequireMap(data, nameof(ExperienceProgress));
        // A missing key gives 0, not the new player's level 1 from the parameterless constructor.
        level = map.GetInt(c_levelKey, 0);
        points = map.GetInt(c_pointsKey, 0);
        lastFeedbackLevel = map.GetInt(c_lastFeedbackLevelKey, 0);
    }
}
