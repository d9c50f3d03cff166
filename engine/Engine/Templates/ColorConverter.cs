/*
 * Turns a JSON value into a Color by its shape: strings go through hex parsing, and everything
 * else is read by VectorConverter as three or four numbers.
 */
using System;
using System.Numerics;
using System.Text.Json;

namespace Engine.Templates;

/// <summary>A colour, written as "#RRGGBB", "#RRGGBBAA", [r, g, b] or [r, g, b, a].</summary>
internal sealed class ColorConverter : IValueConverter
{
    public bool TryConvert(TemplateSession session, JsonElement value, ValueKind kind, Type type, string path, SceneObject root, out object? result)
    {
        result = null;
        if (value.ValueKind == JsonValueKind.String)
        {
            if (Color.TryParseHex(value.GetString()!, out Color color))
            {
                result = color;
                return true;
            }

            return session.Fail(path, $"'{value.GetString()}' is not a colour; use \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a]");
        }

        // The kind is tested first because GetArrayLength throws on anything but an array.
        if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == 3 && VectorConverter.TryRead(session, value, 3, path, out Vector4 rgb))
        {
            // Alpha is filled in as 1 and the numbers pass unscaled, so [1, 0.5, 0] gives Color(1,
            // 0.5, 0, 1).
            result = new Color(rgb.X, rgb.Y, rgb.Z, 1f);
            return true;
        }

        if (!VectorConverter.TryRead(session, value, 4, path, out Vector4 rgba))
        {
            return false;
        }

        result = new Color(rgba.X, rgba.Y, rgba.Z, rgba.W);
        return true;
    }
}
