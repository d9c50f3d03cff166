using System;
using System.Collections.Generic;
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
    /// random source of the active scene), then the slots manager on the configured lines and multipliers.
    /// </summary>
    /// <remarks>The caller subscribes the symbols manager's Update to the frame and its rotation event.</remarks>
    /// <exception cref="FormatException">A configured entry is wrong; the message names it.</exception>
    public static (SymbolsManager Symbols, SlotsManager Slots) CreateManagers(ConfigData config, PlayerData playerData, Configuration configuration)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(playerData);
        List<PayLine> payLines = ReadPayLines(config.slotsData, configuration);
        List<int> multipliers = ReadMatchMultipliers(config.slotsData);
        playerData.symbolsManagerPlayerData ??= new SymbolsManagerPlayerData();
        playerData.slotsManagerPlayerData ??= new SlotsManagerPlayerData();
        var symbols = new SymbolsManager(config, playerData.symbolsManagerPlayerData);
        return (symbols, new SlotsManager(payLines, multipliers, symbols, playerData.slotsManagerPlayerData));
    }

    /// <summary>The configured lines in list order.</summary>
    /// <exception cref="FormatException">An entry is missing, of the wrong length, or passes a row the reels lack.</exception>
    public static List<PayLine> ReadPayLines(IDictionary<string, object?>? slotsData, Configuration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        if (slotsData is null || !slotsData.TryGetValue(c_payLinesKey, out object? value) || value is not List<object?> list)
        {
            throw new FormatException($"slots.{c_payLinesKey} is missing or not a list");
        }

        var lines = new List<PayLine>(list.Count);
        for (int i = 0; i < list.Count; i++)
        {
            PayLineData record = new();
            try
            {
                record.Deserialize(list[i]);
            }
            catch (FormatException exception)
            {
                throw new FormatException($"slots.{c_payLinesKey}[{i}]: {exception.Message}", exception);
            }
            catch (Exception exception) when (exception is InvalidCastException or System.IO.InvalidDataException)
            {
                throw new FormatException($"slots.{c_payLinesKey}[{i}]: {exception.Message}", exception);
            }

            CheckLine(record.line, i, configuration);
            lines.Add(new PayLine(record.line, record.color));
        }

        if (lines.Count == 0)
        {
            throw new FormatException($"slots.{c_payLinesKey} holds no pay line");
        }

        return lines;
    }

    /// <summary>Entry k applies to a run of k + 3; at least three are needed.</summary>
    /// <exception cref="FormatException">The list is missing or shorter than three.</exception>
    public static List<int> ReadMatchMultipliers(IDictionary<string, object?>? slotsData)
    {
        if (slotsData is null || !slotsData.ContainsKey(c_matchMultipliersKey))
        {
            throw new FormatException($"slots.{c_matchMultipliersKey} is missing");
        }

        List<int> multipliers;
        try
        {
            multipliers = slotsData.GetList(c_matchMultipliersKey, new List<int>());
        }
        catch (Exception exception) when (exception is InvalidCastException or System.IO.InvalidDataException)
        {
            throw new FormatException($"slots.{c_matchMultipliersKey} must be a list of whole numbers: {exception.Message}", exception);
        }

        if (multipliers.Count < 3)
        {
            throw new FormatException($"slots.{c_matchMultipliersKey} holds {multipliers.Count} entries; runs of 3, 4 and 5 need three");
        }

        return multipliers;
    }

    private static void CheckLine(int[] line, int index, Configuration configuration)
    {
        if (line.Length != configuration.numReels)
        {
            throw new FormatException($"slots.{c_payLinesKey}[{index}] has {line.Length} rows; it needs one per reel ({configuration.numReels})");
        }

        for (int reel = 0; reel < line.Length; reel++)
        {
            if (line[reel] < 0 || line[reel] >= configuration.numDisplayedRows)
            {
                throw new FormatException(
                    $"slots.{c_payLinesKey}[{index}] passes row {line[reel]} on reel {reel}; rows are 0 to {configuration.numDisplayedRows - 1}");
            }
        }
    }
}
