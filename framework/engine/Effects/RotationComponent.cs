using System.Numerics;
using Engine;

namespace Korvel.Framework;

/// <summary>Turns its object steadily about its own axes.</summary>
public sealed class RotationComponent : Component
{
    /// <summary>Degrees per second about x, y and z.</summary>
    private Vector3 m_rate;

    protected override void OnUpdate(float deltaTime) => Transform.LocalEulerAngles += m_rate * deltaTime;
}
