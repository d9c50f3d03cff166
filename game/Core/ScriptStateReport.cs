using System;
using System.Collections.Generic;
using System.Text.Json.Nodes;
using Engine;
using Game.Slots;
using Korvel.Framework;

namespace Game;

/// <summary>
/// What a script's <c>state</c> line tells of the game: the states and open screens (top first), the inventory,
/// the copies of each symbol, and the machine's bet, state and last result.
/// </summary>
/// <remarks>Reads only; members whose manager is not built yet are left empty or null.</remarks>
internal static class ScriptStateReport
{
    public static void Write(GameManager game, JsonObject state)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(state);
        IReadOnlyList<State> stack = game.StatesTopFirst;
        var states = new JsonArray();
        foreach (State s in stack)
        {
            states.Add(s.GetType().Name);
        }

        state["states"] = states;
        var screens = new JsonArray();
        foreach (Screen screen in OpenScreens.Find(game.Scene))
        {
            screens.Add(screen.GetType().Name);
        }

        state["screens"] = screens;
        var inventory = new JsonObject();
        if (game.userDataManager?.data.inventoryUserData?.inventory is { } amounts)
        {
            foreach (KeyValuePair<string, int> pair in amounts)
            {
                inventory[pair.Key] = pair.Value;
            }
        }

        state["inventory"] = inventory;
        var owned = new JsonObject();
        if (game.slotsManager?.symbolsManager is { } symbols)
        {
            foreach (SymbolData symbol in symbols.symbols)
            {
                owned[symbol.id ?? string.Empty] = symbols.GetNumOwned(symbol);
            }
        }

        state["symbols"] = owned;
        GameStateSlots? slots = null;
        foreach (State s in stack)
        {
            slots ??= s as GameStateSlots;
        }

        SlotMachine? machine = slots?.slotMachine;
        state["bet"] = machine?.bet;
        state["machine"] = machine?.state.ToString();
        state["lastResult"] = slots?.lastSlotResult?.ToString();
    }
}
