using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Korvel.Framework;

namespace Game.Slots;

/// <summary>
/// One reel column: the cells of its window, lowest first, scrolled down as the reel's position grows and
/// recycled through the shared pool one per symbol passed.
/// </summary>
/// <remarks>Main thread only; driven by the reel's updates. Every cell is expected to have the same height.</remarks>
public sealed class ReelVisual : Component, IReelView
{
    // Shown while the reel spins on in anticipation: a warm light behind the symbols and a ring of light over them.
    // The lights come up over a fifth of a second and pulse faster the longer the reel keeps the player waiting.
    private const float c_glowFadeInTime = 0.2f;
    private const float c_glowPulsesPerSecond = 2f;
    private const float c_glowPulsesGrowthPerSecond = 2.5f;

    private Transform? m_rectTransform;
    private Image? m_light;
    private Image? m_glow;

    [NonSerialized]
    private Configuration? m_configuration;

    [NonSerialized]
    private IReadOnlyList<Sprite>? m_symbolSprites;

    [NonSerialized]
    private ObjectPool? m_pool;

    [NonSerialized]
    private IReadOnlyList<Sprite>? m_blurredSprites;

    [NonSerialized]
    private int[]? m_symbols;

    [NonSerialized]
    private readonly Queue<SymbolVisual> m_symbolsQueue = new();

    [NonSerialized]
    private float m_yOffset;

    [NonSerialized]
    private float m_previousPosition;

    [NonSerialized]
    private bool m_hasLanded = true;

    [NonSerialized]
    private bool m_isAnticipating;

    [NonSerialized]
    private float m_position;

    [NonSerialized]
    private float m_anticipationStart;

    [NonSerialized]
    private Color m_lightColor;

    [NonSerialized]
    private Color m_glowColor;

    /// <summary>Raised once a spin, when the landing reel first reaches its row (before it settles back onto it).</summary>
    public event Action? OnLandedEvent;

    /// <summary>The position the column is drawn at, in symbols: the machine's, shaped by <see cref="ReelMotion"/>.</summary>
    public float shownPosition => m_previousPosition;

    /// <summary>The reel's rectangle: the template's reference, or the reel's own object.</summary>
    public Transform rectTransform => m_rectTransform ?? Transform;

    /// <summary>The cells on screen, oldest (lowest) first.</summary>
    public IReadOnlyCollection<SymbolVisual> symbolsQueue => m_symbolsQueue;

    private Configuration configuration => m_configuration ?? throw NotInitialised();

    public void Init(Configuration configuration, IReadOnlyList<Sprite> symbolSprites, ObjectPool pool)
    {
        m_configuration = configuration ?? throw new ArgumentNullException(nameof(configuration));
        m_symbolSprites = symbolSprites ?? throw new ArgumentNullException(nameof(symbolSprites));
        m_pool = pool ?? throw new ArgumentNullException(nameof(pool));
        m_yOffset = rectTransform.Size.Y * 0.5f;
        m_lightColor = m_light?.Color ?? default;
        m_glowColor = m_glow?.Color ?? default;
    }

    /// <summary>Whether the reel shows that it spins on while a big result is still possible.</summary>
    public bool isAnticipating => m_isAnticipating;

    /// <summary>The ring of light drawn around the reel while it spins on in anticipation; null when the template has none.</summary>
    public Image? glow => m_glow;

    /// <summary>
    /// Moves the ring of light into <paramref name="layer"/>, drawn above every reel and the machine's frame, so the
    /// reel beside it cannot cover it; it is kept centred on this reel.
    /// </summary>
    public void SetGlowLayer(Transform layer)
    {
        ArgumentNullException.ThrowIfNull(layer);
        m_glow?.Transform.SetParent(layer, worldPositionStays: false);
    }

