/*
 * Carries out the save store's file steps with direct disk calls and its key steps through the
 * platform's secure key store, keeping no state but the platform. UserDataManager writes a
 * temporary file, stores the keys, then moves the file over its target, and may do so from its
 * writer thread. Legacy keys lie in the platform's settings, which it touches only on the game's
 * thread.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Engine;

namespace Korvel.Framework;

/// <summary>The store's files on the local disk and its keys in the platform's secure key storage.</summary>
public sealed class PlatformUserDataStorage : IUserDataStorage
{
    private readonly IPlatform m_platform;

    public PlatformUserDataStorage(IPlatform platform)
    {
        m_platform = platform ?? throw new ArgumentNullException(nameof(platform));
    }

    public bool FileExists(string path) => File.Exists(path);

    public byte[] ReadFile(string path) => File.ReadAllBytes(path);

    public void CreateFolder(string path) => Directory.CreateDirectory(path);

    /// <summary>
    /// The cast picks the span overload; without it this method would call itself without end.
    /// </summary>
    public void WriteFile(string path, byte[] content) => WriteFile(path, (ReadOnlySpan<byte>)content);

    public void WriteFile(string path, ReadOnlySpan<byte> content) => AtomicFile.WriteNew(path, content, null);

    public void MoveOver(string source, string destination) => File.Move(source, destination, overwrite: true);

    /// <summary>
    /// Throws when the destination exists, so an earlier kept file is not replaced.
    /// </summary>
    public void MoveAside(string source, string destination) => File.Move(source, destination, overwrite: false);

    /// <summary>
    /// A missing file passes silently, but a missing folder throws.
    /// </summary>
    public void DeleteFile(string path) => File.Delete(path);

    public string[] FindFiles(string folder, string pattern) =>
        Directory.Exists(folder) ? Directory.GetFiles(folder, pattern, new EnumerationOptions { MatchType = MatchType.Simple }) : Array.Empty<string>();

    public string? GetKey(string name) => m_platform.SecureKeys.Get(name);

    public void SetKey(string name, string value) => m_platform.SecureKeys.Set(name, value);

    public void DeleteKey(string name) => m_platform.SecureKeys.Delete(name);

    /// <summary>
    /// Replaces the interface's one-by-one loop with a single call; a null value means removal.
    /// </summary>
    public void SetKeys(IReadOnlyList<KeyValuePair<string, string?>> values) => m_platform.SecureKeys.SetMany(values);

    public string? GetLegacyKey(string name)
    {
        ISettingsStore settings = m_platform.Settings;
        return settings.HasKey(name) ? settings.GetString(name) : null;
    }

    public void DeleteLegacyKey(string name)
    {
        ISettingsStore settings = m_platform.Settings;
        if (settings.HasKey(name))
        {
            // The deletion needs the Save after it to be written out; an absent key causes no
            // write.
            settings.DeleteKey(name);
            settings.Save();
        }
    }

    public string? SetAsideDamagedKeys() => m_platform.SecureKeys.SetAsideDamaged();
}
