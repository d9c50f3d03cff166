using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>
/// The celebration's screen: the headline popping in (a face with its outline, shadow and lit top drawn from
/// copies of the text), god rays, sparkles, a coin shower for a jackpot, and the bonus line a beat after the headline.
/// </summary>
public sealed class ScreenSlotsResult : Screen
{
    public const float c_popDuration = 0.5f;

    /// <summary>Seconds from the start until the bonus line shows: once the headline has popped in, and a beat.</summary>
    public const float c_bonusDelay = c_popDuration + 0.25f;

    private const float c_bonusPopDuration = 0.35f;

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
    [NonSerialized]
    private Korvel.Framework.Tween? m_popTween;
    [NonSerialized]
    private Korvel.Framework.Tween? m_bonusTween;
    [NonSerialized]
    private float m_bonusDelayLeft;
    [NonSerialized]
    private bool m_isBonusPending;

    public string text => m_text?.Value ?? string.Empty;

    public string bonusText => m_textBonus?.Value ?? string.Empty;

    public bool isBonusShown => m_canvasBonus is not null && m_canvasBonus.SceneObject.ActiveSelf;

    public ParticleSystem? coins => m_coins;

    /// <summary>A sorting order above every layer of the celebration, for what must stay readable over it.</summary>
    public int sortingOrderAbove { get; private set; }

    public void Init(string text, bool isJackpot, string bonusText)
    {
        Transform headline = m_headline ?? throw Missing("m_headline");
        (m_text ?? throw Missing("m_text")).Value = text;

        // The outline, shadow and highlight are copies of the face: each shows the same text.
        var layers = new List<Text>();
        headline.SceneObject.GetComponentsInChildren(layers, includeInactive: true);
        foreach (Text layer in layers)
        {
            layer.Value = text;
        }

        int order = (m_canvas ?? throw Missing("m_canvas")).SortingOrder;
        (m_godRays ?? throw Missing("m_godRays")).Init(order);
        Renderer sparkles = m_sparkles ?? throw Missing("m_sparkles");
        sparkles.SortingOrder += order;
        Canvas textCanvas = m_canvasText ?? throw Missing("m_canvasText");
        textCanvas.SortingOrder += order;
        Renderer coinsRenderer = m_coinsRenderer ?? throw Missing("m_coinsRenderer");
        coinsRenderer.SortingOrder += order;
        Canvas bonusCanvas = m_canvasBonus ?? throw Missing("m_canvasBonus");
        bonusCanvas.SortingOrder += order;
        sortingOrderAbove = 1 + Math.Max(Math.Max(sparkles.SortingOrder, textCanvas.SortingOrder), Math.Max(coinsRenderer.SortingOrder, bonusCanvas.SortingOrder));
        if (isJackpot)
        {
            (m_coins ?? throw Missing("m_coins")).Play();
        }

        (m_textBonus ?? throw Missing("m_textBonus")).Value = bonusText;
        bonusCanvas.SceneObject.SetActive(false);
        m_isBonusPending = !string.IsNullOrEmpty(bonusText);
        m_bonusDelayLeft = c_bonusDelay;

        headline.LocalScale = new Vector3(0f, 0f, 1f);
        m_popTween = Korvel.Framework.Tween.FloatTo(0f, 1f, c_popDuration, scale => headline.LocalScale = new Vector3(scale, scale, 1f), Ease.InOutElastic);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        (m_canvas ?? throw Missing("m_canvas")).RenderMode = CanvasRenderMode.ScreenSpaceCamera;
    }

    protected override void OnUpdate(float deltaTime)
    {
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

    protected override void OnDestroy()
    {
        m_popTween?.Stop();
        m_bonusTween?.Stop();
    }

    private void ShowBonus()
    {
        Canvas bonusCanvas = m_canvasBonus ?? throw Missing("m_canvasBonus");
        Transform pop = bonusCanvas.Transform;
        pop.LocalScale = new Vector3(0f, 0f, 1f);
        bonusCanvas.SceneObject.SetActive(true);
        m_bonusTween = Korvel.Framework.Tween.FloatTo(0f, 1f, c_bonusPopDuration, scale => pop.LocalScale = new Vector3(scale, scale, 1f), Ease.OutBack);
    }

    private InvalidOperationException Missing(string field) =>
        new($"ScreenSlotsResult on '{Name}' has no {field}; set it in its template.");
}
