using System;
using System.Text.Json;

namespace Engine.Templates;

/// <summary>An enum value, written as a member's name.</summary>
internal sealed class EnumConverter : IValueConverter
{
    public bool TryConvert(TemplateSession session, JsonElement value, ValueKind kind, Type type, string path, SceneObject root, out object? result)
    {
        result = null;
        string? text = value.ValueKind == JsonValueKind.String ? value.GetString() : null;

        // Member names only: a number would pass any value, named or not.
        if (string.IsNullOrEmpty(text) || char.IsDigit(text[0]) || text[0] == '-'
            || !Enum.TryParse(type, text, ignoreCase: false, out result))
        {
            return session.Fail(path, $"expected a member of {type.Name} ({string.Join(", ", Enum.GetNames(type))})");
        }

        return true;
    }
}
