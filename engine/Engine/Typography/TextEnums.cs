using Engine.Assets;

namespace Engine.Typography;

/// <summary>Where a text block sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public enum HorizontalWrapMode
{
    /// <summary>Lines break to stay inside the rectangle's width.</summary>
    Wrap,
    Overflow,
}

public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit the rectangle's height are dropped.</summary>
    Truncate,
    Overflow,
}

/// <summary>One glyph placed by <see cref="TextLayout"/>: x and the baseline y in the rectangle's local space.</summary>
public readonly record struct GlyphPlacement(int Codepoint, Font? Font, float X, float Y, float Size, float Advance);

/// <summary>A laid-out line: its glyphs' range, its visible width and its baseline.</summary>
public readonly record struct TextLine(int FirstGlyph, int GlyphCount, float Width, float Baseline);