    /// <summary>Lights the reel up while it spins on in anticipation (a pulsing light behind its symbols and a ring around them), or puts the lights out.</summary>
    public void SetAnticipation(bool isAnticipating)
    {
        m_isAnticipating = isAnticipating;
        m_light?.SceneObject.SetActive(isAnticipating);
        m_glow?.SceneObject.SetActive(isAnticipating);
        if (isAnticipating)
        {
            m_anticipationStart = m_position;
            PlaceGlow();
            Pulse();
        }
    }

    /// <summary>
    /// Pictures for the symbols that pass by while the reel turns, in the order of the sharp ones: every cell between
    /// the window the reel leaves and the window it lands on shows its blurred picture.
    /// </summary>
    public void SetBlurredSprites(IReadOnlyList<Sprite> blurredSprites) => m_blurredSprites = blurredSprites ?? throw new ArgumentNullException(nameof(blurredSprites));

    /// <summary>Shows a new strip from its start: the window the reel showed before the spin.</summary>
    public void LoadSymbols(int[] symbols)
    {
        ArgumentNullException.ThrowIfNull(symbols);
        ClearSymbols();
        m_symbols = symbols;
        int window = Window;
        for (int i = 0; i < window; i++)
        {
            Enqueue(symbols[i]);
        }

        m_previousPosition = window / 2;
        m_hasLanded = false;
    }

    public void ClearSymbols()
    {
        while (m_symbolsQueue.Count > 0)
        {
            Dequeue();
        }
    }

    /// <summary>
    /// Draws the reel for the machine's <paramref name="position"/>: recycles a cell for every symbol passed since the
    /// last update, then shifts the column by the fraction. The column is drawn where <see cref="ReelMotion"/> puts it,
    /// with its wind-up and its landing, and rests exactly on the machine's position once the reel has stopped.
    /// </summary>
    public void UpdateReel(float position)
    {
        int[] symbols = m_symbols ?? throw new InvalidOperationException($"ReelVisual on '{Name}' has no strip; LoadSymbols comes first.");
        Configuration config = configuration;
        int rest = Window / 2;
        int end = symbols.Length - rest - 1;
        float shown = ReelMotion.GetShownPosition(position, rest, end, config.reelSpeed);
        m_position = position;

        // The wind-up dips below the first window and the landing passes the last one by a fraction of a symbol:
        // the column then shifts by that fraction, never recycling backwards or beyond the strip.
        int previous = Math.Clamp((int)MathF.Floor(m_previousPosition), rest, end);
        int current = Math.Clamp((int)MathF.Floor(shown), rest, end);
        if (current > previous)
        {
            int first = previous + (config.numDisplayedRows / 2) + (config.numBufferRows / 2) + 1;
            for (int i = 0; i < current - previous; i++)
            {
                Dequeue();
                int strip = first + i;
                Enqueue(symbols[strip], isPassing: strip >= Window && strip < symbols.Length - Window);
            }
        }

        float fraction = shown - current;
        int index = 0;
        foreach (SymbolVisual symbol in m_symbolsQueue)
        {
            float h = symbol.GetDimensions().Y;
            symbol.Transform.LocalPosition = new Vector3(0f, ((index - fraction) * h) + (0.5f * h) - m_yOffset, 0f);
            index++;
        }

        m_previousPosition = shown;
        if (m_isAnticipating)
        {
            PlaceGlow();
            Pulse();
        }

        if (!m_hasLanded && shown >= end)
        {
            m_hasLanded = true;
            OnLandedEvent?.Invoke();
        }
    }

    /// <summary>Takes a cell from the pool and puts it on top of the column.</summary>
    public void Enqueue(int symbol) => Enqueue(symbol, isPassing: false);

