using System;
using Engine;
using Game.Slots;
using Korvel.Framework;

namespace Game;

/// <summary>
/// The path of one accepted spin, from the press to input coming back, in the order it plays.
/// </summary>
/// <remarks>
/// <para>The steps, each a method below in this order:</para>
/// <list type="number">
/// <item><see cref="Accept"/>: the bet is taken and the spin's whole outcome (line payout and any jackpot bonus)
/// credited and saved at once, before anything moves; the coin counter keeps showing what has arrived so far.</item>
/// <item>The reels spin and stop (the machine); <see cref="OnReelsStopped"/>: coin sounds while the machine works,
/// or, for a losing spin, the end.</item>
/// <item>The paying lines flash (the machine); <see cref="OnLinesPaid"/>.</item>
/// <item><see cref="FlyCoins"/>: half a second, then the coin burst; <see cref="OnLineCoinsLanded"/>: the counter
/// counts the line payout up. A plain win ends here.</item>
/// <item><see cref="Celebrate"/>: half a second, then the big-win or jackpot celebration.</item>
/// <item><see cref="OnCelebrated"/>: a jackpot's bonus flies in (<see cref="FlyCoins"/>) and is counted up
/// (<see cref="OnBonusCoinsLanded"/>); the win box then shows the whole payout.</item>
/// <item>The review check (big wins and jackpots).</item>
/// <item><see cref="End"/>: input on, the save (made at the start of the next frame, so that no frame does both), and
/// the next spin at the next frame when auto-spin is on.</item>
/// </list>
/// <para>
/// Timed steps run on the scene's scheduler and belong to the slot screen, so they die with it. The delegates are
/// made once: a spin's frames allocate nothing.
/// </para>
/// <para>
/// Presentation hangs off these steps without changing them: the paying lines show their amounts as the machine
/// flashes them (the play state's handler of each flash), the celebration counts the lines' payout up under a
/// headline by the win's tier, and <see cref="speed"/> shortens the waits, count-ups and celebration for quick spin.
/// A new wait between two steps is one more <c>m_scheduler.After</c> with a delegate made in the constructor.
/// </para>
/// </remarks>
internal sealed class SpinFlow
{
    private const double c_coinSoundInterval = 0.1;
    private const double c_coinPayoutDelay = 0.5;
    private const double c_specialResultDelay = 0.5;

    private readonly GameStateSlots m_slots;
    private readonly Scheduler m_scheduler;
    private readonly Action m_playCoinSound;
    private readonly Action m_playCoinBurst;
    private readonly Action m_onLineCoinsLanded;
    private readonly Action m_onBonusCoinsLanded;
    private readonly Action m_celebrate;
    private readonly Action m_autoSpin;

    private Component? m_owner;
    private SlotMachine.SlotResult m_result;
    private int m_linePayout;
    private int m_bet = 1;
    private int m_bonus;
    private int m_coinsToArrive;
    private bool m_isMachineWorking;
    private Action? m_onCoinsLanded;
    private float m_speed = 1f;

    public SpinFlow(GameStateSlots slots, Scheduler scheduler)
    {
        m_slots = slots;
        m_scheduler = scheduler;
        m_playCoinSound = PlayCoinSound;
        m_playCoinBurst = PlayCoinBurst;
        m_onLineCoinsLanded = OnLineCoinsLanded;
        m_onBonusCoinsLanded = OnBonusCoinsLanded;
        m_celebrate = Celebrate;
        m_autoSpin = AutoSpin;
    }

    /// <summary>The coins already credited whose arrival the counter has not shown yet.</summary>
    public int coinsToArrive => m_coinsToArrive;

    /// <summary>True from an accepted spin until the machine's last event of it.</summary>
    public bool isMachineWorking => m_isMachineWorking;

    /// <summary>The class of the spin under way (or the last one).</summary>
    public SlotMachine.SlotResult result => m_result;

    /// <summary>The bonus a jackpot pays on top of its lines.</summary>
    public int bonus => m_bonus;

