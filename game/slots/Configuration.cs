namespace Game.Slots;

/// <summary>The machine's fixed constants, set once by the constructor.</summary>
public sealed class Configuration
{
    public Configuration()
    {
        numSymbols = 5;
        numDisplayedRows = 3;
        numBufferRows = 2;
        numReels = 5;
        reelSpeed = 60;
        initialBet = 10;
        betIncrement = 1;
        minBet = 1;
        maxBet = 10;
        spinCount = 60;
        spinOffset = 10;
        matchMin = 3;
        payLinesFlashPreferredDuration = 0.7f;
        payLinesFlashMaxDuration = 5.0f;
        jackpotBonus = 1000000;
    }

    /// <summary>Symbol indices on the reels are 0 to numSymbols - 1.</summary>
    public int numSymbols { get; }

    /// <summary>Visible rows per reel: the grid's second dimension.</summary>
    public int numDisplayedRows { get; }

    /// <summary>Rows kept beyond the visible ones, half below and half above.</summary>
    public int numBufferRows { get; }

    /// <summary>Reels: the grid's first dimension.</summary>
    public int numReels { get; }

    /// <summary>Symbols per second while a reel spins.</summary>
    public int reelSpeed { get; }

    public int initialBet { get; }

    public int betIncrement { get; }

    public int minBet { get; }

    public int maxBet { get; }

    /// <summary>New symbols fed to the first reel on each spin.</summary>
    public int spinCount { get; }

    /// <summary>Extra symbols for each further reel, so the reels stop left to right.</summary>
    public int spinOffset { get; }

    /// <summary>Shortest run that pays.</summary>
    public int matchMin { get; }

    /// <summary>Seconds one paying line flashes, and the length of the final fade-in.</summary>
    public float payLinesFlashPreferredDuration { get; }

    /// <summary>Bound on the flashing of all paying lines together.</summary>
    public float payLinesFlashMaxDuration { get; }

    /// <summary>Coins added on a jackpot on top of the line payouts.</summary>
    public int jackpotBonus { get; }
}
