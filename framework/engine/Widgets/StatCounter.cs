using System;
using Engine;

namespace Korvel.Framework;

/// <summary>
/// The count-up of one stat's text: it counts from one amount to another through a tween (0.5 s by default, in-out
/// quad, each step's value cut toward zero), then punches the text's scale once by one on each axis (0.5 s, vibrato 8,
/// elasticity 0.7) and sets it back to exactly one. Both stat widgets show their amounts this way.
/// </summary>
/// <remarks>Main thread only. The delegates are made once, so a count allocates nothing of its own.</remarks>
public sealed class StatCounter
{
    public const float c_countDuration = 0.5f;
    public const float c_punchDuration = 0.5f;
    public const int c_punchVibrato = 8;
    public const float c_punchElasticity = 0.7f;

    private readonly Text m_text;
    private readonly ITween m_tween;
    private readonly Action<long> m_onStep;
    private readonly Action m_onCounted;
    private readonly Action m_onPunched;
    private int m_countsRunning;

    /// <param name="text">The text that shows the amount.</param>
    /// <param name="tween">Counts and punches; one tween serves every count of this text.</param>
    public StatCounter(Text text, ITween tween)
    {
        m_text = text ?? throw new ArgumentNullException(nameof(text));
        m_tween = tween ?? throw new ArgumentNullException(nameof(tween));
        m_onStep = Show;
        m_onCounted = OnCounted;
        m_onPunched = ResetScale;
    }

    /// <summary>True from a count's start until it has landed on its end.</summary>
    public bool isCounting => m_countsRunning > 0;

    /// <summary>Counts from <paramref name="from"/> to <paramref name="to"/> over <paramref name="duration"/> seconds, then punches once; even when both are equal.</summary>
    public void Animate(long from, long to, float duration = c_countDuration)
    {
        // Counted before the tween starts: a tween may land a count it replaces, or a short one, before returning.
        m_countsRunning++;
        m_tween.CountTo(from, to, duration, m_onStep, m_onCounted, Ease.InOutQuad);
    }

    private void Show(long amount) => m_text.SetNumber(amount);

    private void OnCounted()
    {
        m_countsRunning--;
        m_tween.PunchScale(m_text.Transform, 1, 1, 1, c_punchDuration, c_punchVibrato, c_punchElasticity, m_onPunched);
    }

    private void ResetScale() => m_text.Transform.LocalScale = System.Numerics.Vector3.One;
}
