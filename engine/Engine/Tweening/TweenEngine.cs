using System;
using System.Collections.Generic;
using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// Runs the scene's tweens: floats with easing, punches of a scale and moves of a local position.
/// A scene is given one by its builder and reaches it as <c>scene.Tweens</c>.
/// </summary>
/// <remarks>
/// Tweens advance once per frame, after routines and before late updates, by the frame's scaled time
/// (or the unscaled time when asked). Tween objects are pooled: after warm-up neither a frame nor a
/// started tween allocates. A tween started during this step first moves on the next frame.
/// </remarks>
public sealed class TweenEngine : ISceneSystem, IStepCompletion
{
    private const double c_endTolerance = 1e-6;

    private readonly Scene m_scene;
    private readonly SlotPool<TweenSlot> m_slots = new();
    private readonly List<int> m_running = new();
    private bool m_advancing;

    public TweenEngine(Scene scene)
    {
        m_scene = scene ?? throw new ArgumentNullException(nameof(scene));
    }

    public FramePhase Phase => FramePhase.AfterRoutines;

    public string Name => "tweens";

    internal Scene Scene => m_scene;

    /// <summary>The tweens that are waiting out a delay or running.</summary>
    public int ActiveCount
    {
        get
        {
            int count = 0;
            for (int i = 0; i < m_running.Count; i++)
            {
                if (m_slots[m_running[i]].State == SlotState.Running)
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>Tweens a float from <paramref name="from"/> to <paramref name="to"/>, passing every step's value to <paramref name="onUpdate"/>.</summary>
    /// <remarks>The step that reaches the end passes exactly <paramref name="to"/>.</remarks>
    public TweenHandle Float(float from, float to, float duration, Action<float> onUpdate, Easing ease = Easing.Unset)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        TweenSlot slot = Start(TweenKind.Float, duration, ease, null, out TweenHandle handle);
        slot.From = from;
        slot.To = to;
        slot.OnUpdate = onUpdate;
        return handle;
    }

    /// <summary>
    /// Tweens a number in double precision from <paramref name="from"/> to <paramref name="to"/>, passing every step's
    /// value to <paramref name="onUpdate"/>; for amounts a float cannot hold exactly, such as coin counts.
    /// </summary>
    /// <remarks>The step that reaches the end passes exactly <paramref name="to"/>.</remarks>
    public TweenHandle Number(double from, double to, float duration, Action<double> onUpdate, Easing ease = Easing.Unset)
    {
        ArgumentNullException.ThrowIfNull(onUpdate);
        TweenSlot slot = Start(TweenKind.Number, duration, ease, null, out TweenHandle handle);
        slot.From = from;
        slot.To = to;
        slot.OnNumber = onUpdate;
        return handle;
    }

    /// <summary>
    /// Swings the target's scale away by <paramref name="punch"/> and back, <paramref name="vibrato"/> swings in
    /// all, the swings back overshooting the start by at most <paramref name="elasticity"/> (0 to 1) of the punch;
    /// ends exactly on the scale it started from.
    /// </summary>
    /// <remarks>
    /// Swing k of n (from 0) is a half sine wave of height 1 − k/n times the punch, times the elasticity for
    /// every swing after the first, alternating direction; the start scale is read when the tween starts.
    /// </remarks>
    public TweenHandle PunchScale(Transform target, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        ArgumentNullException.ThrowIfNull(target);
        TweenSlot slot = Start(TweenKind.PunchScale, duration, Easing.Linear, target, out TweenHandle handle);
        slot.Punch = punch;
        slot.Vibrato = Math.Max(1, vibrato);
        slot.Elasticity = Math.Clamp(elasticity, 0f, 1f);
        return handle;
    }

    /// <summary>Tweens the target's local x position to <paramref name="toX"/>, from wherever it is when the tween starts.</summary>
    public TweenHandle MoveLocalX(Transform target, float toX, float duration, Easing ease = Easing.Unset)
    {
        ArgumentNullException.ThrowIfNull(target);
        TweenSlot slot = Start(TweenKind.MoveLocalX, duration, ease, target, out TweenHandle handle);
        slot.To = toX;
        return handle;
    }

    /// <summary>Tweens the target's local y position to <paramref name="toY"/>, from wherever it is when the tween starts.</summary>
    public TweenHandle MoveLocalY(Transform target, float toY, float duration, Easing ease = Easing.Unset)
    {
        ArgumentNullException.ThrowIfNull(target);
        TweenSlot slot = Start(TweenKind.MoveLocalY, duration, ease, target, out TweenHandle handle);
        slot.To = toY;
        return handle;
    }

    /// <summary>Stops every tween without completion, as when the scene is torn down.</summary>
    public void KillAll()
    {
        for (int i = 0; i < m_running.Count; i++)
        {
            TweenSlot slot = m_slots[m_running[i]];
            if (slot.State == SlotState.Running)
            {
                slot.Release();
            }
        }

        if (!m_advancing)
        {
            Compact();
        }
    }

    internal void Advance(float deltaTime, float unscaledDeltaTime)
    {
        m_advancing = true;
        try
        {
            // Tweens started by a callback during this step sit past the count and wait for the next frame.
            int count = m_running.Count;
            for (int i = 0; i < count; i++)
            {
                TweenSlot slot = m_slots[m_running[i]];
                if (slot.State == SlotState.Running)
                {
                    StepGuarded(slot, slot.Unscaled ? unscaledDeltaTime : deltaTime);
                }
            }
        }
        finally
        {
            m_advancing = false;
            Compact();
        }
    }

    internal bool IsActive(int slot, int generation) => Live(slot, generation) is not null;

    void ISceneSystem.RunFrame() => Advance(m_scene.Time.DeltaTime, m_scene.Time.UnscaledDeltaTime);

    bool IStepCompletion.IsDone(long token) => !IsActive((int)(token >> 32), (int)token);

    internal void Kill(int slot, int generation) => Live(slot, generation)?.Release();

    internal void Complete(int index, int generation)
    {
        TweenSlot? slot = Live(index, generation);
        if (slot is null)
        {
            return;
        }

        if (slot.IsTargetGone)
        {
            slot.Release();
            return;
        }

        if (!slot.Started)
        {
            slot.Begin();
        }

        slot.Apply(1f, done: true);
        if (slot.Generation == generation)
        {
            slot.Finish();
        }
    }

    internal void SetDelay(int slot, int generation, float seconds)
    {
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A tween's delay must be a finite number of seconds, 0 or more.");
        }

        TweenSlot target = Configurable(slot, generation);
        if (target.Started)
        {
            throw new InvalidOperationException("A tween's delay must be set before the tween starts.");
        }

        target.Delay = seconds;
    }

    internal void SetOnComplete(int slot, int generation, Action? onComplete) => Configurable(slot, generation).OnComplete = onComplete;

    internal void SetUnscaled(int slot, int generation, bool unscaled) => Configurable(slot, generation).Unscaled = unscaled;

    private TweenSlot Start(TweenKind kind, float duration, Easing ease, Transform? target, out TweenHandle handle)
    {
        if (!(duration >= 0f) || float.IsInfinity(duration))
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween's duration must be a finite number of seconds, 0 or more.");
        }

        int index = m_slots.Rent();

        TweenSlot slot = m_slots[index];
        slot.Reset(kind, duration, ease, target);
        m_running.Add(index);
        handle = new TweenHandle(this, index, slot.Generation);
        return slot;
    }

