/*
 * Checks the polygons and slices that ImageGeometry computes for partly filled and nine-sliced
 * images. The calls write into caller-supplied stack buffers and return how many entries are
 * valid, so the tests read no further than that count. Fill results are judged mainly by area,
 * which FanArea sums from the polygon, and a separate test pins the direction of turn, which area
 * cannot reveal.
 */
using System;
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.UI;

public sealed class ImageGeometryTests
{
    /// <summary>
    /// Its area is 4 and its centre (1, 1), so an expected area is the filled share times 4: 0.125
    /// gives 0.5.
    /// </summary>
    private static readonly Rect s_square = new(0, 0, 2, 2);

    /// <summary>
    /// Adds up the triangles that join the first vertex to each following pair, each half the
    /// absolute cross product of its two edges. Fewer than three vertices give 0, which suits a
    /// fill amount of 0.
    /// </summary>
    private static float FanArea(ReadOnlySpan<Vector2> fan)
    {
        float area = 0f;
        for (int i = 1; i + 1 < fan.Length; i++)
        {
            Vector2 a = fan[i] - fan[0];
            Vector2 b = fan[i + 1] - fan[0];
            area += MathF.Abs((a.X * b.Y) - (a.Y * b.X)) * 0.5f;
        }

        return area;
    }

    // On a square, 45-degree slices about the centre or a corner cover equal areas; half turns about an edge halve it.
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, true, 0.3f, 1.2f)]
    [InlineData(FillMethod.Vertical, 1, true, 0.5f, 2f)]
    [InlineData(FillMethod.Radial360, 0, true, 0f, 0f)]
    [InlineData(FillMethod.Radial360, 0, true, 0.125f, 0.5f)]
    [InlineData(FillMethod.Radial360, 1, false, 0.375f, 1.5f)]
    [InlineData(FillMethod.Radial360, 2, true, 0.75f, 3f)]
    [InlineData(FillMethod.Radial360, 3, false, 1f, 4f)]
    [InlineData(FillMethod.Radial180, 0, true, 0.5f, 2f)]
    [InlineData(FillMethod.Radial180, 2, false, 0.5f, 2f)]
    [InlineData(FillMethod.Radial180, 1, true, 1f, 4f)]
    [InlineData(FillMethod.Radial90, 0, true, 0.5f, 2f)]
    [InlineData(FillMethod.Radial90, 3, false, 1f, 4f)]
    public void FillPolygonCoversTheFilledShareOfTheRectangle(FillMethod method, int origin, bool clockwise, float amount, float area)
    {
        Span<Vector2> local = stackalloc Vector2[ImageGeometry.MaxFillVertices];
        Span<Vector2> uv = stackalloc Vector2[ImageGeometry.MaxFillVertices];

        int count = ImageGeometry.GetFillPolygon(method, origin, clockwise, amount, s_square, local, uv);

        Assert.Equal(area, FanArea(local[..count]), 3);
        for (int i = 0; i < count; i++)
        {
            // Texture coordinates must stay within 0 to 1 for a fill of any amount.
            Assert.InRange(uv[i].X, 0f, 1f);
            Assert.InRange(uv[i].Y, 0f, 1f);
        }
    }

    [Theory]
    [InlineData(true, -1f)]
    [InlineData(false, 1f)]
    public void RadialFillTurnsInItsDirectionFromItsOrigin(bool clockwise, float expectedX)
    {
        // A full turn from the bottom: the first step away from the bottom edge goes left when clockwise.
        Span<Vector2> local = stackalloc Vector2[ImageGeometry.MaxFillVertices];
        Span<Vector2> uv = stackalloc Vector2[ImageGeometry.MaxFillVertices];

        int count = ImageGeometry.GetFillPolygon(FillMethod.Radial360, 0, clockwise, 0.1f, s_square, local, uv);

        // Vertex 0 is the centre and vertex 1 the middle of the bottom edge, where the turn
        // starts. The last vertex is where it ends: a tenth of a turn is 36 degrees, which leaves
        // it left or right of x = 1.
        Assert.Equal(new Vector2(1, 1), local[0]);
        Assert.Equal(new Vector2(1, 0), local[1]);
        Assert.Equal(MathF.Sign(expectedX), MathF.Sign(local[count - 1].X - 1f));
    }

    [Fact]
    public void SlicesKeepTheBordersAndStretchTheMiddle()
    {
        var texture = new Texture("t", 64, 64, Array.Empty<byte>());
        // The sprite covers 4 to 34 in the texture; with borders of 10, its middle part runs from
        // 14 to 24.
        var sprite = new Sprite("s", texture, new Rect(4, 4, 30, 30), new Vector4(10, 10, 10, 10));
        Span<ImageSlice> slices = stackalloc ImageSlice[9];

        int count = ImageGeometry.GetSlices(sprite, new Rect(0, 0, 100, 60), slices);

        Assert.Equal(9, count);
        // Local y and texture y run in opposite directions: the slice at local y 0 reads from
        // texture y 24, and the one at local y 50 reads from 4.
        Assert.Equal(new ImageSlice(new Rect(0, 0, 10, 10), new Rect(4, 24, 10, 10)), slices[0]);
        // The middle takes what the borders leave: 100 - 20 = 80 wide and 60 - 20 = 40 high,
        // stretched from a 10 x 10 source.
        Assert.Equal(new ImageSlice(new Rect(10, 10, 80, 40), new Rect(14, 14, 10, 10)), slices[4]);
        Assert.Equal(new ImageSlice(new Rect(90, 50, 10, 10), new Rect(24, 4, 10, 10)), slices[8]);

        // Too small for the borders: they shrink and the middle disappears.
        count = ImageGeometry.GetSlices(sprite, new Rect(0, 0, 10, 10), slices);
        // Borders of 10 + 10 do not fit in 10, so they shrink to 5 each. The middle row and column
        // have no size left and are dropped, which leaves the four corners.
        Assert.Equal(4, count);
        Assert.Equal(new Rect(5, 5, 5, 5), slices[3].Local);
    }
}
