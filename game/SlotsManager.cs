using System;
using System.Collections.Generic;
using Engine;
using Game.Slots;
using Korvel.Framework;

namespace Game;

/// <summary>
/// Builds pay tables from the configured pay lines, the match multipliers and the symbols' current levels, and
/// counts the player's spins. Also carries the built-in fifty-line set for authoring the configuration.
/// </summary>
public sealed class SlotsManager : ISlotsPlayerData
{
    private static readonly int[][] s_builtInPayLines =
    {
        new[] { 1, 1, 1, 1, 1 }, new[] { 2, 2, 2, 2, 2 }, new[] { 0, 0, 0, 0, 0 }, new[] { 2, 1, 0, 1, 2 }, new[] { 0, 1, 2, 1, 0 },
        new[] { 1, 2, 2, 2, 1 }, new[] { 1, 0, 0, 0, 1 }, new[] { 2, 2, 1, 0, 0 }, new[] { 0, 0, 1, 2, 2 }, new[] { 1, 0, 1, 2, 1 },
        new[] { 1, 2, 1, 0, 1 }, new[] { 2, 1, 1, 1, 2 }, new[] { 0, 1, 1, 1, 0 }, new[] { 2, 1, 2, 1, 2 }, new[] { 0, 1, 0, 1, 0 },
        new[] { 1, 1, 2, 1, 1 }, new[] { 1, 1, 0, 1, 1 }, new[] { 2, 2, 0, 2, 2 }, new[] { 0, 0, 2, 0, 0 }, new[] { 2, 0, 0, 0, 2 },
        new[] { 0, 2, 2, 2, 0 }, new[] { 1, 0, 2, 0, 1 }, new[] { 1, 2, 0, 2, 1 }, new[] { 2, 0, 2, 0, 2 }, new[] { 0, 2, 0, 2, 0 },
        new[] { 0, 2, 1, 0, 2 }, new[] { 2, 0, 1, 2, 0 }, new[] { 2, 0, 1, 0, 2 }, new[] { 0, 2, 1, 2, 0 }, new[] { 0, 1, 2, 2, 1 },
        new[] { 2, 1, 0, 0, 1 }, new[] { 2, 2, 0, 0, 0 }, new[] { 0, 0, 2, 2, 2 }, new[] { 1, 2, 0, 1, 0 }, new[] { 1, 0, 2, 1, 2 },
        new[] { 2, 1, 2, 1, 0 }, new[] { 0, 1, 0, 1, 2 }, new[] { 1, 0, 0, 2, 2 }, new[] { 2, 2, 1, 1, 0 }, new[] { 0, 0, 1, 1, 2 },
        new[] { 0, 2, 2, 2, 2 }, new[] { 2, 0, 0, 0, 0 }, new[] { 0, 0, 0, 0, 2 }, new[] { 2, 2, 2, 2, 0 }, new[] { 1, 2, 1, 2, 1 },
        new[] { 1, 0, 1, 0, 1 }, new[] { 2, 1, 0, 0, 0 }, new[] { 0, 1, 2, 2, 2 }, new[] { 2, 1, 1, 1, 1 }, new[] { 0, 1, 1, 1, 1 },
    };

    private readonly List<PayLine> m_payLines;
    private readonly List<int> m_matchMultipliers;
    private readonly SlotsManagerPlayerData m_slotsManagerPlayerData;
    private readonly SymbolsManager m_symbolsManager;

    public SlotsManager(List<PayLine> payLines, List<int> matchMultipliers, SymbolsManager symbolsManager, SlotsManagerPlayerData slotsManagerPlayerData)
    {
        m_payLines = payLines ?? throw new ArgumentNullException(nameof(payLines));
        m_matchMultipliers = matchMultipliers ?? throw new ArgumentNullException(nameof(matchMultipliers));
        m_symbolsManager = symbolsManager ?? throw new ArgumentNullException(nameof(symbolsManager));
        m_slotsManagerPlayerData = slotsManagerPlayerData ?? throw new ArgumentNullException(nameof(slotsManagerPlayerData));
    }

    public SlotsManagerPlayerData slotsManagerPlayerData => m_slotsManagerPlayerData;

    public SymbolsManager symbolsManager => m_symbolsManager;

    List<int>? ISlotsPlayerData.outcomes
    {
        get => m_slotsManagerPlayerData.outcomes;
        set => m_slotsManagerPlayerData.outcomes = value;
    }

