using System;
using System.Collections.Generic;

namespace Game.Slots;

/// <summary>
/// Decides what the reels show: each spin takes the next entry of the saved, shuffled outcome deck and places
/// that many copies of one winning symbol. The deck and its index live in the saved slots record.
/// </summary>
/// <remarks>Main thread only, inside the machine's spin.</remarks>
public sealed class OutcomeGenerator
{
    private readonly Configuration m_configuration;
    private readonly PayTable m_payTable;
    private readonly ISlotsPlayerData m_playerData;
    private readonly IRandomSource m_random;
    private readonly OutcomePlacer m_placer;
    private readonly int[,] m_grid;
    private readonly int[][] m_outcome;

    public OutcomeGenerator(Configuration configuration, PayTable payTable, ISlotsPlayerData playerData)
        : this(configuration, payTable, playerData, EngineRandomSource.FromActiveScene())
    {
    }

    public OutcomeGenerator(Configuration configuration, PayTable payTable, ISlotsPlayerData playerData, IRandomSource random)
    {
        m_configuration = configuration ?? throw new ArgumentNullException(nameof(configuration));
        m_payTable = payTable ?? throw new ArgumentNullException(nameof(payTable));
        m_playerData = playerData ?? throw new ArgumentNullException(nameof(playerData));
        m_random = random ?? throw new ArgumentNullException(nameof(random));
        m_placer = new OutcomePlacer(configuration);
        m_grid = new int[configuration.numReels, configuration.numDisplayedRows];
        m_outcome = new int[configuration.numReels][];
        for (int reel = 0; reel < m_outcome.Length; reel++)
        {
            m_outcome[reel] = new int[configuration.numDisplayedRows];
        }
    }

    /// <summary>One column per reel, row 0 (the lowest) first. Consumes one deck entry and counts one spin.</summary>
    /// <remarks>The columns are the generator's own, refilled by the next call, so a spin allocates nothing.</remarks>
    public int[][] GetOutcome()
    {
        int winningSymbol = m_random.Range(0, m_configuration.numSymbols);
        CheckOutcomes();
        int n = GetNumMatchSymbols();
        m_placer.Place(winningSymbol, n, m_random, m_grid);

        int[][] result = m_outcome;
        for (int reel = 0; reel < result.Length; reel++)
        {
            int[] column = result[reel];
            for (int row = 0; row < column.Length; row++)
            {
                column[row] = m_grid[reel, row];
            }
        }

        m_playerData.outcomeIndex++;
        m_playerData.IncreaseNumberOfSpins();
        return result;
    }

    /// <summary>Draws a new deck when the saved one is missing or used up.</summary>
    public void CheckOutcomes()
    {
        List<int>? outcomes = m_playerData.outcomes;
        if (outcomes is null || m_playerData.outcomeIndex >= outcomes.Count)
        {
            GenerateNewOutcomes();
        }
    }

    public void GenerateNewOutcomes()
    {
        var entries = new int[OutcomeDeck.c_length];
        OutcomeDeck.Fill(entries, m_configuration, m_random);
        m_playerData.outcomes = ScramblesOutcomes(new List<int>(entries));
        m_playerData.outcomeIndex = 0;
    }

    /// <summary>A new list with the same entries in random order.</summary>
    public List<int> ScramblesOutcomes(List<int> outcomes)
    {
        ArgumentNullException.ThrowIfNull(outcomes);
        int[] source = outcomes.ToArray();
        var result = new int[source.Length];
        OutcomeDeck.Scramble(source, result, new int[source.Length], m_random);
        return new List<int>(result);
    }

    /// <summary>Winning cells of the coming spin: every cell on a save's first spin, else the deck entry, clamped.</summary>
    public int GetNumMatchSymbols()
    {
        int total = m_configuration.numReels * m_configuration.numDisplayedRows;
        int n = m_playerData.GetNumberOfSpins() == 0 ? total : m_playerData.outcomes![m_playerData.outcomeIndex];
        return Math.Clamp(n, 0, total);
    }
}
