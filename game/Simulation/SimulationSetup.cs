using System;
using System.Collections.Generic;
using System.IO;
using Engine;
using Game.Slots;
using Game.Slots.Simulation;
using Korvel.Framework;

namespace Game;

/// <summary>Builds the pay table the game would use from a configuration file, with every symbol at one level.</summary>
public static class SimulationSetup
{
    /// <summary>The configuration's path inside the repository.</summary>
    public const string c_configPath = "data/Application/Data/Config/ConfigData.json";

    /// <summary>Reads and checks a configuration file by the game's own rules.</summary>
    /// <exception cref="FormatException">The file cannot be read, is not valid JSON or breaks a rule of the configuration; the message names the file and the entry.</exception>
    public static ConfigData ReadConfig(string path)
    {
        try
        {
            ConfigData config = SerializableDataExtensions.Deserialize<ConfigData>(Json.ToObjectWhole(File.ReadAllText(path)));
            config.Validate();
            return config;
        }
        catch (Exception exception) when (exception is FormatException or InvalidCastException or InvalidDataException or OverflowException
            or System.Text.Json.JsonException or IOException or UnauthorizedAccessException)
        {
            throw new FormatException($"{path}: {exception.Message}", exception);
        }
    }

    /// <summary>The pay table of the configured lines, multipliers and symbols, every symbol at <paramref name="level"/>.</summary>
    public static PayTable BuildPayTable(ConfigData config, Configuration configuration, int level, IRandomSource random)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (level is < 0 or > SymbolsManager.c_maxLevel)
        {
            throw new ArgumentOutOfRangeException(nameof(level), $"levels are 0 to {SymbolsManager.c_maxLevel}");
        }

        List<PayLine> payLines = SlotsConfigReader.ReadPayLines(config.slotsData, configuration);
        List<int> multipliers = SlotsConfigReader.ReadMatchMultipliers(config.slotsData);

        // NOTE: levels come from copies owned, so each symbol is given the fewest copies of that level.
        var playerData = new SymbolsManagerPlayerData();
        if (config.symbols is not null && level > 0)
        {
            foreach (SymbolData symbol in config.symbols)
            {
                playerData.progresses.Add(new SymbolProgress(symbol.id ?? string.Empty, SymbolsManager.GetLevelRequirement(level - 1)));
            }
        }

        var symbols = new SymbolsManager(config, playerData, new FixedClock(), random, assetBundleManager: null);
        var slots = new SlotsManager(payLines, multipliers, symbols, new SlotsManagerPlayerData());
        return slots.GetPayTable();
    }

    /// <summary>Finds the configuration from the working folder or any folder above the program.</summary>
    public static string? FindConfig()
    {
        if (File.Exists(c_configPath))
        {
            return Path.GetFullPath(c_configPath);
        }

        for (DirectoryInfo? folder = new(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            string candidate = Path.Combine(folder.FullName, c_configPath);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }

    private sealed class FixedClock : ILocalClock
    {
        public DateTime Now => new(2000, 1, 1, 0, 0, 0, DateTimeKind.Local);
    }
}
