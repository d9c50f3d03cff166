using System;
using System.IO;
using Engine;
using Engine.Desktop;
using Game;

namespace App;

/// <summary>The desktop program: plays the game in a window, or headless, or runs a script or the simulator.</summary>
/// <remarks>Everything runs on the main thread, which opens the window; nothing here awaits.</remarks>
public static class Program
{
    /// <summary>Exit codes: 0 done, 1 a script's expectation failed, 2 bad arguments or a script or game error.</summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "simulate")
        {
            return SimulateCommand.Run(args);
        }

        AppOptions options;
        try
        {
            options = AppOptions.Parse(args, LocaleLanguage.LanguageFromLocale);
        }
        catch (ArgumentException exception)
        {
            Console.Error.WriteLine("SlotGame: " + exception.Message);
            Console.Error.WriteLine(AppOptions.Usage);
            return 2;
        }

        if (options.ShowHelp)
        {
            Console.WriteLine(AppOptions.Usage);
            return 0;
        }

        HostOptions hostOptions = MakeHostOptions(options);
        try
        {
            return options.Headless ? RunHeadless(options, hostOptions) : RunWindow(options, hostOptions);
        }
        catch (ScriptException exception)
        {
            Console.Error.WriteLine(exception.Message);
            return exception.IsExpectationFailure ? 1 : 2;
        }
        catch (Exception exception) when (exception is InvalidDataException or InvalidOperationException or IOException or AssetPackException)
        {
            Console.Error.WriteLine("SlotGame: " + exception.Message);
            return 2;
        }
    }

    private static HostOptions MakeHostOptions(AppOptions options)
    {
        var platform = new PlatformOptions
        {
            DataDirectory = options.DataDirectory,
            AppIdentifier = "moonpenny-slots",
            AppVersion = typeof(Program).Assembly.GetName().Version?.ToString(3) ?? "1.0.0",
        };
        if (options.Language is DeviceLanguage language)
        {
            platform.Language = language;
        }

        return new HostOptions
        {
            Platform = platform,
            Seed = options.Seed,
            EchoLog = true,
            RethrowExceptions = false,
        };
    }

    private static int RunHeadless(AppOptions options, HostOptions hostOptions)
    {
        if (options.DataDirectory is null)
        {
            // Headless runs are for tests and tools: keep them off the player's own save, in a folder made fresh
            // for this run that only its user may enter (no name another user could guess and create first).
            hostOptions.Platform.DataDirectory = Directory.CreateTempSubdirectory("slotgame-headless-").FullName;
        }

        var host = new HeadlessHost(hostOptions);
        if (options.Location is LocationReading position)
        {
            host.Scene.Input.Location = new SimulatedLocationService { Reading = position };
        }

        using IDisposable? scenePack = LoadScene(host.Scene, options);
        try
        {
            if (options.ScriptPath is not null)
            {
                new ScriptRunner(host, Console.Out).RunFile(options.ScriptPath);
                return 0;
            }

            using var quit = new QuitSignals();
            var pace = System.Diagnostics.Stopwatch.StartNew();
            long frame = 0;
            while (!quit.IsReceived && !host.Platform.QuitRequested)
            {
                host.Step();
                frame++;
                double ahead = (frame * hostOptions.FixedDeltaTime) - pace.Elapsed.TotalSeconds;
                if (ahead > 0)
                {
                    System.Threading.Thread.Sleep(TimeSpan.FromSeconds(ahead));
                }
            }

            return 0;
        }
        finally
        {
            host.Quit();
        }
    }

    // The game's scene from its pack, or the framework gallery, which closes its own pack with the scene.
    private static IDisposable? LoadScene(Scene scene, AppOptions options)
    {
        if (options.Gallery)
        {
            Gallery.GalleryBoot.Start(scene);
            return null;
        }

        return GameBoot.LoadScene(scene, options.ScenePack, options.ScenePath);
    }

    private static int RunWindow(AppOptions options, HostOptions hostOptions)
    {
        var windowOptions = new DesktopWindowOptions { Title = options.Gallery ? "Korvel framework gallery" : "Moonpenny Slots" };
        windowOptions.Location.FixedPosition = options.Location;
        using var host = new DesktopHost(hostOptions, windowOptions);
        host.Open();
        using IDisposable? scenePack = LoadScene(host.Scene, options);
        if (options.ScriptPath is not null)
        {
            host.ScreenshotDirectory = options.ScreenshotDirectory ?? Path.Combine(Directory.GetCurrentDirectory(), "screenshots");
            new ScriptRunner(host, Console.Out).RunFile(options.ScriptPath);
            host.Close();
            return 0;
        }

        host.Run();
        return 0;
    }
}
