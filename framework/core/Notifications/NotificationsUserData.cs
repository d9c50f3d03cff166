/*
 * Keeps one permission flag and converts it to and from a map with a single key.
 */
using System.Collections.Generic;

namespace Korvel.Framework;

/// <summary>Whether the player allowed notifications.</summary>
public sealed class NotificationsUserData : ISerializableData
{
    public const string c_hasPermissionsKey = "hasPermissions";

    private bool m_hasPermissions;

    public bool hasPermissions
    {
        get => m_hasPermissions;
        set => m_hasPermissions = value;
    }

    public object? Serialize() => new Dictionary<string, object?> { [c_hasPermissionsKey] = m_hasPermissions };

    public void Deserialize(object? data)
    {
        // No data keeps the current value, whereas a map without the key sets the flag to false.
        if (data is null)
        {
            return;
        }

        IDictionary<string, object?> map = RecordMaps.RequireMap(data, nameof(NotificationsUserData));
        m_hasPermissions = map.GetBool(c_hasPermissionsKey, false);
    }
}
