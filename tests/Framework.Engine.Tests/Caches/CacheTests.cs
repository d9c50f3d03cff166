/*
 * Runs one set of rules for lifetime, eviction order and persistence over two caches: CacheData,
 * which holds Note records, and CacheStorage, which holds bytes in files beside a manifest.
 * CacheUnderTest gives both the same string-based face, and Make picks the wrapper from the kind
 * named in a theory row. Each wrapper owns a temporary folder, deleted on Dispose, and a settable
 * clock that the cache reads through a delegate. Reload swaps in a new cache over the same paths,
 * so it sees only what reached the disk. Rules about files and held memory are tested on ByteCache
 * alone.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text;
using Korvel.Framework;
using Xunit;

namespace Framework.Engine.Tests.Caches;

/// <summary>A stored record to cache.</summary>
public sealed class Note : ISerializableData
{
    public string text { get; set; } = "";

    public object? Serialize() => new Dictionary<string, object?> { ["text"] = text };

    /// <summary>
    /// Data that is a map without a text, or with a null one, gives an empty string, so text is not
    /// set to null here.
    /// </summary>
    public void Deserialize(object? data) => text = RecordMaps.RequireMap(data, nameof(Note)).GetString("text", "") ?? "";
}

/// <summary>Both caches behind one face, so the rules they share run as one table over each.</summary>
public abstract class CacheUnderTest : IDisposable
{
    protected CacheUnderTest(string folder)
    {
        this.folder = folder;
    }

    public string folder { get; }

    /// <summary>
    /// The caches get this through a delegate, so assigning it moves their time at once, and the
    /// value carries over a Reload.
    /// </summary>
    public DateTime now { get; set; } = new DateTime(2030, 1, 1, 12, 0, 0);

    public abstract void Add(string key, string value);

    public abstract string? Get(string key);

    public abstract IEnumerable<string> keys { get; }

    public abstract void TimeTravel(long seconds);

    public abstract long Expiration();

    public abstract void Save();

    /// <summary>A new cache over the same files, loaded.</summary>
    public abstract void Reload();

    public void SaveAndReload()
    {
        Save();
        Reload();
    }

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Names a unique folder without creating it; a test that writes files by hand has to create
    /// the folder first.
    /// </summary>
    public static string NewFolder() => Path.Combine(Path.GetTempPath(), "korvel-cache-" + Guid.NewGuid().ToString("N"));
}

public sealed class DataCache : CacheUnderTest
{
    private readonly long m_duration;
    private readonly long m_size;
    private CacheData<Note> m_cache;

    public DataCache(long duration, long size)
        : base(NewFolder())
    {
        m_duration = duration;
        m_size = size;
        // New reads the duration and size, so it has to come after both assignments. The folder is
        // already set by the base constructor.
        m_cache = New();
    }

    public override void Add(string key, string value) => m_cache.Add(key, new Note { text = value });

    public override string? Get(string key) => m_cache.Get(key)?.text;

    public override IEnumerable<string> keys => m_cache.keys;

    public override void TimeTravel(long seconds) => m_cache.DebugTimeTravel(seconds);

    public override long Expiration() => m_cache.GetExpiration();

    public override void Save() => m_cache.Save();

    /// <summary>
    /// Anything added since the last Save is lost here, because the old cache is dropped without
    /// being written.
    /// </summary>
    public override void Reload()
    {
        m_cache = New();
        m_cache.Load();
    }

    private CacheData<Note> New() => new CacheData<Note>(m_duration, Path.Combine(folder, "Notes/cache.json"), m_size, () => now);
}

public sealed class ByteCache : CacheUnderTest
{
    private readonly long m_duration;
    private readonly long m_size;
    private readonly long m_memory;

    public ByteCache(long duration, long size, long memory = -1)
        : base(NewFolder())
    {
        m_duration = duration;
        m_size = size;
        m_memory = memory;
        cache = New();
    }

    public CacheStorage cache { get; private set; }

    public string files => Path.Combine(folder, "files");

    public override void Add(string key, string value) => cache.Add(key, Encoding.UTF8.GetBytes(value));

    /// <summary>
    /// Keeps a missing entry (null) apart from one holding zero bytes, which would give an empty
    /// string.
    /// </summary>
    public override string? Get(string key) => cache.Get(key) is { } bytes ? Encoding.UTF8.GetString(bytes) : null;

    public override IEnumerable<string> keys => cache.keys;

    public override void TimeTravel(long seconds) => cache.DebugTimeTravel(seconds);

    public override long Expiration() => cache.GetExpiration();

    public override void Save() => cache.Save();

    public override void Reload()
    {
        cache = New();
        cache.Load();
    }

    /// <summary>
    /// The manifest lies outside the files folder, so a listing of that folder shows entries alone
    /// and clearing it leaves the manifest's path untouched.
    /// </summary>
    private CacheStorage New() => new CacheStorage(m_duration, Path.Combine(folder, "manifest.json"), files, m_size, m_memory, () => now);
}

/// <summary>
/// xUnit does not run tests of one collection in parallel. That matters because the framework's
/// logger is static, and LogCapture has to hear the lines of its own action.
/// </summary>
[Collection(FrameworkLoggerCollection.Name)]
public sealed class CacheTests
{
    public static TheoryData<string> Kinds => new TheoryData<string> { "data", "bytes" };

    private static CacheUnderTest Make(string kind, long duration, long size) =>
        kind == "data" ? new DataCache(duration, size) : new ByteCache(duration, size);

    /// <summary>Lifetime, seconds moved on, whether the entry is still there.</summary>
    public static TheoryData<string, long, long, bool> Lifetimes()
    {
        TheoryData<string, long, long, bool> data = new TheoryData<string, long, long, bool>();
        foreach (string kind in new[] { "data", "bytes" })
        {
            // A lifetime of -1 does not expire, and 0 is over at once. The end is exclusive: with
            // 60 seconds an entry is there after 59 and gone at 60.
            data.Add(kind, -1, 1_000_000_000, true);
            data.Add(kind, 0, 0, false);
            data.Add(kind, 60, 59, true);
            data.Add(kind, 60, 60, false);
            data.Add(kind, 60, 3_600, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Lifetimes))]
    public void AnEntryLivesItsLifetimeFromItsLastAdd(string kind, long duration, long travel, bool present)
    {
        using CacheUnderTest cache = Make(kind, duration, -1);
        cache.Add("k", "v");
        cache.TimeTravel(travel);
        Assert.Equal(present ? "v" : null, cache.Get("k"));
        // Travelling by 0 must leave no trace of the earlier travel in the expiry. That expiry is
        // in whole seconds since 1 January 1970, plus the duration, or -1 for entries that do not
        // expire.
        cache.TimeTravel(0);
        Assert.Equal(duration == -1 ? -1 : (long)(cache.now - new DateTime(1970, 1, 1)).TotalSeconds + duration, cache.Expiration());
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AnAddOfAPresentKeyRenewsItsLifetime(string kind)
    {
        using CacheUnderTest cache = Make(kind, 60, -1);
        cache.Add("k", "v");
        cache.now = cache.now.AddSeconds(50);
        cache.Add("k", "v");
        // Now 100 seconds after the first add but 50 after the second, so the entry is present
        // only if the second add restarted its 60 seconds.
        cache.now = cache.now.AddSeconds(50);
        Assert.Equal("v", cache.Get("k"));
    }

    /// <summary>Bound, operations ("+k" adds k with the value k1, "+k=v" adds k with v, "?k" gets k), the keys afterwards from most to least recently used.</summary>
    public static TheoryData<string, long, string, string> Bounds()
    {
        TheoryData<string, long, string, string> data = new TheoryData<string, long, string, string>();
        foreach (string kind in new[] { "data", "bytes" })
        {
            // With room for two, adding c drops a, the oldest. In the next two rows a get or a
            // repeated add moves a to the front, so b is dropped instead. A bound of 0 keeps
            // nothing, -1 has no limit, and a get of a missing key leaves the order alone.
            data.Add(kind, 2, "+a +b +c", "c b");
            data.Add(kind, 2, "+a +b ?a +c", "c a");
            data.Add(kind, 2, "+a +b +a +c", "c a");
            data.Add(kind, 0, "+a +b", "");
            data.Add(kind, -1, "+a +b +c ?a", "a c b");
            data.Add(kind, 3, "+a +b +c ?b ?missing", "b c a");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Bounds))]
    public void TheBoundEvictsTheLeastRecentlyUsed(string kind, long size, string operations, string expected)
    {
        using CacheUnderTest cache = Make(kind, -1, size);
        foreach (string operation in operations.Split(' '))
        {
            if (operation[0] == '+')
            {
                // The whole text after the sign is the key, and the value is the key with 1
                // appended, so a value stored under the wrong key shows up below.
                cache.Add(operation[1..], operation[1..] + "1");
            }
            else
            {
                cache.Get(operation[1..]);
            }
        }
        string[] keys = expected.Length == 0 ? Array.Empty<string>() : expected.Split(' ');
        // The order has to be compared before the values are read, because each Get moves its key
        // to the front.
        Assert.Equal(keys, cache.keys);
        foreach (string key in keys)
        {
            Assert.Equal(key + "1", cache.Get(key));
        }
        if (cache is ByteCache bytes)
        {
            string[] files = Directory.Exists(bytes.files) ? Directory.GetFiles(bytes.files).Select(file => Path.GetFileName(file)).ToArray() : Array.Empty<string>();
            // Eviction must delete the file as well as the entry. Both sides are sorted, since a
            // directory listing has no promised order.
            Assert.Equal(keys.Order(), files.Order());
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AnAddOfAPresentKeyTakesTheNewValue(string kind)
    {
        using CacheUnderTest cache = Make(kind, -1, -1);
        cache.Add("k", "stale");
        cache.Add("k", "fresh");
        Assert.Equal("fresh", cache.Get("k"));
        cache.SaveAndReload();
        if (kind == "bytes")
        {
            Assert.Equal("fresh", cache.Get("k"));
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void SaveAndLoadKeepTheOrderTheExpiryAndTheValues(string kind)
    {
        using CacheUnderTest cache = Make(kind, 600, -1);
        cache.Add("a", "1");
        cache.now = cache.now.AddSeconds(100);
        cache.Add("sub/b", "2");
        cache.Add("c", "3");
        cache.Get("a");
        cache.SaveAndReload();
        // The get made a the most recent, ahead of c and then sub/b, and that order must come back
        // from disk.
        Assert.Equal(new[] { "a", "c", "sub/b" }, cache.keys);
        // The clock is now 650 seconds past the start. Entry a, added at 0, ended at 600, while
        // the other two, added at 100, last until 700. Reading sub/b then moves it ahead of c.
        cache.now = cache.now.AddSeconds(550);
        Assert.Null(cache.Get("a"));
        Assert.Equal("2", cache.Get("sub/b"));
        Assert.Equal(new[] { "sub/b", "c" }, cache.keys);
    }

    /// <summary>
    /// Broken JSON and a root that is a list both load as an empty cache. The last text is valid
    /// but repeats a, which keeps its first place and is listed once, giving a, b.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "could not be read")]
    [InlineData("[1, 2]", "could not be read")]
    [InlineData("{\"items\":[{\"key\":\"a\",\"expiration\":-1},{\"key\":\"b\",\"expiration\":-1},{\"key\":\"a\",\"expiration\":-1}]}", "holds the key \"a\" twice")]
    public void ADamagedOrDoubledFileLoadsWhatItCanWithAWarning(string text, string warning)
    {
        using ByteCache cache = new ByteCache(-1, -1);
        Directory.CreateDirectory(cache.folder);
        File.WriteAllText(Path.Combine(cache.folder, "manifest.json"), text);
        using DataCache data = new DataCache(-1, -1);
        Directory.CreateDirectory(Path.Combine(data.folder, "Notes"));
        File.WriteAllText(Path.Combine(data.folder, "Notes/cache.json"), text);

        List<string> lines = LogCapture.Lines(() =>
        {
            cache.Reload();
            data.Reload();
        });
        // One warning from each of the two caches.
        Assert.Equal(2, lines.Count(line => line.Contains(warning, StringComparison.Ordinal)));
        string[] expected = warning.Contains("twice", StringComparison.Ordinal) ? new[] { "a", "b" } : Array.Empty<string>();
        Assert.Equal(expected, cache.keys);
        Assert.Equal(expected, data.keys);
        // A bad file must not leave the cache unusable, so an add has to work afterwards.
        data.Add("a", "new");
        Assert.Equal("new", data.Get("a"));
    }

    [Fact]
    public void RemoveDeletesTheFileAndTheBytesHeld()
    {
        using ByteCache cache = new ByteCache(-1, -1);
        cache.Add("k", "12345");
        cache.cache.Remove("k");
        Assert.False(File.Exists(Path.Combine(cache.files, "k")));
        Assert.Equal(0, cache.cache.loadedMemorySize);
        Assert.Null(cache.Get("k"));
        // Contains on a list looks for an equal element, so the logged line has to match this text
        // in full.
        Assert.Contains("cache does not contain key k", LogCapture.Lines(() => cache.cache.Remove("k")));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    [InlineData(25)]
    public void TheMemoryBoundHoldsAfterEveryAddAndGet(long bound)
    {
        using ByteCache cache = new ByteCache(-1, -1, bound);
        // Each value, such as "a-bytes", is 7 bytes. A bound of 0 can hold none in memory, 10
        // holds at most one and 25 at most three (21 bytes).
        string[] keys = { "a", "b", "c", "d", "e" };
        foreach (string key in keys)
        {
            cache.Add(key, key + "-bytes");
            Assert.True(cache.cache.loadedMemorySize <= bound);
        }
        // Going forwards and then back asks again for values that the bound has pushed out of
        // memory, and they must still come back whole from their files.
        foreach (string key in keys.Concat(keys.Reverse()))
        {
            Assert.Equal(key + "-bytes", cache.Get(key));
            Assert.True(cache.cache.loadedMemorySize <= bound, $"{cache.cache.loadedMemorySize} bytes held after a get of {key}");
        }
    }

    [Fact]
    public void AVanishedFileGivesNothingWithAWarningAndTheEntryStays()
    {
        using ByteCache cache = new ByteCache(-1, -1, 0);
        // The memory bound of 0 keeps no bytes held, so the Get below has to go to the deleted
        // file instead of answering from memory.
        cache.Add("k", "v");
        File.Delete(Path.Combine(cache.files, "k"));
        List<string> lines = LogCapture.Lines(() => Assert.Null(cache.Get("k")));
        Assert.StartsWith(CacheStorage.c_fileDoesNotExist, Assert.Single(lines), StringComparison.Ordinal);
        Assert.Equal(new[] { "k" }, cache.keys);
    }

    /// <summary>
    /// Covers climbing out directly, a rooted path, climbing out through a subfolder, the same with
    /// backslashes, and an empty key.
    /// </summary>
    [Theory]
    [InlineData("../outside")]
    [InlineData("/tmp/outside")]
    [InlineData("a/../../outside")]
    [InlineData("a\\..\\..\\outside")]
    [InlineData("")]
    public void AKeyOutsideTheFolderIsRefusedAndClearDeletesOnlyTheFolder(string key)
    {
        using ByteCache cache = new ByteCache(-1, -1);
        // Lies beside the files folder, exactly where "../outside" would lead, so a write or a
        // Clear that strayed would change it.
        string neighbour = Path.Combine(cache.folder, "outside");
        Directory.CreateDirectory(cache.folder);
        File.WriteAllText(neighbour, "keep");
        Assert.Throws<ArgumentException>(() => cache.Add(key, "v"));
        // The refusal has to come before the key is recorded.
        Assert.Empty(cache.keys);
        cache.Add("inside", "v");
        cache.cache.Clear();
        Assert.Equal("keep", File.ReadAllText(neighbour));
        Assert.False(Directory.Exists(cache.files));
    }
}
