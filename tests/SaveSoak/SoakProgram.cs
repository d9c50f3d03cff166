using System;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Threading;
using Engine;
using Korvel.Framework;

namespace SaveSoak;

/// <summary>
/// Kills a process that saves in a loop (SIGKILL, at random moments) and checks that every following
/// start loads the state of the last save it reported or of one it had begun since.
/// </summary>
/// <remarks>
/// "--kills N [--seed S] [--folder F]" drives; "--child F" saves in a loop, printing "loaded C B" once
/// (counter, whether it came from the backup), "saving C" before each save and "saved C" once it is on disk;
/// "--check F" only loads.
/// </remarks>
public static class SoakProgram
{
    private const string c_directory = ".Application/Data/";
    private const string c_fileName = "PlayerData";

    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "--child")
        {
            return RunChild(args[1], loop: true);
        }

        if (args.Length == 2 && args[0] == "--check")
        {
            return RunChild(args[1], loop: false);
        }

        int kills = 200;
        int seed = Environment.TickCount;
        string? folder = null;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--kills": kills = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--seed": seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--folder": folder = args[i + 1]; break;
                default: return Usage();
            }
        }

        return Drive(kills, seed, folder ?? Path.Combine(Path.GetTempPath(), "save-soak-" + Guid.NewGuid().ToString("N")));
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: SaveSoak [--kills N] [--seed S] [--folder F] | --child F | --check F");
        return 2;
    }

    private static UserDataManager<SoakRecord> Open(string folder)
    {
        var platform = new HeadlessPlatform(new PlatformOptions { DataDirectory = folder }, new EngineLog { Output = null });
        return new UserDataManager<SoakRecord>(folder, new PlatformUserDataStorage(platform), c_directory, true, c_fileName);
    }

    private static int RunChild(string folder, bool loop)
    {
        UserDataManager<SoakRecord> store;
        try
        {
            store = Open(folder);
        }
        catch (UserDataException exception)
        {
            Console.Out.WriteLine("failed " + exception.Message);
            Console.Out.Flush();
            return 1;
        }

        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"loaded {store.data.counter} {store.loadedFromBackup}"));
        Console.Out.Flush();
        while (loop)
        {
            // Saves that wait, saves written by the store's writer thread (as the game's are, so kills land there
            // too), and saves in the background followed at once by one that waits, which drops them if the writer
            // has not begun them (as auto-spin's press follows a path's end).
            Tell("saving", ++store.data.counter);
            switch (store.data.counter % 3)
            {
                case 0:
                    store.Save();
                    break;
                case 1:
                    store.SaveInBackground();
                    store.WaitForWrites();
                    break;
                default:
                    store.SaveInBackground();
                    Tell("saving", ++store.data.counter);
                    store.Save();
                    break;
            }

            Tell("saved", store.data.counter);
        }

        return 0;
    }

    private static void Tell(string what, long counter)
    {
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{what} {counter}"));
        Console.Out.Flush();
    }

    private static int Drive(int kills, int seed, string folder)
    {
        Directory.CreateDirectory(folder);
        var random = new System.Random(seed);
        long lastReported = 0;
        long lastBegun = 0;
        int backups = 0;
        int good = 0;
        int newer = 0;
        var clock = Stopwatch.StartNew();
        for (int kill = 1; kill <= kills + 1; kill++)
        {
            bool final = kill == kills + 1;
            using Process child = Start(final ? "--check" : "--child", folder);
            // Log lines (such as the warning of a fall back to the backup) come before the load's own line.
            string? first = child.StandardOutput.ReadLine();
            while (first is not null && !first.StartsWith("loaded ", StringComparison.Ordinal) && !first.StartsWith("failed ", StringComparison.Ordinal))
            {
                first = child.StandardOutput.ReadLine();
            }

            if (first is null || !first.StartsWith("loaded ", StringComparison.Ordinal))
            {
                Console.Out.WriteLine($"start {kill}: the store did not load: {first ?? "(no output)"}");
                KillQuietly(child);
                return Report(good, newer, kills, backups, seed, folder, clock, failed: true);
            }

            string[] parts = first.Split(' ');
            long loaded = long.Parse(parts[1], CultureInfo.InvariantCulture);
            backups += parts[2] == "True" ? 1 : 0;
            if (kill > 1)
            {
                if (loaded < lastReported || loaded > lastBegun)
                {
                    Console.Out.WriteLine($"start {kill}: loaded {loaded}, expected {lastReported} to {lastBegun}");
                    KillQuietly(child);
                    return Report(good, newer, kills, backups, seed, folder, clock, failed: true);
                }

                good++;
                newer += loaded > lastReported ? 1 : 0;
            }

            if (final)
            {
                child.WaitForExit();
                break;
            }

            // Let it save a random while, between a few and a few dozen saves, then cut it off mid-stride.
            lastReported = loaded;
            lastBegun = loaded;
            int saves = random.Next(1, 40);
            for (int i = 0; i < saves; i++)
            {
                string? line = child.StandardOutput.ReadLine();
                if (line is null)
                {
                    break;
                }

                Take(line, ref lastReported, ref lastBegun);
            }

            Thread.Sleep(random.Next(0, 3));
            child.Kill();
            child.WaitForExit();
            // Lines written before the kill still count as reported saves.
            for (string? line = child.StandardOutput.ReadLine(); line is not null; line = child.StandardOutput.ReadLine())
            {
                Take(line, ref lastReported, ref lastBegun);
            }
        }

        return Report(good, newer, kills, backups, seed, folder, clock, failed: false);
    }

    // A child's "saving C" or "saved C" line.
    private static void Take(string line, ref long lastReported, ref long lastBegun)
    {
        int space = line.IndexOf(' ', StringComparison.Ordinal);
        long counter = long.Parse(line.AsSpan(space + 1), CultureInfo.InvariantCulture);
        if (line.StartsWith("saved ", StringComparison.Ordinal))
        {
            lastReported = counter;
        }
        else
        {
            lastBegun = counter;
        }
    }

    private static int Report(int good, int newer, int kills, int backups, int seed, string folder, Stopwatch clock, bool failed)
    {
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{good} of {kills} starts after SIGKILL loaded the old or the new state ({newer} the one being written when killed, {backups} from the backup); seed {seed}; {clock.Elapsed.TotalSeconds:0.0} s; folder {folder}"));
        if (!failed)
        {
            Directory.Delete(folder, recursive: true);
        }

        return failed || good != kills ? 1 : 0;
    }

    private static Process Start(string mode, string folder)
    {
        var info = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        string self = typeof(SoakProgram).Assembly.Location;
        if (!Path.GetFileNameWithoutExtension(info.FileName).Equals("SaveSoak", StringComparison.Ordinal))
        {
            info.ArgumentList.Add(self);
        }

        info.ArgumentList.Add(mode);
        info.ArgumentList.Add(folder);
        return Process.Start(info) ?? throw new InvalidOperationException("the saving process did not start");
    }

    private static void KillQuietly(Process child)
    {
        if (!child.HasExited)
        {
            child.Kill();
            child.WaitForExit();
        }
    }
}
