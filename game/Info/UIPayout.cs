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
    private Tween? m_tween;
    [NonSerialized]
    private Tween? m_punch;
    [NonSerialized]
    private Action<float>? m_onCountStep;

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

    /// <summary>Counts the payout text up to <paramref name="to"/> and punches it, then calls back; at once when already shown.</summary>
    public void CountUp(int to, Action? callback)
    {
        if (to == m_payout)
        {
            callback?.Invoke();
            return;
        }

        int target = to;
        m_onCountStep = value =>
        {
            SetText(m_textPayout, (int)value);
            if (value != target)
            {
                return;
            }

            m_punch = Tween.PunchScaleRectTransform(m_textPayout?.Transform, Vector3.One, c_punchDuration, c_punchVibrato, c_punchElasticity, null);
            m_payout = target;
            callback?.Invoke();
        };
        m_tween = Tween.FloatTo(m_payout, to, c_countUpDuration, m_onCountStep, Ease.InOutQuad);
    }

    protected override void OnDestroy()
    {
        m_tween?.Stop();
        m_punch?.Stop();
    }

    private static void SetText(Text? text, int value)
    {
        if (text is not null)
        {
            text.SetNumber(value);
        }
    }
}
