using System;

namespace Korvel.Framework;

/// <summary>A tween owner that widgets animate through, so tests and screens can hand in their own.</summary>
public interface ITween
{
    /// <summary>Tweens a float, calling <paramref name="updateCallback"/> with every step's value.</summary>
    void FloatTo(float from, float to, float duration, Action<float> updateCallback, Ease ease);

    /// <summary>Punches the scale of <paramref name="theObject"/> (a transform) and calls <paramref name="callback"/> when done.</summary>
    void PunchScale(object? theObject, int scaleX, int scaleY, int scaleZ, float duration, int vibrato, float elasticity, Action? callback);
}
