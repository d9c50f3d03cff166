using System;

namespace Game;

/// <summary>How loudly a big win is celebrated, by its payout's multiple of the bet.</summary>
/// <remarks>
/// Presentation only: the machine classifies a spin (lose, win, big win, jackpot) and pays it before a tier is
/// looked at, and nothing reads a tier back.
/// </remarks>
public enum WinTier
{
    Big = 0,
    Huge = 1,
    Mega = 2,
}

/// <summary>The tier thresholds and what each tier shows.</summary>
/// <remarks>
/// Every pay line pays on a big win, so the smallest is fifty three-symbol lines of the cheapest symbol (500 times
/// the bet at level 0) and the largest fourteen cells of the dearest (about 19,000 times). "Huge" starts where
/// four reels of a middle symbol pay (2,000 times the bet), "Mega" where most lines pay five of a kind (6,000 times).
/// </remarks>
public static class WinTiers
{
    /// <summary>Multiples of the bet from which a big win is "Huge".</summary>
    public const long c_hugeWinMultiple = 2_000;

    /// <summary>Multiples of the bet from which a big win is "Mega".</summary>
    public const long c_megaWinMultiple = 6_000;

    public const string BIG_WIN_KEY = GameStateSlots.BIG_WIN_KEY;
    public const string HUGE_WIN_KEY = "HUGE_WIN";
    public const string MEGA_WIN_KEY = "MEGA_WIN";

    /// <summary>The tier of a big win paying <paramref name="payout"/> coins on <paramref name="bet"/> credits.</summary>
    public static WinTier Of(long payout, int bet)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(bet);
        ArgumentOutOfRangeException.ThrowIfNegative(payout);

        // Compared as payout against multiple × bet, so a payout just short of a threshold stays below it.
        if (payout >= c_megaWinMultiple * bet)
        {
            return WinTier.Mega;
        }

        return payout >= c_hugeWinMultiple * bet ? WinTier.Huge : WinTier.Big;
    }

    /// <summary>The localization key of the tier's headline.</summary>
    public static string HeadlineKey(WinTier tier) => tier switch
    {
        WinTier.Huge => HUGE_WIN_KEY,
        WinTier.Mega => MEGA_WIN_KEY,
        _ => BIG_WIN_KEY,
    };

    /// <summary>How hard the celebration goes at its peak, 0 to 1: the coins' rate, the rays' swell, the amount's size.</summary>
    public static float Intensity(WinTier tier) => tier switch
    {
        WinTier.Huge => 0.65f,
        WinTier.Mega => 1f,
        _ => 0.35f,
    };
}
