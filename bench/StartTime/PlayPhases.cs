using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Engine;
using Game;
using Game.Slots;

namespace StartTime;

/// <summary>
/// Plays the slot screen through warm-up spins, ordinary spins, one spin where all fifty lines pay, and idle frames,
/// and reports each phase's frame time (mean, p50, p95, max) and what its frames allocate on the game thread.
/// </summary>
/// <remarks>
/// A frame is put in a phase by the machine's state before it runs; the frame where a spin's path ends and the one
/// after it, which makes the path's save, are phases of their own, since their cost comes once per spin rather than
/// per frame.
/// </remarks>
internal sealed class PlayPhases
{
    private const int c_warmUpSpins = 6;
    private const int c_measuredSpins = 12;
    private const int c_autoSpins = 8;
    private const int c_idleFrames = 600;
    private const int c_settleFrames = 120;
    private const string c_celebration = "celebration (its state and screen pushed, played and popped)";
    private const string c_spinning = "spinning";
    private const string c_pathEnd = "the frame a spin's path ends (input on, the count-up's start)";
    private const string c_pathSave = "the frame after a path's end (its save)";

    private readonly IScriptHost m_host;
    private readonly Func<bool> m_runFrame;
    private readonly GameManager m_manager;
    private readonly Dictionary<string, Phase> m_phases = new(StringComparer.Ordinal);
    private readonly List<string> m_order = new();
    private readonly Func<string>? m_describe;

    public PlayPhases(IScriptHost host, Func<bool> runFrame, GameManager manager, Func<string>? describe = null)
    {
        m_describe = describe;
        m_host = host;
        m_runFrame = runFrame;
        m_manager = manager;
    }

    /// <summary>Runs the phases; false when the host quit or a path did not end.</summary>
    public bool Run()
    {
        var slots = (GameStateSlots)m_manager.TopState!;

        // No review prompt in the way; credits for every spin.
        m_manager.userDataManager!.data.appReviewUserData.lastPromptedVersion = Version.Parse(m_host.Scene.Platform.Device.AppVersion);
        m_manager.inventoryManager!.Add(GameStateSlots.CREDITS, 10000);

        for (int spin = 0; spin < c_warmUpSpins; spin++)
        {
            if (!Spin(slots, null))
            {
                return false;
            }
        }

        for (int spin = 0; spin < c_measuredSpins; spin++)
        {
            if (!Spin(slots, "lines flashing (ordinary wins, coin sounds)"))
            {
                return false;
            }
        }

        if (!AutoSpin(slots))
        {
            return false;
        }

        // Twice: the first draws most pooled lines for the first time (their points and animations are made then).
        if (!SpinFiftyLines(slots, "fifty lines flashing, the first time") || !SpinFiftyLines(slots, "fifty lines flashing (and their fade-in)"))
        {
            return false;
        }

        for (int i = 0; i < c_settleFrames; i++)
        {
            if (!m_runFrame())
            {
                return false;
            }
        }

        for (int i = 0; i < c_idleFrames; i++)
        {
            if (!Measure("idle"))
            {
                return false;
            }
        }

        return true;
    }

    public string Report()
    {
        var text = new StringBuilder();
        foreach (string name in m_order)
        {
            Phase phase = m_phases[name];
            phase.Times.Sort();
            int count = phase.Times.Count;
            text.Append(CultureInfo.InvariantCulture,
                $"  {name}: {count} frames; frame time mean {phase.Mean:F3} ms, p50 {Percentile(phase.Times, 0.50):F3}, p95 {Percentile(phase.Times, 0.95):F3}, max {phase.Times[count - 1]:F3} ms; allocated {phase.Bytes / (double)count:F1} B per frame ({phase.Bytes} B in all, at most {phase.MaxBytes} B in one frame)");
            text.AppendLine();
        }

        // The goal for the path end's frames is set against the frames around them.
        if (m_phases.TryGetValue(c_spinning, out Phase? spinning))
        {
            foreach ((string name, string what) in new[] { (c_pathEnd, "the frame a path ends"), (c_pathSave, "the frame after it (the save)") })
            {
                if (m_phases.TryGetValue(name, out Phase? phase))
                {
                    text.Append(CultureInfo.InvariantCulture,
                        $"  {what} against a spinning frame: p50 {Percentile(phase.Times, 0.50) / Percentile(spinning.Times, 0.50):F1}x, mean {phase.Mean / spinning.Mean:F1}x");
                    text.AppendLine();
                }
            }
        }

        return text.ToString();
    }

    // The path has ended: the slot screen is on top again with its input on.
    private bool IsSettled(GameStateSlots slots) => slots.isInputEnabled && ReferenceEquals(m_manager.TopState, slots);

