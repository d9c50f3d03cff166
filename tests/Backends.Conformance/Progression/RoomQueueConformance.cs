using System;
using System.Collections.Generic;
using System.Linq;
using System.Threading;
using System.Threading.Tasks;
using Korvel.Backends.Postgres;
using Korvel.Framework;
using Xunit;

namespace Backends.Conformance.Progression;

/// <summary>The room queues' one promise, checked with many players at the same moment: seats are taken atomically.</summary>
public sealed class RoomQueueConformance
{
    [Fact]
    public Task InMemory() => PlayersArrivingTogetherFillEveryRoomExactly(new InMemoryRoomQueue());

    [PostgresFact]
    public async Task Postgres()
    {
        PostgresRoomQueue queue = await PostgresRoomQueue.OpenAsync(TestPostgres.ConnectionString, "test-" + Guid.NewGuid().ToString("N"));
        await using (queue)
        {
            await PlayersArrivingTogetherFillEveryRoomExactly(queue);
        }
    }

    private static async Task PlayersArrivingTogetherFillEveryRoomExactly(IRoomQueue queue)
    {
        // Half the players search, half ask for a room of their own; all at once.
        using var start = new ManualResetEventSlim();
        Task<string?>[] arrivals = Enumerable.Range(0, 200).Select(i => Task.Run(async () =>
        {
            start.Wait();
            return i % 2 == 0
                ? await queue.ClaimSeatAsync(1000, 1100, CancellationToken.None)
                : (await queue.ClaimSeatOrOpenAsync(1050, 60, 2, CancellationToken.None)).roomId;
        })).ToArray();
        start.Set();
        string?[] seats = await Task.WhenAll(arrivals);

        Assert.All(Count(seats).Values, count => Assert.InRange(count, 1, 2));

        // Those who found nothing ask for rooms of their own, again all at once: nobody is left waiting alone.
        int unseated = seats.Count(seat => seat is null);
        string[] late = await Task.WhenAll(Enumerable.Range(0, unseated).Select(_ => Task.Run(async () =>
            (await queue.ClaimSeatOrOpenAsync(1050, 60, 2, CancellationToken.None)).roomId)));

        Dictionary<string, int> perRoom = Count(seats.Concat(late));
        Assert.Equal(100, perRoom.Count);
        Assert.All(perRoom.Values, count => Assert.Equal(2, count));
        Assert.Null(await queue.ClaimSeatAsync(1000, 1100, CancellationToken.None));
    }

    private static Dictionary<string, int> Count(IEnumerable<string?> seats) =>
        seats.OfType<string>().GroupBy(id => id, StringComparer.Ordinal).ToDictionary(group => group.Key, group => group.Count(), StringComparer.Ordinal);
}
