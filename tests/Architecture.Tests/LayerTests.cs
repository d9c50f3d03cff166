/*
 * Holds the repository to the layer table in Layers.All. Four tests read project files and sources
 * from disk and look up the layer of a path with Layers.Of; the last reads the compiled game
 * assembly through TypeReferences. Breaches are gathered into a list before the assertion, so one
 * run shows them together. Moving a folder or allowing a new reference therefore means editing the
 * table, not these tests.
 */
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using Xunit;

namespace Architecture.Tests;

/// <summary>The layer rules read from the project files and the code: each test lists every breach it finds.</summary>
public sealed class LayerTests
{
    [Fact]
    public void Every_project_lives_in_a_known_layer()
    {
        string[] homeless = Layers.Projects().Where(project => Layers.Of(project) is null).ToArray();

        Assert.True(homeless.Length == 0, "projects outside every layer (place their folder in Layers.All): " + string.Join(", ", homeless));
    }

    [Fact]
    public void Projects_reference_only_the_layers_under_them()
    {
        var breaches = new List<string>();
        foreach (string project in Layers.Projects())
        {
            Layer? layer = Layers.Of(project);
            // A project without a layer has no rule to check here;
            // Every_project_lives_in_a_known_layer reports it.
            if (layer is null)
            {
                continue;
            }

            foreach (string reference in Layers.ProjectReferences(project))
            {
                // Projects lying side by side in one folder may reference each other even if their
                // layer does not list its own folder.
                bool sameProjectFolder = Path.GetDirectoryName(reference) == Path.GetDirectoryName(project);
                // IsUnder compares with a slash appended, so engine/Engine does not admit a path
                // under engine/EngineTools.
                bool allowed = layer.MayReference.Any(folder => Layers.IsUnder(reference, folder));
                if (!allowed && !sameProjectFolder)
                {
                    breaches.Add($"{project} -> {reference}");
                }
            }
        }

        Assert.True(breaches.Count == 0, "references that point up or across the layers:\n" + string.Join("\n", breaches));
    }

    [Fact]
    public void Only_the_desktop_host_and_benchmarks_use_raylib()
    {
        var breaches = new List<string>();
        // Two passes are made because a project can reach raylib without naming the package
        // itself, through a project it references; the second pass looks for the using directive
        // in the sources.
        foreach (string project in Layers.Projects().Where(p => !Layers.RaylibFolders.Any(folder => Layers.IsUnder(p, folder))))
        {
            // NuGet package ids ignore case, so the comparison does too.
            if (Layers.PackageReferences(project).Any(package => package.StartsWith("Raylib", System.StringComparison.OrdinalIgnoreCase)))
            {
                breaches.Add(project);
            }
        }

        foreach (string file in Layers.SourceFiles("*.cs").Where(f => !Layers.RaylibFolders.Any(folder => Layers.IsUnder(f, folder))))
        {
            // ReadLines is lazy and Any stops at the first hit, so a file is read no further than
            // needed and listed once.
            if (File.ReadLines(Path.Combine(Layers.Root, file)).Any(line => line.StartsWith("using Raylib_cs", System.StringComparison.Ordinal)))
            {
                breaches.Add(file);
            }
        }

        Assert.True(breaches.Count == 0, "raylib outside the desktop host:\n" + string.Join("\n", breaches));
    }

    [Fact]
    public void Code_lives_in_its_layers_namespace()
    {
        // The pattern ends after the name, so it matches both file-scoped and block namespaces;
        // Multiline lets ^ match at each line start.
        var declaration = new Regex(@"^namespace\s+([\w.]+)", RegexOptions.Multiline);
        var breaches = new List<string>();
        foreach (string file in Layers.SourceFiles("*.cs"))
        {
            Layer? layer = Layers.Of(file);
            // The pattern fails for a file outside the layers and for a layer whose namespace is
            // null, such as tools or tests, so both are skipped.
            if (layer?.Namespace is not string root)
            {
                continue;
            }

            foreach (Match match in declaration.Matches(File.ReadAllText(Path.Combine(Layers.Root, file))))
            {
                string name = match.Groups[1].Value;
                // The added dot keeps a name like GameTools out of the root Game while Game.Slots
                // is in.
                bool inRoot = name == root || name.StartsWith(root + ".", System.StringComparison.Ordinal);

                // The engine's own namespace must not take in the desktop host's.
                bool desktopInEngine = root == "Engine" && name.StartsWith("Engine.Desktop", System.StringComparison.Ordinal);
                // Engine.Desktop begins with "Engine." and so passes inRoot; without the second
                // condition desktop code placed in engine/Engine would go unnoticed.
                if (!inRoot || desktopInEngine)
                {
                    breaches.Add($"{file}: namespace {name} (the layer's is {root})");
                }
            }
        }

        Assert.True(breaches.Count == 0, "code outside its layer's namespace:\n" + string.Join("\n", breaches));
    }

    /// <summary>
    /// GameManager serves only to locate the game's assembly. The predicate can forbid the whole of
    /// Game because Breaches first lets through names inside Game.Slots itself.
    /// </summary>
    [Fact]
    public void The_slot_model_names_no_other_namespace_of_the_game()
    {
        // The machine is the game's lower half: the managers and states above it reach it, never the other way.
        string[] breaches = TypeReferences.Breaches(typeof(Game.GameManager).Assembly.Location, "Game.Slots",
            ns => TypeReferences.IsIn(ns, "Game")).ToArray();

        Assert.True(breaches.Length == 0, "the slot model reaches up into the game:\n" + string.Join("\n", breaches));
    }
}
