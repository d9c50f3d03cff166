using System;
using System.Collections.Generic;

namespace Korvel.Framework;

/// <summary>The stored form of a mission; each kind of mission has a kind of record.</summary>
public abstract class MissionData : ISerializableData
{
    public abstract object? Serialize();

    public abstract void Deserialize(object? data);
}

/// <summary>A goal the player works toward; made from its record.</summary>
public abstract class Mission
{
    public abstract bool IsComplete();

    public abstract float GetProgress();

    public abstract string GetDescription();

    public abstract void ResetProgress();
}

/// <summary>Missions made from their records through a table from record kind to mission kind.</summary>
public sealed class MissionsManager
{
    private readonly IReadOnlyDictionary<Type, Func<MissionData, Mission>> m_dataToMissionTypeMap;
    private readonly List<Mission> m_missions = new();

    /// <param name="dataToMissionTypeMap">For each kind of record, how a mission is made from one.</param>
    public MissionsManager(IReadOnlyDictionary<Type, Func<MissionData, Mission>> dataToMissionTypeMap)
    {
        m_dataToMissionTypeMap = dataToMissionTypeMap ?? throw new ArgumentNullException(nameof(dataToMissionTypeMap));
    }

    public MissionsManager(IReadOnlyDictionary<Type, Func<MissionData, Mission>> dataToMissionTypeMap, IEnumerable<MissionData> missionsData)
        : this(dataToMissionTypeMap)
    {
        ArgumentNullException.ThrowIfNull(missionsData);
        foreach (MissionData data in missionsData)
        {
            m_missions.Add(GenerateMission(data));
        }
    }

    public IReadOnlyList<Mission> missions => m_missions;

    /// <exception cref="KeyNotFoundException">No mission kind is registered for the record's kind.</exception>
    public Mission GenerateMission(MissionData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return m_dataToMissionTypeMap.TryGetValue(data.GetType(), out Func<MissionData, Mission>? make)
            ? make(data)
            : throw new KeyNotFoundException($"No mission kind is registered for the record {data.GetType().Name}.");
    }

    public Mission AddMission(MissionData data)
    {
        Mission mission = GenerateMission(data);
        m_missions.Add(mission);
        return mission;
    }

    public void RemoveMission(Mission mission) => m_missions.Remove(mission);

    public void ResetMissions()
    {
        foreach (Mission mission in m_missions)
        {
            mission.ResetProgress();
        }
    }
}
