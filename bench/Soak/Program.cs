/*
 * Runs a soak of the game from the command line and turns its outcome into an exit code: 0 for a
 * pass, 1 for a failed pack build, a fault or too much memory growth, 2 for bad usage. Main reads
 * the options and prepares a temporary folder with packs and configuration, then Play boots the
 * game from it and judges the report. The folder must outlive Play, since saves and configuration
 * are in it.
 */
using System;
using System.Globalization;
using System.IO;
using Bench;
using Engine;
using Game;
using Game.Soak;
using PackBuilder;

namespace Soak;

/// <summary>
/// Boots the game headless from packs it builds (or from a given StreamingAssets folder) and plays a long soak:
/// spins, purchases when credits run short and back presses at random moments. Prints the figures; exits 1 on a
/// fault or when live memory at the end exceeds the first sample by more than the allowed ratio.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var options = new SoakOptions();
        string? streamingAssets = null;
        float step = 1f / 60f;
        double maxRatio = 1.10;
        // Arguments are read as name and value pairs. A last name without a value never enters the
        // loop, so "--spins" alone reaches the odd-length check below and gets the usage text.
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            string value = args[i + 1];
            switch (args[i])
            {
                case "--spins": options.Spins = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--sample-at": options.FirstSampleSpin = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--seed": options.Seed = int.Parse(value, CultureInfo.InvariantCulture); break;
                case "--streaming-assets": streamingAssets = Path.GetFullPath(value); break;
                case "--step": step = float.Parse(value, CultureInfo.InvariantCulture); break;
                case "--max-memory-ratio": maxRatio = double.Parse(value, CultureInfo.InvariantCulture); break;
                default: return Usage();
            }
        }

        if (args.Length % 2 != 0 || options.FirstSampleSpin >= options.Spins)
        {
            return Usage();
        }

        // The process id keeps soaks running at the same time out of each other's folders.
        string folder = Path.Combine(Path.GetTempPath(), "soak-" + Environment.ProcessId);
        try
        {
            string data = PackBuild.FindDataDirectory();
            if (streamingAssets is null)
            {
                streamingAssets = Path.Combine(folder, "StreamingAssets");
                if (!GameFolder.BuildPacks(data, streamingAssets))
                {
                    return 1;
                }
            }

            // Needed with a given StreamingAssets folder too, which is why the data directory is
            // looked up in either case; "app" must match AppDataDirectory in Play.
            GameFolder.CopyConfig(data, Path.Combine(folder, "app"));
            return Play(options, streamingAssets, folder, step, maxRatio);
        }
        finally
        {
            if (Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    private static int Play(SoakOptions options, string streamingAssets, string folder, float step, double maxRatio)
    {
        var host = new HeadlessHost(new HostOptions
        {
            Seed = options.Seed,
            FixedDeltaTime = step,
            Platform = new PlatformOptions
            {
                DataDirectory = Path.Combine(folder, "saves"),
                StreamingAssetsDirectory = streamingAssets,
                AppDataDirectory = Path.Combine(folder, "app"),
            },
        });
        SoakReport report;
        // The host quits while the loaded game still exists; only then does the using block
        // dispose it.
        using (GameBoot.LoadScene(host.Scene))
        {
            report = new GameSoak(host, options).Run();
            host.Quit();
        }

        Console.WriteLine(report.ToString());
        if (report.Fault is not null)
        {
            return 1;
        }

        // With the default 1.10, a ratio of 1.12 fails and exactly 1.10 passes.
        if (report.MemoryRatio > maxRatio)
        {
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"live memory grew by a ratio of {report.MemoryRatio:F3}, more than {maxRatio:F2}"));
            return 1;
        }

        return 0;
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: Soak [--spins N] [--sample-at N] [--seed S] [--streaming-assets DIR] [--step SECONDS] [--max-memory-ratio R]");
        return 2;
    }
}
