/*
 * Checks the folder rules of the engine and the helpers that read them. The first three tests run
 * EngineFolders over the real sources: declared namespaces, edges leaving the bottom namespace,
 * and cycles in the whole graph. The two theories feed small hand-made graphs and source texts to
 * FindCycle and UsedNamespaces, so a fault in the helpers shows up apart from a fault in the
 * engine's layering.
 */
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Xunit;

namespace Architecture.Tests;

/// <summary>engine/Engine's folders: a namespace each, layered with the scene at the bottom and no cycle.</summary>
public sealed class EngineFolderTests
{
    [Fact]
    public void Every_engine_file_declares_its_folders_namespace()
    {
        var breaches = new List<string>();
        foreach ((string file, string folder) in EngineFolders.Files())
        {
            string expected = EngineFolders.NamespaceOf(folder);
            string[] declared = EngineFolders.DeclaredNamespaces(File.ReadAllText(Path.Combine(Layers.Root, file))).ToArray();
            // Exactly one declaration is required: a file with none, or with two, is a breach even
            // if one of them matches.
            if (declared.Length != 1 || declared[0] != expected)
            {
                breaches.Add($"{file}: namespace {string.Join(", ", declared)} (its folder's is {expected})");
            }
        }

        Assert.True(breaches.Count == 0, "engine files outside their folder's namespace:\n" + string.Join("\n", breaches));
    }

    [Fact]
    public void The_scene_and_the_folders_under_it_use_nothing_above_them()
    {
        Dictionary<string, Dictionary<string, string>> graph = EngineFolders.Graph();
        // Graph leaves out edges from a namespace to itself, so any edge still listed under the
        // bottom namespace is a breach. A missing key means no files there and passes.
        string[] breaches = graph.TryGetValue(EngineFolders.BottomNamespace, out var edges)
            ? edges.Select(edge => $"{edge.Value} uses {edge.Key}").ToArray()
            : [];

        Assert.True(breaches.Length == 0,
            $"the bottom of the engine ({string.Join(", ", EngineFolders.Bottom)}) reaches up; give the scene a system instead:\n"
            + string.Join("\n", breaches));
    }

    [Fact]
    public void The_engine_folders_form_no_cycle()
    {
        Dictionary<string, Dictionary<string, string>> graph = EngineFolders.Graph();
        IReadOnlyList<string>? cycle = EngineFolders.FindCycle(graph);

        // The message is built even when the assertion passes, hence the inner null check. Zipping
        // the cycle with itself shifted by one turns A B A into A -> B and B -> A, each with a
        // file that shows the edge.
        Assert.True(cycle is null, "engine folders in a cycle:\n" + (cycle is null ? string.Empty : string.Join("\n",
            cycle.Zip(cycle.Skip(1), (from, to) => $"{from} -> {to} ({graph[from][to]})"))));
    }

    /// <summary>
    /// In the third case the search starts at A but meets B again, so the lead-in A is cut and B C
    /// B remains. The fourth reaches D by two routes, which is no cycle.
    /// </summary>
    [Theory]
    [InlineData("A>B B>C", null)]
    [InlineData("A>B B>A", "A B A")]
    [InlineData("A>B B>C C>B", "B C B")]
    [InlineData("A>B A>C B>D C>D", null)]
    public void A_cycle_is_found_where_there_is_one(string edges, string? expected)
    {
        var graph = new Dictionary<string, Dictionary<string, string>>();
        foreach (string edge in edges.Split(' '))
        {
            // A source seen before reuses its edge map, so A>B A>C gives A two edges. A node with
            // no outgoing edge, such as C in the first case, gets no key, and FindCycle has to
            // cope with that.
            string[] ends = edge.Split('>');
            (graph.TryGetValue(ends[0], out var next) ? next : graph[ends[0]] = new())[ends[1]] = "file";
        }

        IReadOnlyList<string>? cycle = EngineFolders.FindCycle(graph);

        Assert.Equal(expected, cycle is null ? null : string.Join(' ', cycle));
    }

    /// <summary>
    /// The second case also shows that EngineLog does not count as Engine, and that Engine.UI.Text
    /// is cut back to Engine.UI. The last two show a plain comment and a string ignored but a cref
    /// counted.
    /// </summary>
    [Theory]
    [InlineData("using Engine.UI;\nnamespace Engine.Rendering;", "Engine.UI Engine.Rendering")]
    [InlineData("namespace Engine;\nclass A { Engine.UI.Text? m_text; EngineLog? m_log; }", "Engine Engine.UI")]
    [InlineData("namespace Engine;\n// Engine.UI draws it\nclass A { string m_name = \"Engine.UI.Text\"; }", "Engine")]
    [InlineData("namespace Engine;\n/// <see cref=\"Engine.Tweening.TweenEngine\"/>\nclass A { }", "Engine Engine.Tweening")]
    public void A_files_engine_namespaces_are_read_from_its_usings_and_full_names(string source, string expected)
    {
        var known = new HashSet<string> { "Engine", "Engine.UI", "Engine.Rendering", "Engine.Tweening" };

        // The helper returns a set, whose order is not promised, so both sides are sorted before
        // comparing.
        string[] used = EngineFolders.UsedNamespaces(source, known).OrderBy(n => n, System.StringComparer.Ordinal).ToArray();

        Assert.Equal(expected.Split(' ').OrderBy(n => n, System.StringComparer.Ordinal), used);
    }
}
