using System;
using System.Collections.Generic;
using System.IO;
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using Engine;
using Engine.Desktop;
using PackBuilder;
using Xunit;

namespace Desktop.Tests;

/// <summary>The shipped first-session script, played by the real game in the window, leaves a picture of every screen.</summary>
[Collection(WindowCollection.Name)]
public class FirstSessionWindowTests
{
    private const string c_scriptPath = "data/scripts/first-session.script";

    [WindowFact]
    public void TheFirstSessionScriptPassesInTheWindowAndShootsEveryScreen()
    {
        string root = RepositoryRoot();
        string script = Path.Combine(root, c_scriptPath);
        string shots = Path.Combine(AppContext.BaseDirectory, "screenshots", "first-session");
        if (Directory.Exists(shots))
        {
            Directory.Delete(shots, recursive: true);
        }

        using var folder = new TempFolder();
        string streamingAssets = BuildPacks(root, folder.Path);
        string appData = Path.Combine(folder.Path, "app");
        string config = Path.Combine(appData, Game.GameManager.CONFIG_DATA_PATH);
        Directory.CreateDirectory(Path.GetDirectoryName(config)!);
        File.Copy(Path.Combine(root, "data", Game.GameManager.CONFIG_DATA_PATH), config);

        var problems = new List<string>();
        var output = new StringWriter();
        using (var host = new DesktopHost(
            new HostOptions
            {
                Seed = 1,
                RethrowExceptions = false,
                Platform = new PlatformOptions
                {
                    DataDirectory = Path.Combine(folder.Path, "save"),
                    StreamingAssetsDirectory = streamingAssets,
                    AppDataDirectory = appData,
                    Language = DeviceLanguage.English,
                },
            },
            new DesktopWindowOptions { Title = "First session", Audio = false }))
        {
            host.Log.MessageLogged += (message, stackTrace, kind) =>
            {
                if (kind is LogKind.Error or LogKind.Exception or LogKind.Assert)
                {
                    problems.Add($"{kind}: {message}\n{stackTrace}");
                }
            };
            host.Open();
            host.ScreenshotDirectory = shots;
            using AssetPack scenePack = Game.GameBoot.LoadScene(host.Scene);
            try
            {
                new ScriptRunner(host, output).RunFile(script);
            }
            catch (ScriptException exception)
            {
                Assert.Fail(exception.Message + "\nStates seen:\n" + output);
            }

            // As the program does: the quit is broadcast and the window closed while the scene's pack is still open.
            host.Close();
        }

        Assert.Empty(problems);
        var seen = new Dictionary<string, string>();
        foreach (string name in ScreenshotNames(script))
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
    }

    private static IEnumerable<string> ScreenshotNames(string script)
    {
        foreach (string line in File.ReadAllLines(script))
        {
            string trimmed = line.Trim();
            if (trimmed.StartsWith("screenshot ", StringComparison.Ordinal))
            {
                yield return trimmed["screenshot ".Length..].Trim();
            }
        }
    }

    private static (int Width, int Height) PngSize(byte[] png)
    {
        Assert.True(png.Length > 24, "a PNG holds at least its header");
        static int BigEndian(byte[] b, int at) => (b[at] << 24) | (b[at + 1] << 16) | (b[at + 2] << 8) | b[at + 3];
        return (BigEndian(png, 16), BigEndian(png, 20));
    }

    /// <summary>Builds the game's packs from data/ into <paramref name="folder"/>, leaving out the program's own sample pack.</summary>
    private static string BuildPacks(string root, string folder)
    {
        string data = Path.Combine(root, "data");
        string view = Path.Combine(folder, "data");
        Directory.CreateDirectory(view);
        foreach (string entry in Directory.EnumerateFileSystemEntries(data))
        {
            string link = Path.Combine(view, Path.GetFileName(entry));
            if (Path.GetFileName(entry) == "packs.json")
            {
                continue;
            }

            if (Directory.Exists(entry))
            {
                Directory.CreateSymbolicLink(link, entry);
            }
            else
            {
                File.CreateSymbolicLink(link, entry);
            }
        }

        // The sample pack's component types live in the program, which this test does not load.
        JsonNode manifest = JsonNode.Parse(File.ReadAllText(Path.Combine(data, "packs.json")))!;
        JsonArray packs = manifest["packs"]!.AsArray();
        for (int i = packs.Count - 1; i >= 0; i--)
        {
            if ((string?)packs[i]!["name"] == "sample")
            {
                packs.RemoveAt(i);
            }
        }

        File.WriteAllText(Path.Combine(view, "packs.json"), manifest.ToJsonString());
        string streamingAssets = Path.Combine(folder, "StreamingAssets");
        PackBuildResult result = PackBuild.Run(new PackBuildOptions
        {
            DataDirectory = view,
            OutputDirectory = streamingAssets,
            Assemblies = new[] { typeof(Game.GameManager).Assembly, typeof(Korvel.Framework.AssetBundleManager).Assembly },
            Force = true,
        });
        Assert.True(result.Succeeded, "The game's packs do not build:\n" + string.Join("\n", result.Errors));
        return streamingAssets;
    }

    private static string RepositoryRoot()
    {
        for (DirectoryInfo? folder = new(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "SlotGame.slnx")))
            {
                return folder.FullName;
            }
        }

        throw new DirectoryNotFoundException("The repository root (SlotGame.slnx) is not above " + AppContext.BaseDirectory);
    }
}
