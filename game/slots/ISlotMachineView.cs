using System;
using System.Collections.Generic;

namespace Game.Slots;

/// <summary>What the machine asks of its view; the view reports when its flash and fade-in animations end.</summary>
public interface ISlotMachineView
{
    event Action OnFlashPayLineCompleteEvent;

    event Action OnFadeInPayLinesCompleteEvent;

    /// <summary>One reel view per reel, in reel order.</summary>
    IReadOnlyList<IReelView> GetReelVisuals();

    void RefreshBet(int bet);

    void RefreshPayout(int payout);

    void ClearPayLines();

    void UpdatePaying(float deltaTime);

    void FlashPayLine(PayLine payLine, float duration);

    void FadeInPayLines(List<PayLine> payLines, float duration);
}

/// <summary>What a reel asks of its view.</summary>
public interface IReelView
{
    /// <summary>Shows a new strip; its first entries are the window the reel showed before the spin.</summary>
    void LoadSymbols(int[] strip);

    /// <summary>Moves the strip to a position in symbols.</summary>
    void UpdateReel(float position);

    /// <summary>Shows or hides that the reel spins on while a big result is still possible.</summary>
    void SetAnticipation(bool isAnticipating);

    /// <summary>Draws the eye to the cell showing visible row <paramref name="row"/> (0 the lowest) of a stopped reel.</summary>
    void HighlightCell(int row);
}
