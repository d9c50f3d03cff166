using System;
using System.Collections.Generic;

namespace Engine;

/// <summary>
/// Runs steps of a scene later: after a delay of game time, at the next frame, once a condition holds, or once
/// a tween or an animation has finished. Every step belongs to a component and is dropped, unrun, when that
/// component is destroyed or its steps are cancelled.
/// </summary>
/// <remarks>
/// The scheduler runs once per frame, right after the tweens, so a step waiting for a tween runs in the frame
/// the tween completes. Within a frame, due steps run in the order they were scheduled. Every step runs on a later
/// frame than the one it was scheduled in, whatever its delay: a step scheduled from a component's update or
/// from another step never runs in that same frame. Steps are pooled: once warm, neither scheduling
/// nor a frame allocates, provided the callers hand in delegates they made once.
/// </remarks>
public sealed class Scheduler
{
    private readonly Scene m_scene;
    private readonly SlotPool<Slot> m_slots = new();
    private readonly List<int> m_pending = new();
    private bool m_isRunning;

    internal Scheduler(Scene scene)
    {
        m_scene = scene;
    }

    /// <summary>The steps still waiting.</summary>
    public int PendingCount
    {
        get
        {
            int count = 0;
            foreach (int index in m_pending)
            {
                count += m_slots[index].IsPending ? 1 : 0;
            }

            return count;
        }
    }

    /// <summary>Runs <paramref name="step"/> once <paramref name="seconds"/> of game time have passed (at the earliest on the next frame).</summary>
    public ScheduledStep After(Component owner, double seconds, Action step)
    {
        if (!(seconds >= 0) || double.IsInfinity(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A step's delay must be a finite number of seconds, 0 or more.");
        }

        Slot slot = Take(owner, step, out ScheduledStep handle);
        slot.Kind = WaitKind.Time;
        slot.DueTime = m_scene.Time.Time + seconds;
        return handle;
    }

    /// <summary>Runs <paramref name="step"/> on the next frame.</summary>
    public ScheduledStep NextFrame(Component owner, Action step) => After(owner, 0, step);

    /// <summary>Runs <paramref name="step"/> on the first frame, from the next one on, where <paramref name="condition"/> holds.</summary>
    public ScheduledStep When(Component owner, Func<bool> condition, Action step)
    {
        ArgumentNullException.ThrowIfNull(condition);
        Slot slot = Take(owner, step, out ScheduledStep handle);
        slot.Kind = WaitKind.Condition;
        slot.Condition = condition;
        return handle;
    }

    /// <summary>
    /// Runs <paramref name="step"/> once <paramref name="completion"/> says <paramref name="token"/> is done; a null
    /// completion is done at once. Tweens and animators add their own <c>WhenDone</c> on top of this.
    /// </summary>
    public ScheduledStep WhenDone(Component owner, IStepCompletion? completion, long token, Action step)
    {
        Slot slot = Take(owner, step, out ScheduledStep handle);
        slot.Kind = WaitKind.Completion;
        slot.Completion = completion;
        slot.Token = token;
        return handle;
    }

    /// <summary>Drops every waiting step of <paramref name="owner"/>, unrun.</summary>
    public void Cancel(Component owner)
    {
        foreach (int index in m_pending)
        {
            Slot slot = m_slots[index];
            if (slot.IsPending && ReferenceEquals(slot.Owner, owner))
            {
                slot.Release();
            }
        }
    }

    internal bool IsPending(int index, int generation) =>
        (uint)index < (uint)m_slots.Count && m_slots[index].Generation == generation && m_slots[index].IsPending;

    internal void Cancel(int index, int generation)
    {
        if (IsPending(index, generation))
        {
            m_slots[index].Release();
        }
    }

    internal void Run()
    {
        m_isRunning = true;
        try
        {
                int count = m_pending.Count;
            double now = m_scene.Time.Time;
            long frame = m_scene.Time.FrameCount;
            for (int i = 0; i < count; i++)
            {
                Slot slot = m_slots[m_pending[i]];
                if (!slot.IsPending)
                {
                    continue;
                }

                if (slot.Owner!.IsDestroyed)
                {
                    slot.Release();
                    continue;
                }

                if (slot.Frame < frame && slot.IsDue(now))
                {
                    Action step = slot.Step!;
                    slot.Release();
                    RunGuarded(step);
                }
            }
        }
        finally
        {
            m_isRunning = false;
            Compact();
        }
    }

    private Slot Take(Component owner, Action step, out ScheduledStep handle)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(step);
        int index = m_slots.Rent();

        Slot slot = m_slots[index];
        slot.Owner = owner;
        slot.Step = step;
        slot.Frame = m_scene.Time.FrameCount;
        m_pending.Add(index);
        handle = new ScheduledStep(this, index, slot.Generation);
        return slot;
    }

    private void RunGuarded(Action step)
    {
        try
        {
            step();
        }
        catch (Exception exception) when (!m_scene.RethrowExceptions)
        {
            m_scene.Log.LogException(exception);
        }
    }

    // Keeps the waiting steps in the order they were scheduled and returns the others to the pool.
    private void Compact()
    {
        if (m_isRunning)
        {
            return;
        }

        int kept = 0;
        for (int i = 0; i < m_pending.Count; i++)
        {
            int index = m_pending[i];
            if (m_slots[index].IsPending)
            {
                m_pending[kept++] = index;
            }
            else
            {
                m_slots.Return(index);
            }
        }

        m_pending.RemoveRange(kept, m_pending.Count - kept);
    }

    private enum WaitKind
    {
        None,
        Time,
        Condition,
        Completion,
    }

    private sealed class Slot
    {
        public int Generation;
        public WaitKind Kind;
        public Component? Owner;
        public Action? Step;
        public double DueTime;
        public long Frame;
        public Func<bool>? Condition;
        public IStepCompletion? Completion;
        public long Token;

        public bool IsPending => Kind != WaitKind.None;

        public bool IsDue(double now) => Kind switch
        {
            WaitKind.Time => now >= DueTime,
            WaitKind.Condition => Condition!(),
            WaitKind.Completion => Completion is null || Completion.IsDone(Token),
            _ => false,
        };

        public void Release()
        {
            Generation++;
            Kind = WaitKind.None;
            Owner = null;
            Step = null;
            Condition = null;
            Completion = null;
            Token = 0;
        }
    }
}

/// <summary>Something a scheduled step can wait for, such as a tween or an animator.</summary>
public interface IStepCompletion
{
    /// <summary>True once what <paramref name="token"/> names has finished (the source decides what a token means).</summary>
    bool IsDone(long token);
}

/// <summary>A reference to one scheduled step; safe to keep after the step ran or was cancelled.</summary>
/// <remarks>The default value refers to nothing and is never pending.</remarks>
public readonly struct ScheduledStep
{
    private readonly Scheduler? m_scheduler;
    private readonly int m_index;
    private readonly int m_generation;

    internal ScheduledStep(Scheduler scheduler, int index, int generation)
    {
        m_scheduler = scheduler;
        m_index = index;
        m_generation = generation;
    }

    /// <summary>True while the step waits; false once it ran or was cancelled.</summary>
    public bool IsPending => m_scheduler is not null && m_scheduler.IsPending(m_index, m_generation);

    /// <summary>Drops the step unrun; nothing when it is no longer pending.</summary>
    public void Cancel() => m_scheduler?.Cancel(m_index, m_generation);
}
