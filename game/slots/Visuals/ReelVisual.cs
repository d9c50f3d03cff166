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
    private Transform? m_rectTransform;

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
    }

    public void ClearSymbols()
    {
        while (m_symbolsQueue.Count > 0)
        {
            Dequeue();
        }
    }

    /// <summary>Recycles a cell for every symbol passed since the last update, then shifts the column by the fraction.</summary>
    public void UpdateReel(float position)
    {
        int[] symbols = m_symbols ?? throw new InvalidOperationException($"ReelVisual on '{Name}' has no strip; LoadSymbols comes first.");
        Configuration config = configuration;
        int previous = (int)m_previousPosition;
        int current = (int)position;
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

        float fraction = position - current;
        int index = 0;
        foreach (SymbolVisual symbol in m_symbolsQueue)
        {
            float h = symbol.GetDimensions().Y;
            symbol.Transform.LocalPosition = new Vector3(0f, ((index - fraction) * h) + (0.5f * h) - m_yOffset, 0f);
            index++;
        }

        m_previousPosition = position;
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

    private int Window => configuration.numDisplayedRows + configuration.numBufferRows;

    private InvalidOperationException NotInitialised() => new($"ReelVisual on '{Name}' is used before Init.");
}
