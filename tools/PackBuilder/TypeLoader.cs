using System;
using System.Collections.Generic;
using System.IO;
using System.Reflection;
using System.Runtime.Loader;

namespace PackBuilder;

/// <summary>Loads every managed assembly of a folder so templates can be checked against the game's component types.</summary>
public static class TypeLoader
{
    private static readonly HashSet<string> s_resolvingFolders = new(StringComparer.Ordinal);

    public static List<Assembly> LoadFolder(string folder)
    {
        var assemblies = new List<Assembly>();
        if (!Directory.Exists(folder))
        {
            throw new DirectoryNotFoundException($"The types folder '{folder}' does not exist.");
        }

        // Dependencies of the game's assemblies come from the same folder.
        lock (s_resolvingFolders)
        {
            if (s_resolvingFolders.Add(Path.GetFullPath(folder)))
            {
                AssemblyLoadContext.Default.Resolving += (context, name) =>
                {
                    string candidate = Path.Combine(folder, name.Name + ".dll");
                    return File.Exists(candidate) ? context.LoadFromAssemblyPath(Path.GetFullPath(candidate)) : null;
                };
            }
        }

        var loaded = new Dictionary<string, Assembly>(StringComparer.OrdinalIgnoreCase);
        foreach (Assembly assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            loaded.TryAdd(assembly.GetName().Name ?? string.Empty, assembly);
        }

        string[] files = Directory.GetFiles(folder, "*.dll");
        Array.Sort(files, StringComparer.Ordinal);
        foreach (string file in files)
        {
            AssemblyName name;
            try
            {
                name = AssemblyName.GetAssemblyName(file);
            }
            catch (BadImageFormatException)
            {
                continue; // a native library
            }

            if (loaded.TryGetValue(name.Name ?? string.Empty, out Assembly? existing))
            {
                // The engine this tool runs on is the one the game's components derive from.
                assemblies.Add(existing);
                continue;
            }

            try
            {
                Assembly assembly = AssemblyLoadContext.Default.LoadFromAssemblyPath(Path.GetFullPath(file));
                loaded.Add(name.Name ?? file, assembly);
                assemblies.Add(assembly);
            }
            catch (Exception e) when (e is FileLoadException or BadImageFormatException)
            {
                // An assembly that cannot load here holds no component a template could use.
            }
        }

        return assemblies;
    }
}
