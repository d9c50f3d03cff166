using System;
using System.Reflection;

namespace Engine.Templates;

/// <summary>Which assemblies can hold subtypes of another assembly's types, and the types an assembly can load.</summary>
internal static class AssemblyTypes
{
    /// <summary>True when <paramref name="assembly"/> is <paramref name="declaring"/> or references it: only then can it derive from its types.</summary>
    public static bool MayDeriveFrom(Assembly assembly, Assembly declaring)
    {
        if (assembly.IsDynamic)
        {
            return false;
        }

        if (assembly == declaring)
        {
            return true;
        }

        string? declaringName = declaring.GetName().Name;
        foreach (AssemblyName reference in assembly.GetReferencedAssemblies())
        {
            if (reference.Name == declaringName)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The assembly's types; those whose dependencies are missing are null, as they cannot be used in this run anyway.</summary>
    public static Type?[] Loadable(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types;
        }
    }
}
