using System.Collections.Generic;

namespace Korvel.Framework;

public enum RoomEventKind
{
    PlayerEntered = 0,
    PlayerExited = 1,
    PlayerPropertiesChanged = 2,
    RoomPropertiesChanged = 3,
    MasterClientSwitched = 4,
    RoomClosed = 5,
}

/// <summary>A change of a room as its members learn it; <see cref="properties"/> holds only what changed.</summary>
public sealed record RoomEvent(RoomEventKind kind, string playerId, string playerName, IReadOnlyDictionary<string, object?> properties)
{
    public static readonly IReadOnlyDictionary<string, object?> s_none = new Dictionary<string, object?>();

    /// <summary>Writes the changed properties over the ones held.</summary>
    public static void Merge(Dictionary<string, object?> target, IReadOnlyDictionary<string, object?> changes)
    {
        System.ArgumentNullException.ThrowIfNull(target);
        System.ArgumentNullException.ThrowIfNull(changes);
        foreach (KeyValuePair<string, object?> change in changes)
        {
            target[change.Key] = change.Value;
        }
    }
}

/// <summary>One player of a room, with their properties.</summary>
public sealed record RoomPlayerState(string playerId, string playerName, IReadOnlyDictionary<string, object?> properties);

/// <summary>A room as a player finds it on arrival.</summary>
public sealed record RoomSnapshot(
    string roomId,
    string masterId,
    bool isOpen,
    IReadOnlyList<RoomPlayerState> players,
    IReadOnlyDictionary<string, object?> properties);

/// <summary>A player connected to a room hub, who receives the changes of their room.</summary>
/// <remarks><see cref="OnRoomEvent"/> may be called from any thread; a member queues what it receives.</remarks>
public interface IRoomMember
{
    string playerId { get; }

    string playerName { get; }

    /// <summary>The room the member was just seated in, before any later change of it.</summary>
    void OnRoomJoined(RoomSnapshot snapshot);

    void OnRoomEvent(RoomEvent roomEvent);
}