    /// <summary>Takes a cell from the pool and puts it on top; a passing cell shows the blurred picture when there is one.</summary>
    public void Enqueue(int symbol, bool isPassing)
    {
        ObjectPool pool = m_pool ?? throw NotInitialised();
        var cell = (SymbolVisual)(pool.Spawn() ?? throw new InvalidOperationException($"ReelVisual on '{Name}': the symbol cell pool is empty."));
        cell.Transform.SetParent(rectTransform, worldPositionStays: false);
        cell.Init(isPassing && m_blurredSprites is { } blurred ? blurred[symbol] : m_symbolSprites![symbol]);
        float h = cell.GetDimensions().Y;
        cell.Transform.LocalPosition = new Vector3(0f, (0.5f * h) + (h * m_symbolsQueue.Count) - m_yOffset, 0f);
        m_symbolsQueue.Enqueue(cell);
    }

    /// <summary>Returns the lowest cell to the pool.</summary>
    public void Dequeue()
    {
        ObjectPool pool = m_pool ?? throw NotInitialised();
        pool.Unspawn(m_symbolsQueue.Dequeue());
    }

    /// <summary>Pulses the cell showing visible row <paramref name="row"/> (0 the lowest).</summary>
    public void HighlightCell(int row) => GetDisplayedCell(row).Pulse();

    /// <summary>The cell showing visible row <paramref name="row"/> (0 the lowest).</summary>
    public SymbolVisual GetDisplayedCell(int row)
    {
        int target = row + (Window / 2) - (configuration.numDisplayedRows / 2);
        int index = 0;
        foreach (SymbolVisual symbol in m_symbolsQueue)
        {
            if (index == target)
            {
                return symbol;
            }

            index++;
        }

        throw new ArgumentOutOfRangeException(nameof(row), row, $"ReelVisual on '{Name}' shows no cell for that row.");
    }

    /// <summary>World position of the cell showing visible row <paramref name="row"/> (0 the lowest).</summary>
    public Vector3 GetDisplayedSymbolPosition(int row)
    {
        Configuration config = configuration;
        int target = row + (Window / 2) - (config.numDisplayedRows / 2);
        int index = 0;
        foreach (SymbolVisual symbol in m_symbolsQueue)
        {
            if (index == target)
            {
                return symbol.Transform.Position;
            }

            index++;
        }

        throw new ArgumentOutOfRangeException(nameof(row), row, $"ReelVisual on '{Name}' shows no cell for that row.");
    }

    /// <summary>The reel's width in world units.</summary>
    public float GetWidth()
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        rectTransform.GetWorldCorners(corners);
        return corners[2].X - corners[1].X;
    }

    // Centred on the reel wherever the ring is drawn; on the reel itself it stays above the cells that come in.
    private void PlaceGlow()
    {
        if (m_glow is null)
        {
            return;
        }

        Transform ring = m_glow.Transform;
        if (ring.Parent == rectTransform)
        {
            ring.SetAsLastSibling();
            return;
        }

        Vector2 centre = rectTransform.WorldRect.Center;
        ring.Position = new Vector3(centre.X, centre.Y, ring.Position.Z);
    }

    // The lights breathe with the reel's own time since it began to wait, so a quick spin pulses faster and every
    // frame rate looks alike.
    private void Pulse()
    {
        float seconds = MathF.Max(0f, (m_position - m_anticipationStart) / configuration.reelSpeed);
        float fade = MathF.Min(1f, seconds / c_glowFadeInTime);
        float pulses = seconds * (c_glowPulsesPerSecond + (0.5f * c_glowPulsesGrowthPerSecond * seconds));
        float wave = 0.5f - (0.5f * MathF.Cos(pulses * 2f * MathF.PI));
        if (m_light is not null)
        {
            m_light.Color = m_lightColor.WithAlpha(m_lightColor.A * fade * (0.45f + (0.35f * wave)));
        }

        if (m_glow is not null)
        {
            m_glow.Color = m_glowColor.WithAlpha(m_glowColor.A * fade * (0.6f + (0.4f * wave)));
        }
    }

    private int Window => configuration.numDisplayedRows + configuration.numBufferRows;

    private InvalidOperationException NotInitialised() => new($"ReelVisual on '{Name}' is used before Init.");
}
