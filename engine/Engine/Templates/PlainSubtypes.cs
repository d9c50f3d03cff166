using System;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Templates;

/// <summary>
/// The class a template's <c>"$type"</c> key names for a plain field: the field's own type or one derived from it,
/// by full name or unique short name. Lets a list of a base type hold objects of several derived kinds.
/// </summary>
internal static class PlainSubtypes
{
    public const string Key = "$type";

    private static readonly ConcurrentDictionary<(Type Declared, string Name), Type> s_found = new();

    public static Type? Find(Type declared, string name, out string? error)
    {
        error = null;
        if (s_found.TryGetValue((declared, name), out Type? cached))
        {
            return cached;
        }

        Type? match = null;
        foreach (Assembly assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (!AssemblyTypes.MayDeriveFrom(assembly, declared.Assembly))
            {
                continue;
            }

            foreach (Type? type in AssemblyTypes.Loadable(assembly))
            {
                if (type is null || type.IsAbstract || !declared.IsAssignableFrom(type)
                    || (type.Name != name && (type.FullName ?? string.Empty).Replace('+', '.') != name))
                {
                    continue;
                }

                if (match is not null && match != type)
                {
                    error = $"type '{name}' is ambiguous: {match.FullName}, {type.FullName}";
                    return null;
                }

                match = type;
            }
        }

        if (match is null)
        {
            error = $"no class '{name}' that is a {declared.Name}";
            return null;
        }

        if (FieldCatalog.KindOf(match) != ValueKind.Plain)
        {
            error = $"{match.FullName} is not plain data (it needs a constructor without arguments)";
            return null;
        }

        s_found[(declared, name)] = match;
        return match;
    }
}
