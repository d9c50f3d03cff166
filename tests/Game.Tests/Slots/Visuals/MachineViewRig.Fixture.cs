using System.Collections.Generic;
using Game.Slots;

namespace Game.Tests.Slots.Visuals;

/// <summary>The game tests' rig: the fixture's five symbols and, unless given, the built-in pay lines.</summary>
internal sealed partial class MachineViewRig
{
    public MachineViewRig(List<PayLine>? payLines = null, int seed = 3)
        : this(new SlotsManager(payLines ?? SlotsFixture.BuiltInLines(), new List<int> { 1, 3, 10 }, SlotsFixture.Symbols(SlotsFixture.FiveSymbols()), new SlotsManagerPlayerData()), null, seed)
    {
    }
}
