/*
 * Checks how asset packs are named and read. The file name joins a platform word to the pack's
 * name, and a manager built on a path then serves assets by entry name. A missing file or an
 * unloaded pack gives null instead of an exception.
 */
using System.IO;
using System.IO.Compression;
using Engine;
using Korvel.Framework;
using Xunit;

namespace Game.Tests.Slots;

public class AssetBundleManagerTests
{
    /// <summary>
    /// Linux and Mac desktops share the Android pack; Windows has its own.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.IPhone, "ios_symbols.bundle")]
    [InlineData(RuntimePlatform.Android, "android_symbols.bundle")]
    [InlineData(RuntimePlatform.WindowsDesktop, "standalonewindows_symbols.bundle")]
    [InlineData(RuntimePlatform.LinuxDesktop, "android_symbols.bundle")]
    [InlineData(RuntimePlatform.MacDesktop, "android_symbols.bundle")]
    public void Pack_file_names_carry_the_platform_word(RuntimePlatform platform, string expected)
    {
        Assert.Equal(expected, AssetBundleManager.GetPlatformBundleName("symbols", platform));
    }

    [Fact]
    public void A_missing_pack_keeps_working_and_gives_nothing()
    {
        // The random folder is never created, so neither it nor the file exists.
        var manager = new AssetBundleManager(Path.Combine(Path.GetTempPath(), Path.GetRandomFileName(), "android_symbols.bundle"));

        Assert.False(manager.isLoaded);
        Assert.Null(manager.GetAsset<TextAsset>("anything"));
    }

    [Fact]
    public void Names_are_found_in_any_case_and_answers_are_cached_until_unload()
    {
        string path = Path.Combine(Path.GetTempPath(), Path.GetRandomFileName() + ".bundle");
        // The archive must be closed before the manager opens it, since a zip's directory is
        // written on disposal. The writer, declared later, closes first.
        using (ZipArchive zip = ZipFile.Open(path, ZipArchiveMode.Create))
        {
            using StreamWriter writer = new(zip.CreateEntry("assets/notes/readme.txt").Open());
            writer.Write("hello");
        }

        try
        {
            _ = new HeadlessHost(); // the pack's loaders log through the active scene
            var manager = new AssetBundleManager(path);

            TextAsset? first = manager.GetAsset<TextAsset>("Assets/Notes/README.txt");
            Assert.NotNull(first);
            Assert.Same(first, manager.GetAsset<TextAsset>("assets/notes/readme.txt"));
            Assert.Null(manager.GetAsset<TextAsset>("assets/notes/other.txt"));

            manager.Unload();
            Assert.False(manager.isLoaded);
            // The file is still on disk here, so null shows that unloading also drops the cached
            // answer.
            Assert.Null(manager.GetAsset<TextAsset>("assets/notes/readme.txt"));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
