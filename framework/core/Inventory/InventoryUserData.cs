using System.Collections.Generic;

namespace Korvel.Framework;

/// <summary>Amounts by inventory id; the record's whole stored form is that map.</summary>
public sealed class InventoryUserData : IJsonWritableData
{
    private Dictionary<string, int> m_inventory = new();

    public Dictionary<string, int> inventory => m_inventory;

    public object? Serialize() => m_inventory;

    public void WriteJson(RecordJsonWriter writer) => writer.WriteMap(m_inventory);

    /// <exception cref="System.InvalidCastException">The value is not a map, or an amount is not a number.</exception>
    public void Deserialize(object? data)
    {
        RecordMaps.RequireMap(data, nameof(InventoryUserData));
        m_inventory = DictionaryExtensions.ConvertToDictionaryOfStringToType<int>(data);
    }
}
