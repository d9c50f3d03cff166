using System;

namespace Game.Slots;

/// <summary>
/// Draws outcome decks: each entry is the number of cells one spin fills with its winning symbol.
/// Shared by the game's generator and the simulator, so both use the same draws.
/// </summary>
public static class OutcomeDeck
{
    public const int c_bigWinCount = 1;
    public const int c_largeWinCount = 36;
    public const int c_smallWinCount = 72;
    public const int c_nearMissCount = 72;

    /// <summary>Entries of a new deck: 181.</summary>
    public const int c_length = c_bigWinCount + c_largeWinCount + c_smallWinCount + c_nearMissCount;

    /// <summary>Writes the entries of a new deck in their unshuffled order into <paramref name="entries"/>.</summary>
    public static void Fill<TRandom>(Span<int> entries, Configuration configuration, TRandom random)
        where TRandom : IRandomSource
    {
        if (entries.Length < c_length)
        {
            throw new ArgumentException($"a deck needs {c_length} entries", nameof(entries));
        }

        int rows = configuration.numDisplayedRows;
        int reels = configuration.numReels;
        int k = 0;
        entries[k++] = (3 * rows) + random.Range(0, rows * (reels - 3));
        for (int i = 0; i < c_largeWinCount; i++)
        {
            entries[k++] = random.Range(2 * rows, (3 * rows) - 1);
        }

        for (int i = 0; i < c_smallWinCount; i++)
        {
            entries[k++] = random.Range(rows, (2 * rows) - 1);
        }

        for (int i = 0; i < c_nearMissCount; i++)
        {
            entries[k++] = rows - 1;
        }
    }

    /// <summary>
    /// Writes <paramref name="source"/> into <paramref name="result"/> in random order: positions are drawn
    /// one by one from the list of those not yet taken. <paramref name="positions"/> is scratch of the same length.
    /// </summary>
    public static void Scramble<TRandom>(ReadOnlySpan<int> source, Span<int> result, Span<int> positions, TRandom random)
        where TRandom : IRandomSource
    {
        int left = source.Length;
        for (int i = 0; i < left; i++)
        {
            positions[i] = i;
        }

        for (int k = 0; k < source.Length; k++)
        {
            int j = random.Range(0, left);
            int p = positions[j];
            positions.Slice(j + 1, left - j - 1).CopyTo(positions.Slice(j));
            left--;
            result[k] = source[p];
        }
    }
}