    private static double Percentile(List<double> sorted, double share) =>
        sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(share * sorted.Count) - 1)];

    // Auto-spin on for a number of spins: the press comes by itself on the frame after each path's end.
    private bool AutoSpin(GameStateSlots slots)
    {
        m_host.Click(GameStateSlots.AUTO_SPIN_BUTTON);
        int spins = 0;
        for (int frame = 0; spins < c_autoSpins; frame++)
        {
            if (frame > c_autoSpins * 60 * 60 || !slots.isAutoSpinEnabled)
            {
                Console.Error.WriteLine("auto-spin stopped before its spins were played");
                return false;
            }

            bool wasInputOff = !slots.isInputEnabled;
            bool wasOnTop = ReferenceEquals(m_manager.TopState, slots);
            int spinsBefore = m_manager.slotsManager!.GetNumberOfSpins();
            if (!TimeFrame(out double ms, out long bytes))
            {
                return false;
            }

            // A press saves the accepted spin at once, and drops the path end's save when it was not begun.
            bool pressed = m_manager.slotsManager.GetNumberOfSpins() != spinsBefore;
            bool ended = wasInputOff && slots.isInputEnabled;
            spins += pressed ? 1 : 0;
            Add(!wasOnTop || !ReferenceEquals(m_manager.TopState, slots) ? c_celebration
                : pressed || ended ? "auto-spin: the frames a path ends or Spin is pressed (its save)"
                : "auto-spin: every other frame", ms, bytes);
        }

        m_host.Click(GameStateSlots.AUTO_SPIN_BUTTON);
        for (int frame = 0; !IsSettled(slots); frame++)
        {
            if (frame > 60 * 60 || !m_runFrame())
            {
                return false;
            }
        }

        return true;
    }

    // The next deck entry covers every cell: one symbol everywhere, so all fifty lines pay.
    private bool SpinFiftyLines(GameStateSlots slots, string phase)
    {
        SlotsManagerPlayerData data = m_manager.slotsManager!.slotsManagerPlayerData;
        if (data.outcomes is null || data.outcomeIndex >= data.outcomes.Count)
        {
            Console.Error.WriteLine("the outcome deck ran out before a fifty-line spin");
            return false;
        }

        data.outcomes[data.outcomeIndex] = 15;
        return Spin(slots, phase);
    }

    // Presses Spin and runs frames until the path has ended and the slot screen is on top with input on, then the
    // frame after, which saves.
    private bool Spin(GameStateSlots slots, string? payingPhase)
    {
        m_host.Click(GameStateSlots.SPIN_BUTTON);
        for (int frame = 0; !IsSettled(slots); frame++)
        {
            if (frame > 60 * 60)
            {
                Console.Error.WriteLine("a spin's path did not end within a minute of frames");
                return false;
            }

            SlotMachine.State state = slots.slotMachine!.state;
            bool wasOnTop = ReferenceEquals(m_manager.TopState, slots);
            bool wasInputOff = !slots.isInputEnabled;
            if (!TimeFrame(out double ms, out long bytes))
            {
                return false;
            }

            string? phase = payingPhase is null ? null
                : !wasOnTop || !ReferenceEquals(m_manager.TopState, slots) ? c_celebration
                : wasInputOff && slots.isInputEnabled ? c_pathEnd
                : state == SlotMachine.State.Spinning ? c_spinning
                : state == SlotMachine.State.Paying ? payingPhase
                : "after the lines: coin burst, count-ups, input still off";
            if (phase is not null && bytes > 0 && Environment.GetEnvironmentVariable("START_TIME_FRAMES") == "1")
            {
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{phase}: frame {frame} allocated {bytes} B; machine {slots.slotMachine!.state}, top {m_manager.TopState?.GetType().Name}; {m_describe?.Invoke()}"));
            }

            if (phase is not null)
            {
                Add(phase, ms, bytes);
            }
        }

        if (payingPhase is null)
        {
            return m_runFrame();
        }

        return Measure(c_pathSave);
    }

    private bool Measure(string phase)
    {
        if (!TimeFrame(out double ms, out long bytes))
        {
            return false;
        }

        Add(phase, ms, bytes);
        return true;
    }

    // Runs one frame and reports its time and what it allocated on this thread; false when the host quit.
    private bool TimeFrame(out double ms, out long bytes)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        bool running = m_runFrame();
        ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return running;
    }

    private void Add(string name, double ms, long bytes)
    {
        if (!m_phases.TryGetValue(name, out Phase? phase))
        {
            phase = new Phase();
            m_phases[name] = phase;
            m_order.Add(name);
        }

        phase.Times.Add(ms);
        phase.Bytes += bytes;
        phase.MaxBytes = Math.Max(phase.MaxBytes, bytes);
    }

    private sealed class Phase
    {
        public List<double> Times { get; } = new(4096);

        public double Mean
        {
            get
            {
                double sum = 0;
                foreach (double time in Times)
                {
                    sum += time;
                }

                return sum / Times.Count;
            }
        }

        public long Bytes { get; set; }

        public long MaxBytes { get; set; }
    }
}
