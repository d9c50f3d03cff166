/*
 * Turns a JSON object into a nested plain object: it settles the concrete class, creates an
 * instance and passes the same JSON to the session to fill the fields. Problems are reported
 * through the session under the value's path.
 */
using System;
using System.Text.Json;

namespace Engine.Templates;

/// <summary>
/// A nested plain class or struct, written as an object of its fields; <c>"$type": "ClassName"</c> picks a class
/// derived from the field's type.
/// </summary>
internal sealed class PlainConverter : IValueConverter
{
    public bool TryConvert(TemplateSession session, JsonElement value, ValueKind kind, Type type, string path, SceneObject root, out object? result)
    {
        result = null;
        if (value.ValueKind != JsonValueKind.Object)
        {
            return session.Fail(path, $"expected an object of {type.Name}'s fields");
        }

        Type concrete = type;
        if (value.TryGetProperty(PlainSubtypes.Key, out JsonElement typeName))
        {
            if (typeName.ValueKind != JsonValueKind.String)
            {
                return session.Fail(TemplateSession.Join(path, PlainSubtypes.Key), "expected a class name");
            }

            Type? named = PlainSubtypes.Find(type, typeName.GetString()!, out string? typeError);
            if (named is null)
            {
                return session.Fail(TemplateSession.Join(path, PlainSubtypes.Key), typeError!);
            }

            concrete = named;
        }
        else if (type.IsAbstract)
        {
            return session.Fail(path, $"{type.Name} is abstract; name the class with \"{PlainSubtypes.Key}\"");
        }

        // A struct is boxed here, and the fields are set on that box, so the box itself must be
        // the result.
        result = Activator.CreateInstance(concrete, nonPublic: true)!;
        // SetFields reports through the error count, so only its growth marks this object as
        // failed: 2 before and 2 after is a success, despite the earlier errors.
        int before = session.ErrorCount;
        session.SetFields(result, value, path, root);
        return session.ErrorCount == before;
    }
}
