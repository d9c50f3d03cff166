using System;
using System.IO;
using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The reference-sized render texture a frame is drawn into, and its trip to the window: letterboxed,
/// flipped upright, with premultiplied blending so translucent pixels keep their brightness.
/// </summary>
public sealed class CanvasTarget : IDisposable
{
    private static readonly Raylib_cs.Color s_white = new(255, 255, 255, 255);
    private RenderTexture2D m_texture;
    private bool m_isLoaded;

    /// <summary>Loads the render texture; needs an open window.</summary>
    public CanvasTarget()
    {
        m_texture = LoadColorOnly((int)Scene.ReferenceWidth, (int)Scene.ReferenceHeight);
        if (m_texture.Id == 0)
        {
            throw new InvalidOperationException($"The {Scene.ReferenceWidth} x {Scene.ReferenceHeight} canvas render texture could not be created (OpenGL frame buffers unavailable?).");
        }

        Raylib.SetTextureFilter(m_texture.Texture, TextureFilter.Bilinear);
        m_isLoaded = true;
    }

    public int Width => m_texture.Texture.Width;

    public int Height => m_texture.Texture.Height;

    /// <summary>The pixel bytes of the canvas texture.</summary>
    public long Bytes => (long)Width * Height * 4;

    /// <summary>Makes the canvas the drawing target until <see cref="End"/>.</summary>
    public void Begin()
    {
        ThrowIfUnloaded();
        Raylib.BeginTextureMode(m_texture);
    }

    public static void End() => Raylib.EndTextureMode();

    /// <summary>Draws the canvas into the current window frame at <paramref name="letterbox"/>; the caller has cleared the bars.</summary>
    public void DrawToWindow(Letterbox letterbox)
    {
        ThrowIfUnloaded();

        // Render textures are stored upside down: a negative source height turns them upright.
        var source = new Rectangle(0f, 0f, Width, -Height);
        var destination = new Rectangle(letterbox.OffsetX, letterbox.OffsetY, letterbox.Width, letterbox.Height);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTexturePro(m_texture.Texture, source, destination, Vector2.Zero, 0f, s_white);
        Raylib.EndBlendMode();
    }

    /// <summary>Writes the canvas as it was last drawn to a PNG file at <paramref name="path"/>, creating its folder.</summary>
    public void SavePng(string path) => SavePng(path, byBands: GlReadback.IsAvailable);

    /// <summary>Test seam: <paramref name="byBands"/> false reads the whole canvas at once, as where OpenGL's library is not found.</summary>
    internal void SavePng(string path, bool byBands)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ThrowIfUnloaded();
        string fullPath = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(fullPath);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        using var file = new FileStream(fullPath, FileMode.Create, FileAccess.Write, FileShare.None, 64 * 1024);
        if (byBands)
        {
            WritePngByBands(file);
        }
        else
        {
            WritePngAtOnce(file, fullPath);
        }
    }

    // Reads a band of rows at a time from the frame buffer, top band first: the picture is never whole in memory.
    private void WritePngByBands(Stream file)
    {
        const int bandRows = 32;
        using var writer = new PngWriter(file, Width, Height);
        int rowBytes = writer.RowBytes;
        byte[] band = new byte[rowBytes * bandRows];
        for (int top = Height; top > 0; top -= bandRows)
        {
            int rows = Math.Min(bandRows, top);
            GlReadback.ReadRows(m_texture.Id, top - rows, Width, rows, band);

            // Within the band, too, OpenGL's rows run bottom first.
            for (int row = rows - 1; row >= 0; row--)
            {
                writer.WriteRow(band.AsSpan(row * rowBytes, rowBytes));
            }
        }

        writer.Finish();
    }

    private unsafe void WritePngAtOnce(Stream file, string fullPath)
    {
        // The pixels come bottom row first; the writer takes them in that order.
        Raylib_cs.Image image = Raylib.LoadImageFromTexture(m_texture.Texture);
        try
        {
            if (image.Data == null || image.Format != PixelFormat.UncompressedR8G8B8A8)
            {
                throw new IOException($"{fullPath}: the screenshot could not be written (the canvas could not be read).");
            }

            var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
            PngWriter.Write(file, pixels, image.Width, image.Height, bottomUp: true);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (m_isLoaded)
        {
            m_isLoaded = false;
            Raylib.UnloadRenderTexture(m_texture);
            m_texture = default;
        }
    }

    // A frame of 2D drawing needs no depth buffer: the render texture raylib makes comes with a full-size one
    // (8 MB at the reference size), so the frame buffer is put together here with its colour texture alone.
    private static unsafe RenderTexture2D LoadColorOnly(int width, int height)
    {
        uint frameBuffer = Rlgl.LoadFramebuffer();
        if (frameBuffer == 0)
        {
            return default;
        }

        Rlgl.EnableFramebuffer(frameBuffer);
        uint color = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(frameBuffer, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        bool isComplete = color != 0 && Rlgl.FramebufferComplete(frameBuffer);
        Rlgl.DisableFramebuffer();
        if (!isComplete)
        {
            if (color != 0)
            {
                Rlgl.UnloadTexture(color);
            }

            Rlgl.UnloadFramebuffer(frameBuffer);
            return default;
        }

        return new RenderTexture2D
        {
            Id = frameBuffer,
            Texture = new Texture2D { Id = color, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
        };
    }

    private void ThrowIfUnloaded() => ObjectDisposedException.ThrowIf(!m_isLoaded, this);
}
