using System;
using System.Collections.Generic;
using System.Threading.Tasks;
using BenchmarkDotNet.Attributes;
using Korvel.Backends.Postgres;
using Korvel.Framework;

namespace ProgressionBenchmarks;

/// <summary>
/// Pairs formed by the room service: two players ask for a rated room at once and meet in one; then both
/// leave. Measured through the hub and its queue (in memory, or PostgreSQL), without the sockets.
/// </summary>
[MemoryDiagnoser]
public class RoomServiceBenchmarks
{
    private const int c_pairsPerInvoke = 50;

    private readonly List<Member> m_members = new();
    private IRoomQueue? m_queue;
    private RoomHub? m_hub;

    [ParamsSource(nameof(Queues))]
    public string queue { get; set; } = "InMemory";

    public static IEnumerable<string> Queues() => Program.Stores("InMemory");

    [GlobalSetup]
    public async Task SetupAsync()
    {
        m_queue = queue == "Postgres"
            ? await PostgresRoomQueue.OpenAsync(Program.postgres!, "bench-" + Guid.NewGuid().ToString("N"))
            : new InMemoryRoomQueue();
        m_hub = new RoomHub(m_queue);
        for (int i = 0; i < 2 * c_pairsPerInvoke; i++)
        {
            m_members.Add(new Member("p" + i));
        }
    }

    [GlobalCleanup]
    public void Cleanup() => (m_queue as IDisposable)?.Dispose();

    /// <summary>Fifty pairs, all searching at the same moment.</summary>
    [Benchmark(OperationsPerInvoke = c_pairsPerInvoke)]
    public async Task FormPairs()
    {
        var seats = new Task<RoomSnapshot>[m_members.Count];
        for (int i = 0; i < m_members.Count; i++)
        {
            seats[i] = m_hub!.CreatePvpRoomAsync(m_members[i], 1000 + (i % 10));
        }

        await Task.WhenAll(seats);
        var leaves = new Task[m_members.Count];
        for (int i = 0; i < m_members.Count; i++)
        {
            leaves[i] = m_hub!.LeaveAsync(m_members[i]);
        }

        await Task.WhenAll(leaves);
    }

    private sealed class Member(string id) : IRoomMember
    {
        public string playerId { get; } = id;

        public string playerName => playerId;

        public void OnRoomJoined(RoomSnapshot snapshot)
        {
        }

        public void OnRoomEvent(RoomEvent roomEvent)
        {
        }
    }
}
