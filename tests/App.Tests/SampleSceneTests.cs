/*
 * Takes the sample scene from the data folder to a clicked button without a window. SamplePacks
 * builds the packs once, and xUnit hands that one instance to the tests of SampleSceneTests.
 * MakeHost then gives a test its own HeadlessHost over the shared folder with the sample scene
 * loaded, so click counts do not carry over between tests. The option tests need no host and call
 * AppOptions.Parse directly.
 */
using System;
using System.IO;
using App;
using Engine;
using PackBuilder;
using Xunit;

namespace App.Tests;

/// <summary>Every pack of data/, built once into a temporary folder that goes when the tests end.</summary>
public sealed class SamplePacks : IDisposable
{
    public SamplePacks()
    {
        PackBuildResult result = PackBuild.Run(new PackBuildOptions
        {
            DataDirectory = PackBuild.FindDataDirectory(),
            OutputDirectory = Folder,
            // Every pack of data/ is built, the game's too: their templates name the game's and the framework's types.
            Assemblies = new[] { typeof(ClickCounter).Assembly, typeof(Engine.Scene).Assembly, typeof(Game.GameManager).Assembly, typeof(Korvel.Framework.Screen).Assembly, typeof(Gallery.GalleryBoot).Assembly },
        });
        // A constructor that throws leaves its caller no object to dispose, so the folder is
        // removed here before the assertion below reports the build errors.
        if (!result.Succeeded)
        {
            Dispose();
        }

        Assert.True(result.Succeeded, string.Join(Environment.NewLine, result.Errors));
    }

    /// <summary>
    /// The initializer runs before the constructor body, so the path is already set when it is
    /// passed as OutputDirectory. The GUID keeps parallel test runs apart.
    /// </summary>
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "app-tests-packs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, which is the case if the build failed
        // before writing or Dispose has already run.
        if (Directory.Exists(Folder))
        {
            Directory.Delete(Folder, recursive: true);
        }
    }
}

/// <summary>The whole path of the program: data folder, pack build, scene template, copy, click, event, script.</summary>
public sealed class SampleSceneTests : IClassFixture<SamplePacks>
{
    private readonly SamplePacks m_packs;

    public SampleSceneTests(SamplePacks packs)
    {
        m_packs = packs;
    }

    private HeadlessHost MakeHost()
    {
        // The host reads the packs from the fixture's folder, so tests must leave the files there
        // unchanged.
        var host = new HeadlessHost(new HostOptions { Platform = new PlatformOptions { StreamingAssetsDirectory = m_packs.Folder } });
        Game.GameBoot.LoadScene(host.Scene, "sample", "Assets/Sample/Sample.scene");
        return host;
    }

    [Fact]
    public void AClickOnTheSampleButtonReachesItsListener()
    {
        HeadlessHost host = MakeHost();
        ClickCounter counter = host.Scene.Find("Canvas")!.GetComponent<ClickCounter>()!;

        // The same button is addressed by bare name and then by path; a count of 2 shows that both
        // forms reach it.
        host.Click("Press");
        host.Click("Canvas/Press");

        Assert.Equal(2, counter.clicks);
        Assert.Equal("Clicks: 2", host.Scene.Find("Canvas/Count")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void AScriptPrintsTheStateAndFailsWithTheDifference()
    {
        HeadlessHost host = MakeHost();
        var output = new StringWriter();
        var runner = new ScriptRunner(host, output);

        // One click, then a state print; expecting clicks 1 passes, so this run ends without an
        // exception.
        runner.Run("click Press\nwait 0.5\nstate\nexpect clicks 1\nexpect buttons.0 Canvas/Press");
        ScriptException failure = Assert.Throws<ScriptException>(() => runner.Run("state\nexpect clicks 3"));

        Assert.Contains("\"clicks\":1", output.ToString(), StringComparison.Ordinal);
        Assert.Equal("script:2: expect clicks: expected 3, got 1", failure.Message);
        Assert.True(failure.IsExpectationFailure);
    }

    /// <summary>
    /// The --location cases cover a missing longitude, a latitude beyond 90 and a longitude beyond
    /// 180; they share one message.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--seed", "x" }, "--seed needs a whole number, not 'x'")]
    [InlineData(new[] { "--language", "xx" }, "--language: unknown language code 'xx'")]
    [InlineData(new[] { "--scene", "nopath" }, "--scene needs PACK:PATH")]
    [InlineData(new[] { "--script" }, "--script needs a value")]
    [InlineData(new[] { "--fly" }, "unknown argument '--fly'")]
    [InlineData(new[] { "--location", "48.85" }, "--location needs LAT,LON")]
    [InlineData(new[] { "--location", "91,0" }, "--location needs LAT,LON")]
    [InlineData(new[] { "--location", "0,180.5" }, "--location needs LAT,LON")]
    public void BadArgumentsSayWhatIsWrong(string[] args, string message)
    {
        ArgumentException error = Assert.Throws<ArgumentException>(() => AppOptions.Parse(args, Engine.Desktop.LocaleLanguage.LanguageFromLocale));
        // Only the start is compared, since ArgumentException may append the parameter name to its
        // message.
        Assert.StartsWith(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ALocationIsReadInDegreesWhateverTheLocale()
    {
        System.Globalization.CultureInfo before = System.Globalization.CultureInfo.CurrentCulture;
        // German writes the decimal separator as a comma and groups digits with a point, so a
        // culture-bound parse would not read -33.9249 as that number.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            AppOptions options = AppOptions.Parse(new[] { "--location", "-33.9249,18.4241" }, Engine.Desktop.LocaleLanguage.LanguageFromLocale);
            Assert.Equal(-33.9249, options.Location!.Value.Latitude);
            Assert.Equal(18.4241, options.Location.Value.Longitude);
        }
        finally
        {
            // The culture belongs to the running thread's context, so it is put back even when an
            // assertion throws; later code could otherwise parse and format in German.
            System.Globalization.CultureInfo.CurrentCulture = before;
        }
    }
}
