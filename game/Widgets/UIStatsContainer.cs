using System;
using System.Collections.Generic;
using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>
/// The game's currency counters ("Coins", "Credits"): texts found by stat name, each counted up to a new amount and
/// punched by the framework's <see cref="StatCounter"/>. Unlike the framework's container of <see cref="UIStat"/>
/// widgets it maps plain texts and leaves an unchanged amount alone.
/// </summary>
public sealed class UIStatsContainer : Component
{
    private List<StatMapping> m_mappings = new();
    private readonly Dictionary<string, Text?> m_statsTextsCache = new(StringComparer.Ordinal);
    private readonly Dictionary<string, StatCounter> m_counters = new(StringComparer.Ordinal);

    /// <summary>Raised with the name of a button of the container when it is clicked.</summary>
    public event Action<string>? OnButtonClickedEvent;

    /// <summary>Shows every amount, grouped, in its stat's text.</summary>
    public void Refresh(Dictionary<string, int> stats)
    {
        ArgumentNullException.ThrowIfNull(stats);
        foreach (KeyValuePair<string, int> entry in stats)
        {
            RequireText(entry.Key).SetNumber(entry.Value);
        }
    }

    /// <summary>
    /// Counts the stat's text from <paramref name="from"/> to <paramref name="to"/> over <paramref name="duration"/>
    /// seconds (0.5 s by default), then punches it, as the framework's <see cref="StatCounter"/> does; nothing when
    /// they are equal.
    /// </summary>
    /// <remarks>
    /// The count ends exactly on <paramref name="to"/> and punches once, when its tween completes. A new count of a
    /// stat whose count still runs first lands the running one on its end.
    /// </remarks>
    public void CountUpStat(string type, long from, long to, float duration = StatCounter.c_countDuration)
    {
        if (from == to)
        {
            return;
        }

        if (!m_counters.TryGetValue(type, out StatCounter? counter))
        {
            counter = new StatCounter(RequireText(type), new Korvel.Framework.Tween());
            m_counters[type] = counter;
        }

        counter.Animate(from, to, duration);
    }

    /// <summary>True while a count of <paramref name="stat"/> runs.</summary>
    public bool IsCounting(string stat) => m_counters.TryGetValue(stat, out StatCounter? counter) && counter.isCounting;

    public void OnButtonClicked(string buttonName) => OnButtonClickedEvent?.Invoke(buttonName);

    /// <summary>The text of the first mapping of <paramref name="stat"/>, or null when none maps it.</summary>
    public Text? GetText(string stat)
    {
        if (!m_statsTextsCache.TryGetValue(stat, out Text? text))
        {
            foreach (StatMapping mapping in m_mappings)
            {
                if (mapping.Stat == stat)
                {
                    text = mapping.Text;
                    break;
                }
            }

            m_statsTextsCache[stat] = text;
        }

        return text;
    }

    private Text RequireText(string stat) =>
        GetText(stat) ?? throw new ArgumentException($"UIStatsContainer on '{Name}' maps no text to the stat '{stat}'.", nameof(stat));

    /// <summary>A stat name and the text that shows it, set in the template.</summary>
    public sealed class StatMapping
    {
        private string m_stat = string.Empty;
        private Text? m_text;

        public string Stat => m_stat;

        public Text? Text => m_text;
    }
}
