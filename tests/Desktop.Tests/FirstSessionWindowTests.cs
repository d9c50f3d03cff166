using System;
using System.Collections.Generic;
using System.IO;
using System.Security.Cryptography;
using System.Text;
using Engine;
using Engine.Desktop;
using PackBuilder;
using Xunit;

namespace Desktop.Tests;

/// <summary>
/// The shipped first-session script, played by the real game in the window, leaves a picture of every screen, and the
/// game is in the same state at each of its state lines as when the script is played headless.
/// </summary>
[Collection(WindowCollection.Name)]
public class FirstSessionWindowTests
{
    [WindowFact]
    public void TheFirstSessionScriptPassesInTheWindowAndShootsEveryScreen()
    {
        string shots = Path.Combine(AppContext.BaseDirectory, "screenshots", "first-session");
        if (Directory.Exists(shots))
        {
            Directory.Delete(shots, recursive: true);
        }

        using var session = new FirstSession();
        using (var host = new DesktopHost(session.HostOptions(), new DesktopWindowOptions { Title = "First session", Audio = false }))
        {
            session.Watch(host.Log);
            host.Open();
            host.ScreenshotDirectory = shots;
            using AssetPack scenePack = Game.GameBoot.LoadScene(host.Scene);
            FirstSession.ReportSteps(host.Scene);
            session.Run(host, File.ReadAllText(FirstSession.ScriptPath));

            // As the program does: the quit is broadcast and the window closed while the scene's pack is still open.
            host.Close();
        }

        Assert.Empty(session.Problems);
        var seen = new Dictionary<string, string>();
        foreach (string name in FirstSession.ScreenshotNames())
        {
            string path = Path.Combine(shots, name + ".png");
            Assert.True(File.Exists(path), $"{path} was not written");
            byte[] png = File.ReadAllBytes(path);
            Assert.Equal((1080, 1920), PngSize(png));

            // The same picture twice means a step showed nothing new: a screen failed to open or to draw.
            string hash = Convert.ToHexString(SHA256.HashData(png));
            Assert.False(seen.TryGetValue(hash, out string? twin), $"'{name}' is the same picture as '{twin}'");
            seen.Add(hash, name);
        }

        Assert.True(seen.Count >= 10, "the script shoots every screen it passes");

        using var headless = new FirstSession();
        headless.RunHeadless(FirstSession.WithoutScreenshots(FirstSession.ScriptPath), reportSteps: true);
        Assert.Empty(headless.Problems);
        string[] windowStates = session.StateLines();
        Assert.NotEmpty(windowStates);
        Assert.Equal(headless.StateLines(), windowStates);
    }

    private static (int Width, int Height) PngSize(byte[] png)
    {
        Assert.True(png.Length > 24, "a PNG holds at least its header");
        static int BigEndian(byte[] b, int at) => (b[at] << 24) | (b[at + 1] << 16) | (b[at + 2] << 8) | b[at + 3];
        return (BigEndian(png, 16), BigEndian(png, 20));
    }
}

/// <summary>The shipped scripts' expectations hold on the headless host, so they stay true where no window can open.</summary>
public class FirstSessionHeadlessTests
{
    [Theory]
    [InlineData("data/scripts/first-session.script")]
    [InlineData("data/scripts/store-tour.script")]
    [InlineData("data/scripts/store-looks.script")]
    [InlineData("data/scripts/screens-looks.script")]
    public void TheScriptsExpectationsHoldHeadless(string scriptPath)
    {
        using var session = new FirstSession();
        session.RunHeadless(FirstSession.WithoutScreenshots(Path.Combine(FirstSession.RepositoryRoot, scriptPath)), scriptPath);

        Assert.Empty(session.Problems);
    }
}

/// <summary>One run of a shipped script (the first session's by default): the game's packs built from data/, a fresh save, and what went wrong.</summary>
internal sealed class FirstSession : IDisposable
{
    private const string c_scriptPath = "data/scripts/first-session.script";
    private readonly TempFolder m_folder = new();
    private readonly StringWriter m_output = new();
    private readonly string m_streamingAssets;
    private readonly string m_appData;

    public FirstSession()
    {
        m_streamingAssets = BuildPacks(m_folder.Path);
        m_appData = Path.Combine(m_folder.Path, "app");
        string config = Path.Combine(m_appData, Game.GameManager.CONFIG_DATA_PATH);
        Directory.CreateDirectory(Path.GetDirectoryName(config)!);
        File.Copy(Path.Combine(RepositoryRoot, "data", Game.GameManager.CONFIG_DATA_PATH), config);
    }

