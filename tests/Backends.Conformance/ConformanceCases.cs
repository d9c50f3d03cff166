/*
 * Holds a table of named test cases and three xUnit classes that run it, one for each kind of back
 * end. Names feeds the table's keys to the theories, and each theory passes a name back to Run,
 * which looks up the delegate and calls it with the class's back end. A case asks that back end
 * for clients in a new API version, then drives each client's callback-style calls through Pump
 * until they have answered. Cases share the back end of their class, so they stay apart only by
 * taking a new version each. Most write under users/ and the client's own player id, because one
 * of the back ends refuses writes to another player's tree.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using System.Threading.Tasks;
using Korvel.Framework;
using Xunit;

namespace Backends.Conformance;

/// <summary>
/// The one conformance suite: every case runs against the embedded SQLite file, against PostgreSQL directly and
/// against the game server in front of PostgreSQL.
/// </summary>
public static class ConformanceCases
{
    /// <summary>
    /// The key is both the name a test is reported under and the key Run looks it up by, so a case
    /// can be renamed here alone. Entries are set through the indexer: two cases with the same name
    /// would not fail, the later one would silently replace the earlier.
    /// </summary>
    private static readonly Dictionary<string, Func<BackEnd, Task>> s_cases = new Dictionary<string, Func<BackEnd, Task>>
    {
        ["a written tree reads back whole and by path; nothing reads as value does not exist"] = async backEnd =>
        {
            Client c = await backEnd.NewClientAsync(BackEnd.NewVersion());
            string root = $"users/{c.playerId}/profile";
            Dictionary<string, object?> profile = new() { ["name"] = "Ada", ["level"] = 3L, ["tags"] = new List<object?> { "a", "b" } };
            Pump.Run(c.queue, (done, error) => c.db.SetValueAsync(profile, root, done, error)).Ok.ToString();
            IDictionary<string, object?> read = Pump.Run<IDictionary<string, object?>>(c.queue, (done, error) => c.db.GetValueAsync(root, done, error)).Ok;
            Assert.Equal("Ada", read["name"]);
            // Reads one leaf by its own path, to show that a tree written in one call can also be
            // addressed piece by piece, and that the number comes back as the long 3 it was
            // written as.
            Assert.Equal(3L, Pump.Run<long>(c.queue, (done, error) => c.db.GetValueAsync(root + "/level", done, error)).Ok);
            Assert.Equal(new List<object?> { "a", "b" }, read["tags"]);
            Assert.Equal(ServerDatabaseManager.c_valueDoesNotExist,
                Pump.Run<object?>(c.queue, (done, error) => c.db.GetValueAsync<object?>(root + "/missing", done, error)).Error);
            // The tree is read again after the removal, since the dictionary read earlier was
            // fetched before it and says nothing about what is stored now.
            Pump.Run(c.queue, (done, error) => c.db.RemoveValue(root + "/name", done, error)).Ok.ToString();
            Assert.False(Pump.Run<IDictionary<string, object?>>(c.queue, (done, error) => c.db.GetValueAsync(root, done, error)).Ok.ContainsKey("name"));
        },

        ["an update whose second path is invalid writes nothing"] = async backEnd =>
        {
            Client c = await backEnd.NewClientAsync(BackEnd.NewVersion());
            string mine = $"users/{c.playerId}";
            // The valid path is listed before the invalid one, so a back end that wrote entries
            // while still checking them would leave "a" behind. The read after the refusal looks
            // for exactly that.
            Outcome<bool> update = Pump.Run(c.queue, (done, error) => c.db.UpdateChildrenAsync(new Dictionary<string, object?>
            {
                [mine + "/a"] = 1L,
                [mine + "/../b"] = 2L,
            }, done, error));
            Assert.Contains("invalid path", update.Error, StringComparison.Ordinal);
            Assert.Equal(ServerDatabaseManager.c_valueDoesNotExist, Pump.Run<long>(c.queue, (done, error) => c.db.GetValueAsync(mine + "/a", done, error)).Error);
        },

        ["empty, '.' and '..' segments are refused by every operation"] = async backEnd =>
        {
            Client c = await backEnd.NewClientAsync(BackEnd.NewVersion());
            string mine = $"users/{c.playerId}";
            // The four paths give an empty segment in the middle, a "." segment, a ".." segment
            // and, through the trailing slash, an empty last segment. Setting, getting and
            // querying must each refuse them through the error callback.
            foreach (string path in new[] { mine + "//x", mine + "/./x", mine + "/../x", mine + "/x/" })
            {
                Assert.Contains("invalid path", Pump.Run(c.queue, (done, error) => c.db.SetValueAsync(1L, path, done, error)).Error, StringComparison.Ordinal);
                Assert.Contains("invalid path", Pump.Run<long>(c.queue, (done, error) => c.db.GetValueAsync(path, done, error)).Error, StringComparison.Ordinal);
                Assert.Contains("invalid path", Pump.Run<IDictionary<string, object?>>(c.queue, (done, error) => c.db.Query(path, null, null, done, error)).Error,
                    StringComparison.Ordinal);
            }
            // Combine reports a bad segment by throwing at once, not through a callback. "a/b" is
            // refused because a single segment may not smuggle in a second level.
            Assert.Throws<ArgumentException>(() => DatabasePath.Combine(mine, "a/b"));
            Assert.Throws<ArgumentException>(() => DatabasePath.Combine(mine, ".."));
        },

        ["the four query kinds sort, filter, skip and limit"] = async backEnd =>
        {
            Client c = await backEnd.NewClientAsync(BackEnd.NewVersion());
            string scores = $"users/{c.playerId}/scores";
            // Key order (a, b, c, d) differs from score order (b 10, c 20, a 30, d 40), so a sort
            // that was ignored would show. The team of "d" is the text "1", there for the
            // comparison with the number 1 at the end of the case.
            Dictionary<string, object?> all = new()
            {
                ["a"] = new Dictionary<string, object?> { ["score"] = 30L, ["team"] = "red" },
                ["b"] = new Dictionary<string, object?> { ["score"] = 10L, ["team"] = "blue" },
                ["c"] = new Dictionary<string, object?> { ["score"] = 20L, ["team"] = "red" },
                ["d"] = new Dictionary<string, object?> { ["score"] = 40L, ["team"] = "1" },
            };
            Pump.Run(c.queue, (done, error) => c.db.SetValueAsync(all, scores, done, error)).Ok.ToString();
            // Compares keys in the order the answer lists them, so the returned dictionary has to
            // enumerate in query order; one that only held the right entries would fail.
            string[] Keys(QuerySort? sort, params QueryFilter[] filters) =>
                Pump.Run<IDictionary<string, object?>>(c.queue, (done, error) => c.db.Query(scores, sort, filters, done, error)).Ok.Keys.ToArray();
            QuerySort byScore = new QuerySortOrderByChild("score");
            Assert.Equal(new[] { "a", "b", "c", "d" }, Keys(null));
            Assert.Equal(new[] { "b", "c", "a", "d" }, Keys(byScore));
            Assert.Equal(new[] { "c", "a" }, Keys(byScore, new QueryFilterEqualTo("team", "red")));
            // StartAt takes a number of children to skip, not a score to begin from: sorted b, c,
            // a, d, skipping one leaves c, a, d, and the limit of two keeps c and a.
            Assert.Equal(new[] { "c", "a" }, Keys(byScore, new QueryFilterStartAt(1), new QueryFilterLimitToFirst(2)));
            // Equality respects the type: the number 1 does not match the text "1". A query that
            // matches nothing answers with the "value does not exist" error and not with an empty
            // dictionary.
            Assert.Equal(ServerDatabaseManager.c_valueDoesNotExist,
                Pump.Run<IDictionary<string, object?>>(c.queue, (done, error) => c.db.Query(scores, null, new QueryFilter[] { new QueryFilterEqualTo("team", 1L) }, done, error)).Error);
        },

        ["pushes from 8 concurrent clients make unique keys"] = async backEnd =>
        {
            string version = BackEnd.NewVersion();
            Client[] clients = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => backEnd.NewClientAsync(version)));
            string inbox = $"users/{clients[0].playerId}/inbox";
            HashSet<string> keys = new HashSet<string>();
            int pending = 0;
            await Task.WhenAll(clients.Select(client => Task.Run(() =>
            {
                for (int i = 0; i < 25; i++)
                {
                    // Push with only a path hands back a key at once and takes no callbacks. The
                    // clients may therefore use the first player's inbox even where rules are
                    // enforced.
                    string key = client.db.Push(inbox);
                    // Eight tasks add to one HashSet, which does not support concurrent writes;
                    // without the lock the count of 8 x 25 = 200 could be wrong although the keys
                    // were unique.
                    lock (keys)
                    {
                        keys.Add(key);
                    }
                }
            })));
            Assert.Equal(200, keys.Count);
            Client owner = clients[0];
            for (int i = 0; i < 40; i++)
            {
                // Counted before the push is issued, so a callback can never bring the counter to
                // zero for work not yet counted. The callback for an error throws, because a
                // failed push would otherwise leave the counter above zero for good.
                pending++;
                owner.db.Push(inbox, (long)i, _ => pending--, error => throw new InvalidOperationException(error));
            }
            Pump.Until(owner.queue, () => pending == 0);
            // Exactly 40 children are stored: the pushes that carried a value. The 200 keys made
            // earlier left nothing behind.
            Assert.Equal(40, Pump.Run<IDictionary<string, object?>>(owner.queue, (done, error) => owner.db.Query(inbox, null, null, done, error)).Ok.Count);
        },

        ["queries answer what sorting and filtering the whole collection answers, whatever the children hold"] = async backEnd =>
        {
            Client c = await backEnd.NewClientAsync(BackEnd.NewVersion());
            string mixed = $"users/{c.playerId}/mixed";
            Dictionary<string, object?> Child(object? score, string? team = null)
            {
                // A null team leaves the child out altogether, so the collection has entries with
                // no "team" at all, which the filter on a null team is meant to meet.
                Dictionary<string, object?> child = new() { ["score"] = score };
                if (team is not null)
                {
                    child["team"] = team;
                }
                return child;
            }
            // The children cover what makes sorting hard: whole and fractional numbers, text that
            // looks like a number ("3" beside 3), booleans, a map, a list, a bare value without
            // children ("g"), and a child without a score ("i"). Three entries share the score 3,
            // which brings in the order of ties, and the keys mix upper case, lower case, a hyphen
            // and a non-ASCII letter.
            Dictionary<string, object?> all = new()
            {
                ["a"] = Child(3L, "red"), ["B"] = Child("3", "blue"), ["c"] = Child(true), ["d"] = Child(false, "red"),
                ["e"] = Child(new Dictionary<string, object?> { ["deep"] = 1L }), ["f"] = Child(new List<object?> { 1L, 2L }), ["g"] = 7L,
                ["h"] = Child(-2.5, "red"), ["i"] = new Dictionary<string, object?> { ["team"] = "red" }, ["j"] = Child("\u00c4pfel", "x<y"),
                ["k"] = Child("apple"), ["l"] = Child(1000.0), ["m"] = Child(10L, "red"), ["n-1"] = Child(3L, "red"), ["\u00e9"] = Child(3L),
            };
            Pump.Run(c.queue, (done, error) => c.db.SetValueAsync(all, mixed, done, error)).Ok.ToString();
            // Fetches the collection once, unsorted and unfiltered, as the input from which each
            // expected answer is worked out in memory.
            object? whole = Pump.Run<object?>(c.queue, (done, error) => c.db.GetValueAsync<object?>(mixed, done, error)).Ok;
            // The queries below go past ordinary use on purpose: limits both before and after a
            // skip, negative counts, a sort on a child that no entry has, child names containing a
            // slash, and equality with null, a list and a map.
            QuerySort byScore = new QuerySortOrderByChild("score");
            (QuerySort? sort, QueryFilter[] filters)[] queries =
            {
                (null, []),
                (byScore, []),
                (new QuerySortOrderByChild("team"), []),
                (byScore, [new QueryFilterEqualTo("team", "red")]),
                (byScore, [new QueryFilterEqualTo("team", null)]),
                (byScore, [new QueryFilterStartAt(2), new QueryFilterEqualTo("team", "red"), new QueryFilterLimitToFirst(2)]),
                (null, [new QueryFilterLimitToFirst(6), new QueryFilterStartAt(1), new QueryFilterLimitToFirst(3)]),
                (new QuerySortOrderByChild("no/such"), [new QueryFilterEqualTo("score", 3L)]),
                (new QuerySortOrderByChild("team"), [new QueryFilterEqualTo("score", "3")]),
                (byScore, [new QueryFilterEqualTo("score", new List<object?> { 1L, 2L })]),
                (byScore, [new QueryFilterEqualTo("score", 1000.0)]),
                (byScore, [new QueryFilterEqualTo("score", new Dictionary<string, object?> { ["deep"] = 1L })]),
                (null, [new QueryFilterEqualTo("x/y", null), new QueryFilterStartAt(-1), new QueryFilterLimitToFirst(4)]),
                (byScore, [new QueryFilterEqualTo("x/y", 1L)]),
                (byScore, [new QueryFilterLimitToFirst(-1)]),
            };
            foreach ((QuerySort? sort, QueryFilter[] filters) in queries)
            {
                // DocumentTree.Query is the yardstick here. Its result becomes a list of [key,
                // value] pairs before it is turned into JSON, which makes the order part of the
                // comparison; quotes in the JSON also keep "3" apart from 3.
                string expected = Json.ToJson(DocumentTree.Query(whole, sort, filters).Select(child => new List<object?> { child.Key, child.Value }).ToList(), false);
                Outcome<IDictionary<string, object?>> answer = Pump.Run<IDictionary<string, object?>>(c.queue, (done, error) => c.db.Query(mixed, sort, filters, done, error));
                // An empty result arrives as the "value does not exist" error, so it is mapped to
                // "[]", the text an empty expected list gives.
                string actual = answer.Error == ServerDatabaseManager.c_valueDoesNotExist
                    ? "[]"
                    : Json.ToJson(answer.Ok.Select(child => new List<object?> { child.Key, child.Value }).ToList(), false);
                // Compares by hand so that the failure message can name the request, which is
                // needed to tell which query of the table went wrong.
                Assert.True(expected == actual, $"{c.db.TransformAPIRequest(mixed, sort, filters)}\nexpected {expected}\nactual   {actual}");
            }
        },

        ["8 clients x 500 increments end at exactly 4000"] = async backEnd =>
        {
            string version = BackEnd.NewVersion();
            Client[] clients = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => backEnd.NewClientAsync(version)));
            // Lies under "shared/" because the game server runs with an extra rule that lets any
            // player read and increment there; under users/ all but one of the clients would be
            // refused.
            const string c_shard = "shared/item/shard0";
            await Task.WhenAll(clients.Select(client => Task.Run(() =>
            {
                int done = 0;
                string? failure = null;
                for (int i = 0; i < 500; i++)
                {
                    // The 500 increments are issued without waiting for one another, so those of
                    // one client can overlap as well as those of different clients.
                    client.db.IncrementValueAsync(c_shard + "/count", 1, () => done++, error => failure ??= error);
                }
                // A failure adds 500 so that the wait ends at once. With 499 successes and one
                // error the sum is 999 and the loop stops; counting successes alone it would stay
                // at 499. The plain counters rely on callbacks running on the thread that pumps
                // the queue.
                Pump.Until(client.queue, () => done + (failure is null ? 0 : 500) >= 500);
                Assert.Null(failure);
            })));
            Client reader = clients[0];
            // 8 x 500 = 4000: an update lost between clients would leave less, one applied twice
            // would give more.
            Assert.Equal(4000L, Pump.Run<long>(reader.queue, (done, error) => reader.db.GetValueAsync(c_shard + "/count", done, error)).Ok);
        },

        ["a batch whose condition fails writes nothing, and one whose conditions hold writes everything"] = async backEnd =>
        {
            Client c = await backEnd.NewClientAsync(BackEnd.NewVersion());
            string mine = $"users/{c.playerId}";
            // On the first commit "like" is absent, so it is set and the total becomes 1.
            // Committing the same batch again finds "like" present, answers false through the
            // success callback, and must leave the total at 1.
            ServerDatabaseBatch guarded = new ServerDatabaseBatch().RequireAbsent(mine + "/like").Set(mine + "/like", true).Increment(mine + "/total", 1);
            Assert.True(Pump.Run<bool>(c.queue, (done, error) => c.db.CommitAsync(guarded, done, error)).Ok);
            Assert.False(Pump.Run<bool>(c.queue, (done, error) => c.db.CommitAsync(guarded, done, error)).Ok);
            Assert.Equal(1L, Pump.Run<long>(c.queue, (done, error) => c.db.GetValueAsync(mine + "/total", done, error)).Ok);
            ServerDatabaseBatch equal = new ServerDatabaseBatch().RequireEqual(mine + "/total", 1L).Set(mine + "/seen", "yes");
            Assert.True(Pump.Run<bool>(c.queue, (done, error) => c.db.CommitAsync(equal, done, error)).Ok);
            // The total is the number 1 and the condition asks for the text "1", so the batch must
            // not apply; "seen" keeping "yes" proves that its write was dropped too.
            ServerDatabaseBatch text = new ServerDatabaseBatch().RequireEqual(mine + "/total", "1").Set(mine + "/seen", "no");
            Assert.False(Pump.Run<bool>(c.queue, (done, error) => c.db.CommitAsync(text, done, error)).Ok);
            Assert.Equal("yes", Pump.Run<string>(c.queue, (done, error) => c.db.GetValueAsync(mine + "/seen", done, error)).Ok);
        },

        ["8 clients racing the same guarded batch apply it exactly once"] = async backEnd =>
        {
            string version = BackEnd.NewVersion();
            Client[] clients = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => backEnd.NewClientAsync(version)));
            // A document any of them may change, guarded by a marker beside it.
            const string c_marker = "shared/race/shard0/marker";
            // The counter has a different parent from the marker, so the batch has to hold
            // together across two places.
            const string c_count = "shared/race/shard1/count";
            int[] applied = await Task.WhenAll(clients.Select(client => Task.Run(() =>
            {
                int mine = 0;
                int finished = 0;
                string? failure = null;
                for (int i = 0; i < 20; i++)
                {
                    // The marker is created with an increment and not with Set, since the rule for
                    // "shared/" grants players reading and incrementing only. Any value there
                    // makes RequireAbsent fail for later batches.
                    ServerDatabaseBatch batch = new ServerDatabaseBatch().RequireAbsent(c_marker).Increment(c_marker, 1).Increment(c_count, 1);
                    // A batch whose condition fails still calls back with false, so "finished"
                    // counts applied, declined and failed commits alike, while "mine" counts only
                    // the applied ones. The wait for 20 can then end whatever the outcomes are.
                    client.db.CommitAsync(batch, done => { mine += done ? 1 : 0; finished++; }, error => { failure ??= error; finished++; });
                }
                Pump.Until(client.queue, () => finished == 20);
                Assert.Null(failure);
                return mine;
            })));
            // Of 8 x 20 = 160 commits one may report success. The stored count is checked as well,
            // so that what the clients were told and what was written must agree.
            Assert.Equal(1, applied.Sum());
            Client reader = clients[0];
            Assert.Equal(1L, Pump.Run<long>(reader.queue, (done, error) => reader.db.GetValueAsync(c_count, done, error)).Ok);
        },

        ["the server timestamp is replaced by the back end's time"] = async backEnd =>
        {
            Client c = await backEnd.NewClientAsync(BackEnd.NewVersion());
            string path = $"users/{c.playerId}/stamped";
            long before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            Pump.Run(c.queue, (done, error) => c.db.SetValueAsync(new Dictionary<string, object?> { ["at"] = c.db.GetServerTimestampObject() }, path, done, error)).Ok.ToString();
            long at = Pump.Run<long>(c.queue, (done, error) => c.db.GetValueAsync(path + "/at", done, error)).Ok;
            // The time is in Unix milliseconds and may be off by 60,000, one minute either way,
            // because the clock that stamps the value need not be the one this test reads.
            Assert.InRange(at, before - 60_000, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + 60_000);
        },

        ["a backup of a version loads into another version"] = async backEnd =>
        {
            string version = BackEnd.NewVersion();
            Client c = await backEnd.NewClientAsync(version);
            string mine = $"users/{c.playerId}/saved";
            Pump.Run(c.queue, (done, error) => c.db.SetValueAsync(new Dictionary<string, object?> { ["coins"] = 7L }, mine, done, error)).Ok.ToString();
            // A random name keeps runs on the same machine from sharing a backup folder.
            string folder = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "korvel-backups-" + Guid.NewGuid().ToString("N"));
            ServerDatabaseBackupManager backups = new ServerDatabaseBackupManager(new ServerDatabaseBackupStrategyJsonFile(c.strategy, version, folder));
            string file = backups.GetBackupFilePath(DateTimeOffset.UtcNow.ToUnixTimeSeconds());
            try
            {
                Outcome<bool> saved = Pump.Run(c.queue, (done, error) => backups.SaveBackup(file, done, error, null));
                if (backEnd.enforcesRules)
                {
                    // A whole version is no player's to read: backups are made beside the database, not through the game server.
                    Assert.StartsWith("permission denied", saved.Error, StringComparison.Ordinal);
                    return;
                }
                saved.Ok.ToString();
                string restored = BackEnd.NewVersion();
                Pump.Run(c.queue, (done, error) => backups.LoadBackup(file, restored, done, error, null)).Ok.ToString();
                // A second manager over the same strategy, differing only in its version. It reads
                // the same relative path as before, and its answers still arrive on c.queue, the
                // queue the strategy was built with.
                ServerDatabaseManager other = new ServerDatabaseManager(c.strategy, restored);
                Assert.Equal(7L, Pump.Run<long>(c.queue, (done, error) => other.GetValueAsync(mine + "/coins", done, error)).Ok);
            }
            finally
            {
                // Runs after the early return too. The folder may not exist then, and deleting a
                // missing directory would throw and hide the real outcome of the case.
                if (System.IO.Directory.Exists(folder))
                {
                    System.IO.Directory.Delete(folder, recursive: true);
                }
            }
        },

        ["a player writing another player's path is refused and nothing is written"] = async backEnd =>
        {
            // Back ends without rules have nothing to refuse, so the case ends here and counts as
            // passed for them.
            if (!backEnd.enforcesRules)
            {
                return;
            }
            string version = BackEnd.NewVersion();
            // Both clients use one version, so the intruder's path leads to the owner's actual
            // data and not to an unrelated tree.
            Client owner = await backEnd.NewClientAsync(version);
            Client intruder = await backEnd.NewClientAsync(version);
            string theirs = $"users/{owner.playerId}/coins";
            Assert.StartsWith("permission denied", Pump.Run(intruder.queue, (done, error) => intruder.db.SetValueAsync(99L, theirs, done, error)).Error,
                StringComparison.Ordinal);
            // Mixes a path the intruder may write with one it may not. The whole update must be
            // refused, so the intruder's own coins must still be absent afterwards.
            Outcome<bool> mixed = Pump.Run(intruder.queue, (done, error) => intruder.db.UpdateChildrenAsync(new Dictionary<string, object?>
            {
                [$"users/{intruder.playerId}/coins"] = 1L,
                [theirs] = 99L,
            }, done, error));
            Assert.StartsWith("permission denied", mixed.Error, StringComparison.Ordinal);
            Assert.Equal(ServerDatabaseManager.c_valueDoesNotExist,
                Pump.Run<long>(intruder.queue, (done, error) => intruder.db.GetValueAsync($"users/{intruder.playerId}/coins", done, error)).Error);
            // Increments are checked like other writes: this one under "counters/" is refused,
            // although the same operation is open to any player under "shared/".
            Assert.StartsWith("permission denied",
                Pump.Run(intruder.queue, (done, error) => intruder.db.IncrementValueAsync("counters/x/shard0/count", 1000, done, error)).Error, StringComparison.Ordinal);
        },
    };

    /// <summary>
    /// Builds a new list on each access from the table's keys, so a case added to the table reaches
    /// the three classes without further changes.
    /// </summary>
    public static TheoryData<string> Names => CaseTable.NamesOf(s_cases);

    /// <summary>
    /// Returns the case's task for xUnit to await; a name that is not in the table throws
    /// KeyNotFoundException.
    /// </summary>
    public static Task Run(BackEnd backEnd, string name) => s_cases[name](backEnd);
}

/// <summary>
/// xUnit creates one SqliteBackEnd for the class, passes it to the constructor for each case, and
/// disposes of it after the last, so the cases share one scratch file.
/// </summary>
public sealed class SqliteConformance(SqliteBackEnd backEnd) : IClassFixture<SqliteBackEnd>
{
    /// <summary>
    /// A plain theory is enough, since the embedded file needs no running server and so has no
    /// reason to skip.
    /// </summary>
    [Theory]
    [MemberData(nameof(ConformanceCases.Names), MemberType = typeof(ConformanceCases))]
    public Task Case(string name) => ConformanceCases.Run(backEnd, name);
}

public sealed class PostgresConformance(PostgresBackEnd backEnd) : IClassFixture<PostgresBackEnd>
{
    /// <summary>
    /// The skip matters beyond reporting: without a reachable PostgreSQL the fixture leaves its
    /// store null, and a case that ran anyway would have no store to work on.
    /// </summary>
    [PostgresTheory]
    [MemberData(nameof(ConformanceCases.Names), MemberType = typeof(ConformanceCases))]
    public Task Case(string name) => ConformanceCases.Run(backEnd, name);
}

/// <summary>
/// The fixture starts the server once for the class. It uses the same shared PostgreSQL store as
/// the direct tests, so versions have to be unique across the classes and not just within one.
/// </summary>
public sealed class GameServerConformance(GameServerBackEnd backEnd) : IClassFixture<GameServerBackEnd>
{
    /// <summary>
    /// Skipped on the same condition as the direct tests, because the server is not started, and
    /// has no address to register players at, when PostgreSQL is unavailable.
    /// </summary>
    [PostgresTheory]
    [MemberData(nameof(ConformanceCases.Names), MemberType = typeof(ConformanceCases))]
    public Task Case(string name) => ConformanceCases.Run(backEnd, name);
}
