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
        GuardLocale();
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

    /// <summary>
    /// A malformed locale variable makes the runtime stop the process the first time a culture is needed. Before
    /// that happens, such a locale is replaced by the invariant culture (English texts, plain number formats).
    /// </summary>
    private static void GuardLocale()
    {
        string? unusable = LocaleLanguage.FindUnusableLocale(Environment.GetEnvironmentVariable);
        if (unusable is null)
        {
            return;
        }

        System.Globalization.CultureInfo invariant = System.Globalization.CultureInfo.InvariantCulture;
        System.Globalization.CultureInfo.DefaultThreadCurrentCulture = invariant;
        System.Globalization.CultureInfo.DefaultThreadCurrentUICulture = invariant;
        System.Globalization.CultureInfo.CurrentCulture = invariant;
        System.Globalization.CultureInfo.CurrentUICulture = invariant;
        Console.Error.WriteLine($"SlotGame: warning: the locale {unusable} cannot be used; playing in English");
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
                return ExitCode(host.Scene);
            }

            using var quit = new QuitSignals();
            host.RunInRealTime(() => !quit.IsReceived && !host.Platform.QuitRequested);
            return ExitCode(host.Scene);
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
            ReportMemory(host, options);
            host.Close();
            return ExitCode(host.Scene);
        }

        host.Run();
        ReportMemory(host, options);
        return ExitCode(host.Scene);
    }

    private static void ReportMemory(DesktopHost host, AppOptions options)
    {
        if (options.MemoryReport && host.IsOpen)
        {
            Console.Out.Write(host.MeasureMemory().Describe());
        }
    }

    /// <summary>0, or 2 with the reason printed when the game stopped at start-up with no screen to show it on.</summary>
    private static int ExitCode(Scene scene)
    {
        if (scene.StartupFailure is null)
        {
            return 0;
        }

        Console.Error.WriteLine("SlotGame: " + scene.StartupFailure);
        return 2;
    }
}
