using System;
using System.Collections.Generic;
using System.Reflection;

namespace Engine.Templates;

/// <summary>The component types templates may name: by full name, or by short name where that is unique.</summary>
public sealed class ComponentTypes
{
    private static readonly object s_defaultLock = new();
    private static ComponentTypes? s_default;
    private static int s_defaultAssemblyCount;

    private readonly Dictionary<string, Type> m_byFullName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Type>> m_byShortName = new(StringComparer.Ordinal);
    private readonly HashSet<Assembly> m_scanned = new();

    public ComponentTypes(IEnumerable<Assembly> assemblies)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        AddAssemblies(assemblies);
        Add(typeof(Transform));
    }

    private ComponentTypes()
    {
        Add(typeof(Transform));
    }

    // A copy of another table with the types of the assemblies it had not scanned yet: the other stays as it was,
    // for a reader that holds it.
    private ComponentTypes(ComponentTypes scanned, IEnumerable<Assembly> assemblies)
    {
        foreach ((string fullName, Type type) in scanned.m_byFullName)
        {
            m_byFullName.Add(fullName, type);
        }

        foreach ((string shortName, List<Type> types) in scanned.m_byShortName)
        {
            m_byShortName.Add(shortName, new List<Type>(types));
        }

        m_scanned.UnionWith(scanned.m_scanned);
        AddAssemblies(assemblies);
    }

    /// <summary>Just the given component types (and the transform); for tools and tests that name their own.</summary>
    public static ComponentTypes FromTypes(IEnumerable<Type> types)
    {
        ArgumentNullException.ThrowIfNull(types);
        var result = new ComponentTypes();
        foreach (Type type in types)
        {
            if (type.IsAbstract || !typeof(Component).IsAssignableFrom(type))
            {
                throw new ArgumentException($"{type.FullName} is not a component type that can be created.", nameof(types));
            }

            result.Add(type);
        }

        return result;
    }

    /// <summary>
    /// The component types of every assembly loaded now; when more assemblies have loaded since the last call, a new
    /// table adds theirs (each assembly is scanned once).
    /// </summary>
    public static ComponentTypes FromLoadedAssemblies()
    {
        Assembly[] assemblies = AppDomain.CurrentDomain.GetAssemblies();
        lock (s_defaultLock)
        {
            if (s_default is null || s_defaultAssemblyCount != assemblies.Length)
            {
                s_default = s_default is null ? new ComponentTypes(assemblies) : new ComponentTypes(s_default, assemblies);
                s_defaultAssemblyCount = assemblies.Length;
            }

            return s_default;
        }
    }

    /// <summary>Finds a type by full name or unique short name; the error says why none was found.</summary>
    public Type? Find(string name, out string? error)
    {
        error = null;
        if (m_byFullName.TryGetValue(name, out Type? type))
        {
            return type;
        }

        if (m_byShortName.TryGetValue(name, out List<Type>? candidates))
        {
            if (candidates.Count == 1)
            {
                return candidates[0];
            }

            var names = new string[candidates.Count];
            for (int i = 0; i < names.Length; i++)
            {
                names[i] = candidates[i].FullName ?? candidates[i].Name;
            }

            Array.Sort(names, StringComparer.Ordinal);
            error = $"component type '{name}' is ambiguous: {string.Join(", ", names)}";
            return null;
        }

        error = $"unknown component type '{name}'";
        return null;
    }

    private void AddAssemblies(IEnumerable<Assembly> assemblies)
    {
        foreach (Assembly assembly in assemblies)
        {
            if (m_scanned.Add(assembly))
            {
                AddAssembly(assembly);
            }
        }
    }

    // Only the engine and assemblies built against it can define components; the rest are not scanned.
    private void AddAssembly(Assembly assembly)
    {
        if (!AssemblyTypes.MayDeriveFrom(assembly, typeof(Component).Assembly))
        {
            return;
        }

        foreach (Type? type in AssemblyTypes.Loadable(assembly))
        {
            if (type is not null && !type.IsAbstract && !type.ContainsGenericParameters && type != typeof(Transform)
                && typeof(Component).IsAssignableFrom(type))
            {
                Add(type);
            }
        }
    }

    private void Add(Type type)
    {
        string fullName = (type.FullName ?? type.Name).Replace('+', '.');
        if (!m_byFullName.TryAdd(fullName, type))
        {
            return;
        }

        if (!m_byShortName.TryGetValue(type.Name, out List<Type>? list))
        {
            list = new List<Type>();
            m_byShortName.Add(type.Name, list);
        }

        list.Add(type);
    }
}
