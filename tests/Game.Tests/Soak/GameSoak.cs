using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using Engine;
using Game.Slots;
using Korvel.Framework;

namespace Game.Soak;

/// <summary>What one soak plays and how often it presses the back key.</summary>
public sealed class SoakOptions
{
    /// <summary>Spins the machine accepts before the soak ends.</summary>
    public int Spins { get; set; } = 10_000;

    /// <summary>The spin after whose path the first memory sample is taken.</summary>
    public int FirstSampleSpin { get; set; } = 1_000;

    /// <summary>Seeds the soak's own choices (back presses, packs, bets); the game keeps its own seed.</summary>
    public int Seed { get; set; } = 1;

    /// <summary>Chance per decision of pressing the back key instead of acting.</summary>
    public double BackPressChance { get; set; } = 0.03;

    /// <summary>Chance per frame of a spin's path or an animation of pressing the back key while it runs.</summary>
    public double BackPressDuringSpinChance { get; set; } = 0.0005;

    /// <summary>Chance per store visit of also buying a chest priced in coins.</summary>
    public double ChestChance { get; set; } = 0.1;

    /// <summary>Chance per spin of a bet button press first.</summary>
    public double BetChangeChance { get; set; } = 0.05;

    /// <summary>Frame time one spin's path may take before the soak calls it stuck.</summary>
    public float SpinTimeoutSeconds { get; set; } = 120f;

    /// <summary>Frame time without an accepted spin before the soak calls the game stuck.</summary>
    public float StuckSeconds { get; set; } = 600f;
}

/// <summary>The figures of a finished soak; <see cref="Fault"/> is null when every check held.</summary>
public sealed class SoakReport
{
    public int Spins { get; set; }

    public int Purchases { get; set; }

    public int FreeGifts { get; set; }

    public int Chests { get; set; }

    public int BackPresses { get; set; }

    public int Prompts { get; set; }

    public int Warnings { get; set; }

    public long Frames { get; set; }

    public TimeSpan WallTime { get; set; }

    public long MemoryAtFirstSample { get; set; }

    public long MemoryAtEnd { get; set; }

    public double MemoryRatio => MemoryAtFirstSample == 0 ? 0 : MemoryAtEnd / (double)MemoryAtFirstSample;

    public string? Fault { get; set; }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"spins {Spins}, purchases {Purchases} (free gifts {FreeGifts}, chests {Chests}), back presses {BackPresses}, prompts closed {Prompts}, warnings {Warnings}, frames {Frames}, wall time {WallTime.TotalSeconds:F1} s, live memory after spin {FirstSampleSpinLabel} {MemoryAtFirstSample / 1024.0:F0} KiB, at the end {MemoryAtEnd / 1024.0:F0} KiB, ratio {MemoryRatio:F3}")
        + (Fault is null ? "; no fault" : "; FAULT: " + Fault);

    internal int FirstSampleSpinLabel { get; set; }
}

/// <summary>
/// Plays the booted game as a player would, through clicks and the back key on the headless host: spins until
/// credits run short, buys credits with coins (or takes the free gift) in the store, opens and closes each
/// reveal, closes every prompt, and checks after every frame that nothing was logged as an error and no amount
/// of the inventory went below zero.
/// </summary>
public sealed class GameSoak
{
    private readonly HeadlessHost m_host;
    private readonly SoakOptions m_options;
    private readonly System.Random m_random;
    private readonly SoakReport m_report = new();
    private readonly List<string> m_errors = new();
    private readonly List<StoreProductConfig> m_choices = new();
    private double m_lastSpinTime;

    public GameSoak(HeadlessHost host, SoakOptions options)
    {
        m_host = host ?? throw new ArgumentNullException(nameof(host));
        m_options = options ?? throw new ArgumentNullException(nameof(options));
        m_random = new System.Random(options.Seed);
        m_report.FirstSampleSpinLabel = options.FirstSampleSpin;
        m_host.Log.MessageLogged += OnMessageLogged;
    }

    private GameManager Manager => m_host.Scene.Find("GameManager")?.GetComponent<GameManager>()
        ?? throw new SoakFault("the scene has no game manager");

