/*
 * Turns the argument array into one settings object in a single left-to-right pass. Parse starts
 * from the property defaults and lets each recognised switch overwrite its own property, so a
 * repeated switch keeps its last value. Switches that take a value fetch it through Value, which
 * also moves the loop index past it. Malformed input ends the pass with an ArgumentException, so
 * the caller gets a complete object or none; Program prints the message with Usage and exits with
 * 2.
 */
using System;
using System.Globalization;
using Engine;

namespace App;

/// <summary>The program's command line: how to run (window or headless), what to run, and where data lives.</summary>
public sealed class AppOptions
{
    public const string Usage =
        "usage: SlotGame [--headless] [--script FILE] [--screenshot-dir DIR] [--data-dir DIR] [--seed N]\n" +
        "                [--language CODE] [--scene PACK:PATH] [--gallery] [--location LAT,LON]\n" +
        "                [--memory-report]\n" +
        "       SlotGame " + SimulateCommand.Synopsis;

    public bool Headless { get; private set; }

    public string? ScriptPath { get; private set; }

    /// <summary>
    /// Null lets a scripted window run fall back to "screenshots" under the current directory.
    /// </summary>
    public string? ScreenshotDirectory { get; private set; }

    /// <summary>
    /// Null makes a headless run use a fresh temporary folder instead of the player's data.
    /// </summary>
    public string? DataDirectory { get; private set; }

    /// <summary>
    /// Null means no --seed was given, which stays distinct from an explicit seed of 0.
    /// </summary>
    public int? Seed { get; private set; }

    public DeviceLanguage? Language { get; private set; }

    /// <summary>The pack that holds the scene and the scene's path in it.</summary>
    public string ScenePack { get; private set; } = Game.GameBoot.SCENE_PACK_NAME;

    public string ScenePath { get; private set; } = Game.GameBoot.SCENE_PATH;

    public bool ShowHelp { get; private set; }

    /// <summary>Prints where the window's memory went when the game closes.</summary>
    public bool MemoryReport { get; private set; }

    /// <summary>Opens the framework gallery instead of the game.</summary>
    public bool Gallery { get; private set; }

    /// <summary>The position the player set for the location service (degrees), or null to ask the computer's own sources.</summary>
    public LocationReading? Location { get; private set; }

    /// <summary>Reads the arguments; a bad one is an <see cref="ArgumentException"/> that says which and why.</summary>
    public static AppOptions Parse(string[] args, Func<string, DeviceLanguage> parseLanguage)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new AppOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--headless":
                    options.Headless = true;
                    break;
                case "--script":
                    options.ScriptPath = Value(args, ref i);
                    break;
                case "--screenshot-dir":
                    options.ScreenshotDirectory = Value(args, ref i);
                    break;
                case "--data-dir":
                    options.DataDirectory = Value(args, ref i);
                    break;
                case "--seed":
                    string seed = Value(args, ref i);
                    // Signed numbers such as -5 are accepted. A number outside the int range also
                    // fails TryParse, so it gets the same message as text.
                    options.Seed = int.TryParse(seed, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)
                        ? value
                        : throw new ArgumentException($"--seed needs a whole number, not '{seed}'");
                    break;
                case "--language":
                    string code = Value(args, ref i);
                    DeviceLanguage language = parseLanguage(code);
                    options.Language = language != DeviceLanguage.Unknown
                        ? language
                        : throw new ArgumentException($"--language: unknown language code '{code}' (for example en, fr, de, ja, zh-Hans)");
                    break;
                case "--scene":
                    string scene = Value(args, ref i);
                    // The first colon splits the text, so later colons stay in the path. For
                    // "sample:A/B.scene" colon is 6, giving "sample" and "A/B.scene". The check
                    // below rejects a missing colon (-1), an empty pack (0) and an empty path
                    // (colon last).
                    int colon = scene.IndexOf(':', StringComparison.Ordinal);
                    if (colon <= 0 || colon == scene.Length - 1)
                    {
                        throw new ArgumentException($"--scene needs PACK:PATH, such as sample:Assets/Sample/Sample.scene, not '{scene}'");
                    }

                    options.ScenePack = scene[..colon];
                    options.ScenePath = scene[(colon + 1)..];
                    break;
                case "--gallery":
                    options.Gallery = true;
                    break;
                case "--location":
                    options.Location = ParseLocation(Value(args, ref i));
                    break;
                case "--memory-report":
                    options.MemoryReport = true;
                    break;
                case "--help":
                case "-h":
                    // Parsing goes on after this flag, so a bad argument later in the line still
                    // throws instead of showing the help.
                    options.ShowHelp = true;
                    break;
                default:
                    throw new ArgumentException($"unknown argument '{arg}'");
            }
        }

        return options;
    }

    /// <summary>"LAT,LON" in degrees, such as "48.8584,2.2945"; the accuracy of a position the player typed is taken as exact.</summary>
    private static LocationReading ParseLocation(string text)
    {
        string[] parts = text.Split(',');
        // The invariant culture keeps the dot as decimal sign whatever the locale, leaving the
        // comma free as separator. "NaN" parses as a double but fails the range patterns, as
        // comparisons with it are false.
        if (parts.Length == 2
            && double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double latitude)
            && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double longitude)
            && latitude is >= -90.0 and <= 90.0
            && longitude is >= -180.0 and <= 180.0)
        {
            return new LocationReading(latitude, longitude, double.NaN, 0.0);
        }

        throw new ArgumentException($"--location needs LAT,LON in degrees (latitude -90 to 90, longitude -180 to 180), such as 48.8584,2.2945, not '{text}'");
    }

    private static string Value(string[] args, ref int i)
    {
        // Only a double dash marks the next argument as another switch, so negative values such as
        // "-5" or "-33.9,18.4" pass. The index has not moved yet, so args[i] still names the
        // switch.
        if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            throw new ArgumentException($"{args[i]} needs a value");
        }

        // Moving the caller's index keeps the loop from reading the value as a switch: for "--seed
        // 7 --gallery", i goes from 0 to 1 here and the loop's own step reaches 2.
        i++;
        if (string.IsNullOrWhiteSpace(args[i]))
        {
            throw new ArgumentException($"{args[i - 1]} needs a value, not an empty one");
        }

        return args[i];
    }
}
