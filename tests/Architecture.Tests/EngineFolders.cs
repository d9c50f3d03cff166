using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;

namespace Architecture.Tests;

/// <summary>
/// The folders of engine/Engine as a graph: each folder is a namespace, and a file depends on the engine
/// namespaces it imports or names in full. The bottom folders share the namespace <c>Engine</c>, so every folder
/// sees them; each other folder is <c>Engine.{Folder}</c>.
/// </summary>
internal static class EngineFolders
{
    public const string Folder = "engine/Engine";

    public const string BottomNamespace = "Engine";

    /// <summary>The scene and what it stands on; they may use no other folder of the engine.</summary>
    public static readonly string[] Bottom = { "Core", "Diagnostics", "Input", "Platform", "Scene" };

    private static readonly Regex s_namespace = new(@"^namespace\s+([\w.]+)\s*;", RegexOptions.Multiline);
    private static readonly Regex s_engineName = new(@"(?<![\w.])Engine(?!\w)(?:\.[A-Za-z_]\w*)*");
    private static readonly Regex s_stringsAndComments = new(@"""(?:\\.|[^""\\])*""|'(?:\\.|[^'\\])+'|//.*$|/\*.*?\*/");
    private static readonly Regex s_cref = new(@"cref=""([^""]*)""");

    /// <summary>The namespace the files of <paramref name="folder"/> (the first folder under engine/Engine) must declare.</summary>
    public static string NamespaceOf(string folder) =>
        folder.Length == 0 || Bottom.Contains(folder) ? BottomNamespace : BottomNamespace + "." + folder;

    /// <summary>Every source file of the engine with its folder (empty for files at the top).</summary>
    public static IEnumerable<(string File, string Folder)> Files() =>
        Layers.SourceFiles("*.cs")
            .Where(file => Layers.IsUnder(file, Folder))
            .Select(file =>
            {
                string[] parts = file[(Folder.Length + 1)..].Split('/');
                return (file, parts.Length > 1 ? parts[0] : string.Empty);
            });

    /// <summary>The namespaces a file declares.</summary>
    public static IEnumerable<string> DeclaredNamespaces(string source) =>
        s_namespace.Matches(source).Select(match => match.Groups[1].Value);

    /// <summary>
    /// The engine namespaces a file uses: those of its <c>using</c> directives and of the names it writes in full
    /// (code and documentation references; string literals and plain comments left out).
    /// </summary>
    public static IEnumerable<string> UsedNamespaces(string source, ISet<string> known)
    {
        var used = new HashSet<string>(StringComparer.Ordinal);
        IEnumerable<string> names = source.Split('\n').SelectMany(line => line.TrimStart().StartsWith("///", StringComparison.Ordinal)
            ? s_cref.Matches(line).SelectMany(cref => s_engineName.Matches(cref.Groups[1].Value))
            : s_engineName.Matches(s_stringsAndComments.Replace(line, "\"\"")))
            .Select(match => match.Value);
        foreach (string fullName in names)
        {
            // The longest prefix of the name that is a folder's namespace: Engine.UI.Text -> Engine.UI.
            string name = fullName;
            while (!known.Contains(name) && name.Contains('.'))
            {
                name = name[..name.LastIndexOf('.')];
            }

            used.Add(name);
        }

        return used;
    }

    /// <summary>The folder graph: namespace -> (namespace it uses -> a file that shows it).</summary>
    public static Dictionary<string, Dictionary<string, string>> Graph()
    {
        (string File, string Folder)[] files = Files().ToArray();
        var known = new HashSet<string>(files.Select(f => NamespaceOf(f.Folder)), StringComparer.Ordinal);
        var graph = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        foreach ((string file, string folder) in files)
        {
            string from = NamespaceOf(folder);
            Dictionary<string, string> edges = graph.TryGetValue(from, out var found) ? found : graph[from] = new(StringComparer.Ordinal);
            foreach (string to in UsedNamespaces(File.ReadAllText(Path.Combine(Layers.Root, file)), known))
            {
                if (to != from)
                {
                    edges.TryAdd(to, file);
                }
            }
        }

        return graph;
    }

    /// <summary>One cycle of the graph as the namespaces along it (the first repeated at the end), or null.</summary>
    public static IReadOnlyList<string>? FindCycle(IReadOnlyDictionary<string, Dictionary<string, string>> graph)
    {
        var state = new Dictionary<string, bool>(StringComparer.Ordinal); // false: on the path; true: done.
        var path = new List<string>();
        foreach (string start in graph.Keys.OrderBy(k => k, StringComparer.Ordinal))
        {
            if (Visit(start) is { } cycle)
            {
                return cycle;
            }
        }

        return null;

        List<string>? Visit(string node)
        {
            if (state.TryGetValue(node, out bool done))
            {
                return done ? null : path.Skip(path.IndexOf(node)).Append(node).ToList();
            }

            state[node] = false;
            path.Add(node);
            if (graph.TryGetValue(node, out var edges))
            {
                foreach (string next in edges.Keys.OrderBy(k => k, StringComparer.Ordinal))
                {
                    if (Visit(next) is { } cycle)
                    {
                        return cycle;
                    }
                }
            }

            path.RemoveAt(path.Count - 1);
            state[node] = true;
            return null;
        }
    }
}
