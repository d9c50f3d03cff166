/*
 * Parses the manifest into pack definitions and checks its shape as it goes. Faults are added to
 * the caller's error list with the JSON position they occur at, so one read can report several.
 * The returned list may then be incomplete, and PackBuild.Run stops if any error was added.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;

namespace PackBuilder;

/// <summary>One source glob of a pack and the in-pack path prefix its files go under.</summary>
public sealed record PackFileRule(string From, string To);

/// <summary>One pack: its name, its folder under streaming assets, and its file rules.</summary>
public sealed record PackDefinition(string Name, string Directory, IReadOnlyList<PackFileRule> Files);

/// <summary>
/// Reads packs.json: <c>{"packs": [{"name": "screens", "directory": "", "files": [{"from": "screens/*.prefab",
/// "to": "Assets/Application/Prefabs/Screens/"}]}]}</c>.
/// </summary>
public static class PackManifest
{
    public const string FileName = "packs.json";

    /// <summary>
    /// An unreadable file or a wrong top-level shape gives an empty list plus one error; faults
    /// inside an entry do not stop the entries after it.
    /// </summary>
    public static List<PackDefinition> Read(string path, List<string> errors)
    {
        var packs = new List<PackDefinition>();
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(File.ReadAllBytes(path), new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException)
        {
            errors.Add($"{FileName}: cannot be read: {e.Message}");
            return packs;
        }

        // The parsed elements are valid only until the document is disposed; the definitions hold
        // plain strings, so they outlive it.
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object || !document.RootElement.TryGetProperty("packs", out JsonElement list)
                || list.ValueKind != JsonValueKind.Array)
            {
                errors.Add($"{FileName}: expected an object with a \"packs\" array");
                return packs;
            }

            int index = 0;
            // Ignores case, so "UI" and "ui" count as the same pack, even with different
            // directories.
            var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            foreach (JsonElement pack in list.EnumerateArray())
            {
                // The index advances here, before any continue, so a rejected entry still counts:
                // a fault in the second entry reads "packs[1]".
                string path0 = $"{FileName}: packs[{index++}]";
                string? name = Text(pack, "name");
                if (string.IsNullOrEmpty(name))
                {
                    errors.Add($"{path0}.name: missing");
                    continue;
                }

                if (!names.Add(name))
                {
                    errors.Add($"{path0}.name: the pack '{name}' is defined twice");
                    continue;
                }

                var rules = new List<PackFileRule>();
                // TryGetProperty throws on anything but an object; a name was found above, so this
                // entry is one.
                if (pack.TryGetProperty("files", out JsonElement files) && files.ValueKind == JsonValueKind.Array)
                {
                    int fileIndex = 0;
                    foreach (JsonElement rule in files.EnumerateArray())
                    {
                        string? from = Text(rule, "from");
                        if (string.IsNullOrEmpty(from))
                        {
                            errors.Add($"{path0}.files[{fileIndex}].from: missing");
                        }
                        else
                        {
                            // A missing "to" becomes an empty prefix, which puts the files at the
                            // pack's root.
                            rules.Add(new PackFileRule(from, Text(rule, "to") ?? string.Empty));
                        }

                        fileIndex++;
                    }
                }
                else
                {
                    errors.Add($"{path0}.files: expected an array of {{\"from\", \"to\"}} rules");
                }

                // Added even when some of its rules were faulty; the recorded errors tell the
                // caller not to use it.
                packs.Add(new PackDefinition(name, Text(pack, "directory") ?? string.Empty, rules));
            }
        }

        return packs;
    }

    /// <summary>
    /// Gives null for a missing key, a value that is not a string and a parent that is not an
    /// object, so callers need only one check.
    /// </summary>
    private static string? Text(JsonElement element, string key) =>
        element.ValueKind == JsonValueKind.Object && element.TryGetProperty(key, out JsonElement value) && value.ValueKind == JsonValueKind.String
            ? value.GetString()
            : null;
}
