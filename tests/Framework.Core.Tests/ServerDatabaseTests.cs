/*
 * Checks the parts of the database layer that need no store: the texts of requests and versioned
 * paths, the paths, ids and API versions that are refused, permission lookup, backup names, the
 * callback queue and sorting in memory. The managers are built on NoBackEnd, whose members throw
 * NotSupportedException, so a test fails as soon as the code under it reaches for the store. The
 * shared manager is only asked to turn paths and queries into text, so the tests need no
 * particular order.
 */
using System;
using System.Collections.Generic;
using Korvel.Framework;
using Xunit;

namespace Framework.Core.Tests;

public class ServerDatabaseTests
{
    /// <summary>
    /// The version passed here comes back as the "versions/1.2/" prefix of the expected texts, so
    /// the two must change together.
    /// </summary>
    private static readonly ServerDatabaseManager s_database = new ServerDatabaseManager(new NoBackEnd(), "1.2");

    /// <summary>
    /// The sort is written before the filters, and the filters keep their array order; with
    /// neither, no question mark is added. A string value is quoted and then percent-encoded, so
    /// "a&amp;filter=startat" becomes %22a%26filter%3Dstartat%22 and cannot begin a second filter.
    /// The quotes also keep the number 1 (value=1) apart from the text "1" (value=%221%22).
    /// </summary>
    public static TheoryData<QuerySort?, QueryFilter[]?, string> Requests => new TheoryData<QuerySort?, QueryFilter[]?, string>
    {
        { new QuerySortOrderByChild("score"), new QueryFilter[] { new QueryFilterLimitToFirst(10) },
            "versions/1.2/scores?sort=orderbychild&child=score&filter=limittofirst&count=10" },
        { null, new QueryFilter[] { new QueryFilterStartAt(0), new QueryFilterLimitToFirst(3) },
            "versions/1.2/scores?filter=startat&index=0&filter=limittofirst&count=3" },
        { null, null, "versions/1.2/scores" },
        { null, new QueryFilter[] { new QueryFilterEqualTo("team", "a&filter=startat") },
            "versions/1.2/scores?filter=equalto&key=team&value=%22a%26filter%3Dstartat%22" },
        { null, new QueryFilter[] { new QueryFilterEqualTo("team", 1L) }, "versions/1.2/scores?filter=equalto&key=team&value=1" },
        { null, new QueryFilter[] { new QueryFilterEqualTo("team", "1") }, "versions/1.2/scores?filter=equalto&key=team&value=%221%22" },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void RequestTextsKeepValuesApart(QuerySort? sort, QueryFilter[]? filters, string expected)
    {
        Assert.Equal(expected, s_database.TransformAPIRequest("scores", sort, filters));
    }

    [Fact]
    public void APathWithQueryCharactersCannotPassForAQuery()
    {
        // The question mark and equals sign become %3F and %3D, so the text stays part of the
        // path; the slash in the next check remains a separator.
        Assert.Equal("versions/1.2/a%3Fsort%3Dx", s_database.TransformAPIRequest("a?sort=x", null, null));
        Assert.Equal("versions/1.2/users/abc", s_database.GetDatabaseVersionedPath("users/abc"));
    }

    /// <summary>
    /// A leading or doubled slash leaves an empty segment, which is refused just as the empty path,
    /// the dot segments and the newline are.
    /// </summary>
    [Theory]
    [InlineData("users/abc", true)]
    [InlineData("", false)]
    [InlineData("users//abc", false)]
    [InlineData("users/../abc", false)]
    [InlineData("users/./abc", false)]
    [InlineData("/users", false)]
    [InlineData("users/a\nb", false)]
    public void PathsWithEmptyOrDotSegmentsAreRefused(string path, bool valid)
    {
        Assert.Equal(valid, DatabasePath.IsValid(path));
        // IsValid answers with false where Split throws, so the two have to apply the same rule to
        // each refused row.
        if (!valid)
        {
            Assert.Throws<ArgumentException>(() => DatabasePath.Split(path));
        }
    }

    /// <summary>
    /// "a/b" would add a level, ".." would point at the parent and an empty id would leave an empty
    /// segment, so Combine throws instead of joining them to "users".
    /// </summary>
    [Theory]
    [InlineData("a/b")]
    [InlineData("..")]
    [InlineData("")]
    public void AnIdThatIsNotOneSegmentIsRefused(string id)
    {
        Assert.Throws<ArgumentException>(() => DatabasePath.Combine("users", id));
    }

    /// <summary>
    /// One part is too few, five are too many, and "1.x" has a part that is no number. The
    /// constructor does the check, so a bad version fails before a path can be built from it.
    /// </summary>
    [Theory]
    [InlineData("1")]
    [InlineData("1.2.3.4.5")]
    [InlineData("1.x")]
    public void AnApiVersionIsTwoToFourDottedNumbers(string version)
    {
        Assert.Throws<ArgumentException>(() => new ServerDatabaseManager(new NoBackEnd(), version));
    }

    [Fact]
    public void OnlyACellOfOneGrants()
    {
        // Rows follow the roles and columns the permissions: editor has 2 for publish and 1 for
        // read, viewer has 0 and 1. The 2 must not grant, so a test for "not zero" would break the
        // next check.
        IAMAccessTable table = new IAMAccessTable(new[] { "editor", "viewer" }, new[] { "publish", "read" }, new[,] { { 2, 1 }, { 0, 1 } });
        Assert.False(table.HasPermission("editor", "publish"));
        Assert.True(table.HasPermission("editor", "read"));
        // A role missing from the table is simply denied; the lookup does not throw.
        Assert.False(table.HasPermission("owner", "read"));
        IAMManager manager = new IAMManager(new IAMStrategyDefault(table));
        manager.AssignRole("viewer");
        Assert.True(manager.HasPermission("read"));
    }

    [Fact]
    public void BackupFilesAreNamedByTime()
    {
        // The given seconds go into the file name unchanged. Path.Combine builds the expected text
        // too, so the separator matches on each platform.
        ServerDatabaseBackupManager backups = new ServerDatabaseBackupManager(new ServerDatabaseBackupStrategyJsonFile(new NoBackEnd(), "1.2", "backups"));
        Assert.Equal(System.IO.Path.Combine("backups", "database_1700000000.json"), backups.GetBackupFilePath(1700000000));
    }

    [Fact]
    public void TheQueueRunsWhatArrivedBeforeTheFrameAndLeavesTheRestForTheNext()
    {
        ServerCallbackQueue queue = new ServerCallbackQueue();
        List<int> ran = new List<int>();
        // The first callback posts another while Update is running. Update returns how many
        // callbacks it ran: 1, then 1 for the one posted meanwhile, then 0. If it also ran new
        // arrivals, a callback that posts itself again would keep the frame from ending.
        queue.Post(() =>
        {
            ran.Add(1);
            queue.Post(() => ran.Add(2));
        });
        Assert.Equal(1, queue.Update());
        Assert.Equal(new[] { 1 }, ran);
        Assert.Equal(1, queue.Update());
        Assert.Equal(0, queue.Update());
        Assert.Equal(new[] { 1, 2 }, ran);
    }

    [Fact]
    public void QueriesSortMissingValuesFirstAndCompareNumbersAsNumbers()
    {
        // The expected order is z (no "n"), y (9.5), x (10), w (text). The long and the double are
        // compared by value; compared as text, "10" would come before "9.5".
        Dictionary<string, object?> collection = new Dictionary<string, object?>
        {
            ["x"] = new Dictionary<string, object?> { ["n"] = 10L },
            ["y"] = new Dictionary<string, object?> { ["n"] = 9.5 },
            ["z"] = new Dictionary<string, object?>(),
            ["w"] = new Dictionary<string, object?> { ["n"] = "text" },
        };
        List<KeyValuePair<string, object?>> sorted = DocumentTree.Query(collection, new QuerySortOrderByChild("n"), Array.Empty<QueryFilter>());
        Assert.Equal(new[] { "z", "y", "x", "w" }, sorted.ConvertAll(child => child.Key));
    }

    /// <summary>
    /// The exception leaves the call directly instead of going through errorCallback, so it cannot
    /// be lost in a callback that a test ignores.
    /// </summary>
    private sealed class NoBackEnd : ServerDatabaseStrategy
    {
        public void SetValueAsync(object? value, string path, Action completeCallback, Action<string> errorCallback) => throw new NotSupportedException();

        public void SetRawJsonValueAsync(string json, string path, Action completeCallback, Action<string> errorCallback) => throw new NotSupportedException();

        public string Push(string path) => throw new NotSupportedException();

        public void Push(string path, object? value, Action<string> completeCallback, Action<string> errorCallback) => throw new NotSupportedException();

        public void UpdateChildrenAsync(IDictionary<string, object?> children, Action completeCallback, Action<string> errorCallback) =>
            throw new NotSupportedException();

        public void RemoveValueAsync(string path, Action completeCallback, Action<string> errorCallback) => throw new NotSupportedException();

        public void RunTransaction(string path, Func<string, string> funcGetDatabaseVersionedPath, ServerDatabaseTransaction transaction,
            Action completeCallback, Action<string> errorCallback) => throw new NotSupportedException();

        public void GetValueAsync<T>(string path, Action<T> completeCallback, Action<string> errorCallback) => throw new NotSupportedException();

        public void Query(string path, QuerySort? sort, IList<QueryFilter>? filters, Action<IDictionary<string, object?>> completeCallback,
            Action<string> errorCallback) => throw new NotSupportedException();

        public object GetServerTimestampObject() => throw new NotSupportedException();

        public void IncrementValueAsync(string path, long delta, Action completeCallback, Action<string> errorCallback) => throw new NotSupportedException();

        public void CommitAsync(ServerDatabaseBatch batch, Action<bool> completeCallback, Action<string> errorCallback) => throw new NotSupportedException();
    }
}
