using System;
using System.Collections.Generic;
using Engine;
using Korvel.Framework;

namespace Game.Slots;

/// <summary>
/// The machine's view: builds the reels and the pools of symbol cells and drawn lines once, shows the bet and
/// the payout, and flashes and fades in the paying lines, reporting when each animation ends.
/// </summary>
/// <remarks>
/// Main thread only; driven by the machine's per-frame update. A completion is raised only after every drawn
/// line has been advanced in that frame, so the machine's handler may take the next line's renderer.
/// </remarks>
public sealed class SlotMachineVisual : Component, ISlotMachineView
{
    private const int c_callbackNone = -1;
    private const int c_callbackFlash = 0;
    private const int c_callbackFadeIn = 1;

    // Lines draw just above the canvas that holds the reels, so they cross the cells but stay under later screens.
    private const int c_payLineSortingOffset = 1;

    private Text? m_textBet;
    private Text? m_textPayout;
    private SymbolVisual? m_symbolPrefab;

    // The symbols smeared along the reel's motion, in the order of the sharp ones; none keeps moving symbols sharp.
    private List<Sprite> m_blurredSymbolSprites = new();
    private Transform? m_symbolsParent;
    private ReelVisual? m_reelVisualPrefab;
    private Transform? m_reelVisualsParent;

