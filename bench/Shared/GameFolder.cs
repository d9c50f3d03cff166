using System;
using System.IO;
using Game;
using PackBuilder;

namespace Bench;

/// <summary>Puts the game's packs and configuration in a folder so a bench program can start the game from it.</summary>
internal static class GameFolder
{
    /// <summary>Builds the game's packs from <paramref name="data"/> into <paramref name="output"/>; errors go to stderr.</summary>
    public static bool BuildPacks(string data, string output)
    {
        PackBuildResult result = PackBuild.Run(new PackBuildOptions
        {
            DataDirectory = data,
            OutputDirectory = output,
            Assemblies = new[] { typeof(GameManager).Assembly, typeof(Korvel.Framework.AssetBundleManager).Assembly },
            Force = true,

            // The program's own sample pack names the program's types; the game does not need it.
            SkipPacks = new[] { "sample", "gallery" },
        });
        foreach (string error in result.Errors)
        {
            Console.Error.WriteLine(error);
        }

        return result.Succeeded;
    }

    /// <summary>Copies the shipped configuration from <paramref name="data"/> to where the game reads it under <paramref name="appData"/>.</summary>
    public static void CopyConfig(string data, string appData)
    {
        string config = Path.Combine(appData, GameManager.CONFIG_DATA_PATH);
        Directory.CreateDirectory(Path.GetDirectoryName(config)!);
        File.Copy(Path.Combine(data, GameManager.CONFIG_DATA_PATH), config, overwrite: true);
    }

    /// <summary>The slot play is the only state: the start is over.</summary>
    public static bool IsSlotPlay(GameManager manager) =>
        manager.StatesTopFirst.Count == 1 && manager.StatesTopFirst[0] is GameStateSlots;
}
