using System;
using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace Korvel.Server;

/// <summary>
/// One-use passes to the room socket: a signed-in player asks for one over HTTP and opens the socket with it
/// within a minute, so no lasting token travels in a socket address.
/// </summary>
public sealed class RoomTickets
{
    private static readonly TimeSpan s_lifetime = TimeSpan.FromMinutes(1);

    private readonly ConcurrentDictionary<string, (string playerId, DateTime expires)> m_tickets = new(StringComparer.Ordinal);

    public string Issue(string playerId)
    {
        DateTime now = DateTime.UtcNow;
        foreach (var ticket in m_tickets)
        {
            if (ticket.Value.expires < now)
            {
                m_tickets.TryRemove(ticket.Key, out _);
            }
        }

        string id = Convert.ToHexString(RandomNumberGenerator.GetBytes(24));
        m_tickets[id] = (playerId, now + s_lifetime);
        return id;
    }

    /// <summary>The player the ticket was issued to, once; nothing for an unknown, used or expired ticket.</summary>
    public string? Redeem(string? ticket) =>
        ticket is not null && m_tickets.TryRemove(ticket, out var entry) && entry.expires >= DateTime.UtcNow ? entry.playerId : null;
}
