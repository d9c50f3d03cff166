using System;
using System.Text.Json;

namespace Engine.Templates;

/// <summary>Reads one kind of field value from a template's JSON; faults go to the session with their JSON path.</summary>
internal interface IValueConverter
{
    /// <summary>Converts <paramref name="value"/> (never JSON null) to <paramref name="type"/>; false when a fault was recorded.</summary>
    bool TryConvert(TemplateSession session, JsonElement value, ValueKind kind, Type type, string path, SceneObject root, out object? result);
}

/// <summary>The converter for each kind of field value a template can set.</summary>
internal static class ValueConverters
{
    private static readonly IValueConverter s_bool = new ScalarConverter(
        v => v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : null, "expected true or false");

    private static readonly IValueConverter s_int = new ScalarConverter(
        v => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i) ? i : null, "expected a whole number (int)");

    private static readonly IValueConverter s_long = new ScalarConverter(
        v => v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long l) ? l : null, "expected a whole number (long)");

    private static readonly IValueConverter s_float = new ScalarConverter(
        v => v.ValueKind == JsonValueKind.Number ? (float)v.GetDouble() : null, "expected a number");

    private static readonly IValueConverter s_double = new ScalarConverter(
        v => v.ValueKind == JsonValueKind.Number ? v.GetDouble() : null, "expected a number");

    private static readonly IValueConverter s_string = new ScalarConverter(
        v => v.ValueKind == JsonValueKind.String ? v.GetString() : null, "expected a string");

    private static readonly IValueConverter s_enum = new EnumConverter();
    private static readonly IValueConverter s_vector = new VectorConverter();
    private static readonly IValueConverter s_color = new ColorConverter();
    private static readonly IValueConverter s_reference = new ReferenceConverter();
    private static readonly IValueConverter s_sequence = new SequenceConverter();
    private static readonly IValueConverter s_plain = new PlainConverter();

    /// <summary>The converter for <paramref name="kind"/>; null for a kind no template can set.</summary>
    public static IValueConverter? For(ValueKind kind) => kind switch
    {
        ValueKind.Bool => s_bool,
        ValueKind.Int => s_int,
        ValueKind.Long => s_long,
        ValueKind.Float => s_float,
        ValueKind.Double => s_double,
        ValueKind.String => s_string,
        ValueKind.Enum => s_enum,
        ValueKind.Vector2 or ValueKind.Vector3 or ValueKind.Vector4 or ValueKind.Rect => s_vector,
        ValueKind.Color => s_color,
        ValueKind.Asset or ValueKind.SceneObject or ValueKind.Transform or ValueKind.Component => s_reference,
        ValueKind.List or ValueKind.Array => s_sequence,
        ValueKind.Plain => s_plain,
        _ => null,
    };

    /// <summary>A value read straight from one JSON token: a boolean, a number or a string.</summary>
    private sealed class ScalarConverter : IValueConverter
    {
        private readonly Func<JsonElement, object?> m_read;
        private readonly string m_fault;

        /// <param name="read">The value, or null when the token does not hold one.</param>
        public ScalarConverter(Func<JsonElement, object?> read, string fault)
        {
            m_read = read;
            m_fault = fault;
        }

        public bool TryConvert(TemplateSession session, JsonElement value, ValueKind kind, Type type, string path, SceneObject root, out object? result)
        {
            result = m_read(value);
            return result is not null || session.Fail(path, m_fault);
        }
    }
}
