using System;
using System.IO;
using Engine;
using PackBuilder;
using Xunit;

namespace Game.Tests.Core;

/// <summary>The game's real packs, built once from data/ into a temporary streaming-assets folder.</summary>
public sealed class GamePacks : IDisposable
{
    public GamePacks()
    {
        RepositoryRoot = Path.GetDirectoryName(PackBuild.FindDataDirectory())!;
        Root = Path.Combine(Path.GetTempPath(), "game-packs-" + Guid.NewGuid().ToString("N"));
        StreamingAssets = Path.Combine(Root, "StreamingAssets");
        PackBuildResult result = PackBuild.Run(new PackBuildOptions
        {
            DataDirectory = DataDirectory,

            // The sample pack's component types live in the program, which these tests do not load.
            SkipPacks = new[] { "sample", "gallery" },
            OutputDirectory = StreamingAssets,
            Assemblies = new[] { typeof(GameManager).Assembly, typeof(Korvel.Framework.AssetBundleManager).Assembly },
            Force = true,
        });
        if (!result.Succeeded)
        {
            Dispose();
            throw new InvalidOperationException("The game's packs do not build:\n" + string.Join("\n", result.Errors));
        }
    }

    public string RepositoryRoot { get; }

    public string DataDirectory => Path.Combine(RepositoryRoot, "data");

    /// <summary>The shipped configuration file, or null while the game has none.</summary>
    public string? ConfigFile
    {
        get
        {
            string path = Path.Combine(DataDirectory, GameManager.CONFIG_DATA_PATH);
            return File.Exists(path) ? path : null;
        }
    }

    public string Root { get; }

    public string StreamingAssets { get; }

    public void Dispose() => Directory.Delete(Root, recursive: true);
}

[CollectionDefinition(Name)]
public sealed class GamePacksCollection : ICollectionFixture<GamePacks>
{
    public const string Name = "Game packs";
}

/// <summary>One run of the game on the headless host, with its own data and app-data folders.</summary>
public sealed class GameRun : IDisposable
{
    private readonly GamePacks m_packs;
    private readonly bool m_tutorials;
    private AssetPack? m_scenePack;

    public GameRun(GamePacks packs, bool withConfig = true, string? dataDirectory = null, int displayWidth = 1080, int displayHeight = 1920, DeviceLanguage language = DeviceLanguage.English, string? streamingAssets = null, ILocalClock? clock = null, bool tutorials = false)
    {
        m_packs = packs;
        m_tutorials = tutorials;
        Folder = Path.Combine(packs.Root, "run-" + Guid.NewGuid().ToString("N"));
        DataDirectory = dataDirectory ?? Path.Combine(Folder, "data");
        AppData = Path.Combine(Folder, "app");
        Directory.CreateDirectory(AppData);
        if (withConfig)
        {
            WriteConfig();
        }

        Host = new HeadlessHost(new HostOptions
        {
            Seed = 1,
            Platform = new PlatformOptions
            {
                DataDirectory = DataDirectory,
                StreamingAssetsDirectory = streamingAssets ?? packs.StreamingAssets,
                AppDataDirectory = AppData,
                DisplayWidth = displayWidth,
                DisplayHeight = displayHeight,
                Language = language,
                Clock = clock,
            },
        });
        Host.Log.MessageLogged += (condition, _, kind) =>
        {
            if (kind != LogKind.Log)
            {
                Problems.Add(kind + ": " + condition);
            }
        };
    }

    /// <summary>Every warning, error and exception logged in the run.</summary>
    public System.Collections.Generic.List<string> Problems { get; } = new();

    public string Folder { get; }

    public string DataDirectory { get; }

    public string AppData { get; }

    public HeadlessHost Host { get; }

    public GameManager Manager => Host.Scene.Find("GameManager")?.GetComponent<GameManager>()
        ?? throw new InvalidOperationException("The scene has no game manager.");

    public string SaveFile => Path.Combine(DataDirectory, GameManager.PLAYER_DATA_DIRECTORY, GameManager.PLAYER_DATA_FILE_NAME + ".bin");

    /// <summary>Loads the game's scene: the game manager is created and runs its boot list.</summary>
    public GameRun Start()
    {
        m_scenePack = GameBoot.LoadScene(Host.Scene);

        // The guides of a new save would hold every flow but their own; only tutorial tests ask for them.
        if (Host.Scene.Find("GameManager")?.GetComponent<GameManager>() is GameManager manager)
        {
            manager.runTutorials = m_tutorials;
        }

        return this;
    }

    /// <summary>Puts the shipped configuration (or an empty one while none ships) where the game reads it.</summary>
    public void WriteConfig()
    {
        string target = Path.Combine(AppData, GameManager.CONFIG_DATA_PATH);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        if (m_packs.ConfigFile is { } shipped)
        {
            File.Copy(shipped, target, overwrite: true);
        }
        else
        {
            File.WriteAllText(target, "{}");
        }
    }

    /// <summary>Runs frames until every boot step has run: after the title's, one step runs a frame.</summary>
    public GameRun RunUntilBooted(float timeoutSeconds = 2f)
    {
        Host.RunUntil(() => Manager.isBootupSequenceComplete, timeoutSeconds);
        return this;
    }

    /// <summary>Runs frames until the slot play is the only state.</summary>
    public void RunUntilSlots(float timeoutSeconds = 10f) =>
        Host.RunUntil(() => Manager.StatesTopFirst.Count == 1 && Manager.StatesTopFirst[0] is GameStateSlots, timeoutSeconds);

    public void Dispose()
    {
        // A save still being written by the store's thread lands before the folder goes.
        Host.Scene.Find("GameManager")?.GetComponent<GameManager>()?.userDataManager?.WaitForWrites();
        m_scenePack?.Dispose();
        Host.Scene.Clear();
        if (Directory.Exists(Folder))
        {
            Directory.Delete(Folder, recursive: true);
        }
    }
}
