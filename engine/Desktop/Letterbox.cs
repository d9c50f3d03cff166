using System;
using System.Numerics;

namespace Engine.Desktop;

/// <summary>
/// Where the fixed reference canvas sits in a window of any size: scaled uniformly to fit, centred,
/// with bars on the sides that do not match its aspect.
/// </summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY)
{
    /// <summary>The fit of the reference canvas in a window of <paramref name="windowWidth"/> x <paramref name="windowHeight"/> pixels.</summary>
    public static Letterbox Fit(int windowWidth, int windowHeight)
    {
        float scale = MathF.Min(windowWidth / Scene.ReferenceWidth, windowHeight / Scene.ReferenceHeight);
        if (scale <= 0f)
        {
            // A minimised window reports zero size; keep the mapping finite.
            return new Letterbox(1f, 0f, 0f);
        }

        return new Letterbox(
            scale,
            (windowWidth - (Scene.ReferenceWidth * scale)) * 0.5f,
            (windowHeight - (Scene.ReferenceHeight * scale)) * 0.5f);
    }

    public float Width => Scene.ReferenceWidth * Scale;

    public float Height => Scene.ReferenceHeight * Scale;

    /// <summary>A window pixel (y down, origin top-left) as canvas units (y up, origin lower-left).</summary>
    public Vector2 WindowToCanvas(Vector2 windowPixel) => new(
        (windowPixel.X - OffsetX) / Scale,
        Scene.ReferenceHeight - ((windowPixel.Y - OffsetY) / Scale));

    /// <summary>A canvas point (y up) as a window pixel (y down).</summary>
    public Vector2 CanvasToWindow(Vector2 canvasPoint) => new(
        OffsetX + (canvasPoint.X * Scale),
        OffsetY + ((Scene.ReferenceHeight - canvasPoint.Y) * Scale));
}
