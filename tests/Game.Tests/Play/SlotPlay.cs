using System;
using System.Collections.Generic;
using Engine;
using Game.Slots;
using Game.Tests.Core;
using Korvel.Framework;

namespace Game.Tests.Play;

/// <summary>A game run brought to the slot play, with what the play tests read and do.</summary>
public sealed class SlotPlay : IDisposable
{
    public SlotPlay(GamePacks packs, string? dataDirectory = null)
    {
        Run = new GameRun(packs, dataDirectory: dataDirectory).Start();
        Run.RunUntilSlots();
        Slots = (GameStateSlots)Manager.StatesTopFirst[0];
        Manager.stateMachine!.OnStatePushedEvent += state => Pushed.Add(state.GetType().Name);
    }

    public GameRun Run { get; }

    public HeadlessHost Host => Run.Host;

    public GameManager Manager => Run.Manager;

    public GameStateSlots Slots { get; }

    public SlotMachine Machine => Slots.slotMachine!;

    /// <summary>The names of the states pushed since the slot play began, in order.</summary>
    public List<string> Pushed { get; } = new();

    public State Top => Manager.StatesTopFirst[0];

    public int Credits => Manager.inventoryManager!.GetAmount(GameStateSlots.CREDITS);

    public int Coins => Manager.inventoryManager!.GetAmount(GameStateSlots.COINS);

    public SlotsManagerPlayerData SlotsData => Manager.slotsManager!.slotsManagerPlayerData;

    public string Localize(string key, params object?[] arguments) => Manager.localizationManager!.Localize(key, arguments);

    public string CounterText(string stat) => Slots.screen!.uiStats.GetText(stat)!.Value;

    /// <summary>Marks the review question as answered for this version, so big wins and jackpots do not ask it.</summary>
    public SlotPlay WithReviewAnswered()
    {
        Manager.userDataManager!.data.appReviewUserData.lastPromptedVersion = System.Version.Parse(Host.Platform.Device.AppVersion);
        return this;
    }

    public void SetCredits(int amount)
    {
        InventoryManager inventory = Manager.inventoryManager!;
        inventory.Remove(GameStateSlots.CREDITS, inventory.GetAmount(GameStateSlots.CREDITS));
        inventory.Add(GameStateSlots.CREDITS, amount);
    }

    /// <summary>Lowers (or raises) the bet with the console's buttons until it is <paramref name="bet"/>.</summary>
    public void SetBet(int bet)
    {
        while (Machine.bet > bet)
        {
            Host.Click(GameStateSlots.DECREASE_BET_BUTTON);
        }

        while (Machine.bet < bet)
        {
            Host.Click(GameStateSlots.INCREASE_BET_BUTTON);
        }
    }

    /// <summary>Runs until the slot play is on top again with input on.</summary>
    public void RunUntilReady(float timeoutSeconds = 60f) =>
        Host.RunUntil(() => Slots.isInputEnabled && ReferenceEquals(Top, Slots), timeoutSeconds);

    /// <summary>The machine's pay for the grid it shows now, at its bet.</summary>
    public int LinePayout()
    {
        PayTable table = Machine.payTable;
        int total = 0;
        foreach (PayLineMatch match in table.FindMatches(Machine.GetSymbols(), new Configuration()))
        {
            total += table.GetPayout(match);
        }

        return Machine.bet * total;
    }

    public void Dispose() => Run.Dispose();
}
