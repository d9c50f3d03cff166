using System.Collections.Generic;

namespace Korvel.Framework;

/// <summary>Subscriptions bought through the purchase simulator (an sku may be listed more than once).</summary>
public sealed class IAPSimulatorUserData : ISerializableData
{
    public const string SUBSCRIPTIONS_KEY = "subscriptions";

    public List<string> subscriptions { get; set; } = new();

    public object? Serialize() => new Dictionary<string, object?> { [SUBSCRIPTIONS_KEY] = subscriptions };

    public void Deserialize(object? data)
    {
        if (data is null)
        {
            return;
        }

        IDictionary<string, object?> map = RecordMaps.RequireMap(data, nameof(IAPSimulatorUserData));
        subscriptions = map.GetList(SUBSCRIPTIONS_KEY, subscriptions);
    }
}
