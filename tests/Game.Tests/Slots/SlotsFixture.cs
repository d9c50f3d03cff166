/*
 * Builds slot managers, pay lines and grids with predictable contents, and stands in for the
 * machine's view without drawing. Config numbers its symbols s0, s1 and so on; Symbols and Slots
 * wrap them in managers, over fresh save data unless a test passes its own. RecordingView notes
 * the machine's requests in lists and never finishes an animation by itself, so a test calls
 * CompleteFlash or CompleteFadeIn to raise the event the machine may wait for.
 */
using System;
using System.Collections.Generic;
using Engine;
using Game.Slots;
using Game.Slots.Simulation;

namespace Game.Tests.Slots;

/// <summary>Small builders shared by the slot tests: symbols, managers, grids and a view that records calls.</summary>
internal static class SlotsFixture
{
    /// <summary>
    /// A fixed moment, so due times computed from it can be compared exactly.
    /// </summary>
    public static readonly DateTime Now = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// The position of a payout gives the id: Config(10, 15) makes s0 with 10 and s1 with 15. No
    /// arguments give an empty list, which the symbols manager refuses.
    /// </summary>
    public static ConfigData Config(params int[] basePayouts)
    {
        var symbols = new List<SymbolData>();
        for (int i = 0; i < basePayouts.Length; i++)
        {
            symbols.Add(new SymbolData($"s{i}", $"Symbol {i}", basePayouts[i]));
        }

        return new ConfigData { symbols = symbols };
    }

    public static ConfigData FiveSymbols() => Config(10, 15, 20, 30, 50);

    /// <summary>
    /// A test that passes its own data or clock keeps the reference, so it can read what the
    /// manager saved or move time on.
    /// </summary>
    public static SymbolsManager Symbols(ConfigData config, SymbolsManagerPlayerData? data = null, ManualClock? clock = null, int seed = 1) =>
        new(config, data ?? new SymbolsManagerPlayerData(), clock ?? new ManualClock(Now), new SimulationRandom((ulong)seed), null);

    public static SlotsManager Slots(SlotsManagerPlayerData? data = null, SymbolsManager? symbols = null) =>
        new(BuiltInLines(), new List<int> { 1, 3, 10 }, symbols ?? Symbols(FiveSymbols()), data ?? new SlotsManagerPlayerData());

    public static List<PayLine> BuiltInLines()
    {
        var lines = new List<PayLine>();
        foreach (int[] grid in SlotsManager.GeneratePayLineGrids())
        {
            // Every line is white, so a test that tells lines apart by colour has to bring its
            // own.
            lines.Add(new PayLine(grid, Color.White));
        }

        return lines;
    }

    /// <summary>A grid from one string per reel, row 0 first: "012" is reel showing 0, 1, 2 from the bottom.</summary>
    public static int[,] Grid(params string[] reels)
    {
        // The first reel sets the row count. A shorter reel after it leaves zeros in its upper
        // rows, a longer one runs out of the array's bounds.
        var grid = new int[reels.Length, reels[0].Length];
        for (int reel = 0; reel < reels.Length; reel++)
        {
            for (int row = 0; row < reels[reel].Length; row++)
            {
                grid[reel, row] = reels[reel][row] - '0';
            }
        }

        return grid;
    }

    /// <summary>
    /// Uniform(4) passes "444" for five reels, giving a grid of 5 by 3 filled with 4.
    /// </summary>
    public static int[,] Uniform(int symbol) => Grid(new string((char)('0' + symbol), 3), new string((char)('0' + symbol), 3),
        new string((char)('0' + symbol), 3), new string((char)('0' + symbol), 3), new string((char)('0' + symbol), 3));
}

/// <summary>Records what the machine asks of its view; the test raises the completion events.</summary>
internal sealed class RecordingView : ISlotMachineView
{
    private readonly List<IReelView> m_reels = new();

    public RecordingView(int reels = 5)
    {
        for (int i = 0; i < reels; i++)
        {
            m_reels.Add(new RecordingReelView());
        }
    }

    /// <summary>
    /// Starting from an empty delegate lets CompleteFlash raise the event with nobody subscribed.
    /// </summary>
    public event Action OnFlashPayLineCompleteEvent = delegate { };

    public event Action OnFadeInPayLinesCompleteEvent = delegate { };

    public List<string> Calls { get; } = new();

    public List<float> FlashDurations { get; } = new();

    public List<PayLine> Flashed { get; } = new();

    public List<PayLine>? FadedIn { get; private set; }

    /// <summary>
    /// The cast holds because the constructor puts nothing but RecordingReelView in the list.
    /// </summary>
    public RecordingReelView Reel(int i) => (RecordingReelView)m_reels[i];

    public IReadOnlyList<IReelView> GetReelVisuals() => m_reels;

    public void RefreshBet(int bet) => Calls.Add($"bet {bet}");

    public void RefreshPayout(int payout) => Calls.Add($"payout {payout}");

    public void ClearPayLines() => Calls.Add("clear");

    /// <summary>
    /// Time does not pass in this view, so no flash or fade ends on account of frames.
    /// </summary>
    public void UpdatePaying(float deltaTime)
    {
    }

    public void FlashPayLine(PayLine payLine, float duration)
    {
        Calls.Add("flash");
        Flashed.Add(payLine);
        FlashDurations.Add(duration);
    }

    public void FadeInPayLines(List<PayLine> payLines, float duration)
    {
        Calls.Add($"fade {payLines.Count} {duration}");
        // Keeps the caller's list itself, so later changes to that list show here as well.
        FadedIn = payLines;
    }

    public void CompleteFlash() => OnFlashPayLineCompleteEvent();

    public void CompleteFadeIn() => OnFadeInPayLinesCompleteEvent();
}

internal sealed class RecordingReelView : IReelView
{
    public int[]? Strip { get; private set; }

    public float Position { get; private set; }

    public void LoadSymbols(int[] strip) => Strip = strip;

    public void UpdateReel(float position) => Position = position;

    public void SetAnticipation(bool isAnticipating) => IsAnticipating = isAnticipating;

    public bool IsAnticipating { get; private set; }

    public void HighlightCell(int row) => Highlighted.Add(row);

    /// <summary>The rows highlighted, in order.</summary>
    public List<int> Highlighted { get; } = new();
}