    private TweenSlot? Live(int index, int generation)
    {
        if ((uint)index >= (uint)m_slots.Count)
        {
            return null;
        }

        TweenSlot slot = m_slots[index];
        return slot.Generation == generation && slot.State == SlotState.Running ? slot : null;
    }

    private TweenSlot Configurable(int index, int generation) =>
        Live(index, generation) ?? throw new InvalidOperationException("This tween has already completed or been killed; set it up right after starting it.");

    private void StepGuarded(TweenSlot slot, float time)
    {
        int generation = slot.Generation;
        try
        {
            Step(slot, time);
        }
        catch (Exception exception)
        {
            // A failing callback would fail again every frame: the tween ends here.
            if (slot.Generation == generation)
            {
                slot.Release();
            }

            if (m_scene.RethrowExceptions)
            {
                throw;
            }

            m_scene.Log.LogException(exception);
        }
    }

    private static void Step(TweenSlot slot, float time)
    {
        if (slot.IsTargetGone)
        {
            slot.Release();
            return;
        }

        if (!slot.Started)
        {
            slot.Delay -= time;
            if (slot.Delay > 0f)
            {
                return;
            }

            // The part of the step past the delay already counts as running time.
            time = -slot.Delay;
            slot.Delay = 0f;
            slot.Begin();
        }

        slot.Elapsed += time;

        // A whisker of tolerance: frame times summed in floating point fall just short of round durations.
        bool done = slot.Elapsed >= slot.Duration - c_endTolerance;
        int generation = slot.Generation;
        slot.Apply(done ? 1f : (float)(slot.Elapsed / slot.Duration), done);
        if (done && slot.Generation == generation)
        {
            slot.Finish();
        }
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < m_running.Count; read++)
        {
            int index = m_running[read];
            if (m_slots[index].State == SlotState.Running)
            {
                m_running[write++] = index;
            }
            else
            {
                m_slots[index].State = SlotState.Free;
                m_slots.Return(index);
            }
        }

