/*
 * Groups the notification record and the purchase simulator's record under two keys of one map.
 * Serialize asks each nested record for its own form, and Deserialize replaces both.
 */
using System.Collections.Generic;
using Korvel.Framework;

namespace Game;

/// <summary>The purchase simulator's and notifications' own record; defined for them, never stored by the game.</summary>
public sealed class SimulatorUserData : ISerializableData, IUserData
{
    public const string NOTIFICATIONS_KEY = "notifications";
    public const string IAP_KEY = "iap";

    /// <summary>
    /// Neither record may be set to null, because Serialize calls both unconditionally.
    /// </summary>
    public NotificationsUserData notificationsUserData { get; set; } = new();

    public IAPSimulatorUserData iapSimulatorUserData { get; set; } = new();

    public object? Serialize() => new Dictionary<string, object?>
    {
        [NOTIFICATIONS_KEY] = notificationsUserData.Serialize(),
        [IAP_KEY] = iapSimulatorUserData.Serialize(),
    };

    public void Deserialize(object? data)
    {
        IDictionary<string, object?> map = RecordMaps.RequireMap(data, nameof(SimulatorUserData));
        // A missing section falls back to a new record, so both properties are replaced on every
        // successful read.
        notificationsUserData = map.GetSerializableData(NOTIFICATIONS_KEY, new NotificationsUserData());
        iapSimulatorUserData = map.GetSerializableData(IAP_KEY, new IAPSimulatorUserData());
    }
}
