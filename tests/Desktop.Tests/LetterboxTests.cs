using System.Numerics;
using Engine;
using Engine.Desktop;
using Xunit;

namespace Desktop.Tests;

public class LetterboxTests
{
    // Window size, a window pixel, and the canvas point it must map to.
    [Theory]
    [InlineData(540, 960, 0f, 0f, 0f, 1920f)] // exact half size: top-left pixel is the canvas's top-left
    [InlineData(540, 960, 540f, 960f, 1080f, 0f)]
    [InlineData(540, 960, 270f, 480f, 540f, 960f)]
    [InlineData(1920, 1080, 960f, 540f, 540f, 960f)] // wide window: bars left and right, centre stays centre
    [InlineData(1920, 1080, 656.25f, 0f, 0f, 1920f)] // scale 0.5625, canvas starts at x = 656.25
    [InlineData(1920, 1080, 0f, 540f, -1166.6666f, 960f)] // a click on the bar lands left of the canvas
    [InlineData(1080, 3840, 540f, 960f, 540f, 1920f)] // tall window: bars above and below
    public void WindowPixelMapsToCanvasUnits(int width, int height, float px, float py, float cx, float cy)
    {
        Letterbox box = Letterbox.Fit(width, height);

        Vector2 canvas = box.WindowToCanvas(new Vector2(px, py));

        Assert.Equal(cx, canvas.X, 2);
        Assert.Equal(cy, canvas.Y, 2);
        Vector2 back = box.CanvasToWindow(canvas);
        Assert.Equal(px, back.X, 2);
        Assert.Equal(py, back.Y, 2);
    }

    [Theory]
    [InlineData(1920, 1080, 0.5625f, 656.25f, 0f)]
    [InlineData(1080, 3840, 1f, 0f, 960f)]
    public void CanvasIsCentredAtTheFittingScale(int width, int height, float scale, float offsetX, float offsetY)
    {
        Letterbox box = Letterbox.Fit(width, height);

        Assert.Equal(new Letterbox(scale, offsetX, offsetY), box);
        Assert.True(box.Width <= width && box.Height <= height);
    }

    [Fact]
    public void MinimisedWindowKeepsTheMappingFinite()
    {
        Vector2 canvas = Letterbox.Fit(0, 0).WindowToCanvas(new Vector2(10f, 10f));

        Assert.True(float.IsFinite(canvas.X) && float.IsFinite(canvas.Y));
    }

    // A clip rectangle in canvas units (y up) and the scissor in render-texture pixels (y down).
    [Theory]
    [InlineData(0f, 0f, 1080f, 1920f, 0, 0, 1080, 1920)]
    [InlineData(100f, 0f, 200f, 300f, 100, 1620, 200, 300)] // bottom strip of the canvas is the texture's last rows
    [InlineData(0f, 1820f, 50f, 100f, 0, 0, 50, 100)]
    [InlineData(10.5f, 20.25f, 10f, 10f, 10, 1889, 11, 11)] // rounded outwards
    [InlineData(-50f, -50f, 100f, 100f, 0, 1870, 50, 50)] // clamped to the canvas
    [InlineData(2000f, 0f, 100f, 100f, 1080, 1820, 0, 100)] // off the canvas: nothing to draw
    public void ClipRectangleBecomesAFlippedScissor(float x, float y, float w, float h, int sx, int sy, int sw, int sh)
    {
        Assert.Equal((sx, sy, sw, sh), CanvasSpace.ToScissor(new Rect(x, y, w, h)));
    }
}
