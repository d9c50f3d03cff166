using System;
using System.IO;
using System.Numerics;
using Engine;
using TestFixtures;
using Engine.Desktop;
using Raylib_cs;
using Image = Engine.UI.Image;
using Transform = Engine.Transform;
using Xunit;

namespace Desktop.Tests;

/// <summary>Builders for window test scenes (canvas units, y up) and reading back what the canvas showed.</summary>
internal static class Scenes
{
    public static DesktopHost Open(TempFolder folder, ICanvasRenderer? renderer = null, bool audio = false)
    {
        var options = new HostOptions { Platform = new PlatformOptions { DataDirectory = Path.Combine(folder.Path, "data") } };
        var host = new DesktopHost(options, new DesktopWindowOptions { Title = "window test", VSync = false, Audio = audio })
        {
            ScreenshotDirectory = folder.Path,
        };
        if (renderer is not null)
        {
            host.Renderer = renderer;
        }

        host.Open();
        return host;
    }

    public static Transform Canvas(Scene scene)
    {
        var sceneObject = new SceneObject("Canvas", scene);
        sceneObject.AddComponent<Canvas>();
        sceneObject.AddComponent<PointerReceiver>();
        return sceneObject.Transform;
    }

    /// <summary>A child spanning (x, y) to (x + w, y + h) of its parent's lower-left-based space.</summary>
    public static Transform Rect(Transform parent, string name, float x, float y, float w, float h) => TestRects.Child(parent, name, x, y, w, h);

    public static Image Image(Transform parent, string name, float x, float y, float w, float h, Engine.Color color)
    {
        Image image = Rect(parent, name, x, y, w, h).SceneObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>A PNG of <paramref name="width"/> x <paramref name="height"/> filled with <paramref name="fill"/>, with a frame of <paramref name="border"/> pixels in <paramref name="frame"/>.</summary>
    public static unsafe Texture Png(string name, int width, int height, Raylib_cs.Color fill, int border = 0, Raylib_cs.Color frame = default)
    {
        Raylib_cs.Image image = Raylib.GenImageColor(width, height, border > 0 ? frame : fill);
        try
        {
            if (border > 0)
            {
                Raylib.ImageDrawRectangle(ref image, border, border, width - (2 * border), height - (2 * border), fill);
            }

            int size;
            byte* bytes;
            fixed (byte* type = ".png\0"u8)
            {
                bytes = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            }

            byte[] encoded = new ReadOnlySpan<byte>(bytes, size).ToArray();
            Raylib.MemFree(bytes);
            return new Texture(name, width, height, encoded);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public static Engine.Assets.Font Font(string file) =>
        new("fonts/" + file.ToLowerInvariant(), File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", file)));

    /// <summary>Runs a few frames, saves the canvas and reads its pixels.</summary>
    public static Shot Shoot(DesktopHost host, string name, int frames = 3)
    {
        for (int i = 0; i < frames; i++)
        {
            Assert.True(host.RunFrame());
        }

        host.Screenshot(name);
        return new Shot(host.ScreenshotPath(name));
    }
}

/// <summary>A canvas screenshot's pixels, addressed in canvas units (y up).</summary>
internal sealed class Shot
{
    private readonly Raylib_cs.Color[] m_pixels;

    public Shot(string path)
    {
        Assert.True(File.Exists(path), $"{path} was not written");
        Raylib_cs.Image image = Raylib.LoadImage(path);
        try
        {
            Width = image.Width;
            Height = image.Height;
            m_pixels = new Raylib_cs.Color[Width * Height];
            for (int y = 0; y < Height; y++)
            {
                for (int x = 0; x < Width; x++)
                {
                    m_pixels[(y * Width) + x] = Raylib.GetImageColor(image, x, y);
                }
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The pixel at canvas point (x, y), y up from the bottom.</summary>
    public Raylib_cs.Color At(float x, float y) => m_pixels[((Height - 1 - (int)y) * Width) + (int)x];

    /// <summary>How many pixels of the canvas rectangle differ from <paramref name="background"/> by more than a little.</summary>
    public int CountDiffering(Engine.Rect rect, Raylib_cs.Color background)
    {
        int count = 0;
        for (int y = (int)rect.Y; y < (int)rect.YMax; y++)
        {
            for (int x = (int)rect.X; x < (int)rect.XMax; x++)
            {
                Raylib_cs.Color c = At(x, y);
                if (Math.Abs(c.R - background.R) + Math.Abs(c.G - background.G) + Math.Abs(c.B - background.B) > 60)
                {
                    count++;
                }
            }
        }

        return count;
    }

    /// <summary>The canvas extent (left, bottom, right, top) of the pixels in <paramref name="rect"/> that differ from <paramref name="background"/>.</summary>
    public (float Left, float Bottom, float Right, float Top) InkBounds(Engine.Rect rect, Raylib_cs.Color background)
    {
        float left = float.MaxValue, bottom = float.MaxValue, right = float.MinValue, top = float.MinValue;
        for (int y = (int)rect.Y; y < (int)rect.YMax; y++)
        {
            for (int x = (int)rect.X; x < (int)rect.XMax; x++)
            {
                Raylib_cs.Color c = At(x, y);
                if (Math.Abs(c.R - background.R) + Math.Abs(c.G - background.G) + Math.Abs(c.B - background.B) > 200)
                {
                    left = Math.Min(left, x);
                    bottom = Math.Min(bottom, y);
                    right = Math.Max(right, x + 1);
                    top = Math.Max(top, y + 1);
                }
            }
        }

        Assert.True(left <= right, "no ink in the rectangle");
        return (left, bottom, right, top);
    }

    public static void Near(Raylib_cs.Color expected, Raylib_cs.Color actual, int tolerance = 3)
    {
        bool near = Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance
            && Math.Abs(expected.B - actual.B) <= tolerance && Math.Abs(expected.A - actual.A) <= tolerance;
        Assert.True(near, $"expected {expected}, got {actual}");
    }
}
