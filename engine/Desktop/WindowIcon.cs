using Raylib_cs;

namespace Engine.Desktop;

/// <summary>The window's icon, drawn in code so the host needs no file: a gold coin on a dark tile.</summary>
public static class WindowIcon
{
    private const int c_size = 64;

    public static void Apply()
    {
        Raylib_cs.Image image = Raylib.GenImageColor(c_size, c_size, new Raylib_cs.Color(24, 26, 36, 255));
        try
        {
            Raylib.ImageDrawCircle(ref image, c_size / 2, c_size / 2, 26, new Raylib_cs.Color(180, 120, 20, 255));
            Raylib.ImageDrawCircle(ref image, c_size / 2, c_size / 2, 21, new Raylib_cs.Color(250, 200, 60, 255));
            Raylib.ImageDrawRectangle(ref image, (c_size / 2) - 4, 20, 8, 24, new Raylib_cs.Color(180, 120, 20, 255));

            // The window layer takes only 8-bit RGBA icons.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            Raylib.SetWindowIcon(image);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