        m_running.RemoveRange(write, m_running.Count - write);
    }

    private enum TweenKind
    {
        Float,
        Number,
        PunchScale,
        MoveLocalX,
        MoveLocalY,
    }

    private enum SlotState
    {
        Free,
        Running,

        /// <summary>Ended, waiting to go back to the pool at the end of a step.</summary>
        Ended,
    }

    /// <summary>One pooled tween; its generation grows each time it ends so old handles go stale.</summary>
    private sealed class TweenSlot
    {
        public int Generation = 1;
        public SlotState State;
        public TweenKind Kind;
        public Easing Ease;
        public float Duration;
        public double Elapsed;
        public float Delay;
        public bool Started;
        public bool Unscaled;
        public double From;
        public double To;
        public Vector3 Punch;
        public Vector3 StartScale;
        public int Vibrato;
        public float Elasticity;
        public Transform? Target;
        public Action<float>? OnUpdate;
        public Action<double>? OnNumber;
        public Action? OnComplete;

        public bool IsTargetGone => Target is not null && Target.IsDestroyed;

        public void Reset(TweenKind kind, float duration, Easing ease, Transform? target)
        {
            State = SlotState.Running;
            Kind = kind;
            Duration = duration;
            Ease = ease;
            Target = target;
            Elapsed = 0f;
            Delay = 0f;
            Started = false;
            Unscaled = false;
        }

        /// <summary>Reads the start values from the target, now that the delay is over.</summary>
        public void Begin()
        {
            Started = true;
            switch (Kind)
            {
                case TweenKind.PunchScale:
                    StartScale = Target!.LocalScale;
                    break;
                case TweenKind.MoveLocalX:
                    From = Target!.LocalPosition.X;
                    break;
                case TweenKind.MoveLocalY:
                    From = Target!.LocalPosition.Y;
                    break;
            }
        }

        public void Apply(float t, bool done)
        {
            switch (Kind)
            {
                case TweenKind.Float:
                    OnUpdate!((float)Value(t, done));
                    break;
                case TweenKind.Number:
                    OnNumber!(Value(t, done));
                    break;
                case TweenKind.MoveLocalX:
                {
                    Vector3 position = Target!.LocalPosition;
                    position.X = (float)Value(t, done);
                    Target.LocalPosition = position;
                    break;
                }

                case TweenKind.MoveLocalY:
                {
                    Vector3 position = Target!.LocalPosition;
                    position.Y = (float)Value(t, done);
                    Target.LocalPosition = position;
                    break;
                }

                case TweenKind.PunchScale:
                    Target!.LocalScale = done ? StartScale : StartScale + (Punch * PunchCurve(t, Vibrato, Elasticity));
                    break;
            }
        }

        /// <summary>Ends the tween and then runs its completion, so a completion may start new tweens freely.</summary>
        public void Finish()
        {
            Action? onComplete = OnComplete;
            Release();
            onComplete?.Invoke();
        }

        public void Release()
        {
            Generation++;
            State = SlotState.Ended;
            Target = null;
            OnUpdate = null;
            OnNumber = null;
            OnComplete = null;
        }

        private double Value(float t, bool done) => done ? To : From + ((To - From) * EasingFunctions.Evaluate(Ease, t));

        private static float PunchCurve(float t, int vibrato, float elasticity)
        {
            float phase = t * vibrato;
            int swing = Math.Min((int)phase, vibrato - 1);
            float height = 1f - ((float)swing / vibrato);
            if (swing > 0)
            {
                height *= elasticity;
            }

            // sin changes sign every half wave, so the swings alternate away and back.
            return height * MathF.Sin(MathF.PI * phase);
        }
    }
}
