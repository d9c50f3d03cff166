using System;
using System.Numerics;
using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>One row of a payouts panel: a run length and the coins it pays per unit of bet.</summary>
public sealed class UIPayout : Component
{
    private const float c_countUpDuration = 0.5f;
    private const float c_punchDuration = 0.5f;
    private const int c_punchVibrato = 8;
    private const float c_punchElasticity = 0.7f;

    private Text? m_textMatch;
    private Text? m_textPayout;
    private int m_payout;

    [NonSerialized]
    private Korvel.Framework.CountUp? m_count;
    [NonSerialized]
    private Tween? m_punch;
    [NonSerialized]
    private Action? m_onCounted;
    [NonSerialized]
    private Action? m_callback;
    private int m_target;

    /// <summary>The payout shown once no count-up runs.</summary>
    public int payout => m_payout;

    public Text? textMatch => m_textMatch;

    public Text? textPayout => m_textPayout;

    public void Init(int match, int payout)
    {
        m_payout = payout;
        SetText(m_textMatch, match);
        SetText(m_textPayout, payout);
    }

    /// <summary>Counts the payout text up to <paramref name="to"/> and punches it, then calls back once; at once when already shown.</summary>
    public void CountUp(int to, Action? callback)
    {
        if (to == m_payout)
        {
            callback?.Invoke();
            return;
        }

        m_target = to;
        m_callback = callback;
        m_count ??= new Korvel.Framework.CountUp(
            (SceneObject.Scene ?? throw new InvalidOperationException($"Payout row '{SceneObject.Name}' is in no scene.")).Tweens,
            amount => SetText(m_textPayout, amount));
        m_count.Start(m_payout, to, c_countUpDuration, Ease.InOutQuad, m_onCounted ??= OnCounted);
    }

    protected override void OnDestroy()
    {
        m_count?.Stop();
        m_punch?.Stop();
    }

    private void OnCounted()
    {
        m_punch = Tween.PunchScaleRectTransform(m_textPayout?.Transform, Vector3.One, c_punchDuration, c_punchVibrato, c_punchElasticity, null);
        m_payout = m_target;
        Action? callback = m_callback;
        m_callback = null;
        callback?.Invoke();
    }

    private static void SetText(Text? text, long value)
    {
        if (text is not null)
        {
            text.SetNumber(value);
        }
    }
}
