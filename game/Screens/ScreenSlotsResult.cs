using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>
/// The celebration's screen: the headline popping in (a face with its outline, shadow and lit top drawn from
/// copies of the text), god rays, sparkles, a coin shower, the win's amount counting up as the shower and the rays
/// grow, and, for a jackpot, the bonus line a beat after the headline.
/// </summary>
/// <remarks>
/// Kept once made (its template says so): a closed celebration is hidden and the next one resets it, so opening it
/// again copies no template. Main thread only.
/// </remarks>
public sealed class ScreenSlotsResult : Screen
{
    public const float c_popDuration = 0.5f;

    /// <summary>Seconds from the start until the bonus line shows: once the headline has popped in, and a beat.</summary>
    public const float c_bonusDelay = c_popDuration + 0.25f;

    private const float c_bonusPopDuration = 0.35f;

    // The amount's punch when it lands, like the counters'.
    private const float c_landPunch = 0.25f;
    private const float c_landPunchDuration = 0.5f;
    private const int c_landPunchVibrato = 8;
    private const float c_landPunchElasticity = 0.7f;

    // How the show grows with the count, at full intensity: the shower's rate from a share of its template's
    // rate to several times it, the rays swelling and the amount growing into its landing.
    private const float c_showerStartShare = 0.35f;
    private const float c_showerPeakGain = 2.4f;
    private const float c_raysSwell = 0.3f;
    private const float c_amountStartScale = 0.7f;

    private Canvas? m_canvas;
    private Text? m_text;
    private Transform? m_headline;
    private GodRayEffect? m_godRays;
    private Renderer? m_sparkles;
    private Canvas? m_canvasText;
    private ParticleSystem? m_coins;
    private Renderer? m_coinsRenderer;
    private Canvas? m_canvasBonus;
    private Text? m_textBonus;
    private Canvas? m_canvasAmount;
    private Text? m_textAmount;

    [NonSerialized]
    private readonly List<Text> m_headlineLayers = new();
    [NonSerialized]
    private int m_appliedOrder;
    [NonSerialized]
    private float m_templateShowerRate = -1f;
    [NonSerialized]
    private TweenHandle m_popTween;
    [NonSerialized]
    private TweenHandle m_bonusTween;
    [NonSerialized]
    private TweenHandle m_landTween;
    [NonSerialized]
    private Action<float>? m_scaleHeadline;
    [NonSerialized]
    private Action<float>? m_scaleBonus;
    [NonSerialized]
    private Action<long>? m_showAmount;
    [NonSerialized]
    private Action? m_onAmountLanded;
    [NonSerialized]
    private CountUp? m_amountCount;
    [NonSerialized]
    private float m_bonusDelayLeft;
    [NonSerialized]
    private bool m_isBonusPending;
    [NonSerialized]
    private float m_elapsed;
    [NonSerialized]
    private float m_countDuration;
    [NonSerialized]
    private float m_intensity;
    [NonSerialized]
    private bool m_isCounting;

    public string text => m_text?.Value ?? string.Empty;

    public string bonusText => m_textBonus?.Value ?? string.Empty;

    public bool isBonusShown => m_canvasBonus is not null && m_canvasBonus.SceneObject.ActiveSelf;

    public ParticleSystem? coins => m_coins;

    /// <summary>The win's amount as shown now (counting up), or empty when the celebration shows none.</summary>
    public string amountText => m_canvasAmount is not null && m_canvasAmount.SceneObject.ActiveSelf ? m_textAmount?.Value ?? string.Empty : string.Empty;

    /// <summary>True while the amount counts up.</summary>
    public bool isCounting => m_isCounting;

    /// <summary>A sorting order above every layer of the celebration, for what must stay readable over it.</summary>
    public int sortingOrderAbove { get; private set; }

