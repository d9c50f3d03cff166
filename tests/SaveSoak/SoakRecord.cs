using System.Collections.Generic;
using Korvel.Framework;

namespace SaveSoak;

/// <summary>The saved record: a counter, with some padding so a save spans several blocks; it writes its own text, as the game's does.</summary>
public sealed class SoakRecord : IJsonWritableData, IUserData
{
    private static readonly string s_padding = new('x', 2000);

    public long counter { get; set; }

    public object? Serialize() => new Dictionary<string, object?> { ["counter"] = counter, ["padding"] = s_padding };

    public void WriteJson(RecordJsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteNumber("counter", counter);
        writer.WriteString("padding", s_padding);
        writer.WriteEndObject();
    }

    public void Deserialize(object? data)
    {
        counter = RecordMaps.RequireMap(data, nameof(SoakRecord)).GetLong("counter", 0);
    }
}
