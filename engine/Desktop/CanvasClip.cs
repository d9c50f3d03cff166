namespace Engine.Desktop;

/// <summary>Clips drawing on the canvas to a rectangle in canvas units; a clip scope ends with <see cref="End"/>.</summary>
public static class CanvasClip
{
    /// <summary>Starts clipping to <paramref name="clip"/>; returns false (and clips nothing) when the rectangle is empty on the canvas.</summary>
    public static bool Begin(Rect clip)
    {
        (int x, int y, int width, int height) = CanvasSpace.ToScissor(clip);
        if (width <= 0 || height <= 0)
        {
            return false;
        }

        Raylib_cs.Raylib.BeginScissorMode(x, y, width, height);
        return true;
    }

    public static void End() => Raylib_cs.Raylib.EndScissorMode();
}