    int ISlotsPlayerData.outcomeIndex
    {
        get => m_slotsManagerPlayerData.outcomeIndex;
        set => m_slotsManagerPlayerData.outcomeIndex = value;
    }

    public IReadOnlyList<PayLine> payLines => m_payLines;

    public IReadOnlyList<int> matchMultipliers => m_matchMultipliers;

    public PayTable GetPayTable() => new(m_payLines, GetPayouts());

    /// <summary>Symbol index (position in the symbols list) to the payouts of runs of 3, 4 and 5.</summary>
    public Dictionary<int, Dictionary<int, int>> GetPayouts()
    {
        List<SymbolData> symbols = m_symbolsManager.symbols;
        var payouts = new Dictionary<int, Dictionary<int, int>>(symbols.Count);
        for (int k = 0; k < symbols.Count; k++)
        {
            payouts[k] = GetPayouts(symbols[k]);
        }

        return payouts;
    }

    public Dictionary<int, int> GetPayouts(SymbolData symbol) => GetPayouts(symbol, m_symbolsManager.GetLevel(symbol));

    public int GetPayout(SymbolData symbol, int matchNum) => GetPayout(symbol, m_symbolsManager.GetLevel(symbol), matchNum);

    /// <summary>Exactly the run lengths 3, 4 and 5, at the given level.</summary>
    public Dictionary<int, int> GetPayouts(SymbolData symbol, int level) => new()
    {
        [3] = GetPayout(symbol, level, 3),
        [4] = GetPayout(symbol, level, 4),
        [5] = GetPayout(symbol, level, 5),
    };

    public int GetPayout(SymbolData symbol, int level, int matchNum) =>
        m_symbolsManager.GetPayout(symbol, level) * m_matchMultipliers[matchNum - 3];

    public int GetNumberOfSpins() => m_slotsManagerPlayerData.numberOfSpins;

    /// <summary>Counts one spin; after the int32 maximum the count goes on at 1, since 0 marks a save's first spin.</summary>
    public void IncreaseNumberOfSpins()
    {
        int spins = m_slotsManagerPlayerData.numberOfSpins;
        m_slotsManagerPlayerData.numberOfSpins = spins == int.MaxValue ? 1 : spins + 1;
    }

    /// <summary>The built-in fifty lines, in table order; their first three rows cover all 27 combinations.</summary>
    public static List<int[]> GeneratePayLineGrids()
    {
        var grids = new List<int[]>(s_builtInPayLines.Length);
        foreach (int[] line in s_builtInPayLines)
        {
            grids.Add((int[])line.Clone());
        }

        return grids;
    }

    /// <summary>The built-in lines, each with its own random colour.</summary>
    public static List<PayLine> GeneratePayLines(IRandomSource random)
    {
        List<int[]> grids = GeneratePayLineGrids();
        var lines = new List<PayLine>(grids.Count);
        foreach (int[] grid in grids)
        {
            lines.Add(new PayLine(grid, GenerateColor(random)));
        }

        return lines;
    }

    public static List<PayLine> GeneratePayLines() => GeneratePayLines(EngineRandomSource.FromActiveScene());

    /// <summary>Red, green and blue each a whole number 0 to 255 over 255; opaque.</summary>
    public static Color GenerateColor(IRandomSource random)
    {
        ArgumentNullException.ThrowIfNull(random);
        float r = random.Range(0, 256) / 255f;
        float g = random.Range(0, 256) / 255f;
        float b = random.Range(0, 256) / 255f;
        return new Color(r, g, b, 1f);
    }

    public static Color GenerateColor() => GenerateColor(EngineRandomSource.FromActiveScene());

    /// <summary>The current lines as the configuration's {"slots": {"payLines": [...]}}, in indented JSON.</summary>
    public string FormatPayLines()
    {
        var records = new List<PayLineData>(m_payLines.Count);
        foreach (PayLine line in m_payLines)
        {
            records.Add(new PayLineData(line.line, line.color));
        }

        var root = new Dictionary<string, object?>
        {
            [ConfigData.SLOTS_DATA_KEY] = new Dictionary<string, object?> { [SlotsConfigReader.c_payLinesKey] = records.Serialize() },
        };
        return Json.ToJson(root, true);
    }

    /// <summary>Writes <see cref="FormatPayLines"/> to the debug log, ready to paste into the configuration.</summary>
    public void PrintPayLines() => Debug.Log(FormatPayLines());
}
