namespace Korvel.Framework;

/// <summary>
/// A record that converts itself to and from the dictionary form: null, bool, int, long, ulong, double,
/// string, <c>List&lt;object?&gt;</c> and <c>Dictionary&lt;string, object?&gt;</c>.
/// </summary>
public interface ISerializableData
{
    /// <summary>The record as a new value of the dictionary form, normally a map of field keys.</summary>
    object? Serialize();

    /// <summary>Fills the record from a value of the dictionary form, expected to be a map.</summary>
    void Deserialize(object? data);
}