    private State Top
    {
        get
        {
            IReadOnlyList<State> states = Manager.StatesTopFirst;
            return states.Count > 0 ? states[0] : throw new SoakFault("the state stack is empty");
        }
    }

    private GameStateSlots Slots
    {
        get
        {
            foreach (State state in Manager.StatesTopFirst)
            {
                if (state is GameStateSlots slots)
                {
                    return slots;
                }
            }

            throw new SoakFault("the slot play is not on the state stack");
        }
    }

    private InventoryManager Inventory => Manager.inventoryManager ?? throw new SoakFault("the game manager has no inventory manager");

    private int Credits => Inventory.GetAmount(InventoryType.Credits);

    private int Coins => Inventory.GetAmount(InventoryType.Coins);

    /// <summary>Waits for the slot play, then plays until the spins are done or a check fails.</summary>
    public SoakReport Run()
    {
        var clock = Stopwatch.StartNew();
        try
        {
            RunUntil(() => Manager.StatesTopFirst.Count == 1 && Top is GameStateSlots, 30f, "the slot play to start");
            while (m_report.Spins < m_options.Spins)
            {
                Decide();
                if (m_host.Scene.Time.RealtimeSinceStartup - m_lastSpinTime > m_options.StuckSeconds)
                {
                    throw new SoakFault($"{m_options.StuckSeconds} s of frame time without a spin; top state {Top.GetType().Name}, clickable: {string.Join(", ", m_host.ClickableButtons())}");
                }
            }

            m_report.MemoryAtEnd = GC.GetTotalMemory(forceFullCollection: true);
        }
        catch (SoakFault fault)
        {
            m_report.Fault = fault.Message;
        }
        catch (Exception exception) when (exception is not OutOfMemoryException)
        {
            // A fault of the game thrown out of a frame: the soak reports it with where it was.
            m_report.Fault = $"after spin {m_report.Spins}: {exception}";
        }
        finally
        {
            m_host.Log.MessageLogged -= OnMessageLogged;
        }

        m_report.WallTime = clock.Elapsed;
        return m_report;
    }

    private void Decide()
    {
        State top = Top;
        bool isWaiting = top is GameStateSlotsResult
            || (top is GameStateSymbol { isBlockingInput: true })
            || (top is GameStateSlots { isInputEnabled: false });
        if (isWaiting)
        {
            // An animation or a spin's path runs: frames, and now and then the back key into it.
            if (Chance(m_options.BackPressDuringSpinChance))
            {
                PressBack();
            }
            else
            {
                Frame();
            }

            return;
        }

        if (top is not GameStateItemReveal && Chance(m_options.BackPressChance))
        {
            PressBack();
            return;
        }

        switch (top)
        {
            case GameStateSlots slots:
                PlaySlots(slots);
                break;
            case GameStateStore store:
                Shop(store);
                break;
            case GameStateItemReveal reveal:
                Reveal(reveal);
                break;
            case GameStateSymbol:
                Click(GameStateSymbol.BACK_BUTTON);
                break;
            case GameStatePrompt:
                m_report.Prompts++;
                Click(Chance(0.5) ? GameStatePrompt.OK_BUTTON : GameStatePrompt.CLOSE_BUTTON);
                break;
            case GameStateLeaveApp:
            case GameStateAppReview:
                m_report.Prompts++;
                Click(ScreenPromptYesNo.NO_BUTTON);
                break;
            default:
                throw new SoakFault($"the soak cannot drive {top.GetType().Name}; clickable: {string.Join(", ", m_host.ClickableButtons())}");
        }
    }

