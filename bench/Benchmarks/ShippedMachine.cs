using System;
using System.Collections.Generic;
using System.IO;
using Engine;
using Game;
using Game.Slots;
using Game.Slots.Simulation;
using Game.Tests.Slots.Visuals;

namespace Benchmarks;

/// <summary>The shipped machine template driven by the real machine, with the shipped pay table and symbols as a new save plays them.</summary>
internal static class ShippedMachine
{
    public static MachineViewRig Rig(int seed)
    {
        var configuration = new Configuration();
        ConfigData config = SimulationSetup.ReadConfig(Path.Combine(MachineViewRig.RepositoryRoot, SimulationSetup.c_configPath));
        PayTable payTable = SimulationSetup.BuildPayTable(config, configuration, 0, new SimulationRandom(9));
        var symbols = new SymbolsManager(config, new SymbolsManagerPlayerData(), new ManualClock(new DateTime(2026, 1, 1)), new SimulationRandom(9), assetBundleManager: null);
        var slots = new SlotsManager(payTable.payLines, new List<int> { 1, 3, 10 }, symbols, new SlotsManagerPlayerData());
        return new MachineViewRig(slots, payTable, seed);
    }
}
