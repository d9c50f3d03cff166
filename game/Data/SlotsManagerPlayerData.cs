using System.Collections.Generic;
using Korvel.Framework;

namespace Game;

/// <summary>The machine's saved state: spins made, the last bet, the outcome deck and its position.</summary>
public sealed class SlotsManagerPlayerData : IJsonWritableData
{
    public const string NUMBER_OF_SPINS_KEY = "numberOfSpins";
    public const string LAST_BET_KEY = "lastBet";
    public const string OUTCOMES_KEY = "outcomes";
    public const string OUTCOME_INDEX_KEY = "outcomeIndex";
    public const string DID_RECEIVE_INITIAL_CREDITS_KEY = "didReceiveInitialCredits";

    /// <summary>Spins made so far; 0 only before the first spin.</summary>
    public int numberOfSpins { get; set; }

    /// <summary>The last bet placed; 0 means none yet.</summary>
    public int lastBet { get; set; }

    /// <summary>The outcome deck; null or empty before the first deck is drawn.</summary>
    public List<int>? outcomes { get; set; }

    /// <summary>The deck entry of the next spin.</summary>
    public int outcomeIndex { get; set; }

    public bool didReceiveInitialCredits { get; set; }

    public object? Serialize() => new Dictionary<string, object?>
    {
        [NUMBER_OF_SPINS_KEY] = numberOfSpins,
        [LAST_BET_KEY] = lastBet,
        [OUTCOMES_KEY] = outcomes,
        [OUTCOME_INDEX_KEY] = outcomeIndex,
        [DID_RECEIVE_INITIAL_CREDITS_KEY] = didReceiveInitialCredits,
    };

    public void WriteJson(RecordJsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteNumber(NUMBER_OF_SPINS_KEY, numberOfSpins);
        writer.WriteNumber(LAST_BET_KEY, lastBet);
        writer.WritePropertyName(OUTCOMES_KEY);
        writer.WriteNumbers(outcomes);
        writer.WriteNumber(OUTCOME_INDEX_KEY, outcomeIndex);
        writer.WriteBoolean(DID_RECEIVE_INITIAL_CREDITS_KEY, didReceiveInitialCredits);
        writer.WriteEndObject();
    }

    public void Deserialize(object? data)
    {
        IDictionary<string, object?> map = RecordMaps.MapOrEmpty(data);
        numberOfSpins = map.GetInt(NUMBER_OF_SPINS_KEY, 0);
        lastBet = map.GetInt(LAST_BET_KEY, 0);
        outcomes = map.GetList<int>(OUTCOMES_KEY, null!);
        outcomeIndex = map.GetInt(OUTCOME_INDEX_KEY, 0);
        didReceiveInitialCredits = map.GetBool(DID_RECEIVE_INITIAL_CREDITS_KEY, false);
    }
}
