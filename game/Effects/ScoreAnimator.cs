/*
 * Counts a timer down from ChangeScore and derives the displayed score from it in Update; a
 * negative timer means nothing is gliding.
 */
using System;

namespace Game;

/// <summary>A score that glides linearly to each new amount over 0.25 s, advanced by its owner.</summary>
public sealed class ScoreAnimator
{
    private const float c_scoreAnimationDuration = 0.25f;

    private int m_currentScore;
    private int m_scoreStart;
    private int m_scoreEnd;
    private float m_scoreAnimationTime = -1f;

#pragma warning disable IDE1006 // The game's lower-case property name.
    public int currentScore => m_currentScore;
#pragma warning restore IDE1006

    /// <summary>Glides from the last target to <paramref name="score"/>.</summary>
    public void ChangeScore(int score)
    {
        m_scoreStart = m_scoreEnd;
        m_scoreEnd = score;
        m_scoreAnimationTime = c_scoreAnimationDuration;
    }

    public void Update(float deltaTime)
    {
        if (m_scoreAnimationTime < 0f)
        {
            return;
        }

        m_scoreAnimationTime -= deltaTime;
        if (m_scoreAnimationTime < 0f)
        {
            // Assigning the target itself makes the glide end on the exact amount.
            m_currentScore = m_scoreEnd;
            return;
        }

        double t = Math.Clamp((c_scoreAnimationDuration - m_scoreAnimationTime) / c_scoreAnimationDuration, 0.0, 1.0);
        // Subtracting as double avoids integer overflow, and the cast drops the fraction. From 100
        // to 200 with 0.0625 s left, t is 0.75 and the score 175.
        m_currentScore = (int)(m_scoreStart + (t * ((double)m_scoreEnd - m_scoreStart)));
    }

    public bool IsAnimating() => m_scoreAnimationTime >= 0f;
}