    public static string RepositoryRoot { get; } = Path.GetDirectoryName(PackBuild.FindDataDirectory())!;

    public static string ScriptPath => Path.Combine(RepositoryRoot, c_scriptPath);

    /// <summary>Every error, failed assertion and exception the game logged.</summary>
    public List<string> Problems { get; } = new();

    public static bool IsScreenshot(string line) => line.Trim().StartsWith("screenshot ", StringComparison.Ordinal);

    public static IEnumerable<string> ScreenshotNames()
    {
        foreach (string line in File.ReadAllLines(ScriptPath))
        {
            if (IsScreenshot(line))
            {
                yield return line.Trim()["screenshot ".Length..].Trim();
            }
        }
    }

    /// <summary>A new save in English with the seed the script is written for; failures are logged, never thrown.</summary>
    public HostOptions HostOptions() => new()
    {
        Seed = 1,
        RethrowExceptions = false,
        Platform = new PlatformOptions
        {
            DataDirectory = Path.Combine(m_folder.Path, "save"),
            StreamingAssetsDirectory = m_streamingAssets,
            AppDataDirectory = m_appData,
            Language = DeviceLanguage.English,
        },
    };

    public void Watch(EngineLog log) => log.MessageLogged += (message, stackTrace, kind) =>
    {
        if (kind is LogKind.Error or LogKind.Exception or LogKind.Assert)
        {
            Problems.Add($"{kind}: {message}\n{stackTrace}");
        }
    };

    /// <summary>Runs the script; a failing line fails the test with the states printed before it.</summary>
    public void Run(IScriptHost host, string script, string source = c_scriptPath)
    {
        try
        {
            new ScriptRunner(host, m_output).Run(script, source);
        }
        catch (ScriptException exception)
        {
            Assert.Fail(exception.Message + "\nStates seen:\n" + m_output);
        }
    }

    /// <summary>Plays <paramref name="script"/> on the headless host with the game's scene loaded.</summary>
    public void RunHeadless(string script, string source = c_scriptPath, bool reportSteps = false)
    {
        var host = new HeadlessHost(HostOptions());
        Watch(host.Log);
        using AssetPack scenePack = Game.GameBoot.LoadScene(host.Scene);
        if (reportSteps)
        {
            ReportSteps(host.Scene);
        }

        try
        {
            Run(host, script, source);
        }
        finally
        {
            host.Quit();
        }
    }

    /// <summary>The script in <paramref name="path"/> with its screenshot lines made comments: pictures need the window.</summary>
    public static string WithoutScreenshots(string path)
    {
        var script = new StringBuilder();
        foreach (string line in File.ReadAllLines(path))
        {
            script.AppendLine(IsScreenshot(line) ? "# " + line : line);
        }

        return script.ToString();
    }

    /// <summary>Adds the frames run and the game time to every state line, so two runs that drift by a step differ.</summary>
    public static void ReportSteps(Scene scene) => new SceneObject("StepReport", scene).AddComponent<StepReporter>();

    /// <summary>What the script's state lines printed, one line each.</summary>
    public string[] StateLines() => m_output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    public void Dispose() => m_folder.Dispose();

    /// <summary>Builds the game's packs from data/ into <paramref name="folder"/>, leaving out the program's own sample pack.</summary>
    private static string BuildPacks(string folder)
    {
        string streamingAssets = Path.Combine(folder, "StreamingAssets");
        PackBuildResult result = PackBuild.Run(new PackBuildOptions
        {
            DataDirectory = Path.Combine(RepositoryRoot, "data"),
            OutputDirectory = streamingAssets,

            // The sample pack's component types live in the program, which these tests do not load.
            SkipPacks = new[] { "sample" },
            Assemblies = new[] { typeof(Game.GameManager).Assembly, typeof(Korvel.Framework.AssetBundleManager).Assembly, typeof(Gallery.GalleryBoot).Assembly },
            Force = true,
        });
        Assert.True(result.Succeeded, "The game's packs do not build:\n" + string.Join("\n", result.Errors));
        return streamingAssets;
    }
}

/// <summary>Reports how many frames the scene ran and how much game time they covered.</summary>
internal sealed class StepReporter : Component, IStateReporter
{
    public void ReportState(System.Text.Json.Nodes.JsonObject state)
    {
        state["frames"] = Scene.Time.FrameCount;
        state["time"] = Scene.Time.Time;
    }
}
