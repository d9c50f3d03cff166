using System;
using System.Numerics;
using Engine;

namespace Korvel.Framework;

/// <summary>Turns its object steadily about its own axes.</summary>
/// <remarks>
/// Angles are applied z, then x, then y, each about the axes as the turns before left them; a frame's turn is
/// added in the object's own frame, so a tilted object spins about its tilted axis, not the parent's.
/// </remarks>
public sealed class RotationComponent : Component
{
    private const float c_degrees = 180f / MathF.PI;

    /// <summary>Degrees per second about x, y and z.</summary>
    private Vector3 m_rate;

    protected override void OnUpdate(float deltaTime) => Transform.LocalEulerAngles = Turn(Transform.LocalEulerAngles, m_rate * deltaTime);

    /// <summary>The angles after turning by <paramref name="turn"/> degrees about the object's own axes.</summary>
    public static Vector3 Turn(Vector3 angles, Vector3 turn)
    {
        // In the plane both are about the one axis, and the turns simply add.
        if (angles.X == 0f && angles.Y == 0f && turn.X == 0f && turn.Y == 0f)
        {
            return angles + turn;
        }

        Quaternion rotation = Quaternion.Normalize(ToRotation(angles) * ToRotation(turn));
        return ToAngles(rotation);
    }

    private static Quaternion ToRotation(Vector3 degrees) =>
        Quaternion.CreateFromYawPitchRoll(degrees.Y / c_degrees, degrees.X / c_degrees, degrees.Z / c_degrees);

    private static Vector3 ToAngles(Quaternion q)
    {
        float sinX = Math.Clamp(2f * ((q.W * q.X) - (q.Y * q.Z)), -1f, 1f);
        float x = MathF.Asin(sinX);
        float y = MathF.Atan2(2f * ((q.W * q.Y) + (q.X * q.Z)), 1f - (2f * ((q.X * q.X) + (q.Y * q.Y))));
        float z = MathF.Atan2(2f * ((q.W * q.Z) + (q.X * q.Y)), 1f - (2f * ((q.X * q.X) + (q.Z * q.Z))));
        return new Vector3(x, y, z) * c_degrees;
    }
}
