/*
 * Holds one rating in memory and moves it by the points GetDeltaPoints computes from the result
 * and the gap to the opponent. The rating starts at 0 until SetRating loads another; saving it is
 * left to the caller, as PVPManager does.
 */
using System;

namespace Korvel.Framework;

/// <summary>A match rating moved after each match by a bounded amount that grows with the opponent's lead.</summary>
public sealed class RatingManager : IRatingManager
{
    private readonly int m_winPointAmount;
    private readonly int m_maxRatingDiff;
    private readonly float m_maxRatingFactor;
    private readonly bool m_isDebugMode;
    private int m_rating;

    public RatingManager(bool isDebugMode)
        : this(30, 500, 5f, isDebugMode)
    {
    }

    /// <exception cref="ArgumentOutOfRangeException">The rating difference is not positive.</exception>
    public RatingManager(int winPointAmount, int maxRatingDiff, float maxRatingFactor, bool isDebugMode)
    {
        // The difference is a divisor in GetDeltaPoints, so zero cannot be allowed.
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxRatingDiff);
        m_winPointAmount = winPointAmount;
        m_maxRatingDiff = maxRatingDiff;
        m_maxRatingFactor = maxRatingFactor;
        m_isDebugMode = isDebugMode;
    }

    public int GetRating() => m_rating;

    public void SetRating(int rating) => m_rating = rating;

    public void UpdateRating(int winStatus, int opponentRating) =>
        m_rating = SaturatingMath.Add(m_rating, GetDeltaPoints(winStatus, opponentRating));

    public int GetDeltaPoints(int winStatus, int opponentRating)
    {
        int status = Math.Clamp(winStatus, -1, 1);
        // Widening to long keeps the subtraction from overflowing for ratings at opposite ends of
        // int.
        float factor = Math.Clamp((float)((long)opponentRating - m_rating) / m_maxRatingDiff, -1f, 1f);
        // The cast drops the fraction toward zero. With the defaults, an opponent 250 points ahead
        // gives 0.5 * 5 = 2.5, cut to 2, so a win brings 32, a draw 2 and a loss -28.
        int adjustment = (int)(factor * m_maxRatingFactor);
        int delta = adjustment + (status * m_winPointAmount);
        float bound = m_winPointAmount + m_maxRatingFactor;
        return (int)Math.Clamp(delta, -bound, bound);
    }

    public void DebugResetRating()
    {
        if (m_isDebugMode)
        {
            m_rating = 0;
        }
    }
}
