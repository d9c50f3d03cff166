using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Xml.Linq;

namespace Architecture.Tests;

/// <summary>
/// The project's layers as folders, what each may reference, and the namespace its code lives in. A layer may use
/// only the layers under it; a project in a folder no layer names is itself a fault, so a new folder is placed
/// here on purpose.
/// </summary>
internal static class Layers
{
    private static readonly string[] s_framework = { "framework/core", "framework/tween", "framework/engine", "framework/android" };
    private static readonly string[] s_engine = { "engine/Engine" };

    /// <summary>Folder, the folders its projects may reference, and the root of its namespaces (null: any).</summary>
    public static readonly IReadOnlyList<Layer> All = new Layer[]
    {
        new("engine/Engine", Array.Empty<string>(), "Engine"),
        new("engine/Desktop", s_engine, "Engine.Desktop"),
        new("framework/core", Array.Empty<string>(), "Korvel.Framework"),
        new("framework/tween", s_engine, "Korvel.Framework"),
        new("framework/engine", new[] { "framework/core", "framework/tween", "engine/Engine" }, "Korvel.Framework"),
        new("framework/android", new[] { "framework/core", "framework/tween", "framework/engine", "engine/Engine" }, "Korvel.Framework"),
        new("backends", new[] { "framework/core" }, "Korvel.Backends"),
        new("server", new[] { "framework/core", "backends" }, "Korvel.Server"),
        new("game", s_framework.Concat(s_engine).ToArray(), "Game"),
        new("gallery", s_framework.Concat(s_engine).Concat(new[] { "backends" }).ToArray(), "Gallery"),
        new("tools", s_framework.Concat(s_engine).ToArray(), null),
        new("app", s_framework.Concat(s_engine).Concat(new[] { "engine/Desktop", "game", "gallery", "tools" }).ToArray(), "App"),
        new("bench", new[] { "engine", "framework", "backends", "server", "game", "gallery", "tools", "app", "bench" }, null),
        new("tests", new[] { "engine", "framework", "backends", "server", "game", "gallery", "tools", "app", "tests" }, null),

        // Built from the packed packages alone, never from the repository's projects.
        new("samples", Array.Empty<string>(), null),
    };

    /// <summary>The only folders whose projects may call raylib directly: the desktop host, its tests and the draw benchmark.</summary>
    public static readonly string[] RaylibFolders = { "engine/Desktop", "tests/Desktop.Tests", "bench" };

    public static string Root { get; } = FindRoot();

    /// <summary>The layer whose folder holds <paramref name="relativePath"/>, the longest folder first.</summary>
    public static Layer? Of(string relativePath) =>
        All.Where(layer => IsUnder(relativePath, layer.Folder)).OrderByDescending(layer => layer.Folder.Length).FirstOrDefault();

    public static bool IsUnder(string relativePath, string folder) =>
        relativePath.StartsWith(folder + "/", StringComparison.Ordinal);

    /// <summary>Every project file of the repository, as paths relative to its root with forward slashes.</summary>
    public static IEnumerable<string> Projects() =>
        SourceFiles("*.csproj");

    /// <summary>Files of a pattern below the root, leaving out build output and packages.</summary>
    public static IEnumerable<string> SourceFiles(string pattern)
    {
        foreach (string path in Directory.EnumerateFiles(Root, pattern, SearchOption.AllDirectories))
        {
            string relative = Relative(path);
            if (relative.Split('/').Any(part => part is "bin" or "obj" or "node_modules" || part.StartsWith('.')))
            {
                continue;
            }

            yield return relative;
        }
    }

    /// <summary>The project references of a project, relative to the root.</summary>
    public static IEnumerable<string> ProjectReferences(string project) =>
        Items(project, "ProjectReference").Select(include =>
            Relative(Path.GetFullPath(Path.Combine(Root, Path.GetDirectoryName(project)!, include.Replace('\\', '/')))));

    public static IEnumerable<string> PackageReferences(string project) => Items(project, "PackageReference");

    private static IEnumerable<string> Items(string project, string kind) =>
        XDocument.Load(Path.Combine(Root, project)).Descendants(kind)
            .Select(item => (string?)item.Attribute("Include"))
            .Where(include => include is not null)
            .Select(include => include!);

    private static string Relative(string path) => Path.GetRelativePath(Root, path).Replace('\\', '/');

    private static string FindRoot()
    {
        for (DirectoryInfo? folder = new(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            if (File.Exists(Path.Combine(folder.FullName, "SlotGame.slnx")))
            {
                return folder.FullName;
            }
        }

        throw new InvalidOperationException("the repository's root (the folder of SlotGame.slnx) is not above the tests");
    }
}

internal sealed record Layer(string Folder, string[] MayReference, string? Namespace);
