namespace Korvel.Framework;

/// <summary>
/// A record that writes its dictionary form straight into a <see cref="RecordJsonWriter"/>, without building the tree:
/// the same bytes as <see cref="Json.ToJson"/> of <see cref="ISerializableData.Serialize"/> (compact), and nothing
/// allocated once the writer's buffer is large enough. A record saved often (the player's, at every spin) implements it.
/// </summary>
public interface IJsonWritableData : ISerializableData
{
    /// <summary>Writes the record's value (normally an object of its field keys) at the writer's position.</summary>
    void WriteJson(RecordJsonWriter writer);
}
