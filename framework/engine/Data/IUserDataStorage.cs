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

    /// <summary>Creates or truncates the file, writes the bytes and flushes them to the disk.</summary>
    void WriteFile(string path, byte[] content);

    /// <summary>As <see cref="WriteFile(string, byte[])"/>, from a span; a store that can write one without a copy overrides it.</summary>
    void WriteFile(string path, System.ReadOnlySpan<byte> content) => WriteFile(path, content.ToArray());

    /// <summary>Renames <paramref name="source"/> over <paramref name="destination"/> in one step.</summary>
    void MoveOver(string source, string destination);

    /// <summary>The key's text in the secure key storage, or null.</summary>
    string? GetKey(string name);

    void SetKey(string name, string value);

    void DeleteKey(string name);

    /// <summary>The key's text where older installations kept it (the stored settings), or null.</summary>
    string? GetLegacyKey(string name);

    /// <summary>Removes the key from the stored settings and writes them.</summary>
    void DeleteLegacyKey(string name);
}
