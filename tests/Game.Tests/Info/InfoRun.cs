/*
 * Builds a started game plus a separate, predictable symbol collection, and pushes the information
 * or symbol state onto the game's state machine. The constructor brings the game to its slot play,
 * opens the symbol pictures and then creates the symbols and slots managers that the pushed states
 * read. Tests set the owned copies through the constructor, call a push method and inspect the
 * returned state and its screen. Disposing ends both the game and the picture pack.
 */
using System;
using System.Collections.Generic;
using Engine;
using Game.Slots;
using Game.Slots.Simulation;
using Game.Tests.Core;
using Game.Tests.Slots;
using Korvel.Framework;

namespace Game.Tests.Info;

/// <summary>
/// The game started to its slot play, with a symbol collection of five symbols (pictures from the shipped pack)
/// whose owned copies the test sets, ready to push the information or symbol state.
/// </summary>
internal sealed class InfoRun : IDisposable
{
    /// <summary>
    /// Owned here and released in Dispose; the symbols manager draws its sprites from it.
    /// </summary>
    private readonly AssetBundleManager m_symbolPictures;

    /// <summary>
    /// Entries in owned match symbols by position. Zero or a missing entry leaves that symbol
    /// without progress, and more than five positive entries would run past the symbol list.
    /// </summary>
    public InfoRun(GamePacks packs, DeviceLanguage language = DeviceLanguage.English, params int[] owned)
    {
        Run = new GameRun(packs, language: language).Start();
        Run.RunUntilSlots();
        m_symbolPictures = SymbolsManager.OpenSymbolsPack(Run.Host.Platform);
        // Runs parallel to Ids, so both arrays must change together.
        int[] basePayouts = { 10, 15, 20, 30, 50 };
        var symbols = new List<SymbolData>();
        for (int i = 0; i < Ids.Length; i++)
        {
            symbols.Add(new SymbolData(Ids[i], Ids[i], basePayouts[i]));
        }

        var config = new ConfigData { symbols = symbols };

        // A fixed clock time and a fixed random argument keep the collection the same from run to
        // run.
        Symbols = new SymbolsManager(config, new SymbolsManagerPlayerData(), new ManualClock(SlotsFixture.Now), new SimulationRandom(1), m_symbolPictures);
        Slots = SlotsFixture.Slots(symbols: Symbols);
        for (int i = 0; i < owned.Length; i++)
        {
            if (owned[i] > 0)
            {
                Symbols.AddNewProgress(Symbols.symbols[i], owned[i]);
            }
        }
    }

    /// <summary>The shipped pictures' names, in reel order.</summary>
    public static readonly string[] Ids = { "cherry", "lemon", "clover", "bell", "seven" };

    public GameRun Run { get; }

    public HeadlessHost Host => Run.Host;

    public SymbolsManager Symbols { get; }

    public SlotsManager Slots { get; }

    public StateMachine Machine => Run.Manager.stateMachine!;

    /// <summary>Fifty lines, each in its own colour.</summary>
    public static List<PayLine> ColouredLines()
    {
        var lines = new List<PayLine>();
        List<int[]> grids = SlotsManager.GeneratePayLineGrids();
        for (int k = 0; k < grids.Count; k++)
        {
            lines.Add(new PayLine(grids[k], new Color(k / 50f, 0.25f, 1f - (k / 50f), 1f)));
        }

        return lines;
    }

    public GameStateSlotsInfo PushInfo() => PushInfo(ColouredLines());

    public GameStateSlotsInfo PushInfo(List<PayLine> lines)
    {
        var state = new GameStateSlotsInfo(new PayTable(lines, Slots.GetPayouts()), new Configuration(), Symbols.symbols, Symbols);
        Machine.PushState(state);
        // One frame runs before returning, so callers can inspect the screen straight away.
        Host.Step();
        return state;
    }

    /// <summary>Records <paramref name="gain"/> more copies of symbol 0 and pushes its detail state.</summary>
    public GameStateSymbol PushSymbolGain(int gain)
    {
        SymbolData symbol = Symbols.symbols[0];
        // The first copies of a symbol go through AddNewProgress and later ones through
        // AddProgress, so the method works whether or not the constructor gave symbol 0 any
        // copies.
        if (Symbols.HasProgress(symbol))
        {
            Symbols.AddProgress(symbol, gain);
        }
        else
        {
            Symbols.AddNewProgress(symbol, gain);
        }

        var state = new GameStateSymbol(symbol, gain, Symbols, Slots);
        Machine.PushState(state);
        // Unlike PushInfo, no frame is run here; the caller steps the host when it wants one.
        return state;
    }

    public void Dispose()
    {
        // The game goes first, so the pictures stay open while its screens are torn down.
        Run.Dispose();
        m_symbolPictures.Dispose();
    }

    /// <summary>The active children of <paramref name="parent"/>, in order.</summary>
    public static List<T> ActiveChildren<T>(Transform parent) where T : Component
    {
        var found = new List<T>();
        for (int i = 0; i < parent.ChildCount; i++)
        {
            Transform child = parent.GetChild(i);
            // Children that are inactive or lack the component are skipped, so an index in the
            // result can differ from the child index.
            if (child.SceneObject.ActiveSelf && child.SceneObject.GetComponent<T>() is { } component)
            {
                found.Add(component);
            }
        }

        return found;
    }
}
