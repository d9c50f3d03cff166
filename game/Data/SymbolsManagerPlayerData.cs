using System.Collections.Generic;
using Korvel.Framework;

namespace Game;

/// <summary>The symbol collection's saved state: copies owned and the current rotation.</summary>
public sealed class SymbolsManagerPlayerData : IJsonWritableData
{
    public const string PROGRESSES_KEY = "symbols";
    public const string CURRENT_ROTATION_KEY = "currentRotationSymbolIDs";
    public const string NEXT_ROTATION_TIMESTAMP_KEY = "nextRotationTimestamp";

    public List<SymbolProgress> progresses { get; set; } = new();

    /// <summary>Ids of the symbols in the current rotation; null or empty before the first draw.</summary>
    public List<string>? currentRotation { get; set; }

    /// <summary>When the next rotation is due, in ticks of the device's local clock.</summary>
    public long nextCheckTimestamp { get; set; }

    public object? Serialize() => new Dictionary<string, object?>
    {
        [PROGRESSES_KEY] = progresses.Serialize(),
        [CURRENT_ROTATION_KEY] = currentRotation,
        [NEXT_ROTATION_TIMESTAMP_KEY] = nextCheckTimestamp,
    };

    public void WriteJson(RecordJsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WritePropertyName(PROGRESSES_KEY);
        writer.WriteRecords(progresses);
        writer.WritePropertyName(CURRENT_ROTATION_KEY);
        writer.WriteTexts(currentRotation);
        writer.WriteNumber(NEXT_ROTATION_TIMESTAMP_KEY, nextCheckTimestamp);
        writer.WriteEndObject();
    }

    public void Deserialize(object? data)
    {
        IDictionary<string, object?> map = RecordMaps.MapOrEmpty(data);
        progresses = map.GetListOfSerializeData(PROGRESSES_KEY, new List<SymbolProgress>());
        currentRotation = map.GetList<string>(CURRENT_ROTATION_KEY, null!);
        nextCheckTimestamp = map.GetLong(NEXT_ROTATION_TIMESTAMP_KEY, 0);
    }
}
