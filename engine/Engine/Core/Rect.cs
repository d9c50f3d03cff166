/*
 * Describes an immutable rectangle by one corner and a size, and works out the far edges, corners
 * and centre from these on each read. Contains and Intersect build on those edges. Sizes are
 * stored unchecked, so Min is the lower corner only while Width and Height are not negative.
 */
using System;
using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>An axis-aligned rectangle: its lower-left corner and its size, y up.</summary>
public readonly struct Rect : IEquatable<Rect>
{
    public Rect(float x, float y, float width, float height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public Rect(Vector2 min, Vector2 size)
        : this(min.X, min.Y, size.X, size.Y)
    {
    }

    public float X { get; }

    public float Y { get; }

    public float Width { get; }

    public float Height { get; }

    public float XMax => X + Width;

    public float YMax => Y + Height;

    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(XMax, YMax);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));

    /// <summary>
    /// All four edges count as inside, so a point on the border shared by two rectangles lies in
    /// both.
    /// </summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X <= XMax && point.Y >= Y && point.Y <= YMax;

    /// <summary>The overlap of two rectangles; empty (zero size) when they do not meet.</summary>
    public Rect Intersect(Rect other)
    {
        // The overlap runs from the larger lower edge to the smaller upper edge: spans 0 to 10 and
        // 6 to 14 give 6 to 10, a width of 4.
        float x0 = Math.Max(X, other.X);
        float y0 = Math.Max(Y, other.Y);
        float x1 = Math.Min(XMax, other.XMax);
        float y1 = Math.Min(YMax, other.YMax);
        // Rectangles that only touch count as not meeting. Missing on one axis zeroes both sizes,
        // but the position is kept, so test the size to detect an empty result.
        return x1 <= x0 || y1 <= y0 ? new Rect(x0, y0, 0f, 0f) : new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    public bool Equals(Rect other) => X == other.X && Y == other.Y && Width == other.Width && Height == other.Height;

    public override bool Equals(object? obj) => obj is Rect other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(X, Y, Width, Height);

    public static bool operator ==(Rect left, Rect right) => left.Equals(right);

    public static bool operator !=(Rect left, Rect right) => !left.Equals(right);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"(x {X}, y {Y}, w {Width}, h {Height})");
}
