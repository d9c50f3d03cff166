/*
 * Converts JSON number arrays to vectors and rects. TryConvert picks the count from the field's
 * kind and boxes the result as that type, while TemplateSession calls TryRead directly for layout
 * values; both share its checks and its Vector4 carrier.
 */
using System;
using System.Numerics;
using System.Text.Json;

namespace Engine.Templates;

/// <summary>A vector of two, three or four numbers, or a rect as [x, y, w, h], written as an array.</summary>
internal sealed class VectorConverter : IValueConverter
{
    public bool TryConvert(TemplateSession session, JsonElement value, ValueKind kind, Type type, string path, SceneObject root, out object? result)
    {
        result = null;
        int count = kind switch
        {
            ValueKind.Vector2 => 2,
            ValueKind.Vector3 => 3,
            _ => 4,
        };
        if (!TryRead(session, value, count, path, out Vector4 v))
        {
            return false;
        }

        // Each arm boxes its own type, as the field needs: [1, 2, 3, 4] becomes a Rect at 1, 2
        // sized 3 by 4.
        result = kind switch
        {
            ValueKind.Vector2 => new Vector2(v.X, v.Y),
            ValueKind.Vector3 => new Vector3(v.X, v.Y, v.Z),
            ValueKind.Rect => new Rect(v.X, v.Y, v.Z, v.W),
            _ => v,
        };
        return true;
    }

    /// <summary>Reads <paramref name="count"/> numbers (one may be a bare number) into the first parts of a vector.</summary>
    public static bool TryRead(TemplateSession session, JsonElement value, int count, string path, out Vector4 result)
    {
        result = default;
        if (count == 1 && value.ValueKind == JsonValueKind.Number)
        {
            result.X = (float)value.GetDouble();
            return true;
        }

        // A count of 1 takes only a bare number, so [5] is refused. The kind is tested before
        // GetArrayLength, which throws on anything but an array.
        if (count == 1 || value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != count)
        {
            return session.Fail(path, count == 1 ? "expected a number" : $"expected an array of {count} numbers");
        }

        // Four slots bound count to 4; the length check above keeps index below count.
        Span<float> parts = stackalloc float[4];
        int index = 0;
        foreach (JsonElement item in value.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number)
            {
                // One bad item refuses the whole array, and result stays at its default.
                return session.Fail(path, $"expected an array of {count} numbers");
            }

            parts[index++] = (float)item.GetDouble();
        }

        result = new Vector4(parts[0], parts[1], parts[2], parts[3]);
        return true;
    }
}
