/*
 * Checks that prefabs stored in a zip-based asset pack load as detached prototypes, and that a
 * faulty one is logged instead of thrown. Each test writes a small pack with `WritePack`, opens it
 * and loads by path.
 */
using System.IO;
using System.IO.Compression;
using System.Text;
using Engine;
using Xunit;

namespace Engine.Tests.Templates;

public sealed class PackTemplateTests
{
    private static string WritePack(params (string Name, string Text)[] entries)
    {
        string path = Path.Combine(Path.GetTempPath(), "pack-" + System.Guid.NewGuid().ToString("N") + ".bundle");
        using ZipArchive zip = ZipFile.Open(path, ZipArchiveMode.Create);
        // A zip in create mode allows one open entry at a time, so each stream has to close before
        // the next turn of the loop.
        foreach ((string name, string text) in entries)
        {
            using Stream stream = zip.CreateEntry(name).Open();
            stream.Write(Encoding.UTF8.GetBytes(text));
        }

        return path;
    }

    [Fact]
    public void APrefabInAPackLoadsAsItsPrototypeByAnyLetterCase()
    {
        // Built for its side effect: `Instantiate` below is given no scene, yet the copy must land
        // in one.
        _ = new HeadlessHost();
        string path = WritePack(("assets/screens/screena.prefab", "{\"name\":\"ScreenA\",\"children\":[{\"name\":\"Child\"}]}"));
        using AssetPack pack = AssetPack.Open(path);

        SceneObject? prototype = pack.Load<SceneObject>("Assets/Screens/ScreenA.prefab");

        Assert.NotNull(prototype);
        Assert.Null(prototype!.Scene);
        SceneObject copy = SceneObject.Instantiate(prototype);
        Assert.NotNull(copy.Scene);
        Assert.Equal("Child", copy.Transform.GetChild(0).Name);
    }

    [Fact]
    public void ABrokenTemplateInAPackIsLoggedWithItsPathAndLoadsAsNothing()
    {
        var host = new HeadlessHost();
        var log = new StringWriter();
        host.Log.Output = log;
        string path = WritePack(("broken.prefab", "{\"name\":\"X\",\"components\":[{\"type\":\"NoSuchComponent\"}]}"));
        using AssetPack pack = AssetPack.Open(path, host.Log);

        // The unknown component type makes the load give null, and the log must carry both the
        // path and the type name.
        Assert.Null(pack.Load<SceneObject>("broken.prefab"));
        Assert.Contains("broken.prefab", log.ToString());
        Assert.Contains("NoSuchComponent", log.ToString());
    }
}
