/*
 * Checks the asset bundle manager, the object pool and the coroutine executor. Tests that touch
 * the engine create a HeadlessHost first, and the bundle test writes its own small zip archive to
 * read from.
 */
using System.Collections;
using System.IO;
using System.IO.Compression;
using Engine;
using Korvel.Framework;
using Xunit;

namespace Framework.Engine.Tests;

public sealed class SharedPiecesTests
{
    /// <summary>
    /// Counts resets, so the pool test can tell whether a returned copy was reset once or twice.
    /// </summary>
    private sealed class Pooled : Component, ObjectPoolInstance
    {
        public int Resets { get; private set; }

        public void Reset() => Resets++;
    }

    /// <summary>
    /// Linux and Mac desktops have no word of their own here and share the Android bundle name.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.IPhone, "ios_symbols.bundle")]
    [InlineData(RuntimePlatform.Android, "android_symbols.bundle")]
    [InlineData(RuntimePlatform.WindowsDesktop, "standalonewindows_symbols.bundle")]
    [InlineData(RuntimePlatform.LinuxDesktop, "android_symbols.bundle")]
    [InlineData(RuntimePlatform.MacDesktop, "android_symbols.bundle")]
    public void PackFileNamesFollowThePlatformWord(RuntimePlatform platform, string expected)
    {
        Assert.Equal(expected, AssetBundleManager.GetPlatformBundleName("symbols", platform));
    }

    [Fact]
    public void AssetsAreFoundByMixedCaseNamesAndMissingOnesAreCachedAsNothing()
    {
        _ = new HeadlessHost();
        string path = Path.Combine(Path.GetTempPath(), "abm-" + System.Guid.NewGuid().ToString("N") + ".bundle");
        // Both the writer and the archive are closed at the end of this block, before the manager
        // opens the path.
        using (ZipArchive zip = ZipFile.Open(path, ZipArchiveMode.Create))
        {
            using StreamWriter writer = new(zip.CreateEntry("assets/data/notes.txt").Open());
            writer.Write("hello");
        }

        using var manager = new AssetBundleManager(path);

        TextAsset? notes = manager.GetAsset<TextAsset>("Assets/Data/Notes.TXT");
        Assert.Equal("hello", notes!.Text);
        // Another spelling of the name must give the same object, not a second load of the entry.
        Assert.Same(notes, manager.GetAsset<TextAsset>("assets/data/notes.txt"));
        Assert.Null(manager.GetAsset<TextAsset>("assets/data/missing.txt"));
        // The entry exists but is not a font, and a request for the wrong type gives null instead
        // of throwing.
        Assert.Null(manager.GetAsset<Font>("assets/data/notes.txt"));

        manager.Unload();
        Assert.False(manager.isLoaded);
        // This asset was loaded earlier, so null here shows that Unload also stops answers from
        // the cache.
        Assert.Null(manager.GetAsset<TextAsset>("assets/data/notes.txt"));
    }

    [Fact]
    public void AMissingPackFileWarnsAndGivesNothing()
    {
        _ = new HeadlessHost();
        using var manager = new AssetBundleManager("/no/such/pack.bundle");

        Assert.False(manager.isLoaded);
        Assert.Null(manager.GetAsset<TextAsset>("anything"));
    }

    [Fact]
    public void APoolOfSceneObjectsNamesItsCopiesAndHidesReturnedOnes()
    {
        _ = new HeadlessHost();
        var parent = new SceneObject("Idle");
        var template = new SceneObject("Symbol");
        // The template is inactive, so a spawned copy is active only because Spawn switched it on.
        template.SetActive(false);
        Pooled original = template.AddComponent<Pooled>();

        // All three copies are made up front under the idle parent, each named after the template
        // plus its index.
        var pool = new ObjectPool(original, 3, new ObjectPoolStrategySceneObject(parent.Transform));

        Assert.Equal(new[] { "Symbol0", "Symbol1", "Symbol2" }, new[] { parent.Transform.GetChild(0).Name, parent.Transform.GetChild(1).Name, parent.Transform.GetChild(2).Name });
        var first = (Pooled)pool.Spawn()!;
        Assert.True(first.SceneObject.ActiveSelf);
        Assert.NotNull(pool.Spawn());
        Assert.NotNull(pool.Spawn());
        // The pool does not grow: with three copies out, a fourth request gives null.
        Assert.Null(pool.Spawn());

        var elsewhere = new SceneObject("Reel");
        // Moved away as a user of the pool might do, to show that Unspawn puts the copy back under
        // the idle parent.
        first.Transform.SetParent(elsewhere.Transform, false);
        pool.Unspawn(first);
        // Returning the same copy twice must do nothing the second time, so the reset count stays
        // at 1.
        pool.Unspawn(first);
        Assert.Equal(1, first.Resets);
        Assert.False(first.SceneObject.ActiveSelf);
        Assert.Same(parent.Transform, first.Transform.Parent);
        Assert.Same(first, pool.Spawn());
    }

    [Fact]
    public void TheExecutorIsMadeOnceAndRunsRoutinesFrameByFrame()
    {
        var host = new HeadlessHost();
        int steps = 0;

        IEnumerator Count()
        {
            steps++;
            yield return null;
            steps++;
        }

        CoroutineExecutor.StartCoroutine(Count());
        CoroutineExecutor.StartCoroutine(Count());
        // Starting a routine runs it at once up to its first yield, so two routines give 2 before
        // any frame. The next step resumes each of them once, which makes 4.
        Assert.Equal(2, steps);
        host.Step();
        Assert.Equal(4, steps);
        Assert.NotNull(host.Scene.Find("CoroutineExecutor"));
        // Both starts must share one executor object, so exactly one root carries the name.
        Assert.Single(host.Scene.Roots, r => r.Name == "CoroutineExecutor");
    }
}
