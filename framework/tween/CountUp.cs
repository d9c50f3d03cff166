using System;
using Engine;

namespace Korvel.Framework;

/// <summary>
/// Counts a whole amount from one value to another through a tween: every step shows the value reached, truncated
/// toward zero and never past either end; the end shows exactly the target and the completion runs once, when the
/// tween itself completes, on any frame timing.
/// </summary>
/// <remarks>
/// Counts in double precision and shows longs, so amounts far above what a float holds exactly land on their
/// value. One instance serves one display again and again: its delegates are made once, so a count allocates
/// nothing. Starting a count while one runs finishes the running one first (it shows its end and completes).
/// </remarks>
public sealed class CountUp
{
    private readonly TweenEngine m_tweens;
    private readonly Action<long> m_show;
    private readonly Action<double> m_onStep;
    private readonly Action m_onEnd;
    private TweenHandle m_tween;
    private long m_from;
    private long m_to;
    private long m_shown;
    private Action? m_onComplete;

    /// <param name="tweens">The tweens of the scene the display lives in.</param>
    /// <param name="show">Shows an amount.</param>
    public CountUp(TweenEngine tweens, Action<long> show)
    {
        m_tweens = tweens ?? throw new ArgumentNullException(nameof(tweens));
        m_show = show ?? throw new ArgumentNullException(nameof(show));
        m_onStep = Step;
        m_onEnd = End;
    }

    /// <summary>True from a start until the count completes or is stopped.</summary>
    public bool IsRunning => m_tween.IsActive;

    /// <summary>The amount shown last.</summary>
    public long Shown => m_shown;

    /// <summary>The amount the current (or last) count ends on.</summary>
    public long Target => m_to;

    /// <summary>Counts from <paramref name="from"/> to <paramref name="to"/> over <paramref name="duration"/> seconds, then runs <paramref name="onComplete"/>.</summary>
    public void Start(long from, long to, float duration, Ease ease, Action? onComplete)
    {
        Finish();
        m_from = from;
        m_to = to;
        m_onComplete = onComplete;
        Show(from);
        m_tween = m_tweens.Number(from, to, duration, m_onStep, (Easing)(int)ease).OnComplete(m_onEnd);
    }

    /// <summary>Ends a running count at once: its end is shown and its completion runs. Nothing when none runs.</summary>
    public void Finish() => m_tween.Complete();

    /// <summary>Stops a running count where it stands, without its completion.</summary>
    public void Stop()
    {
        m_tween.Kill();
        m_onComplete = null;
    }

    private void Step(double value)
    {
        long low = Math.Min(m_from, m_to);
        long high = Math.Max(m_from, m_to);
        long amount = value <= low ? low : value >= high ? high : (long)Math.Truncate(value);
        Show(Math.Clamp(amount, low, high));
    }

    private void End()
    {
        Show(m_to);
        Action? onComplete = m_onComplete;
        m_onComplete = null;
        onComplete?.Invoke();
    }

    private void Show(long amount)
    {
        m_shown = amount;
        m_show(amount);
    }
}
