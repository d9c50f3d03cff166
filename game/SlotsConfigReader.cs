using System;
using System.Collections.Generic;
using System.Globalization;
using Engine;
using Game.Slots;
using Korvel.Framework;

namespace Game;

/// <summary>Reads and checks the slot section of the configuration: the pay lines and the match multipliers.</summary>
public static class SlotsConfigReader
{
    public const string c_payLinesKey = "payLines";
    public const string c_matchMultipliersKey = "matchMultipliers";

    /// <summary>
    /// The machine's managers from the configuration and the save: the symbols manager (pictures pack, clock and
    /// random source of <paramref name="scene"/>), then the slots manager on the configured lines and multipliers.
    /// </summary>
    /// <remarks>The caller subscribes the symbols manager's Update to the frame and its rotation event.</remarks>
    /// <exception cref="DataPathException">A configured entry is wrong; the message names it.</exception>
    public static (SymbolsManager Symbols, SlotsManager Slots) CreateManagers(ConfigData config, PlayerData playerData, Configuration configuration, Scene scene)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(playerData);
        List<PayLine> payLines = ReadPayLines(config.slotsData, configuration);
        List<int> multipliers = ReadMatchMultipliers(config.slotsData);
        playerData.symbolsManagerPlayerData ??= new SymbolsManagerPlayerData();
        playerData.slotsManagerPlayerData ??= new SlotsManagerPlayerData();
        var symbols = new SymbolsManager(config, playerData.symbolsManagerPlayerData, scene);
        return (symbols, new SlotsManager(payLines, multipliers, symbols, playerData.slotsManagerPlayerData));
    }

    /// <summary>The configured lines in list order.</summary>
    /// <exception cref="DataPathException">An entry is missing, of the wrong kind or length, passes a row the reels lack, or has a colour that is no colour.</exception>
    public static List<PayLine> ReadPayLines(IDictionary<string, object?>? slotsData, Configuration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        string at = ConfigData.SLOTS_DATA_KEY + "." + c_payLinesKey;
        if (slotsData is null || !slotsData.TryGetValue(c_payLinesKey, out object? value))
        {
            throw new DataPathException(at, "missing");
        }

        if (value is not List<object?> list)
        {
            throw new DataPathException(at, "expected a list, found " + DataPathException.Describe(value));
        }

        var lines = new List<PayLine>(list.Count);
        for (int i = 0; i < list.Count; i++)
        {
            string entry = at + "[" + i.ToString(CultureInfo.InvariantCulture) + "]";
            if (list[i] is not IDictionary<string, object?> map)
            {
                throw new DataPathException(entry, "expected an object, found " + DataPathException.Describe(list[i]));
            }

            int[] line = ReadLine(map, entry, configuration);
            Color color = ReadColor(map, entry);
            lines.Add(new PayLine(line, color));
        }

        if (lines.Count == 0)
        {
            throw new DataPathException(at, "holds no pay line");
        }

        return lines;
    }

    /// <summary>Entry k applies to a run of k + 3; at least three are needed, each a whole number above zero.</summary>
    /// <exception cref="DataPathException">The list is missing, shorter than three, or holds an entry that cannot multiply a payout.</exception>
    public static List<int> ReadMatchMultipliers(IDictionary<string, object?>? slotsData)
    {
        string at = ConfigData.SLOTS_DATA_KEY + "." + c_matchMultipliersKey;
        if (slotsData is null || !slotsData.TryGetValue(c_matchMultipliersKey, out object? value))
        {
            throw new DataPathException(at, "missing");
        }

        if (value is not List<object?> list)
        {
            throw new DataPathException(at, "expected a list of whole numbers, found " + DataPathException.Describe(value));
        }

        var multipliers = new List<int>(list.Count);
        for (int i = 0; i < list.Count; i++)
        {
            multipliers.Add(ConfigChecks.PositiveWholeNumber(list[i], at + "[" + i.ToString(CultureInfo.InvariantCulture) + "]"));
        }

        if (multipliers.Count < 3)
        {
            throw new DataPathException(at, $"holds {multipliers.Count} entries; runs of 3, 4 and 5 need three");
        }

        return multipliers;
    }

    private static int[] ReadLine(IDictionary<string, object?> map, string entry, Configuration configuration)
    {
        if (!map.TryGetValue("line", out object? value))
        {
            throw new DataPathException(entry + ".line", "missing; a pay line needs one row per reel");
        }

        if (value is not List<object?> rows)
        {
            throw new DataPathException(entry + ".line", "expected a list of rows, found " + DataPathException.Describe(value));
        }

        if (rows.Count != configuration.numReels)
        {
            throw new DataPathException(entry + ".line", $"has {rows.Count} rows; it needs one per reel ({configuration.numReels})");
        }

        var line = new int[rows.Count];
        for (int reel = 0; reel < rows.Count; reel++)
        {
            string at = entry + ".line[" + reel.ToString(CultureInfo.InvariantCulture) + "]";
            line[reel] = ConfigChecks.WholeNumber(rows[reel], at);
            if (line[reel] < 0 || line[reel] >= configuration.numDisplayedRows)
            {
                throw new DataPathException(at, $"row {line[reel]} is not on the reels; rows are 0 to {configuration.numDisplayedRows - 1}");
            }
        }

        return line;
    }

    // A line's colour: "r,g,b" or "r,g,b,a" of whole numbers 0 to 255. A line without one is drawn transparent, as
    // before; a colour that is given must be a colour.
    private static Color ReadColor(IDictionary<string, object?> map, string entry)
    {
        if (!map.TryGetValue("color", out object? value) || value is null)
        {
            return Color.Clear;
        }

        string at = entry + ".color";
        if (value is not string text)
        {
            throw new DataPathException(at, "expected text such as \"255,200,0\", found " + DataPathException.Describe(value));
        }

        string[] parts = text.Split(',');
        if (parts.Length is < 3 or > 4)
        {
            throw new DataPathException(at, $"\"{text}\" is no colour: it needs three or four whole numbers 0 to 255 (red, green, blue and optionally alpha)");
        }

        foreach (string part in parts)
        {
            if (!int.TryParse(part.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int channel) || channel > 255)
            {
                throw new DataPathException(at, $"\"{text}\" is no colour: '{part.Trim()}' is not a whole number 0 to 255");
            }
        }

        return PayLineData.ParseColor(text);
    }
}
