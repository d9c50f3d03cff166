/*
 * Splits a pattern at its last slash into a folder and a file-name part, turns a final "**" folder
 * into a recursive search, and lists the matches under the root. PackBuild appends the relative
 * paths to a rule's target prefix.
 */
using System;
using System.Collections.Generic;
using System.IO;

namespace PackBuilder;

/// <summary>
/// Matches "dir/*.ext", "dir/**/*.ext" (any depth) and plain file paths under a root folder, giving each match's
/// path relative to the pattern's fixed folder.
/// </summary>
public static class FileGlob
{
    public static List<(string FullPath, string Relative)> Match(string root, string pattern)
    {
        var matches = new List<(string, string)>();
        string normalized = pattern.Replace('\\', '/');
        int slash = normalized.LastIndexOf('/');
        string folder = slash < 0 ? string.Empty : normalized[..slash];
        string filePattern = slash < 0 ? normalized : normalized[(slash + 1)..];
        SearchOption depth = SearchOption.TopDirectoryOnly;
        if (folder == "**" || folder.EndsWith("/**", StringComparison.Ordinal))
        {
            folder = folder.Length == 2 ? string.Empty : folder[..^3];
            depth = SearchOption.AllDirectories;
        }

        if (folder.Contains('*', StringComparison.Ordinal) || folder.Contains('?', StringComparison.Ordinal))
        {
            throw new ArgumentException($"'{pattern}': wildcards go in the file name or as a final '**' folder only.");
        }

        string baseFolder = Path.Combine(root, folder);
        // A missing folder counts as no match, which the caller reports against its rule.
        if (!Directory.Exists(baseFolder))
        {
            return matches;
        }

        foreach (string file in Directory.EnumerateFiles(baseFolder, filePattern, depth))
        {
            matches.Add((file, Path.GetRelativePath(baseFolder, file).Replace('\\', '/')));
        }

        // Enumeration order is not guaranteed, so sorting keeps results and error order
        // repeatable.
        matches.Sort((a, b) => string.CompareOrdinal(a.Item2, b.Item2));
        return matches;
    }
}
