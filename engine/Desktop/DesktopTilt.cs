using System;
using System.Numerics;

namespace Engine.Desktop;

/// <summary>
/// The accelerometer of a computer, which has none: the arrow keys, or the first gamepad's left stick, tilt an
/// imagined phone held upright. Up tips its top away (the face turns to the sky), right rolls it to the right.
/// </summary>
public static class DesktopTilt
{
    /// <summary>How far a held arrow key or a stick pushed to its end tilts the phone.</summary>
    public const float MaxAngleDegrees = 60f;

    /// <summary>The reading for a pitch and roll, each from -1 to 1 of the full tilt.</summary>
    public static Vector3 Acceleration(float pitch, float roll)
    {
        float pitchAngle = Math.Clamp(pitch, -1f, 1f) * MaxAngleDegrees * (MathF.PI / 180f);
        float rollAngle = Math.Clamp(roll, -1f, 1f) * MaxAngleDegrees * (MathF.PI / 180f);
        return new Vector3(MathF.Sin(rollAngle), -MathF.Cos(rollAngle) * MathF.Cos(pitchAngle), -MathF.Cos(rollAngle) * MathF.Sin(pitchAngle));
    }
}
