/*
 * Builds and reads the JSON text that a room client and its service exchange, keeping no state of
 * its own. Hello, Reply, Joined and Event write the service's messages, and Request writes the
 * client's. ToSnapshot and ToEvent turn parsed "joined" and "event" messages back into the objects
 * a RoomView applies, both through Properties. Writers and readers share their key names only as
 * literals, so a key renamed on one side is silently read as missing on the other.
 */
using System;
using System.Collections.Generic;

namespace Korvel.Framework;

/// <summary>
/// The room socket's messages, JSON objects with an "op": from the client the requests (with a "req" number),
/// from the service "hello" (the player's id), "reply" (req, ok, error), "joined" (the room) and "event".
/// </summary>
public static class RoomMessages
{
    public static string Hello(string playerId) => Json.ToJson(new Dictionary<string, object?> { ["op"] = "hello", ["playerId"] = playerId }, false);

    /// <summary>
    /// The request number lets the client match this answer to its waiting call. The client reads
    /// the error only when ok is false, and a missing one then becomes "refused".
    /// </summary>
    public static string Reply(long request, bool isOk, string? error) =>
        Json.ToJson(new Dictionary<string, object?> { ["op"] = "reply", ["req"] = request, ["ok"] = isOk, ["error"] = error }, false);

    public static string Joined(RoomSnapshot snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        var players = new List<object?>(snapshot.players.Count);
        foreach (RoomPlayerState player in snapshot.players)
        {
            // Inside the players list the keys are "id" and "name", whereas an event uses
            // "playerId" and "playerName"; ToSnapshot and ToEvent depend on that difference.
            players.Add(new Dictionary<string, object?> { ["id"] = player.playerId, ["name"] = player.playerName, ["properties"] = Map(player.properties) });
        }

        return Json.ToJson(new Dictionary<string, object?>
        {
            ["op"] = "joined",
            ["roomId"] = snapshot.roomId,
            ["masterId"] = snapshot.masterId,
            ["isOpen"] = snapshot.isOpen,
            ["players"] = players,
            ["properties"] = Map(snapshot.properties),
        }, false);
    }

    /// <summary>
    /// The kind travels as the enum member's name, so renaming a RoomEventKind member changes the
    /// wire format.
    /// </summary>
    public static string Event(RoomEvent roomEvent)
    {
        ArgumentNullException.ThrowIfNull(roomEvent);
        return Json.ToJson(new Dictionary<string, object?>
        {
            ["op"] = "event",
            ["kind"] = roomEvent.kind.ToString(),
            ["playerId"] = roomEvent.playerId,
            ["playerName"] = roomEvent.playerName,
            ["properties"] = Map(roomEvent.properties),
        }, false);
    }

    /// <summary>A request: its op, its number and its arguments.</summary>
    public static string Request(string op, long request, IReadOnlyDictionary<string, object?>? arguments = null)
    {
        var message = new Dictionary<string, object?>(StringComparer.Ordinal) { ["op"] = op, ["req"] = request };
        if (arguments is not null)
        {
            foreach (KeyValuePair<string, object?> argument in arguments)
            {
                // Arguments sit at the top level beside "op" and "req" and are written last, so an
                // argument with either of those names would replace it.
                message[argument.Key] = argument.Value;
            }
        }

        return Json.ToJson(message, false);
    }

    /// <summary>The "properties" map of a message; empty when it has none.</summary>
    public static IReadOnlyDictionary<string, object?> Properties(IDictionary<string, object?> message)
    {
        ArgumentNullException.ThrowIfNull(message);
        // The copy keeps later changes to the parsed message's map out of the result, but the
        // values themselves are shared.
        return message.GetObject("properties", null) is IDictionary<string, object?> map
            ? new Dictionary<string, object?>(map, StringComparer.Ordinal)
            : RoomEvent.s_none;
    }

    /// <summary>
    /// Tolerates missing fields: absent ids and names become empty strings, an absent "isOpen"
    /// means closed, and an absent "players" list gives a room without players.
    /// </summary>
    public static RoomSnapshot ToSnapshot(IDictionary<string, object?> message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var players = new List<RoomPlayerState>();
        if (message.GetObject("players", null) is List<object?> entries)
        {
            foreach (object? entry in entries)
            {
                IDictionary<string, object?> player = RecordMaps.RequireMap(entry, "room player");
                players.Add(new RoomPlayerState(player.GetString("id", null) ?? string.Empty, player.GetString("name", null) ?? string.Empty, Properties(player)));
            }
        }

        return new RoomSnapshot(
            message.GetString("roomId", null) ?? string.Empty,
            message.GetString("masterId", null) ?? string.Empty,
            message.GetBool("isOpen", false),
            players,
            Properties(message));
    }

    public static RoomEvent ToEvent(IDictionary<string, object?> message)
    {
        ArgumentNullException.ThrowIfNull(message);
        return new RoomEvent(
            message.GetEnumMemeberFromString("kind", RoomEventKind.PlayerPropertiesChanged),
            message.GetString("playerId", null) ?? string.Empty,
            message.GetString("playerName", null) ?? string.Empty,
            Properties(message));
    }

    /// <summary>
    /// Throws on a null map, so snapshots, players and events must carry an empty map rather than
    /// none.
    /// </summary>
    private static Dictionary<string, object?> Map(IReadOnlyDictionary<string, object?> properties) => new(properties, StringComparer.Ordinal);
}
