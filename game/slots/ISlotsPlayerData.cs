using System.Collections.Generic;

namespace Game.Slots;

/// <summary>
/// The player's saved slot play as the outcome generator reads and advances it: the outcome deck, the entry of the
/// next spin and the spins made. The game's slots manager serves it from the save.
/// </summary>
public interface ISlotsPlayerData
{
    /// <summary>The outcome deck; null or empty before the first deck is drawn.</summary>
    List<int>? outcomes { get; set; }

    /// <summary>The deck entry of the next spin.</summary>
    int outcomeIndex { get; set; }

    /// <summary>Spins made so far; 0 only before the first spin.</summary>
    int GetNumberOfSpins();

    /// <summary>Counts one spin.</summary>
    void IncreaseNumberOfSpins();
}
