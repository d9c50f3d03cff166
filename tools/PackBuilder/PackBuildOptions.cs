using System.Collections.Generic;
using System.IO;
using System.Reflection;

namespace PackBuilder;

/// <summary>What a pack build reads, where it writes, and which component types templates are checked against.</summary>
public sealed class PackBuildOptions
{
    /// <summary>The data folder that holds packs.json; the files' globs are relative to it.</summary>
    public required string DataDirectory { get; init; }

    /// <summary>The streaming-assets folder the packs go to (each under its pack's directory).</summary>
    public required string OutputDirectory { get; init; }

    /// <summary>A folder of the game's managed assemblies whose component types templates may name; none when null.</summary>
    public string? TypesDirectory { get; init; }

    /// <summary>Assemblies already loaded whose component types count too (tests pass their own).</summary>
    public IReadOnlyList<Assembly> Assemblies { get; init; } = System.Array.Empty<Assembly>();

    /// <summary>The platform word of the pack file names: android, ios or standalonewindows.</summary>
    public string Platform { get; init; } = "android";

    /// <summary>Rebuild every pack even when its output is newer than its inputs.</summary>
    public bool Force { get; init; }

    /// <summary>Packs of the list that are not built, such as a sample whose types the caller does not load.</summary>
    public IReadOnlyCollection<string> SkipPacks { get; init; } = System.Array.Empty<string>();

    /// <summary>Where progress lines go; nowhere when null.</summary>
    public TextWriter? Log { get; init; }
}

/// <summary>The outcome of a pack build: every error found, and the packs written or skipped as up to date.</summary>
public sealed class PackBuildResult
{
    public List<string> Errors { get; } = new();

    /// <summary>Paths of the pack files written.</summary>
    public List<string> Built { get; } = new();

    /// <summary>Paths of the pack files left as they were because no input changed.</summary>
    public List<string> Skipped { get; } = new();

    public bool Succeeded => Errors.Count == 0;
}
