using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>The game's currency counters ("Coins", "Credits"): texts found by stat name that count up to a new amount and punch.</summary>
public sealed class UIStatsContainer : Component
{
    /// <summary>Seconds a count-up takes unless its caller says otherwise.</summary>
    public const float c_countDuration = 0.5f;
    private const float c_punchDuration = 0.5f;
    private const int c_punchVibrato = 8;
    private const float c_punchElasticity = 0.7f;

    private List<StatMapping> m_mappings = new();
    private readonly Dictionary<string, Text?> m_statsTextsCache = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Counter> m_counters = new(StringComparer.Ordinal);

    /// <summary>Raised with the name of a button of the container when it is clicked.</summary>
    public event Action<string> OnButtonClickedEvent = static _ => { };

    /// <summary>Shows every amount, grouped, in its stat's text.</summary>
    public void Refresh(Dictionary<string, int> stats)
    {
        ArgumentNullException.ThrowIfNull(stats);
        foreach (KeyValuePair<string, int> entry in stats)
        {
            RequireText(entry.Key).SetNumber(entry.Value);
        }
    }

    /// <summary>Counts the stat's text from <paramref name="from"/> to <paramref name="to"/> over <paramref name="duration"/> seconds (0.5 s by default), then punches it; nothing when they are equal.</summary>
    /// <remarks>
    /// The count ends exactly on <paramref name="to"/> and punches once, when its tween completes. A new count of a
    /// stat whose count still runs first lands the running one on its end.
    /// </remarks>
    public void CountUpStat(string type, long from, long to, float duration = c_countDuration)
    {
        if (from == to)
        {
            return;
        }

        Text text = RequireText(type);
        if (!m_counters.TryGetValue(type, out Counter? counter))
        {
            counter = new Counter(text, (SceneObject.Scene ?? throw new InvalidOperationException($"UIStatsContainer on '{Name}' is in no scene.")).Tweens);
            m_counters[type] = counter;
        }

        counter.Start(from, to, duration);
    }

    /// <summary>True while a count of <paramref name="stat"/> runs.</summary>
    public bool IsCounting(string stat) => m_counters.TryGetValue(stat, out Counter? counter) && counter.IsRunning;

    public void OnButtonClicked(string buttonName) => OnButtonClickedEvent(buttonName);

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

    /// <summary>One stat's running count, its delegates made once so counts allocate nothing.</summary>
    private sealed class Counter
    {
        private readonly Text m_text;
        private readonly CountUp m_count;
        private readonly Action m_onCounted;
        private readonly Action m_onPunched;
        private readonly Korvel.Framework.Tween m_punch = new();

        public Counter(Text text, TweenEngine tweens)
        {
            m_text = text;
            m_count = new CountUp(tweens, amount => m_text.SetNumber(amount));
            m_onCounted = Punch;
            m_onPunched = () => m_text.Transform.LocalScale = Vector3.One;
        }

        public bool IsRunning => m_count.IsRunning;

        public void Start(long from, long to, float duration) => m_count.Start(from, to, duration, Ease.InOutQuad, m_onCounted);

        private void Punch()
        {
            // A punch still swinging from the last count starts over from the rest scale.
            m_punch.Stop();
            m_text.Transform.LocalScale = Vector3.One;
            m_punch.PunchScale(m_text.Transform, 1, 1, 1, c_punchDuration, c_punchVibrato, c_punchElasticity, m_onPunched);
        }
    }
}
