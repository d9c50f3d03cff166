using System.Collections.Generic;

namespace Game.Slots;

/// <summary>The pay lines in configuration order and the coins per unit of bet of each symbol and run length.</summary>
public sealed class PayTable
{
    public PayTable(List<PayLine> payLines, Dictionary<int, Dictionary<int, int>> payouts)
    {
        this.payLines = payLines;
        this.payouts = payouts;

        // Every match that can pay is made here, so finding the matches of a spin allocates nothing.
        foreach (PayLine payLine in payLines)
        {
            foreach (KeyValuePair<int, Dictionary<int, int>> symbol in payouts)
            {
                foreach (int run in symbol.Value.Keys)
                {
                    payLine.PrepareMatch(run, symbol.Key);
                }
            }
        }
    }

    /// <summary>The order decides the order of matches, and so the order in which lines flash.</summary>
    public List<PayLine> payLines { get; }

    /// <summary>Symbol index, then run length, to coins per unit of bet.</summary>
    public Dictionary<int, Dictionary<int, int>> payouts { get; }

    /// <summary>Every line's match, in table order; empty when none pays.</summary>
    public List<PayLineMatch> FindMatches(int[,] symbols, Configuration configuration)
    {
        var matches = new List<PayLineMatch>();
        FindMatches(symbols, configuration, matches);
        return matches;
    }

    /// <summary>As <see cref="FindMatches(int[,], Configuration)"/>, into <paramref name="matches"/> (cleared first), so a spin allocates nothing.</summary>
    public void FindMatches(int[,] symbols, Configuration configuration, List<PayLineMatch> matches)
    {
        matches.Clear();
        for (int i = 0; i < payLines.Count; i++)
        {
            PayLineMatch? match = payLines[i].GetMatch(symbols, configuration);
            if (match is not null)
            {
                matches.Add(match);
            }
        }
    }

    /// <summary>Coins per unit of bet for a match that <see cref="FindMatches(int[,], Configuration)"/> produced.</summary>
    public int GetPayout(PayLineMatch match) => payouts[match.symbol][match.numMatched];
}