    private void PlaySlots(GameStateSlots slots)
    {
        SlotMachine machine = slots.slotMachine ?? throw new SoakFault("the slot play has no machine");
        if (Chance(m_options.BetChangeChance))
        {
            Click(Chance(0.7) ? GameStateSlots.INCREASE_BET_BUTTON : GameStateSlots.DECREASE_BET_BUTTON);
            return;
        }

        if (Credits < machine.bet)
        {
            if (Credits > 0 && Chance(0.3))
            {
                Click(GameStateSlots.DECREASE_BET_BUTTON);
            }
            else if (Chance(0.1))
            {
                // Spinning short of credits brings up the game's own prompt.
                Click(GameStateSlots.SPIN_BUTTON);
            }
            else
            {
                Click(GameStateSlots.STORE_BUTTON);
            }

            return;
        }

        int creditsBefore = Credits;
        Click(GameStateSlots.SPIN_BUTTON);
        if (slots.isInputEnabled && Credits == creditsBefore)
        {
            return;
        }

        m_report.Spins++;
        float start = (float)m_host.Scene.Time.RealtimeSinceStartup;
        m_lastSpinTime = m_host.Scene.Time.RealtimeSinceStartup;
        while (!slots.isInputEnabled)
        {
            if (m_host.Scene.Time.RealtimeSinceStartup - start > m_options.SpinTimeoutSeconds)
            {
                throw new SoakFault($"spin {m_report.Spins} did not end within {m_options.SpinTimeoutSeconds} s of frame time; states {StateNames()}");
            }

            if (Chance(m_options.BackPressDuringSpinChance))
            {
                PressBack();
            }
            else
            {
                Frame();
            }
        }

        if (m_report.Spins == m_options.FirstSampleSpin)
        {
            m_report.MemoryAtFirstSample = GC.GetTotalMemory(forceFullCollection: true);
        }
    }

    private void Shop(GameStateStore store)
    {
        ScreenStore screen = store.screen ?? throw new SoakFault("the store has no screen");
        int bet = Slots.slotMachine?.bet ?? 1;
        if (Credits >= bet)
        {
            if (Chance(0.5))
            {
                PressBack();
            }
            else
            {
                Click(GameStateStore.BACK_BUTTON);
            }

            return;
        }

        StoreConfig catalogue = (Manager.storeManager ?? throw new SoakFault("the game manager has no store manager")).config;
        if (Chance(m_options.ChestChance) && Pick(catalogue, chest: true) is { } chest)
        {
            BuyTile(screen, chest);
            m_report.Chests++;
            return;
        }

        StoreProductConfig product = Pick(catalogue, chest: false)
            ?? throw new SoakFault($"the store sells nothing that gives credits for {Coins} coins");
        BuyTile(screen, product);
        if (((CostVirtualConfig)product.costConfig!).amount == 0)
        {
            m_report.FreeGifts++;
        }
    }

    // Credits for coins (the free gift among them), or a chest for coins; any affordable one at random.
    private StoreProductConfig? Pick(StoreConfig catalogue, bool chest)
    {
        m_choices.Clear();
        int coins = Coins;
        foreach (StoreSectionConfig section in catalogue.sectionConfigs)
        {
            foreach (StoreProductConfig product in section.productConfigs)
            {
                bool fits = chest
                    ? product is StoreProductGachaponBoxConfig
                    : product is StoreProductInventoryItemConfig { inventoryItemConfig.id: InventoryType.Credits };
                if (fits && product.costConfig is CostVirtualConfig { currencyVirtualConfig.id: InventoryType.Coins } cost && cost.amount <= coins)
                {
                    m_choices.Add(product);
                }
            }
        }

        if (m_choices.Count == 0)
        {
            return null;
        }

        if (chest)
        {
            return m_choices[m_random.Next(m_choices.Count)];
        }

        // Mostly the cheapest paid pack, so purchases come often; sometimes the free gift, sometimes any.
        StoreProductConfig? free = null;
        StoreProductConfig? cheapest = null;
        foreach (StoreProductConfig product in m_choices)
        {
            int price = ((CostVirtualConfig)product.costConfig!).amount;
            if (price == 0)
            {
                free ??= product;
            }
            else if (cheapest is null || price < ((CostVirtualConfig)cheapest.costConfig!).amount)
            {
                cheapest = product;
            }
        }

        double roll = m_random.NextDouble();
        if (free is not null && (cheapest is null || roll < 0.2))
        {
            return free;
        }

        return roll < 0.98 ? cheapest : m_choices[m_random.Next(m_choices.Count)];
    }

