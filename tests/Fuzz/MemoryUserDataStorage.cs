/*
 * Keeps save files and keys in two dictionaries that callers can also fill or read directly. Paths
 * are plain ordinal keys, so folders need no creation.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Korvel.Framework;

namespace Fuzz;

/// <summary>The save's files and keys in memory, so each input is loaded without touching a disk.</summary>
internal sealed class MemoryUserDataStorage : IUserDataStorage
{
    public const string Root = "/fuzz";

    public Dictionary<string, byte[]> Files { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, string> Keys { get; } = new(StringComparer.Ordinal);

    public bool FileExists(string path) => Files.ContainsKey(path);

    /// <summary>
    /// Hands out the stored array itself, as WriteFile keeps the caller's, so changing either
    /// changes the stored file.
    /// </summary>
    public byte[] ReadFile(string path) => Files.TryGetValue(path, out byte[]? content) ? content : throw new FileNotFoundException(path);

    public void CreateFolder(string path)
    {
    }

    public void WriteFile(string path, byte[] content) => Files[path] = content;

    public void MoveOver(string source, string destination)
    {
        // Replaces an existing destination, and throws when the source is missing.
        Files[destination] = Files[source];
        Files.Remove(source);
    }

    public string? GetKey(string name) => Keys.GetValueOrDefault(name);

    public void SetKey(string name, string value) => Keys[name] = value;

    public void DeleteKey(string name) => Keys.Remove(name);

    public string? GetLegacyKey(string name) => null;

    public void DeleteLegacyKey(string name)
    {
    }
}
