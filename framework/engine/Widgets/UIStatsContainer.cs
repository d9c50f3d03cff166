using System;
using System.Collections.Generic;
using Engine;

namespace Korvel.Framework;

/// <summary>A group of stat counters found by stat name.</summary>
public sealed class UIStatsContainer : Component
{
    private List<UIStat> m_uis = new();
    private readonly Dictionary<string, UIStat> m_statUIMap = new(StringComparer.Ordinal);

    /// <summary>Gives every counter a tween from <paramref name="tweenGenerator"/> (none without one) and the click callback.</summary>
    public void Init(Func<ITween>? tweenGenerator, Action<string>? statClickedCallback)
    {
        foreach (UIStat ui in m_uis)
        {
            ui.Init(tweenGenerator?.Invoke(), statClickedCallback);
        }
    }

    public void RefreshAmount(string stat, string amount)
    {
        if (m_statUIMap.TryGetValue(stat, out UIStat? ui))
        {
            ui.RefreshAmount(amount);
        }
    }

    public void AnimateAmount(string stat, long from, long to)
    {
        if (m_statUIMap.TryGetValue(stat, out UIStat? ui))
        {
            ui.AnimateAmount(from, to);
        }
    }

    protected override void OnCreate()
    {
        // A later counter of the same stat wins.
        foreach (UIStat ui in m_uis)
        {
            m_statUIMap[ui.stat] = ui;
        }
    }
}
