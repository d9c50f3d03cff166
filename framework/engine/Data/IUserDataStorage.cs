using System;
using System.Collections.Generic;
using System.IO;

namespace Korvel.Framework;

/// <summary>
/// The file and key operations of the user data store, one call per write step, so that a test can make
/// any step fail and check what a later start loads.
/// </summary>
public interface IUserDataStorage
{
    bool FileExists(string path);

    byte[] ReadFile(string path);

    /// <summary>Creates the folder and any missing parents.</summary>
    void CreateFolder(string path);

    /// <summary>
    /// Creates the file, writes the bytes and flushes them to the disk. The name must be new: a file or link already
    /// there is an error and is never written through.
    /// </summary>
    void WriteFile(string path, byte[] content);

    /// <summary>As <see cref="WriteFile(string, byte[])"/>, from a span; a store that can write one without a copy overrides it.</summary>
    void WriteFile(string path, ReadOnlySpan<byte> content) => WriteFile(path, content.ToArray());

    /// <summary>Renames <paramref name="source"/> over <paramref name="destination"/> in one step.</summary>
    void MoveOver(string source, string destination);

    /// <summary>Renames <paramref name="source"/> to <paramref name="destination"/>, which must not exist yet.</summary>
    void MoveAside(string source, string destination) => File.Move(source, destination, overwrite: false);

    /// <summary>Removes a file the store wrote (a temporary file left by a failed write); a missing one is no error.</summary>
    void DeleteFile(string path) => File.Delete(path);

    /// <summary>The files in <paramref name="folder"/> whose names match <paramref name="pattern"/> (* any run of characters, ? exactly one); none when there is no folder.</summary>
    string[] FindFiles(string folder, string pattern) =>
        Directory.Exists(folder) ? Directory.GetFiles(folder, pattern, new EnumerationOptions { MatchType = MatchType.Simple }) : Array.Empty<string>();

    /// <summary>The key's text in the secure key storage, or null.</summary>
    string? GetKey(string name);

    void SetKey(string name, string value);

    void DeleteKey(string name);

    /// <summary>Stores several keys in order (a null value removes its name), in one atomic step where the key storage can.</summary>
    void SetKeys(IReadOnlyList<KeyValuePair<string, string?>> values)
    {
        for (int i = 0; i < values.Count; i++)
        {
            (string name, string? value) = values[i];
            if (value is null)
            {
                DeleteKey(name);
            }
            else
            {
                SetKey(name, value);
            }
        }
    }

    /// <summary>The key's text where older installations kept it (the stored settings), or null.</summary>
    string? GetLegacyKey(string name);

    /// <summary>Removes the key from the stored settings and writes them.</summary>
    void DeleteLegacyKey(string name);

    /// <summary>
    /// When the key storage itself cannot be read (a damaged key file), renames it aside so that keys can be stored
    /// again, and returns where it went; null when there was nothing to set aside.
    /// </summary>
    string? SetAsideDamagedKeys() => null;
}
