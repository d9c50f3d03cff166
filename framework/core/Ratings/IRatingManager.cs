namespace Korvel.Framework;

public interface IRatingManager
{
    int GetRating();

    /// <param name="winStatus">1 a win, 0 a draw, −1 a loss.</param>
    void UpdateRating(int winStatus, int opponentRating);

    void DebugResetRating();

    /// <summary>Restores a rating kept elsewhere, such as the player's stored progress.</summary>
    void SetRating(int rating);
}
