using System;
using System.Numerics;

namespace Engine.Desktop;

/// <summary>
/// Conversions between canvas units (y up, origin lower-left) and the pixels raylib draws with inside
/// the canvas render texture (y down, origin top-left, one pixel per unit).
/// </summary>
public static class CanvasSpace
{
    public static Vector2 ToTexturePixel(Vector2 canvasPoint) => new(canvasPoint.X, Scene.ReferenceHeight - canvasPoint.Y);

    /// <summary>
    /// A clip rectangle in canvas units as a scissor rectangle in render-texture pixels (y down), rounded
    /// outwards to whole pixels and clamped to the canvas; empty when nothing of it is on the canvas.
    /// </summary>
    public static (int X, int Y, int Width, int Height) ToScissor(Rect clip)
    {
        float left = Math.Clamp(MathF.Floor(clip.X), 0f, Scene.ReferenceWidth);
        float right = MathF.Min(Scene.ReferenceWidth, MathF.Ceiling(clip.XMax));
        float top = Math.Clamp(MathF.Floor(Scene.ReferenceHeight - clip.YMax), 0f, Scene.ReferenceHeight);
        float bottom = MathF.Min(Scene.ReferenceHeight, MathF.Ceiling(Scene.ReferenceHeight - clip.Y));
        int width = Math.Max(0, (int)(right - left));
        int height = Math.Max(0, (int)(bottom - top));
        return ((int)left, (int)top, width, height);
    }
}
