using System;
using System.Numerics;
using Engine;

namespace Korvel.Framework.Gamepad;

/// <summary>Where on-screen gamepad controls meet the pointer: hit tests that respect what is drawn over them.</summary>
internal static class PointerControl
{
    /// <summary>True when a press at <paramref name="point"/> lands on <paramref name="control"/> or a child of it, nothing drawn above in the way.</summary>
    public static bool IsOn(Component control, Vector2 point)
    {
        for (Transform? hit = control.Scene.Pointer.HitTest(point)?.Transform; hit is not null; hit = hit.Parent)
        {
            if (hit == control.Transform)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The centre of a transform's rectangle and half its size, in canvas units.</summary>
    public static (Vector2 Centre, Vector2 HalfSize) Bounds(Transform transform)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        transform.GetWorldCorners(corners);
        Vector2 min = Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3]));
        Vector2 max = Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3]));
        return ((min + max) * 0.5f, (max - min) * 0.5f);
    }
}
