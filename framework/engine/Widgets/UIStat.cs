using System;
using Engine;

namespace Korvel.Framework;

/// <summary>One counter of a stat: its amount as text, counted up through a tween and punched when it lands.</summary>
public sealed class UIStat : Component
{
    private const float c_countDuration = 0.5f;
    private const float c_punchDuration = 0.5f;
    private const int c_punchVibrato = 8;
    private const float c_punchElasticity = 0.7f;

    private string m_stat = string.Empty;
    private Text? m_textAmount;
    private ITween? m_tween;
    private Action<string>? m_buttonClickedCallback;

    private Action<long>? m_onStep;
    private Action? m_onCounted;
    private Action? m_onPunched;

#pragma warning disable IDE1006 // The framework's lower-case property name.
    public string stat => m_stat;
#pragma warning restore IDE1006

    public void Init(ITween? tween, Action<string>? buttonClickedCallback)
    {
        m_tween = tween;
        m_buttonClickedCallback = buttonClickedCallback;
    }

    public void RefreshAmount(string amount) => TextAmount.Value = amount;

    /// <summary>Counts from <paramref name="from"/> to <paramref name="to"/> over 0.5 s, then punches the text once; even when both are equal.</summary>
    /// <remarks>Without a tween (no generator was given) the end amount is shown at once.</remarks>
    public void AnimateAmount(long from, long to)
    {
        if (m_tween is null)
        {
            TextAmount.SetNumber(to);
            return;
        }

        m_onStep ??= Step;
        m_onCounted ??= Punch;
        m_tween.CountTo(from, to, c_countDuration, m_onStep, m_onCounted, Ease.InOutQuad);
    }

    public void OnButtonClicked() => m_buttonClickedCallback?.Invoke(m_stat);

    private Text TextAmount => m_textAmount ?? throw new InvalidOperationException($"UIStat '{m_stat}' on '{Name}' has no amount text; set m_textAmount in its template.");

    private void Step(long value) => TextAmount.SetNumber(value);

    private void Punch()
    {
        m_onPunched ??= ResetScale;
        m_tween!.PunchScale(TextAmount.Transform, 1, 1, 1, c_punchDuration, c_punchVibrato, c_punchElasticity, m_onPunched);
    }

    private void ResetScale() => TextAmount.Transform.LocalScale = System.Numerics.Vector3.One;
}
