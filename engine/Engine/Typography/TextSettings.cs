using System;
using Engine.Assets;

namespace Engine.Typography;

/// <summary>Everything a text's layout depends on; a layout recomputes only when these change.</summary>
public struct TextSettings : IEquatable<TextSettings>
{
    public string Text;

    /// <summary>When set, the first <see cref="CharCount"/> characters are laid out instead of <see cref="Text"/>.</summary>
    /// <remarks>The owner changes the buffer in place and bumps <see cref="CharsVersion"/> with each change.</remarks>
    public char[]? Chars;
    public int CharCount;
    public int CharsVersion;
    public Font? Font;
    public FontFallbacks? Fallbacks;
    public int FallbacksVersion;
    public float FontSize;
    public Rect Rect;
    public TextAnchor Alignment;
    public float LineSpacing;
    public HorizontalWrapMode HorizontalOverflow;
    public VerticalWrapMode VerticalOverflow;
    public bool BestFit;
    public int MinSize;
    public int MaxSize;

    public readonly bool Equals(TextSettings other) =>
        string.Equals(Text, other.Text, StringComparison.Ordinal)
        && Chars == other.Chars && CharCount == other.CharCount && CharsVersion == other.CharsVersion
        && Font == other.Font && Fallbacks == other.Fallbacks && FallbacksVersion == other.FallbacksVersion
        && FontSize == other.FontSize && Rect == other.Rect && Alignment == other.Alignment
        && LineSpacing == other.LineSpacing && HorizontalOverflow == other.HorizontalOverflow
        && VerticalOverflow == other.VerticalOverflow && BestFit == other.BestFit
        && MinSize == other.MinSize && MaxSize == other.MaxSize;

    public override readonly bool Equals(object? obj) => obj is TextSettings other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(Text, Font, FontSize, Rect, Alignment, BestFit);

    public static bool operator ==(TextSettings left, TextSettings right) => left.Equals(right);

    public static bool operator !=(TextSettings left, TextSettings right) => !left.Equals(right);
}
