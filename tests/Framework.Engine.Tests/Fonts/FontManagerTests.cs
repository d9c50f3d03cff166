/*
 * Runs FontManager and FontConfig against a real bundle on disk. The constructor names a unique
 * temporary folder as the host's streaming assets, zips two fonts into it and collects the
 * warnings that the scene logs; xUnit builds a new instance for every test, so no folder or
 * warning list is shared, and Dispose deletes the folder. A test then builds a manager from inline
 * JSON and reads the outcome from the manager, the scene and the static FontComponent. The
 * managers are handed no scene, so the host has to exist before them.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.IO.Compression;
using Engine;
using Korvel.Framework;
using Xunit;

namespace Framework.Engine.Tests.Fonts;

public sealed class FontManagerTests : IDisposable
{
    /// <summary>Sends the framework's log to the log of the scene active on the calling thread.</summary>
    private sealed class ActiveSceneLogger : ILogger
    {
        /// <summary>
        /// One instance can serve successive hosts because it holds no scene: each call looks up
        /// the active one, and the message is dropped when there is none.
        /// </summary>
        public static readonly ActiveSceneLogger Instance = new();

        public void Log(string message) => Scene.ActiveOrNull?.Log.Log(message);

        public void LogWarning(string message) => Scene.ActiveOrNull?.Log.LogWarning(message);

        public void LogError(string message) => Scene.ActiveOrNull?.Log.LogError(message);

        public void LogException(string message) => Scene.ActiveOrNull?.Log.LogException(message);
    }

    /// <summary>
    /// Both bundle entries get these same bytes, so the tests tell the fonts apart by name alone.
    /// </summary>
    private static readonly byte[] s_fontBytes = { 0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 };

    private readonly string m_streamingAssets = Path.Combine(Path.GetTempPath(), "fonts-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost m_host;
    private readonly List<string> m_warnings = new();

    public FontManagerTests()
    {
        Debug.SetLogger(ActiveSceneLogger.Instance);
        m_host = new HeadlessHost(new HostOptions { Platform = new PlatformOptions { StreamingAssetsDirectory = m_streamingAssets } });
        // Only warnings are kept, and one test compares the whole list, so an additional warning
        // from the manager would fail it.
        m_host.Log.MessageLogged += (message, _, kind) =>
        {
            if (kind == LogKind.Warning)
            {
                m_warnings.Add(message);
            }
        };
        // The path has to agree with the manager's arguments: "Application" is the folder, and
        // "fonts_application" becomes "android_fonts_application.bundle".
        Directory.CreateDirectory(Path.Combine(m_streamingAssets, "Application"));
        using ZipArchive zip = ZipFile.Open(
            Path.Combine(m_streamingAssets, "Application", "android_fonts_application.bundle"), ZipArchiveMode.Create);
        // Entry names are lower case while the JSON paths are mixed, so
        // "Assets/Application/Fonts/CJK.ttf" must be found as "assets/application/fonts/cjk.ttf".
        foreach (string name in new[] { "text.ttf", "cjk.ttf" })
        {
            using Stream entry = zip.CreateEntry("assets/application/fonts/" + name).Open();
            entry.Write(s_fontBytes);
        }
    }

    public void Dispose() => Directory.Delete(m_streamingAssets, recursive: true);

    private static FontConfig Config(string json)
    {
        var config = new FontConfig();
        config.Deserialize(Json.ToObject(json));
        return config;
    }

    /// <summary>
    /// The child is inactive before it gets its text, which lets a test see whether a font also
    /// reaches texts that are not showing.
    /// </summary>
    private static (SceneObject, Text, Text) Screen(Font? templateFont)
    {
        var root = new SceneObject("Screen");
        var child = new SceneObject("Hidden");
        child.Transform.SetParent(root.Transform);
        child.SetActive(false);
        Text shown = root.AddComponent<Text>();
        Text hidden = child.AddComponent<Text>();
        shown.Font = templateFont;
        hidden.Font = templateFont;
        return (root, shown, hidden);
    }

    [Fact]
    public void TheConfiguredFontGoesToEveryTextOfANewScreenAndTheFallbacksToTheScene()
    {
        var manager = new FontManager(Config("""
            { "font": "Text",
              "fontPathMapping": { "Text": "Assets/Application/Fonts/Text.ttf", "Cjk": "Assets/Application/Fonts/CJK.ttf" },
              "fallbackFonts": ["Cjk", "Nowhere"] }
            """), "Application", "fonts_application");

        (SceneObject screen, Text shown, Text hidden) = Screen(null);
        // No frame is stepped after this, so the texts must have their font by the time
        // AddComponent returns.
        screen.AddComponent<FontComponent>();

        Assert.Equal(new[] { "Text", "Cjk" }, manager.availableFonts);
        Assert.Equal("assets/application/fonts/text.ttf", manager.font!.Name);
        Assert.Same(manager.font, shown.Font);
        Assert.Same(manager.font, hidden.Font);
        Assert.Same(manager.font, m_host.Scene.FontFallbacks.DefaultFont);
        Assert.Equal("assets/application/fonts/cjk.ttf", Assert.Single(m_host.Scene.FontFallbacks.Fonts).Name);
        // "Nowhere" has no path in the mapping: it is left out of the scene's fallbacks and named
        // in a warning, while "Cjk" still loads.
        Assert.Contains(m_warnings, warning => warning.Contains("Nowhere", StringComparison.Ordinal));
    }

    [Fact]
    public void AFontOutsideTheMappingWarnsAndKeepsTheCurrentFont()
    {
        var manager = new FontManager(Config("""{ "fontPathMapping": { "Text": "Assets/Application/Fonts/Text.ttf" } }"""),
            "Application", "fonts_application");
        // The JSON names no font, so the config falls back to "Arial", which this mapping lacks;
        // construction alone gives the first warning.
        Assert.Equal(new[] { "font not found" }, m_warnings);
        Assert.Null(manager.font);

        manager.LoadFont("Text");
        Font loaded = manager.font!;
        manager.LoadFont("Nope");

        Assert.Equal(new[] { "font not found", "font not found" }, m_warnings);
        Assert.Same(loaded, manager.font);
        Assert.Same(loaded, FontComponent.font);
    }

    [Fact]
    public void AMissingSectionReadsAsArialWithNoFonts()
    {
        FontConfig config = Config("{}");

        Assert.Equal("Arial", config.font);
        Assert.Empty(config.fontPathMapping);
        Assert.Empty(config.fallbackFonts);
    }
}
