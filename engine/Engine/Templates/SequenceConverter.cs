using System;
using System.Collections;
using System.Text.Json;

namespace Engine.Templates;

/// <summary>A list or an array, written as a JSON array whose items are read by their own kind's converter.</summary>
internal sealed class SequenceConverter : IValueConverter
{
    public bool TryConvert(TemplateSession session, JsonElement value, ValueKind kind, Type type, string path, SceneObject root, out object? result)
    {
        result = null;
        if (value.ValueKind != JsonValueKind.Array)
        {
            return session.Fail(path, "expected an array");
        }

        Type elementType = kind == ValueKind.List ? type.GetGenericArguments()[0] : type.GetElementType()!;
        ValueKind elementKind = FieldCatalog.KindOf(elementType);
        int length = value.GetArrayLength();
        // The list's parameterless constructor: one with a capacity would be called through a stub the runtime
        // compiles for each list type.
        IList items = kind == ValueKind.List
            ? (IList)Activator.CreateInstance(type)!
            : Array.CreateInstance(elementType, length);
        bool ok = true;
        int index = 0;
        foreach (JsonElement item in value.EnumerateArray())
        {
            bool converted = session.TryConvert(item, elementKind, elementType, $"{path}[{index}]", root, out object? element);
            ok &= converted;
            if (kind == ValueKind.List)
            {
                items.Add(converted ? element : null);
            }
            else if (converted)
            {
                items[index] = element;
            }

            index++;
        }

        result = items;
        return ok;
    }
}