    /// <summary>
    /// How fast the path's own waits, count-ups and celebration run: 1 as described, quick spin's speed above it.
    /// What is credited, the steps and their order are the same at every speed.
    /// </summary>
    public float speed
    {
        get => m_speed;
        set => m_speed = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "The path's speed must be above 0.");
    }

    /// <summary>The celebration's length at the path's speed.</summary>
    public float celebrationDuration => GameStateSlotsResult.c_duration / m_speed;

    /// <summary>Ties the timed steps to <paramref name="owner"/> (the slot screen).</summary>
    public void Attach(Component owner) => m_owner = owner;

    /// <summary>Drops every waiting step, as when the slot play is left mid-spin; what was credited stays credited.</summary>
    public void Cancel()
    {
        if (m_owner is not null)
        {
            m_scheduler.Cancel(m_owner);
        }

        m_owner = null;
        m_isMachineWorking = false;
        m_onCoinsLanded = null;
        m_coinsToArrive = 0;
    }

    /// <summary>
    /// Step 1: the bet taken and the whole outcome credited and saved in one go, so a quit or a kill at any later
    /// instant of the spin keeps every coin it won.
    /// </summary>
    public void Accept(InventoryManager inventory, int bet, SlotMachine.SlotResult result, int linePayout, int jackpotBonus)
    {
        m_result = result;
        m_bet = bet;
        m_linePayout = linePayout;
        m_bonus = result == SlotMachine.SlotResult.Jackpot ? jackpotBonus : 0;
        m_isMachineWorking = true;
        inventory.Remove(GameStateSlots.CREDITS, bet);
        int won = m_linePayout + m_bonus;
        if (won > 0)
        {
            inventory.Add(GameStateSlots.COINS, won);
        }

        m_coinsToArrive = won;
        m_slots.screen?.lineWins?.Hide();
        m_slots.SaveSpin();
    }

    /// <summary>Step 2: the reels have stopped on <paramref name="result"/>.</summary>
    public void OnReelsStopped(SlotMachine.SlotResult result)
    {
        if (result != m_result)
        {
            Korvel.Framework.Debug.LogError($"The reels stopped on a {result}, but the spin was credited as a {m_result}.");
        }

        if (result == SlotMachine.SlotResult.Lose)
        {
            End();
            return;
        }

        PlayCoinSound();
    }

    /// <summary>The machine's last event of the spin: the coin sounds stop.</summary>
    public void OnMachineDone() => m_isMachineWorking = false;

    /// <summary>Step 3: every paying line has flashed; <paramref name="payout"/> is what the machine counted.</summary>
    public void OnLinesPaid(int payout)
    {
        if (payout != m_linePayout)
        {
            Korvel.Framework.Debug.LogError($"The lines paid {payout} coins, but the spin was credited {m_linePayout}.");
        }

        FlyCoins(m_onLineCoinsLanded);
    }

    /// <summary>Step 4 (and 6): after half a second the coin burst to the counter, then <paramref name="onLanded"/>.</summary>
    public void FlyCoins(Action onLanded)
    {
        ArgumentNullException.ThrowIfNull(onLanded);
        if (m_onCoinsLanded is not null)
        {
            throw new InvalidOperationException("A coin payout is already waiting; a spin's path pays one at a time.");
        }

        m_onCoinsLanded = onLanded;
        m_scheduler.After(Owner, c_coinPayoutDelay / m_speed, m_playCoinBurst);
    }

    /// <summary>Step 5: after half a second, the celebration of a big win or a jackpot.</summary>
    public void ScheduleCelebration() => m_scheduler.After(Owner, c_specialResultDelay / m_speed, m_celebrate);

    /// <summary>Step 6: the celebration has popped itself.</summary>
    public void OnCelebrated()
    {
        m_slots.screen?.RaiseStats(null);
        if (m_result == SlotMachine.SlotResult.Jackpot)
        {
            FlyCoins(m_onBonusCoinsLanded);
            return;
        }

        m_slots.CheckForAppReviewPrompt();
        End();
    }

    /// <summary>Presses "Spin" on the next frame, unless auto-spin was switched off or another state opened meanwhile.</summary>
    public void ScheduleAutoSpin() => m_scheduler.NextFrame(Owner, m_autoSpin);

    private Component Owner => m_owner ?? throw new InvalidOperationException("The spin's path has no screen to run on.");

    private void PlayCoinSound()
    {
        if (!m_isMachineWorking)
        {
            return;
        }

        m_slots.PlayCoinsAudio();
        m_scheduler.After(Owner, c_coinSoundInterval, m_playCoinSound);
    }

    private void PlayCoinBurst()
    {
        Action onLanded = m_onCoinsLanded!;
        m_onCoinsLanded = null;
        m_slots.screen!.PlayCoinPayoutAnimation(onLanded);
    }

    private void OnLineCoinsLanded()
    {
        CountArrival(m_linePayout);
        if (m_result == SlotMachine.SlotResult.Win)
        {
            End();
        }
        else
        {
            ScheduleCelebration();
        }
    }

    private void Celebrate() => m_slots.PushSpecialResult(m_linePayout, m_bet);

    private void OnBonusCoinsLanded()
    {
        CountArrival(m_bonus);
        m_slots.screen?.slotMachineVisual.RefreshPayout(m_linePayout + m_bonus);
        m_slots.CheckForAppReviewPrompt();
        End();
    }

    // The counter counts from what it shows to what it shows once these coins have arrived.
    private void CountArrival(int amount)
    {
        InventoryManager inventory = m_slots.Inventory;
        int shownBefore = inventory.GetAmount(GameStateSlots.COINS) - m_coinsToArrive;
        m_coinsToArrive -= amount;
        m_slots.CountUpStat(GameStateSlots.COINS, shownBefore, shownBefore + amount, StatCounter.c_countDuration / m_speed);
    }

    // Step 8.
    private void End()
    {
        m_coinsToArrive = 0;
        m_slots.EndSpinPath();
    }

    private void AutoSpin() => m_slots.OnAutoSpinDue();
}
