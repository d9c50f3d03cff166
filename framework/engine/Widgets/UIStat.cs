using System;
using Engine;

namespace Korvel.Framework;

/// <summary>One counter of a stat: its amount as text, counted up through a tween and punched when it lands.</summary>
public sealed class UIStat : Component
{
    private string m_stat = string.Empty;
    private Text? m_textAmount;
    private ITween? m_tween;
    private Action<string>? m_buttonClickedCallback;
    [NonSerialized]
    private StatCounter? m_counter;

#pragma warning disable IDE1006 // The framework's lower-case property name.
    public string stat => m_stat;
#pragma warning restore IDE1006

    public void Init(ITween? tween, Action<string>? buttonClickedCallback)
    {
        m_tween = tween;
        m_buttonClickedCallback = buttonClickedCallback;
        m_counter = null;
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

        m_counter ??= new StatCounter(TextAmount, m_tween);
        m_counter.Animate(from, to);
    }

    public void OnButtonClicked() => m_buttonClickedCallback?.Invoke(m_stat);

    private Text TextAmount => m_textAmount ?? throw new InvalidOperationException($"UIStat '{m_stat}' on '{Name}' has no amount text; set m_textAmount in its template.");
}
