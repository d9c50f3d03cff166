using System.Numerics;
using System;
using Engine.Assets;

namespace Engine.UI;

/// <summary>One piece of a nine-sliced image: where it goes (local units) and what it shows (texture pixels from the top-left).</summary>
public readonly record struct ImageSlice(Rect Local, Rect Source);

/// <summary>
/// The shapes a renderer draws for an <see cref="Image"/>: the nine pieces of a sliced sprite and the
/// polygon of a filled one, so every host draws fills and slices the same way.
/// </summary>
public static class ImageGeometry
{
    /// <summary>The most vertices <see cref="GetFillPolygon"/> writes.</summary>
    public const int MaxFillVertices = 8;

    /// <summary>Writes the nine pieces of <paramref name="sprite"/> sliced into <paramref name="rect"/>; returns how many (empty ones are left out).</summary>
    /// <remarks>Borders shrink evenly when the rectangle is smaller than they are.</remarks>
    public static int GetSlices(Sprite sprite, Rect rect, Span<ImageSlice> slices)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        if (slices.Length < 9)
        {
            throw new ArgumentException("Nine slices are needed.", nameof(slices));
        }

        Vector4 border = sprite.Border;
        Rect region = sprite.Region;
        float scaleX = border.X + border.Z > rect.Width && border.X + border.Z > 0f ? rect.Width / (border.X + border.Z) : 1f;
        float scaleY = border.Y + border.W > rect.Height && border.Y + border.W > 0f ? rect.Height / (border.Y + border.W) : 1f;

        // Local columns and rows (y up), and the matching source columns and rows (y down from the region's top).
        Span<float> localX = stackalloc float[] { rect.X, rect.X + (border.X * scaleX), rect.XMax - (border.Z * scaleX), rect.XMax };
        Span<float> localY = stackalloc float[] { rect.Y, rect.Y + (border.Y * scaleY), rect.YMax - (border.W * scaleY), rect.YMax };
        Span<float> sourceX = stackalloc float[] { region.X, region.X + border.X, region.XMax - border.Z, region.XMax };
        Span<float> sourceY = stackalloc float[] { region.YMax, region.YMax - border.Y, region.Y + border.W, region.Y };
        int count = 0;
        for (int row = 0; row < 3; row++)
        {
            for (int column = 0; column < 3; column++)
            {
                var local = new Rect(localX[column], localY[row], localX[column + 1] - localX[column], localY[row + 1] - localY[row]);
                if (local.Width <= 0f || local.Height <= 0f)
                {
                    continue;
                }

                var source = new Rect(sourceX[column], sourceY[row + 1], sourceX[column + 1] - sourceX[column], sourceY[row] - sourceY[row + 1]);
                slices[count++] = new ImageSlice(local, source);
            }
        }

