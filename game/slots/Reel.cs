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

    private int window => m_configuration.numDisplayedRows + m_configuration.numBufferRows;

    private int halfWindow => window / 2;

    /// <summary>Keeps the window the player sees, appends the new symbols and rests at the window's middle.</summary>
    public void Load(int[] newSymbols)
    {
        ArgumentNullException.ThrowIfNull(newSymbols);
        int kept = 0;
        int[] strip;
        if (m_symbols is null)
        {
            strip = new int[newSymbols.Length];
        }
        else
        {
            kept = window;
            strip = new int[kept + newSymbols.Length];
            Array.Copy(m_symbols, (int)MathF.Floor(m_position) - halfWindow, strip, 0, kept);
        }

        Array.Copy(newSymbols, 0, strip, kept, newSymbols.Length);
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
    }

    /// <summary>The visible rows, row 0 (the lowest) first.</summary>
    public int[] GetDisplayedSymbols()
    {
        int rows = m_configuration.numDisplayedRows;
        var result = new int[rows];
        if (m_symbols is null)
        {
            return result;
        }

        int first = (int)MathF.Floor(m_position) - (rows / 2);
        Array.Copy(m_symbols, first, result, 0, rows);
        return result;
    }

    private int EndPosition => (m_symbols?.Length ?? 0) - halfWindow - 1;
}
