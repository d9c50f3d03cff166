using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>
/// The payouts panel of one symbol: its picture, shown level, progress toward the next level and a row per run
/// length; it also animates a gain (bar fill, level count-up, payout count-ups) for the symbol detail screen.
/// </summary>
public sealed class UIPayouts : Component
{
    private const float c_animationDuration = 0.5f;
    private const float c_punchDuration = 0.5f;
    private const int c_punchVibrato = 8;
    private const float c_punchElasticity = 0.7f;

    private Image? m_imageSymbol;
    private UIPayout? m_payoutPrefab;
    private Transform? m_payoutsParent;
    private Text? m_textLevel;
    private UIProgressBar? m_progressBar;

    // Shown instead of the progress numbers at the highest level, whose band has no width.
    private SceneObject? m_maxLevelLabel;

    [NonSerialized]
    private Dictionary<int, UIPayout> m_matchUIMap = new();
    private int m_level;

    [NonSerialized]
    private CountUp? m_progress;
    [NonSerialized]
    private CountUp? m_levelCount;
    [NonSerialized]
    private Tween? m_levelPunch;
    [NonSerialized]
    private Action? m_onProgressFilled;
    [NonSerialized]
    private Action? m_onLevelCounted;
    private int m_progressFrom;
    private int m_progressTo;
    private int m_progressRequirement;
    private int m_levelTarget;

    public event Action<int, int, int>? OnAnimateLevelProgressCompleteEvent;

    public event Action<int>? OnAnimateLevelUpCompleteEvent;

    public event Action<int, int>? OnAnimatePayoutIncreaseCompleteEvent;

    /// <summary>The shown level once no count-up runs.</summary>
    public int level => m_level;

    public Image? imageSymbol => m_imageSymbol;

    public Text? textLevel => m_textLevel;

    public UIProgressBar? progressBar => m_progressBar;

    public SceneObject? maxLevelLabel => m_maxLevelLabel;

    /// <summary>The rows by run length.</summary>
    public IReadOnlyDictionary<int, UIPayout> matchUIMap => m_matchUIMap;

    public void Init(Sprite? symbol, int level, int nextLevelProgress, int nextLevelRequirement, Dictionary<int, int> payouts)
    {
        ArgumentNullException.ThrowIfNull(payouts);
        if (m_imageSymbol is not null)
        {
            m_imageSymbol.Sprite = symbol;
        }

        m_level = level;
        ShowLevel(level);
        RefreshProgressBar(nextLevelProgress, nextLevelRequirement);

        UIPayout template = m_payoutPrefab ?? throw new InvalidOperationException($"Payouts panel '{SceneObject.Name}' has no payout row template.");
        foreach (KeyValuePair<int, int> entry in payouts)
        {
            UIPayout row = SceneObject.Instantiate(template, m_payoutsParent ?? template.Transform.Parent);
            row.SceneObject.SetActive(true);
            row.Init(entry.Key, entry.Value);
            m_matchUIMap[entry.Key] = row;
        }

        template.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Fills the bar to progress / requirement with the text "{progress} / {requirement}". A requirement of 0 is
    /// the highest level: the bar shows full and the max-level label replaces the numbers.
    /// </summary>
    public void RefreshProgressBar(int nextLevelProgress, int nextLevelRequirement)
    {
        bool isMaxLevel = nextLevelRequirement <= 0;
        m_maxLevelLabel?.SetActive(isMaxLevel);
        if (m_progressBar is null)
        {
            return;
        }

        if (isMaxLevel)
        {
            m_progressBar.Refresh(1f, string.Empty);
            return;
        }

        m_progressBar.Refresh(
            (float)nextLevelProgress / nextLevelRequirement,
            string.Format(CultureInfo.InvariantCulture, "{0} / {1}", nextLevelProgress, nextLevelRequirement));
    }

    /// <summary>Fills the bar from <paramref name="from"/> to <paramref name="to"/>, then raises the level-progress event once.</summary>
    public void AnimateLevelProgress(int from, int to, int nextLevelRequirement)
    {
        if (from == to)
        {
            OnAnimateLevelProgressCompleteEvent?.Invoke(from, from, nextLevelRequirement);
            return;
        }

        m_progressFrom = from;
        m_progressTo = to;
        m_progressRequirement = nextLevelRequirement;
        Progress.Start(from, to, c_animationDuration, Ease.InOutQuad, m_onProgressFilled ??= OnProgressFilled);
    }

    /// <summary>Counts the level up to <paramref name="level"/> and punches it, then raises the level-up event once.</summary>
    public void AnimateLevelUp(int level)
    {
        if (level == m_level)
        {
            OnAnimateLevelUpCompleteEvent?.Invoke(level);
            return;
        }

        m_levelTarget = level;
        LevelCount.Start(m_level, level, c_animationDuration, Ease.InOutQuad, m_onLevelCounted ??= OnLevelCounted);
    }

    /// <summary>Counts the row of <paramref name="match"/> up to <paramref name="payout"/>, then raises the payout event.</summary>
    /// <exception cref="KeyNotFoundException">The panel has no row for <paramref name="match"/>.</exception>
    public void AnimatePayoutIncrease(int match, int payout)
    {
        if (!m_matchUIMap.TryGetValue(match, out UIPayout? row))
        {
            throw new KeyNotFoundException($"Payouts panel '{SceneObject.Name}' has no row for a run of {match}.");
        }

        row.CountUp(payout, () => OnAnimatePayoutIncreaseCompleteEvent?.Invoke(match, payout));
    }

    protected override void OnDestroy()
    {
        m_progress?.Stop();
        m_levelCount?.Stop();
        m_levelPunch?.Stop();
    }

    private TweenEngine Tweens => (SceneObject.Scene ?? throw new InvalidOperationException($"Payouts panel '{SceneObject.Name}' is in no scene.")).Tweens;

    private CountUp Progress => m_progress ??= new CountUp(Tweens, amount => RefreshProgressBar((int)amount, m_progressRequirement));

    private CountUp LevelCount => m_levelCount ??= new CountUp(Tweens, amount => ShowLevel((int)amount));

    private void OnProgressFilled() => OnAnimateLevelProgressCompleteEvent?.Invoke(m_progressFrom, m_progressTo, m_progressRequirement);

    private void OnLevelCounted()
    {
        m_levelPunch = Tween.PunchScaleRectTransform(m_textLevel?.Transform, Vector3.One, c_punchDuration, c_punchVibrato, c_punchElasticity, null);
        m_level = m_levelTarget;
        OnAnimateLevelUpCompleteEvent?.Invoke(m_levelTarget);
    }

    private void ShowLevel(int level)
    {
        if (m_textLevel is not null)
        {
            m_textLevel.Value = level.ToString(CultureInfo.InvariantCulture);
        }
    }
}
