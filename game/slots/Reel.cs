using System;

namespace Game.Slots;

/// <summary>One reel: a strip of symbol indices and a position on it that advances while the reel spins.</summary>
public sealed class Reel
{
    public enum State
    {
        Idle = 0,
        Spinning = 1,
    }

    private readonly Configuration m_configuration;
    private readonly IReelView m_visual;
    private State m_state = State.Idle;
    private float m_position;
    private int[]? m_symbols;
    private bool m_isAnticipating;

    // The strip before the last, refilled by the next load when its length fits: a reel's strips keep one length
    // except when a spin lets the reel spin on in anticipation.
    private int[]? m_spare;

    public Reel(Configuration configuration, IReelView visual)
    {
        m_configuration = configuration ?? throw new ArgumentNullException(nameof(configuration));
        m_visual = visual ?? throw new ArgumentNullException(nameof(visual));
    }

    public State state => m_state;

    /// <summary>Position on the strip in symbols; its integer part is the strip index of the middle visible row.</summary>
    public float position => m_position;

    /// <summary>The strip; null before the first load.</summary>
    public int[]? symbols => m_symbols;

    /// <summary>Whether the reel spins on now while a big result is still possible; its view shows it.</summary>
    public bool isAnticipating => m_isAnticipating;

    /// <summary>Symbols the reel still travels before it stops; 0 when it is idle.</summary>
    public float remainingSymbols => m_state == State.Spinning ? EndPosition - m_position : 0f;

    private int window => m_configuration.numDisplayedRows + m_configuration.numBufferRows;

    private int halfWindow => window / 2;

    /// <summary>Keeps the window the player sees, appends the new symbols and rests at the window's middle.</summary>
    public void Load(int[] newSymbols)
    {
        ArgumentNullException.ThrowIfNull(newSymbols);
        Load((ReadOnlySpan<int>)newSymbols);
    }

    /// <summary>As <see cref="Load(int[])"/>; the strip made before the last is reused when it has the length needed.</summary>
    public void Load(ReadOnlySpan<int> newSymbols)
    {
        int kept = m_symbols is null ? 0 : window;
        int length = kept + newSymbols.Length;
        int[] strip = m_spare is not null && m_spare.Length == length ? m_spare : new int[length];
        if (m_symbols is not null)
        {
            Array.Copy(m_symbols, (int)MathF.Floor(m_position) - halfWindow, strip, 0, kept);
        }

        newSymbols.CopyTo(strip.AsSpan(kept));
        m_spare = m_symbols;
        m_symbols = strip;
        m_position = halfWindow;
        m_visual.LoadSymbols(strip);
    }

    public void Spin() => m_state = State.Spinning;

    /// <summary>Advances the position; stops exactly at the end of the strip, with the outcome column showing.</summary>
    public void Update(float deltaTime)
    {
        if (m_state != State.Spinning)
        {
            return;
        }

        m_position += m_configuration.reelSpeed * deltaTime;
        if (m_position >= EndPosition)
        {
            HandleSpinComplete();
        }

        m_visual.UpdateReel(m_position);
    }

    public void HandleSpinComplete()
    {
        m_state = State.Idle;
        m_position = EndPosition;
        SetAnticipating(false);
    }

    /// <summary>Draws the eye to the cell of visible row <paramref name="row"/> (0 the lowest), through the reel's view.</summary>
    public void HighlightCell(int row) => m_visual.HighlightCell(row);

    /// <summary>Starts or ends the reel's anticipation, shown by its view; a reel that stops ends it.</summary>
    public void SetAnticipating(bool isAnticipating)
    {
        if (m_isAnticipating != isAnticipating)
        {
            m_isAnticipating = isAnticipating;
            m_visual.SetAnticipation(isAnticipating);
        }
    }

    /// <summary>The visible rows, row 0 (the lowest) first.</summary>
    public int[] GetDisplayedSymbols()
    {
        var result = new int[m_configuration.numDisplayedRows];
        CopyDisplayedSymbols(result);
        return result;
    }

    /// <summary>The visible rows into <paramref name="rows"/> (one entry per row), row 0 first; zeros before the first load.</summary>
    public void CopyDisplayedSymbols(Span<int> rows)
    {
        if (m_symbols is null)
        {
            rows.Clear();
            return;
        }

        int first = (int)MathF.Floor(m_position) - (rows.Length / 2);
        m_symbols.AsSpan(first, rows.Length).CopyTo(rows);
    }

    private int EndPosition => (m_symbols?.Length ?? 0) - halfWindow - 1;
}
