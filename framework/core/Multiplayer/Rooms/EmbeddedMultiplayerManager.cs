/*
 * Carries a room client's operations out by calling a RoomHub object directly, with itself as the
 * member, so no transport lies between them. The base class starts each operation and turns its
 * result into callbacks, while the hub reports seats and changes through OnRoomJoined and
 * OnRoomEvent, which queue until Update. Players can meet only when their clients are given the
 * same hub instance.
 */
using System;
using System.Collections.Generic;
using System.Threading.Tasks;

namespace Korvel.Framework;

/// <summary>A client of a room hub in the same process: rooms for players on one machine.</summary>
public sealed class EmbeddedMultiplayerManager : RoomClient
{
    private readonly RoomHub m_hub;

    public EmbeddedMultiplayerManager(RoomHub hub, string playerId, Func<IDataController>? funcCreateDataController = null)
        : base(playerId, funcCreateDataController)
    {
        m_hub = hub ?? throw new ArgumentNullException(nameof(hub));
    }

    /// <summary>
    /// The hub learns of a member when it is seated, so there is nothing to open; the base still
    /// reports the connection at the next Update.
    /// </summary>
    protected override Task ConnectCoreAsync() => Task.CompletedTask;

    protected override Task DisconnectCoreAsync() => m_hub.LeaveAsync(this);

    protected override async Task<bool> CreateRoomCoreAsync(int maxPlayers)
    {
        // A room that cannot be opened shows as an exception, which the base turns into the error
        // callback, so reaching the next line means the player is seated.
        await m_hub.CreateRoomAsync(this, maxPlayers).ConfigureAwait(false);
        return true;
    }

    protected override async Task<bool> JoinRoomCoreAsync(string roomId) =>
        await m_hub.JoinRoomAsync(this, roomId).ConfigureAwait(false) is not null;

    protected override async Task<bool> CreatePvpRoomCoreAsync(int elo)
    {
        await m_hub.CreatePvpRoomAsync(this, elo).ConfigureAwait(false);
        return true;
    }

    protected override async Task<bool> JoinPvpRoomCoreAsync(int minElo, int maxElo) =>
        await m_hub.JoinPvpRoomAsync(this, minElo, maxElo).ConfigureAwait(false) is not null;

    protected override Task LeaveRoomCoreAsync() => m_hub.LeaveAsync(this);

    protected override Task CloseRoomCoreAsync() => m_hub.CloseRoomAsync(this);

    protected override Task SendRoomPropertiesCoreAsync(IReadOnlyDictionary<string, object?> properties)
    {
        m_hub.SetRoomProperties(this, properties);
        return Task.CompletedTask;
    }

    protected override Task SendPlayerPropertiesCoreAsync(IReadOnlyDictionary<string, object?> properties)
    {
        m_hub.SetPlayerProperties(this, properties);
        return Task.CompletedTask;
    }
}
