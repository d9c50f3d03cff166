using System;
using System.Collections.Generic;

namespace Game.Slots;

/// <summary>
/// Which reels keep the player waiting: a reel spins on, longer and glowing, while the reels already stopped could
/// still end in the jackpot or, with one reel to go, in five of a kind on a pay line. Presentation only: it reads the
/// spin's outcome, decided when the spin was accepted, and changes nothing the spin shows, pays or raises.
/// </summary>
public static class Anticipation
{
    /// <summary>Symbols an anticipating reel travels on top of its usual ones: 1.2 s at the reels' 60 symbols a second.</summary>
    public const int c_extraSymbols = 72;

    // Fewer stopped reels than this cannot raise hopes: two reels of one symbol (six cells) are rare enough to wait for.
    private const int c_minStoppedReels = 2;

    /// <summary>
    /// Whether the reel after the first <paramref name="stoppedReels"/> should spin on once they show their columns of
    /// <paramref name="grid"/> ([reel, row]): true when one symbol fills every stopped cell (the jackpot is still
    /// possible), or when only the last reel is left and a pay line runs one symbol through every stopped reel.
    /// </summary>
    public static bool IsBigResultPossible(int[,] grid, int stoppedReels, IReadOnlyList<PayLine> payLines)
    {
        ArgumentNullException.ThrowIfNull(grid);
        ArgumentNullException.ThrowIfNull(payLines);
        int numReels = grid.GetLength(0);
        if (stoppedReels < c_minStoppedReels || stoppedReels >= numReels)
        {
            return false;
        }

        if (IsOneSymbol(grid, stoppedReels))
        {
            return true;
        }

        if (stoppedReels != numReels - 1)
        {
            return false;
        }

        for (int i = 0; i < payLines.Count; i++)
        {
            if (RunsThrough(grid, payLines[i].line, stoppedReels))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Fills <paramref name="anticipating"/> (one entry per reel) with <see cref="IsBigResultPossible"/> for each reel.</summary>
    public static void FindReels(int[,] grid, IReadOnlyList<PayLine> payLines, Span<bool> anticipating)
    {
        for (int reel = 0; reel < anticipating.Length; reel++)
        {
            anticipating[reel] = IsBigResultPossible(grid, reel, payLines);
        }
    }

    /// <summary>
    /// Marks in <paramref name="cells"/> ([reel, row], cleared first) the stopped cells that keep the hope alive: every
    /// stopped cell while the jackpot is possible, else the stopped cells of each pay line that runs through them all.
    /// </summary>
    public static void MarkPromisingCells(int[,] grid, int stoppedReels, IReadOnlyList<PayLine> payLines, bool[,] cells)
    {
        ArgumentNullException.ThrowIfNull(cells);
        Array.Clear(cells);
        if (!IsBigResultPossible(grid, stoppedReels, payLines))
        {
            return;
        }

        bool jackpot = IsOneSymbol(grid, stoppedReels);
        int rows = grid.GetLength(1);
        for (int reel = 0; reel < stoppedReels; reel++)
        {
            for (int row = 0; row < rows && jackpot; row++)
            {
                cells[reel, row] = true;
            }
        }

        for (int i = 0; i < payLines.Count && !jackpot; i++)
        {
            int[] line = payLines[i].line;
            if (RunsThrough(grid, line, stoppedReels))
            {
                for (int reel = 0; reel < stoppedReels; reel++)
                {
                    cells[reel, line[reel]] = true;
                }
            }
        }
    }

    private static bool IsOneSymbol(int[,] grid, int reels)
    {
        int first = grid[0, 0];
        int rows = grid.GetLength(1);
        for (int reel = 0; reel < reels; reel++)
        {
            for (int row = 0; row < rows; row++)
            {
                if (grid[reel, row] != first)
                {
                    return false;
                }
            }
        }

        return true;
    }

    private static bool RunsThrough(int[,] grid, int[] line, int reels)
    {
        int first = grid[0, line[0]];
        for (int reel = 1; reel < reels; reel++)
        {
            if (grid[reel, line[reel]] != first)
            {
                return false;
            }
        }

        return true;
    }
}
