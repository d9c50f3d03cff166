using System;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>The picture of a particle without a sprite: a white square whose edges fade out.</summary>
/// <remarks>Window thread only.</remarks>
public sealed class SoftSquare : IDisposable
{
    private const int c_size = 32;
    private const int c_fade = 8;
    private Texture2D m_texture;

    public unsafe SoftSquare()
    {
        byte[] pixels = new byte[c_size * c_size * 4];
        for (int y = 0; y < c_size; y++)
        {
            for (int x = 0; x < c_size; x++)
            {
                float alpha = Edge(x) * Edge(y);
                int at = ((y * c_size) + x) * 4;
                pixels[at] = 255;
                pixels[at + 1] = 255;
                pixels[at + 2] = 255;
                pixels[at + 3] = (byte)MathF.Round(alpha * 255f);
            }
        }

        fixed (byte* data = pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = data,
                Width = c_size,
                Height = c_size,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };

            // The pixels are copied to the GPU, so the managed array may go.
            m_texture = Raylib.LoadTextureFromImage(image);
        }

        Raylib.SetTextureFilter(m_texture, TextureFilter.Bilinear);
        Texture = new TextureRef(m_texture.Id, c_size, c_size);
    }

    public TextureRef Texture { get; private set; }

    public void Dispose()
    {
        if (Texture.Id != 0)
        {
            Raylib.UnloadTexture(m_texture);
            m_texture = default;
            Texture = default;
        }
    }

    // Smooth from 0 at the border to 1 a few pixels in.
    private static float Edge(int pixel)
    {
        float distance = MathF.Min(pixel + 0.5f, c_size - pixel - 0.5f) / c_fade;
        float t = Math.Clamp(distance, 0f, 1f);
        return t * t * (3f - (2f * t));
    }
}