    public void Init(string text, bool isJackpot, string bonusText)
    {
        Transform headline = m_headline ?? throw Missing("m_headline");
        (m_text ?? throw Missing("m_text")).Value = text;

        // The outline, shadow and highlight are copies of the face: each shows the same text.
        if (m_headlineLayers.Count == 0)
        {
            headline.SceneObject.GetComponentsInChildren(m_headlineLayers, includeInactive: true);
        }

        foreach (Text layer in m_headlineLayers)
        {
            layer.Value = text;
        }

        LiftAbove((m_canvas ?? throw Missing("m_canvas")).SortingOrder);

        // The shower plays for every celebration; a jackpot's at its fullest from the start.
        ParticleSystem coins = m_coins ?? throw Missing("m_coins");
        if (m_templateShowerRate < 0f)
        {
            m_templateShowerRate = coins.EmissionRate;
        }

        m_intensity = isJackpot ? 1f : 0f;
        coins.Clear();
        coins.EmissionRate = ShowerRate(isJackpot ? 1f : 0f);
        coins.Play();

        (m_textBonus ?? throw Missing("m_textBonus")).Value = bonusText;
        (m_canvasBonus ?? throw Missing("m_canvasBonus")).SceneObject.SetActive(false);
        m_isBonusPending = !string.IsNullOrEmpty(bonusText);
        m_bonusDelayLeft = c_bonusDelay;

        (m_canvasAmount ?? throw Missing("m_canvasAmount")).SceneObject.SetActive(false);
        m_isCounting = false;
        m_elapsed = 0f;
        m_countDuration = 0f;
        if (m_godRays is not null)
        {
            m_godRays.Transform.LocalScale = Vector3.One;
        }

        headline.LocalScale = new Vector3(0f, 0f, 1f);
        m_popTween.Kill();
        m_popTween = Tweens.Float(0f, 1f, c_popDuration, m_scaleHeadline ??= ScaleHeadline, Easing.InOutElastic);
    }

