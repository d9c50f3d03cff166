using System;
using System.Numerics;
using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>The celebration's screen: the headline popping in, god rays, sparkles, a coin shower for a jackpot and its bonus line.</summary>
public sealed class ScreenSlotsResult : Screen
{
    public const float c_popDuration = 0.5f;

    private Canvas? m_canvas;
    private Text? m_text;
    private GodRayEffect? m_godRays;
    private Renderer? m_sparkles;
    private Canvas? m_canvasText;
    private ParticleSystem? m_coins;
    private Renderer? m_coinsRenderer;
    private Canvas? m_canvasBonus;
    private Text? m_textBonus;
    [NonSerialized]
    private Korvel.Framework.Tween? m_popTween;

    public string text => m_text?.Value ?? string.Empty;

    public string bonusText => m_textBonus?.Value ?? string.Empty;

    public bool isBonusShown => m_canvasBonus is not null && m_canvasBonus.SceneObject.ActiveSelf;

    public ParticleSystem? coins => m_coins;

    public void Init(string text, bool isJackpot, string bonusText)
    {
        Text headline = m_text ?? throw Missing("m_text");
        headline.Value = text;
        int order = (m_canvas ?? throw Missing("m_canvas")).SortingOrder;
        (m_godRays ?? throw Missing("m_godRays")).Init(order);
        (m_sparkles ?? throw Missing("m_sparkles")).SortingOrder += order;
        (m_canvasText ?? throw Missing("m_canvasText")).SortingOrder += order;
        (m_coinsRenderer ?? throw Missing("m_coinsRenderer")).SortingOrder += order;
        Canvas bonusCanvas = m_canvasBonus ?? throw Missing("m_canvasBonus");
        bonusCanvas.SortingOrder += order;
        if (isJackpot)
        {
            (m_coins ?? throw Missing("m_coins")).Play();
        }

        (m_textBonus ?? throw Missing("m_textBonus")).Value = bonusText;
        bonusCanvas.SceneObject.SetActive(!string.IsNullOrEmpty(bonusText));

        Transform pop = headline.Transform;
        pop.LocalScale = new Vector3(0f, 0f, 1f);
        m_popTween = Korvel.Framework.Tween.FloatTo(0f, 1f, c_popDuration, scale => pop.LocalScale = new Vector3(scale, scale, 1f), Ease.InOutElastic);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        (m_canvas ?? throw Missing("m_canvas")).RenderMode = CanvasRenderMode.ScreenSpaceCamera;
    }

    protected override void OnDestroy() => m_popTween?.Stop();

    private InvalidOperationException Missing(string field) =>
        new($"ScreenSlotsResult on '{Name}' has no {field}; set it in its template.");
}