    // Scrolls the list until the tile's button can be clicked, as a player would, then clicks it.
    private void BuyTile(ScreenStore screen, StoreProductConfig product)
    {
        string path = product.id + "/" + GameStateStore.BUY_BUTTON;
        ScrollRect scroll = screen.SceneObject.GetComponentInChildren<ScrollRect>()
            ?? throw new SoakFault("the store screen has no scrolling list");
        State store = Top;
        for (float position = 1f; position >= -0.01f; position -= 0.125f)
        {
            scroll.VerticalNormalizedPosition = MathF.Max(position, 0f);
            Frame();
            if (m_host.Scene.Pointer.FindClickable(path) is not null)
            {
                break;
            }
        }

        Click(path);
        if (ReferenceEquals(Top, store))
        {
            throw new SoakFault($"buying '{product.id}' for {product.costConfig} opened nothing; coins {Coins}");
        }

        if (Top is GameStateItemReveal)
        {
            m_report.Purchases++;
        }
    }

    private void Reveal(GameStateItemReveal reveal)
    {
        if (Chance(m_options.BackPressChance))
        {
            // Ignored while the chest is closed; closes it once open.
            PressBack();
            return;
        }

        Click(GameStateItemReveal.OK_BUTTON);
    }

    private void PressBack()
    {
        m_report.BackPresses++;
        m_host.PressKey(Key.Escape);
        AfterFrame();
    }

    private void Click(string nameOrPath)
    {
        // A screen may still be coming in: a few frames before the click is a fault.
        for (int i = 0; i < 120 && m_host.Scene.Pointer.FindClickable(nameOrPath) is null; i++)
        {
            Frame();
        }

        try
        {
            m_host.Click(nameOrPath);
        }
        catch (InvalidOperationException exception)
        {
            throw new SoakFault($"after spin {m_report.Spins} with states {StateNames()}: {exception.Message}");
        }

        AfterFrame();
    }

    private void Frame()
    {
        m_host.Step();
        AfterFrame();
    }

    private void RunUntil(Func<bool> condition, float timeoutSeconds, string what)
    {
        double start = m_host.Scene.Time.RealtimeSinceStartup;
        while (!condition())
        {
            if (m_host.Scene.Time.RealtimeSinceStartup - start > timeoutSeconds)
            {
                throw new SoakFault($"waited {timeoutSeconds} s of frame time for {what}; states {StateNames()}");
            }

            Frame();
        }
    }

    // The checks of every frame: nothing logged as an error, no amount below zero.
    private void AfterFrame()
    {
        m_report.Frames++;
        if (m_errors.Count > 0)
        {
            throw new SoakFault($"after spin {m_report.Spins}: {m_errors[0]}");
        }

        Dictionary<string, int>? amounts = Manager.userDataManager?.data.inventoryUserData?.inventory;
        if (amounts is null)
        {
            return;
        }

        foreach (KeyValuePair<string, int> pair in amounts)
        {
            if (pair.Value < 0)
            {
                throw new SoakFault($"after spin {m_report.Spins}: {pair.Key} is {pair.Value}");
            }
        }
    }

    private bool Chance(double chance) => chance > 0 && m_random.NextDouble() < chance;

    private string StateNames()
    {
        var names = new List<string>();
        foreach (State state in Manager.StatesTopFirst)
        {
            names.Add(state.GetType().Name);
        }

        return string.Join(" > ", names);
    }

    private void OnMessageLogged(string condition, string stackTrace, LogKind kind)
    {
        if (kind is LogKind.Error or LogKind.Exception or LogKind.Assert)
        {
            m_errors.Add(kind + ": " + condition + (string.IsNullOrEmpty(stackTrace) ? string.Empty : "\n" + stackTrace));
        }
        else if (kind == LogKind.Warning)
        {
            m_report.Warnings++;
        }
    }

    /// <summary>A check of the soak that did not hold.</summary>
    private sealed class SoakFault : Exception
    {
        public SoakFault(string message)
            : base(message)
        {
        }
    }
}
