/*
 * Run drives the build: it reads the manifest, then takes each pack through CollectFiles,
 * IsUpToDate, Validate and Write. Faults found in the manifest, rules and templates are gathered
 * as text in the shared result, so a faulty pack is left unwritten while the others still build.
 * Component types are loaded once, by the first pack that needs checking, and reused for the rest.
 * FindDataDirectory stands apart and helps a caller locate the data folder.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.IO.Compression;
using System.Reflection;
using Engine;

namespace PackBuilder;

/// <summary>
/// Builds the packs of a data folder: checks every template against the game's component types and the pack's
/// own files, then writes "{platform}_{name}.bundle" zips with lower-cased entry names. A pack whose inputs are
/// all older than its pack file is skipped.
/// </summary>
public static class PackBuild
{
    private static readonly string[] s_platforms = { "android", "ios", "standalonewindows" };

    /// <summary>The repository's data folder (the one holding packs.json), found above <paramref name="start"/> (the program's folder when null).</summary>
    /// <exception cref="DirectoryNotFoundException">No data/packs.json lies above the start.</exception>
    public static string FindDataDirectory(string? start = null)
    {
        string from = start ?? AppContext.BaseDirectory;
        // Climbs one parent at a time, so the nearest match wins; Parent is null at the drive
        // root, which ends the search.
        for (DirectoryInfo? folder = new(from); folder is not null; folder = folder.Parent)
        {
            string candidate = Path.Combine(folder.FullName, "data");
            if (File.Exists(Path.Combine(candidate, PackManifest.FileName)))
            {
                return candidate;
            }
        }

        throw new DirectoryNotFoundException($"data/{PackManifest.FileName} is not above {from}");
    }

    /// <summary>
    /// An unknown platform, a missing manifest or any manifest error ends the run before a pack is
    /// touched. Later errors only hold back the pack they belong to.
    /// </summary>
    public static PackBuildResult Run(PackBuildOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var result = new PackBuildResult();
        if (Array.IndexOf(s_platforms, options.Platform) < 0)
        {
            result.Errors.Add($"unknown platform '{options.Platform}'; expected one of {string.Join(", ", s_platforms)}");
            return result;
        }

        string manifestPath = Path.Combine(options.DataDirectory, PackManifest.FileName);
        if (!File.Exists(manifestPath))
        {
            result.Errors.Add($"{manifestPath}: not found");
            return result;
        }

        List<PackDefinition> packs = PackManifest.Read(manifestPath, result.Errors);
        if (!result.Succeeded)
        {
            return result;
        }

        ComponentTypes? types = null;
        // Templates are checked against the game's types, so a changed assembly counts as a changed input too.
        DateTime sharedInputsTime = File.GetLastWriteTimeUtc(manifestPath);
        // The newest time among the manifest and the assemblies counts for every pack, so touching
        // one DLL makes all of them stale.
        if (options.TypesDirectory is not null && Directory.Exists(options.TypesDirectory))
        {
            foreach (string assembly in Directory.GetFiles(options.TypesDirectory, "*.dll"))
            {
                DateTime time = File.GetLastWriteTimeUtc(assembly);
                sharedInputsTime = time > sharedInputsTime ? time : sharedInputsTime;
            }
        }

        foreach (PackDefinition pack in packs)
        {
            // A pack left out here is not checked at all and does not appear in the result's
            // Skipped list, which is for up-to-date packs.
            if (System.Linq.Enumerable.Contains(options.SkipPacks, pack.Name))
            {
                continue;
            }

            Dictionary<string, string>? files = CollectFiles(options.DataDirectory, pack, result.Errors);
            // CollectFiles has already recorded the reasons.
            if (files is null)
            {
                continue;
            }

            string outputFolder = Path.Combine(options.OutputDirectory, pack.Directory);
            string outputPath = Path.Combine(outputFolder, $"{options.Platform}_{pack.Name}.bundle");
            // Force short-circuits the time check. An up-to-date pack also skips template
            // validation, and if all packs are up to date no assembly is loaded.
            if (!options.Force && IsUpToDate(outputPath, files.Values, sharedInputsTime))
            {
                result.Skipped.Add(outputPath);
                continue;
            }

            types ??= LoadTypes(options, result.Errors);
            // Counted after the types are loaded, so only faults from this pack's own templates
            // hold it back, not a loading error or those of earlier packs.
            int errorsBefore = result.Errors.Count;
            Validate(options.DataDirectory, files, types, result.Errors);
            if (result.Errors.Count > errorsBefore)
            {
                continue;
            }

            Write(outputPath, files);
            result.Built.Add(outputPath);
            options.Log?.WriteLine($"pack {pack.Name}: {files.Count} files -> {outputPath}");
        }

        return result;
    }

    /// <summary>In-pack lower-cased name to source path, or null when the rules are faulty.</summary>
    private static Dictionary<string, string>? CollectFiles(string dataDirectory, PackDefinition pack, List<string> errors)
    {
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        bool ok = true;
        foreach (PackFileRule rule in pack.Files)
        {
            List<(string FullPath, string Relative)> matches;
            try
            {
                matches = FileGlob.Match(dataDirectory, rule.From);
            }
            catch (ArgumentException e)
            {
                // FileGlob rejects misplaced wildcards with this exception; it becomes an error
                // line that names the pack.
                errors.Add($"{PackManifest.FileName}: pack '{pack.Name}': {e.Message}");
                ok = false;
                continue;
            }

            if (matches.Count == 0)
            {
                errors.Add($"{PackManifest.FileName}: pack '{pack.Name}': '{rule.From}' matches no file");
                ok = false;
            }

            bool hasWildcard = rule.From.Contains('*', StringComparison.Ordinal) || rule.From.Contains('?', StringComparison.Ordinal);
            foreach ((string fullPath, string relative) in matches)
            {
                // A plain file mapped to a name without a trailing slash takes that name.
                string inPack = !hasWildcard && rule.To.Length > 0 && !rule.To.EndsWith('/') ? rule.To : rule.To + relative;
                string name = inPack.ToLowerInvariant();
                // Names are compared after lower-casing, so Icon.png and icon.png sent to the same
                // folder clash. The first source stays in the map and the error names both.
                if (!files.TryAdd(name, fullPath))
                {
                    errors.Add($"{PackManifest.FileName}: pack '{pack.Name}': '{name}' comes from both '{files[name]}' and '{fullPath}'");
                    ok = false;
                }
            }
        }

        return ok ? files : null;
    }

    /// <summary>
    /// True only when the pack file exists and is strictly newer than the shared inputs and all of
    /// its own files.
    /// </summary>
    private static bool IsUpToDate(string outputPath, IEnumerable<string> inputs, DateTime sharedInputsTime)
    {
        if (!File.Exists(outputPath))
        {
            return false;
        }

        DateTime outputTime = File.GetLastWriteTimeUtc(outputPath);
        // Equal times count as changed, since an input saved within the same clock tick as the
        // pack may not be in it.
        if (sharedInputsTime >= outputTime)
        {
            return false;
        }

        foreach (string input in inputs)
        {
            if (File.GetLastWriteTimeUtc(input) >= outputTime)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Gathers the engine's own assembly, those passed in the options and those of the types
    /// folder. A missing folder is recorded as an error, and the lookup is still built from the
    /// rest.
    /// </summary>
    private static ComponentTypes LoadTypes(PackBuildOptions options, List<string> errors)
    {
        var assemblies = new List<Assembly> { typeof(Component).Assembly };
        assemblies.AddRange(options.Assemblies);
        if (options.TypesDirectory is not null)
        {
            try
            {
                assemblies.AddRange(TypeLoader.LoadFolder(options.TypesDirectory));
            }
            catch (DirectoryNotFoundException e)
            {
                errors.Add(e.Message);
            }
        }

        return new ComponentTypes(assemblies);
    }

    /// <summary>
    /// Reads each prefab and scene of the pack for the errors this raises and drops the parsed
    /// result; other files are not opened here.
    /// </summary>
    private static void Validate(string dataDirectory, Dictionary<string, string> files, ComponentTypes types, List<string> errors)
    {
        // The resolver sees only this pack's files, so a template's references are looked up
        // within its own pack.
        var resolver = new PackContentResolver(files) { Types = types };
        var reader = new TemplateReader(resolver, types);
        var names = new List<string>(files.Keys);
        // Dictionary order is not guaranteed; sorting makes the errors come out in the same order
        // each run.
        names.Sort(StringComparer.Ordinal);
        foreach (string name in names)
        {
            string source = files[name];
            bool isPrefab = name.EndsWith(TemplateLoader.PrefabExtension, StringComparison.Ordinal);
            if (!isPrefab && !name.EndsWith(TemplateLoader.SceneExtension, StringComparison.Ordinal))
            {
                continue;
            }

            // Errors name the source file as the author knows it, relative to the data folder.
            string display = Path.GetRelativePath(dataDirectory, source).Replace('\\', '/');
            try
            {
                byte[] bytes = File.ReadAllBytes(source);
                if (isPrefab)
                {
                    reader.ReadPrefab(display, bytes);
                }
                else
                {
                    reader.ReadScene(display, bytes);
                }
            }
            catch (TemplateException e)
            {
                // One exception carries all faults found in that template, and the loop goes on to
                // the next file.
                errors.AddRange(e.Errors);
            }
        }
    }

    /// <summary>
    /// Replaces the pack file in one step, after the zip is complete.
    /// </summary>
    private static void Write(string outputPath, Dictionary<string, string> files)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(outputPath)!);
        string temporary = outputPath + ".tmp";
        // The block must end before the move: disposing the archive writes its directory and
        // releases the file.
        using (ZipArchive zip = ZipFile.Open(temporary, ZipArchiveMode.Create))
        {
            var names = new List<string>(files.Keys);
            // Sorted so the entry order depends only on the names.
            names.Sort(StringComparer.Ordinal);
            foreach (string name in names)
            {
                zip.CreateEntryFromFile(files[name], name, CompressionLevel.Optimal);
            }
        }

        // Written aside first so a failed build never leaves a half pack that looks up to date.
        File.Move(temporary, outputPath, overwrite: true);
    }
}