        return count;
    }

    /// <summary>
    /// Writes the drawn part of a filled image in <paramref name="rect"/> as a triangle fan (first vertex
    /// shared); <paramref name="uv"/> gets each vertex's place in the rectangle from 0 to 1, y up.
    /// Returns the vertex count, zero when nothing is drawn.
    /// </summary>
    public static int GetFillPolygon(FillMethod method, int origin, bool clockwise, float amount, Rect rect, Span<Vector2> local, Span<Vector2> uv)
    {
        if (local.Length < MaxFillVertices || uv.Length < MaxFillVertices)
        {
            throw new ArgumentException($"{MaxFillVertices} vertices are needed.", nameof(local));
        }

        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f || rect.Width <= 0f || rect.Height <= 0f)
        {
            return 0;
        }

        int count;
        switch (method)
        {
            case FillMethod.Horizontal:
            {
                float width = rect.Width * amount;
                float x = origin == 1 ? rect.XMax - width : rect.X;
                count = Quad(new Rect(x, rect.Y, width, rect.Height), local);
                break;
            }

            case FillMethod.Vertical:
            {
                float height = rect.Height * amount;
                float y = origin == 1 ? rect.YMax - height : rect.Y;
                count = Quad(new Rect(rect.X, y, rect.Width, height), local);
                break;
            }

            default:
                count = Radial(method, origin & 3, clockwise, amount, rect, local);
                break;
        }

        for (int i = 0; i < count; i++)
        {
            uv[i] = (local[i] - rect.Min) / rect.Size;
        }

        return count;
    }

    private static int Quad(Rect r, Span<Vector2> local)
    {
        local[0] = new Vector2(r.X, r.Y);
        local[1] = new Vector2(r.XMax, r.Y);
        local[2] = new Vector2(r.XMax, r.YMax);
        local[3] = new Vector2(r.X, r.YMax);
        return 4;
    }

    private static int Radial(FillMethod method, int origin, bool clockwise, float amount, Rect rect, Span<Vector2> local)
    {
        // The fan's centre, and the range of angles (degrees, counter-clockwise from +x) the fill sweeps.
        Vector2 centre;
        float low;
        float sweep;
        switch (method)
        {
            case FillMethod.Radial90:
                // Corners: 0 lower left, 1 upper left, 2 upper right, 3 lower right.
                centre = origin switch
                {
                    0 => new Vector2(rect.X, rect.Y),
                    1 => new Vector2(rect.X, rect.YMax),
                    2 => new Vector2(rect.XMax, rect.YMax),
                    _ => new Vector2(rect.XMax, rect.Y),
                };
                low = origin switch { 0 => 0f, 1 => 270f, 2 => 180f, _ => 90f };
                sweep = 90f;
                break;
            case FillMethod.Radial180:
                // Edges: 0 bottom, 1 left, 2 top, 3 right.
                centre = origin switch
                {
                    0 => new Vector2(rect.Center.X, rect.Y),
                    1 => new Vector2(rect.X, rect.Center.Y),
                    2 => new Vector2(rect.Center.X, rect.YMax),
                    _ => new Vector2(rect.XMax, rect.Center.Y),
                };
                low = origin switch { 0 => 0f, 1 => 270f, 2 => 180f, _ => 90f };
                sweep = 180f;
                break;
            default:
                // Starting edges: 0 bottom, 1 right, 2 top, 3 left; the full turn starts there.
                centre = rect.Center;
                low = origin switch { 0 => 270f, 1 => 0f, 2 => 90f, _ => 180f };
                sweep = 360f;
                break;
        }

        // Clockwise runs from the high end of the range down; with the full turn both ends are the start edge.
        float start = method == FillMethod.Radial360 ? low : clockwise ? low + sweep : low;
        float direction = clockwise ? -1f : 1f;
        float extent = sweep * amount;

        int count = 0;
        local[count++] = centre;
        local[count++] = RayToEdge(rect, centre, start);

        // Corners inside the swept range, in sweep order.
        Span<float> cornerAngles = stackalloc float[4];
        Span<Vector2> corners = stackalloc Vector2[4];
        int cornerCount = 0;
        for (int i = 0; i < 4; i++)
        {
            Vector2 corner = new(i is 0 or 3 ? rect.X : rect.XMax, i < 2 ? rect.Y : rect.YMax);
            Vector2 offset = corner - centre;
            if (offset.LengthSquared() < 1e-8f)
            {
                continue;
            }

            float angle = MathF.Atan2(offset.Y, offset.X) * (180f / MathF.PI);
            float along = Wrap((angle - start) * direction);
            if (along > 1e-3f && along < extent - 1e-3f)
            {
                int at = cornerCount++;
                while (at > 0 && cornerAngles[at - 1] > along)
                {
                    cornerAngles[at] = cornerAngles[at - 1];
                    corners[at] = corners[at - 1];
                    at--;
                }

                cornerAngles[at] = along;
                corners[at] = corner;
            }
        }

        for (int i = 0; i < cornerCount; i++)
        {
            local[count++] = corners[i];
        }

        local[count++] = RayToEdge(rect, centre, start + (direction * extent));
        return count;
    }

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        return degrees < 0f ? degrees + 360f : degrees;
    }

    /// <summary>Where a ray from <paramref name="from"/> at <paramref name="degrees"/> leaves the rectangle.</summary>
    private static Vector2 RayToEdge(Rect rect, Vector2 from, float degrees)
    {
        float radians = degrees * (MathF.PI / 180f);
        var direction = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
        float t = float.MaxValue;
        if (direction.X > 1e-6f)
        {
            t = MathF.Min(t, (rect.XMax - from.X) / direction.X);
        }
        else if (direction.X < -1e-6f)
        {
            t = MathF.Min(t, (rect.X - from.X) / direction.X);
        }

        if (direction.Y > 1e-6f)
        {
            t = MathF.Min(t, (rect.YMax - from.Y) / direction.Y);
        }
        else if (direction.Y < -1e-6f)
        {
            t = MathF.Min(t, (rect.Y - from.Y) / direction.Y);
        }

        Vector2 point = from + (direction * t);
        return Vector2.Clamp(point, rect.Min, rect.Max);
    }
}
