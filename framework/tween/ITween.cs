using System;

namespace Korvel.Framework;

/// <summary>A tween owner that widgets animate through, so tests and screens can hand in their own.</summary>
public interface ITween
{
    /// <summary>Tweens a float, calling <paramref name="updateCallback"/> with every step's value.</summary>
    void FloatTo(float from, float to, float duration, Action<float> updateCallback, Ease ease);

    /// <summary>
    /// Counts a whole amount from <paramref name="from"/> to <paramref name="to"/>, calling <paramref name="updateCallback"/>
    /// with every step's amount and <paramref name="completeCallback"/> once, after the step that shows <paramref name="to"/>.
    /// </summary>
    /// <remarks>The default counts through <see cref="FloatTo"/>, exact only for amounts a float holds; <see cref="Tween"/> counts exactly.</remarks>
    void CountTo(long from, long to, float duration, Action<long> updateCallback, Action? completeCallback, Ease ease)
    {
        ArgumentNullException.ThrowIfNull(updateCallback);
        bool isDone = false;
        FloatTo(from, to, duration, value =>
        {
            if (isDone)
            {
                return;
            }

            isDone = value == to;
            updateCallback(isDone ? to : (long)value);
            if (isDone)
            {
                completeCallback?.Invoke();
            }
        }, ease);
    }

    /// <summary>Punches the scale of <paramref name="theObject"/> (a transform) and calls <paramref name="callback"/> when done.</summary>
    void PunchScale(object? theObject, int scaleX, int scaleY, int scaleZ, float duration, int vibrato, float elasticity, Action? callback);
}
