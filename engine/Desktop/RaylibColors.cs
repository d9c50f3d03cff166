/*
 * Maps each colour channel between floats of 0 to 1 and bytes.
 */
using System;

namespace Engine.Desktop;

/// <summary>Conversions between the engine's float colours and raylib's bytes.</summary>
public static class RaylibColors
{
    public static Raylib_cs.Color From(Engine.Color color) => new(ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A));

    public static Engine.Color To(Raylib_cs.Color color) => new(color.R / 255f, color.G / 255f, color.B / 255f, color.A / 255f);

    /// <summary>
    /// Clamped before scaling, so 1.2 gives 255; 0.5 becomes 127.5 and rounds to 128.
    /// </summary>
    private static byte ToByte(float value) => (byte)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f);
}
