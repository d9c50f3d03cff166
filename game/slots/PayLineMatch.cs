namespace Game.Slots;

/// <summary>A run of one symbol from the leftmost reel along one pay line.</summary>
public sealed class PayLineMatch
{
    public PayLineMatch(PayLine payLine, int numMatched, int symbol)
    {
        this.payLine = payLine;
        this.numMatched = numMatched;
        this.symbol = symbol;
    }

    public PayLine payLine { get; }

    /// <summary>Length of the run, matchMin to numReels.</summary>
    public int numMatched { get; }

    /// <summary>Symbol index of the run.</summary>
    public int symbol { get; }

    public override string ToString() => $"{numMatched} x {symbol} on {payLine}";
}
