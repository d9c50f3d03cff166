/*
 * Checks PngWriter by decoding its output with raylib's independent reader and comparing the
 * pixels row by row, and checks that a short pixel buffer is refused.
 */
using System;
using System.IO;
using Engine.Desktop;
using Raylib_cs;
using Xunit;

namespace Desktop.Tests;

public class PngWriterTests
{
    // Sizes: one pixel; rows of odd length; noise that compresses to more than one data chunk.
    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(3, 5, false)]
    [InlineData(3, 5, true)]
    [InlineData(300, 200, true)]
    public void DecodesToThePixelsWritten(int width, int height, bool bottomUp)
    {
        byte[] pixels = new byte[width * height * 4];
        // The seed comes from the size, so a failing case repeats with the same noise.
        new Random(width * 31 + height).NextBytes(pixels);
        using var file = new MemoryStream();

        PngWriter.Write(file, pixels, width, height, bottomUp);

        byte[] decoded = Decode(file.ToArray(), width, height);
        for (int y = 0; y < height; y++)
        {
            // With bottomUp the first source row is the picture's lowest: at height 5, decoded row
            // 0 must equal source row 4.
            int source = bottomUp ? height - 1 - y : y;
            Assert.Equal(pixels.AsSpan(source * width * 4, width * 4), decoded.AsSpan(y * width * 4, width * 4));
        }
    }

    [Fact]
    public void TooFewBytesForTheSizeAreRefused()
    {
        // A 2 x 2 picture needs 2 * 2 * 4 = 16 bytes, so 15 is one short.
        Assert.Throws<ArgumentException>(() => PngWriter.Write(new MemoryStream(), new byte[15], 2, 2));
    }

    private static unsafe byte[] Decode(byte[] png, int width, int height)
    {
        Raylib_cs.Image image = Raylib.LoadImageFromMemory(".png", png);
        try
        {
            Assert.True(Raylib.IsImageValid(image), "the decoder refused the file");
            Assert.Equal((width, height, PixelFormat.UncompressedR8G8B8A8), (image.Width, image.Height, image.Format));
            // Copied because UnloadImage frees the native pixels.
            return new ReadOnlySpan<byte>(image.Data, width * height * 4).ToArray();
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
