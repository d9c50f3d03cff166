/*
 * Runs the pack builder end to end against small data folders written to disk, checking the zip it
 * produces, when it rebuilds, and the error texts it reports. The constructor lays down a manifest
 * and one valid input of each kind under a temporary root, and Dispose deletes that root. A test
 * then overwrites or adds inputs through Write, calls Build, and inspects the result together with
 * the file at Bundle. xUnit makes a new instance for each test case, so no case sees another's
 * files.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.IO.Compression;
using Engine;
using PackBuilder;
using Xunit;

namespace Tools.Tests;

/// <summary>A component the test templates name; it reaches the builder through its assembly.</summary>
public sealed class Badge : Component
{
    /// <summary>
    /// The field types matter: they are what a template's "asset" and "ref" values are checked
    /// against. Templates write the key without the prefix, as "icon" for m_icon, while the error
    /// texts use the field's own name, so renaming a field breaks the expected strings below.
    /// </summary>
    public Sprite? m_icon;
    public Font? m_font;
    public Badge? m_other;
    public SceneObject? m_prefab;
    public int m_count;
}

public sealed class PackBuildTests : IDisposable
{
    /// <summary>
    /// The pack's name and directory reappear in the path that Bundle expects. The art rule is
    /// recursive and keeps the folders below "art", so art/Icons/Coin.png ends up under
    /// assets/art/icons.
    /// </summary>
    private const string c_manifest = """
    { "packs": [
      { "name": "ui", "directory": "packs", "files": [
        { "from": "ui/*.prefab", "to": "Assets/Prefabs/" },
        { "from": "art/**/*.png", "to": "Assets/Art/" },
        { "from": "fonts/Main.ttf", "to": "Assets/Fonts/Main.ttf" } ] } ] }
    """;

    /// <summary>
    /// The random part keeps cases that run side by side out of each other's folders.
    /// </summary>
    private readonly string m_root = Path.Combine(Path.GetTempPath(), "packbuild-" + Guid.NewGuid().ToString("N"));

    public PackBuildTests()
    {
        Write("packs.json", c_manifest);
        Write("art/Icons/Coin.png", "png");
        Write("fonts/Main.ttf", "ttf");
        Write("ui/Tile.prefab", """{ "name": "Tile", "components": [{ "type": "Badge", "count": 2 }] }""");
    }

    private string Data => Path.Combine(m_root, "data");

    private string Output => Path.Combine(m_root, "out");

    /// <summary>
    /// Must agree with the manifest's "directory" and "name"; the android_ prefix comes from the
    /// builder.
    /// </summary>
    private string Bundle => Path.Combine(Output, "packs", "android_ui.bundle");

    public void Dispose() => Directory.Delete(m_root, recursive: true);

    /// <summary>
    /// Replaces a file that already exists, which is how a test swaps the constructor's valid
    /// Tile.prefab for a broken one.
    /// </summary>
    private void Write(string path, string text)
    {
        string full = Path.Combine(Data, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    /// <summary>
    /// With a types folder the assembly list is left empty, so Badge can then be found only by way
    /// of that folder.
    /// </summary>
    private PackBuildResult Build(string? typesDirectory = null) => PackBuild.Run(new PackBuildOptions
    {
        DataDirectory = Data,
        OutputDirectory = Output,
        TypesDirectory = typesDirectory,
        Assemblies = typesDirectory is null ? new[] { typeof(Badge).Assembly } : Array.Empty<System.Reflection.Assembly>(),
    });

    [Fact]
    public void PackHoldsLowerCasedNamesAndIsSkippedUntilAnInputChanges()
    {
        // File times tick coarsely; inputs written in the same tick as the pack would count as changed.
        foreach (string file in Directory.GetFiles(Data, "*", SearchOption.AllDirectories))
        {
            File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddMinutes(-1));
        }

        PackBuildResult first = Build();

        Assert.Empty(first.Errors);
        Assert.Equal(new[] { Bundle }, first.Built);
        using (ZipArchive zip = ZipFile.OpenRead(Bundle))
        {
            var names = new List<string>();
            foreach (ZipArchiveEntry entry in zip.Entries)
            {
                names.Add(entry.FullName);
            }

            // The comparison is ordered: the entries come out sorted by name, although the
            // manifest lists the prefabs first.
            Assert.Equal(new[] { "assets/art/icons/coin.png", "assets/fonts/main.ttf", "assets/prefabs/tile.prefab" }, names);
        }

        PackBuildResult second = Build();
        Assert.Equal((0, 1), (second.Built.Count, second.Skipped.Count));

        // Five seconds past the bundle's own time makes this one input newer than the pack, which
        // must be enough to rebuild it.
        File.SetLastWriteTimeUtc(Path.Combine(Data, "art/Icons/Coin.png"), File.GetLastWriteTimeUtc(Bundle).AddSeconds(5));
        Assert.Equal(new[] { Bundle }, Build().Built);
    }

    /// <summary>
    /// A null expectation means the template must build. The first two cases show that asset names
    /// match in any case and without an extension, and that one prefab can fill both a SceneObject
    /// field and a component field.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "Tile", "components": [{ "type": "Badge", "icon": { "asset": "Assets/Art/Icons/Coin.png" }, "font": { "asset": "assets/fonts/main" } }] }""", null)]
    [InlineData("""{ "name": "Tile", "components": [{ "type": "Badge", "prefab": { "asset": "assets/prefabs/other.prefab" }, "other": { "asset": "assets/prefabs/other.prefab" } }] }""", null)]
    [InlineData("""{ "name": "Tile", "components": [{ "type": "Badge", "icon": { "asset": "assets/art/gone.png" } }] }""", "ui/Tile.prefab: components[0] (Tools.Tests.Badge).m_icon: missing asset 'assets/art/gone.png'")]
    [InlineData("""{ "name": "Tile", "components": [{ "type": "Badge", "icon": { "asset": "assets/fonts/main.ttf" } }] }""", "ui/Tile.prefab: components[0] (Tools.Tests.Badge).m_icon: asset 'assets/fonts/main.ttf' is a Font, not a Sprite")]
    [InlineData("""{ "name": "Tile", "children": [{ "name": "A", "components": [{ "type": "Badge", "other": { "ref": "B" } }] }] }""", "ui/Tile.prefab: children[0].components[0] (Tools.Tests.Badge).m_other: no object at 'B'")]
    [InlineData("""{ "name": "Tile", "components": [{ "type": "Badgee" }] }""", "ui/Tile.prefab: components[0]: unknown component type 'Badgee'")]
    public void TemplatesAreCheckedAgainstTypesAndThePacksOwnFiles(string tile, string? expected)
    {
        Write("ui/Other.prefab", """{ "name": "Other", "components": [{ "type": "Badge" }] }""");
        Write("ui/Tile.prefab", tile);

        PackBuildResult result = Build();

        if (expected is null)
        {
            Assert.Empty(result.Errors);
            Assert.True(File.Exists(Bundle));
        }
        else
        {
            // Only the start is compared, so the builder may add detail after it. A failed check
            // must also leave no bundle behind.
            Assert.Contains(result.Errors, e => e.StartsWith(expected, StringComparison.Ordinal));
            Assert.False(File.Exists(Bundle));
        }
    }

    [Fact]
    public void ASkippedPackIsNeitherCheckedNorWritten()
    {
        // This unknown key is an error when the pack is built, so success here shows that the file
        // was not checked.
        Write("ui/Tile.prefab", """{ "name": "Tile", "oops": 1 }""");

        PackBuildResult result = PackBuild.Run(new PackBuildOptions
        {
            DataDirectory = Data,
            OutputDirectory = Output,
            Assemblies = new[] { typeof(Badge).Assembly },
            SkipPacks = new[] { "ui" },
        });

        Assert.True(result.Succeeded);
        Assert.False(File.Exists(Bundle));
    }

    [Fact]
    public void EveryBadFileIsListed()
    {
        Write("ui/Other.prefab", """{ "name": "Other", "components": [{ "type": "Badge", "count": "many" }] }""");
        Write("ui/Tile.prefab", """{ "name": "Tile", "oops": 1 }""");

        PackBuildResult result = Build();

        // The whole list is compared, so the check must go on after the first bad file and report
        // Other before Tile.
        Assert.Equal(new[] { "ui/Other.prefab: components[0] (Tools.Tests.Badge).m_count: expected a whole number (int)", "ui/Tile.prefab: oops: unknown key; an object has name, active, transform, components and children" }, result.Errors);
    }

    [Fact]
    public void ComponentTypesComeFromTheTypesFolder()
    {
        // The test's own output folder holds this assembly beside the engine and the test libraries.
        Assert.Empty(Build(AppContext.BaseDirectory).Errors);
    }
}