    // Where the reels' rings of light go, above every reel and the frame; none leaves each ring on its reel.
    private Transform? m_reelGlowsParent;
    private PayLineRenderer? m_payLineRendererPrefab;
    private Transform? m_payLineRenderersParent;
    private AnimationCurve m_curveFlash = new(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0.6f));
    private AnimationCurve m_curveFadeIn = new(new Keyframe(0f, 0f), new Keyframe(1f, 1f));

    [NonSerialized]
    private Configuration? m_configuration;

    [NonSerialized]
    private IReadOnlyList<Sprite>? m_symbolSprites;

    [NonSerialized]
    private ObjectPool? m_poolSymbols;

    [NonSerialized]
    private readonly List<ReelVisual> m_reelVisuals = new();

    [NonSerialized]
    private ObjectPool? m_poolPayLineRenderers;

    [NonSerialized]
    private readonly Dictionary<PayLine, PayLineRenderer> m_payLineRenderersMap = new();

    [NonSerialized]
    private int m_callbackIndex = c_callbackNone;

    [NonSerialized]
    private readonly Action<PayLineRenderer> m_onFlashPayLineComplete;

    [NonSerialized]
    private readonly Action<PayLineRenderer> m_onFadeInPayLinesComplete;

    public SlotMachineVisual()
    {
        m_onFlashPayLineComplete = OnFlashPayLineComplete;
        m_onFadeInPayLinesComplete = OnFadeInPayLinesComplete;
    }

    public event Action? OnFlashPayLineCompleteEvent;

    public event Action? OnFadeInPayLinesCompleteEvent;

    /// <summary>Raised with a reel's index (0 the leftmost) as that reel's column reaches its row, just before it settles.</summary>
    public event Action<int>? OnReelLandedEvent;

    /// <summary>The drawn lines of the current payout by pay line; they stay until the next spin clears them.</summary>
    public IReadOnlyDictionary<PayLine, PayLineRenderer> payLineRenderers => m_payLineRenderersMap;

    public AnimationCurve curveFlash => m_curveFlash;

    public AnimationCurve curveFadeIn => m_curveFadeIn;

    /// <summary>Makes the cell pool, the reels and the line pool; nothing is created after this.</summary>
    public void Init(Configuration configuration, IReadOnlyList<Sprite> symbolSprites, int numPayLines)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        ArgumentNullException.ThrowIfNull(symbolSprites);
        ArgumentOutOfRangeException.ThrowIfNegative(numPayLines);
        if (m_poolSymbols is not null)
        {
            throw new InvalidOperationException($"SlotMachineVisual on '{Name}' is already initialised.");
        }

        if (symbolSprites.Count < configuration.numSymbols)
        {
            throw new ArgumentException($"{symbolSprites.Count} symbol pictures for {configuration.numSymbols} symbols", nameof(symbolSprites));
        }

        m_configuration = configuration;
        m_symbolSprites = symbolSprites;
        m_poolSymbols = new ObjectPool(
            Require(m_symbolPrefab, "m_symbolPrefab"),
            configuration.numReels * (configuration.numBufferRows + configuration.numDisplayedRows),
            new ObjectPoolStrategySceneObject(Require(m_symbolsParent, "m_symbolsParent")));

        ReelVisual reelPrefab = Require(m_reelVisualPrefab, "m_reelVisualPrefab");
        Transform reelsParent = Require(m_reelVisualsParent, "m_reelVisualsParent");
        for (int i = 0; i < configuration.numReels; i++)
        {
            ReelVisual reel = SceneObject.Instantiate(reelPrefab, reelsParent, worldPositionStays: false);
            reel.SceneObject.Name = reelPrefab.Name + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            reel.SceneObject.SetActive(true);
            reel.Init(configuration, symbolSprites, m_poolSymbols);
            if (m_blurredSymbolSprites.Count >= configuration.numSymbols)
            {
                reel.SetBlurredSprites(m_blurredSymbolSprites);
            }

            if (m_reelGlowsParent is not null)
            {
                reel.SetGlowLayer(m_reelGlowsParent);
            }

            int index = i;
            reel.OnLandedEvent += () => OnReelLandedEvent?.Invoke(index);
            m_reelVisuals.Add(reel);
        }

        m_poolPayLineRenderers = new ObjectPool(
            Require(m_payLineRendererPrefab, "m_payLineRendererPrefab"),
            numPayLines,
            new ObjectPoolStrategySceneObject(Require(m_payLineRenderersParent, "m_payLineRenderersParent")));
    }

    public IReadOnlyList<ReelVisual> GetReelVisuals() => m_reelVisuals;

    /// <summary>Pulses the cells of a paying run: the first <paramref name="count"/> reels, on the line's row of each.</summary>
    public void PulseRun(PayLine payLine, int count)
    {
        ArgumentNullException.ThrowIfNull(payLine);
        for (int reel = 0; reel < count && reel < m_reelVisuals.Count; reel++)
        {
            m_reelVisuals[reel].GetDisplayedCell(payLine.line[reel]).Pulse();
        }
    }

    IReadOnlyList<IReelView> ISlotMachineView.GetReelVisuals() => m_reelVisuals;

    public void RefreshBet(int bet) => Require(m_textBet, "m_textBet").SetNumber(bet);

    /// <summary>The win box's amount.</summary>
    public Text? textPayout => m_textPayout;

    public void RefreshPayout(int payout) => Require(m_textPayout, "m_textPayout").SetNumber(payout);

    /// <summary>Advances every drawn line, then raises the completion that arrived during it, if any.</summary>
    public void UpdatePaying(float deltaTime)
    {
        foreach (PayLineRenderer renderer in m_payLineRenderersMap.Values)
        {
            renderer.UpdateRenderer(deltaTime);
        }

        if (m_callbackIndex != c_callbackNone)
        {
            BroadcastCallback();
        }
    }

    public void FlashPayLine(PayLine payLine, float duration)
    {
        PayLineRenderer renderer = GetRenderer(payLine);
        renderer.OnAnimationCompleteEvent += m_onFlashPayLineComplete;
        renderer.Flash(duration, m_curveFlash);
    }

    /// <summary>Fades every line in over the same frames; the last line's renderer reports the end.</summary>
    public void FadeInPayLines(List<PayLine> payLines, float duration)
    {
        ArgumentNullException.ThrowIfNull(payLines);
        for (int i = 0; i < payLines.Count; i++)
        {
            PayLineRenderer renderer = GetRenderer(payLines[i]);
            if (i == payLines.Count - 1)
            {
                renderer.OnAnimationCompleteEvent += m_onFadeInPayLinesComplete;
            }

            renderer.FadeIn(duration, m_curveFadeIn);
        }
    }

    /// <summary>Returns every drawn line to its pool; the machine calls it when a spin starts.</summary>
    public void ClearPayLines()
    {
        ObjectPool? pool = m_poolPayLineRenderers;
        foreach (PayLineRenderer renderer in m_payLineRenderersMap.Values)
        {
            renderer.OnAnimationCompleteEvent -= m_onFlashPayLineComplete;
            renderer.OnAnimationCompleteEvent -= m_onFadeInPayLinesComplete;
            pool?.Unspawn(renderer);
        }

        m_payLineRenderersMap.Clear();
    }

    /// <summary>The line's renderer of this payout, taken from the pool and drawn through the current cells the first time.</summary>
    public PayLineRenderer GetRenderer(PayLine payLine)
    {
        ArgumentNullException.ThrowIfNull(payLine);
        if (m_payLineRenderersMap.TryGetValue(payLine, out PayLineRenderer? renderer))
        {
            return renderer;
        }

        ObjectPool pool = m_poolPayLineRenderers ?? throw new InvalidOperationException($"SlotMachineVisual on '{Name}' is used before Init.");
        renderer = (PayLineRenderer)(pool.Spawn()
            ?? throw new InvalidOperationException($"SlotMachineVisual on '{Name}': more lines are paying than the drawn-line pool holds."));
        renderer.lineRenderer.SortingOrder = GetCanvasSortingOrder() + c_payLineSortingOffset;
        renderer.Init(payLine, m_reelVisuals);
        m_payLineRenderersMap.Add(payLine, renderer);
        return renderer;
    }

    /// <summary>Raises the waiting completion once; cleared first, so a completion set by the handler is kept.</summary>
    public void BroadcastCallback()
    {
        int index = m_callbackIndex;
        m_callbackIndex = c_callbackNone;
        if (index == c_callbackFadeIn)
        {
            OnFadeInPayLinesCompleteEvent?.Invoke();
        }
        else if (index == c_callbackFlash)
        {
            OnFlashPayLineCompleteEvent?.Invoke();
        }
    }

    public void OnFlashPayLineComplete(PayLineRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        renderer.OnAnimationCompleteEvent -= m_onFlashPayLineComplete;
        m_callbackIndex = c_callbackFlash;
    }

    public void OnFadeInPayLinesComplete(PayLineRenderer renderer)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        renderer.OnAnimationCompleteEvent -= m_onFadeInPayLinesComplete;
        m_callbackIndex = c_callbackFadeIn;
    }

    /// <summary>The order of the canvas layer the machine is drawn in: the nearest canvas above that sorts on its own.</summary>
    private int GetCanvasSortingOrder()
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            Canvas? canvas = t.SceneObject.GetComponent<Canvas>();
            if (canvas is not null && canvas.IsActiveAndEnabled && canvas.IsSortingCanvas)
            {
                return canvas.SortingOrder;
            }
        }

        return 0;
    }

    private T Require<T>(T? value, string field) where T : class =>
        value ?? throw new InvalidOperationException($"SlotMachineVisual on '{Name}' has no {field} set in its template.");
}
