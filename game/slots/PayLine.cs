using System;
using Engine;

namespace Game.Slots;

/// <summary>A pay line: the row it passes on each reel, left to right, and its drawing colour.</summary>
public sealed class PayLine
{
    private readonly int[] m_line;

    // Matches are immutable, so each symbol and run length is made once and handed out again on later spins.
    private PayLineMatch?[] m_matches = Array.Empty<PayLineMatch?>();

    public PayLine(int[] line, Color color)
    {
        ArgumentNullException.ThrowIfNull(line);
        m_line = line;
        this.color = color;
    }

    /// <summary>Entry i is the row the line passes on reel i.</summary>
    public int[] line => m_line;

    public Color color { get; }

    /// <summary>The run from the leftmost reel, or null when it is shorter than matchMin.</summary>
    public PayLineMatch? GetMatch(int[,] symbols, Configuration configuration)
    {
        int run = GetRunLength(symbols, out int symbol);
        return run < configuration.matchMin ? null : Match(run, symbol);
    }

    /// <summary>Makes the line's match of <paramref name="symbol"/> over <paramref name="run"/> reels ahead of play.</summary>
    public void PrepareMatch(int run, int symbol) => _ = Match(run, symbol);

    private PayLineMatch Match(int run, int symbol)
    {
        if (symbol < 0)
        {
            return new PayLineMatch(this, run, symbol);
        }

        int index = (symbol * (m_line.Length + 1)) + run;
        if (index >= m_matches.Length)
        {
            Array.Resize(ref m_matches, index + 1);
        }

        return m_matches[index] ??= new PayLineMatch(this, run, symbol);
    }

    /// <summary>How many reels from the left show the symbol of reel 0 along this line, without a break.</summary>
    public int GetRunLength(int[,] symbols, out int symbol)
    {
        int[] line = m_line;
        int first = symbols[0, line[0]];
        int n = 1;
        while (n < line.Length && symbols[n, line[n]] == first)
        {
            n++;
        }

        symbol = first;
        return n;
    }

    public override string ToString() => string.Join(' ', m_line);
}