    /// <summary>
    /// Counts <paramref name="amount"/> up from 0 over <paramref name="countDuration"/> seconds, the shower and the rays
    /// growing with it toward <paramref name="intensity"/> (0 to 1), and punches it when it lands, exactly on the amount.
    /// </summary>
    public void ShowAmount(long amount, float countDuration, float intensity)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(amount);
        Text amountText = m_textAmount ?? throw Missing("m_textAmount");
        Canvas amountCanvas = m_canvasAmount ?? throw Missing("m_canvasAmount");
        m_intensity = Math.Clamp(intensity, 0f, 1f);
        m_countDuration = MathF.Max(countDuration, 0f);
        m_elapsed = 0f;
        amountCanvas.SceneObject.SetActive(true);
        amountText.Transform.LocalScale = new Vector3(c_amountStartScale, c_amountStartScale, 1f);
        m_amountCount ??= new CountUp(Tweens, m_showAmount ??= ShowAmountValue);
        m_isCounting = true;
        m_amountCount.Start(0, amount, m_countDuration, Ease.InOutSine, m_onAmountLanded ??= OnAmountLanded);
    }

    /// <summary>Drops the last celebration's tweens and counts before the screen shows again.</summary>
    public override void OnReuse()
    {
        base.OnReuse();
        StopAnimations();
    }

    public override void Park()
    {
        StopAnimations();
        m_coins?.Stop();
        m_coins?.Clear();
        base.Park();
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        (m_canvas ?? throw Missing("m_canvas")).RenderMode = CanvasRenderMode.ScreenSpaceCamera;
    }

    protected override void OnUpdate(float deltaTime)
    {
        m_elapsed += deltaTime;
        if (m_isCounting)
        {
            Grow(m_countDuration > 0f ? Math.Clamp(m_elapsed / m_countDuration, 0f, 1f) : 1f);
        }

        if (!m_isBonusPending)
        {
            return;
        }

        m_bonusDelayLeft -= deltaTime;
        if (m_bonusDelayLeft <= 0f)
        {
            m_isBonusPending = false;
            ShowBonus();
        }
    }

    protected override void OnDestroy() => StopAnimations();

    // Each layer is lifted by the screen's order once: a kept screen given another order moves by the difference.
    private void LiftAbove(int order)
    {
        int offset = order - m_appliedOrder;
        m_appliedOrder = order;
        (m_godRays ?? throw Missing("m_godRays")).Init(offset);
        Renderer sparkles = m_sparkles ?? throw Missing("m_sparkles");
        sparkles.SortingOrder += offset;
        Canvas textCanvas = m_canvasText ?? throw Missing("m_canvasText");
        textCanvas.SortingOrder += offset;
        Renderer coinsRenderer = m_coinsRenderer ?? throw Missing("m_coinsRenderer");
        coinsRenderer.SortingOrder += offset;
        Canvas bonusCanvas = m_canvasBonus ?? throw Missing("m_canvasBonus");
        bonusCanvas.SortingOrder += offset;
        Canvas amountCanvas = m_canvasAmount ?? throw Missing("m_canvasAmount");
        amountCanvas.SortingOrder += offset;
        sortingOrderAbove = 1 + Math.Max(
            Math.Max(sparkles.SortingOrder, textCanvas.SortingOrder),
            Math.Max(Math.Max(coinsRenderer.SortingOrder, bonusCanvas.SortingOrder), amountCanvas.SortingOrder));
    }

    // The show at progress p of the count (0 to 1): a rising shower, swelling rays, the amount growing to full size.
    private void Grow(float progress)
    {
        float rise = progress * progress * (3f - (2f * progress));
        if (m_coins is not null)
        {
            m_coins.EmissionRate = ShowerRate(rise * m_intensity);
        }

        if (m_godRays is not null)
        {
            float swell = 1f + (c_raysSwell * m_intensity * rise);
            m_godRays.Transform.LocalScale = new Vector3(swell, swell, 1f);
        }

        if (m_textAmount is not null)
        {
            float scale = c_amountStartScale + ((1f - c_amountStartScale) * rise);
            m_textAmount.Transform.LocalScale = new Vector3(scale, scale, 1f);
        }
    }

    private float ShowerRate(float level) => m_templateShowerRate * (c_showerStartShare + ((c_showerPeakGain - c_showerStartShare) * level));

    private void ShowAmountValue(long amount) => m_textAmount?.SetNumber(amount);

    private void OnAmountLanded()
    {
        m_isCounting = false;
        Grow(1f);
        if (m_textAmount is { } amountText)
        {
            amountText.Transform.LocalScale = Vector3.One;
            m_landTween.Kill();
            m_landTween = Tweens.PunchScale(amountText.Transform, new Vector3(c_landPunch, c_landPunch, 0f), c_landPunchDuration, c_landPunchVibrato, c_landPunchElasticity);
        }
    }

    private void ScaleHeadline(float scale)
    {
        if (m_headline is not null)
        {
            m_headline.LocalScale = new Vector3(scale, scale, 1f);
        }
    }

    private void ScaleBonus(float scale)
    {
        if (m_canvasBonus is not null)
        {
            m_canvasBonus.Transform.LocalScale = new Vector3(scale, scale, 1f);
        }
    }

    private void StopAnimations()
    {
        m_popTween.Kill();
        m_bonusTween.Kill();
        m_landTween.Kill();
        m_amountCount?.Stop();
        m_isCounting = false;
        m_isBonusPending = false;
    }

    private void ShowBonus()
    {
        Canvas bonusCanvas = m_canvasBonus ?? throw Missing("m_canvasBonus");
        bonusCanvas.Transform.LocalScale = new Vector3(0f, 0f, 1f);
        bonusCanvas.SceneObject.SetActive(true);
        m_bonusTween.Kill();
        m_bonusTween = Tweens.Float(0f, 1f, c_bonusPopDuration, m_scaleBonus ??= ScaleBonus, Easing.OutBack);
    }

    private TweenEngine Tweens => (SceneObject.Scene ?? throw new InvalidOperationException($"ScreenSlotsResult on '{Name}' is in no scene.")).Tweens;

    private InvalidOperationException Missing(string field) =>
        new($"ScreenSlotsResult on '{Name}' has no {field}; set it in its template.");
}
