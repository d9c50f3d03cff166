using System;
using System.Collections.Generic;
using System.IO;

namespace Engine.Desktop;

/// <summary>Chooses where the desktop keeps secure keys: the desktop's secret service when it answers, else a private key file.</summary>
public static class DesktopKeyStore
{
    /// <summary>How long the secret service may take to answer before the key file is used.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(2);

    /// <summary>
    /// The secret service on the session bus when it answers within <paramref name="timeout"/>, else a
    /// <see cref="FileSecureKeyStore"/> under the configuration folder; logs the choice once, never a key.
    /// </summary>
    /// <param name="application">The app's folder name and the items' application attribute.</param>
    /// <param name="busAddress">The bus to use; the session bus when null.</param>
    /// <param name="configHome">The configuration folder; $XDG_CONFIG_HOME or ~/.config when null.</param>
    public static ISecureKeyStore Create(string application, EngineLog log, TimeSpan? timeout = null, string? busAddress = null, string? configHome = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(application);
        ArgumentNullException.ThrowIfNull(log);
        string keyFile = KeyFilePath(application, configHome);
        try
        {
            SecretServiceKeyStore service = SecretServiceKeyStore.Connect(application, timeout ?? DefaultTimeout, busAddress);
            log.Log("Secure keys are kept by the desktop's secret service");
            // Keys written while no service answered stay readable and move over at their next write.
            return File.Exists(keyFile) ? new MigratingKeyStore(service, new FileSecureKeyStore(keyFile)) : service;
        }
        catch (SecretServiceException exception)
        {
            log.Log($"Secure keys are kept in {keyFile} (no secret service: {exception.Message})");
            return new FileSecureKeyStore(keyFile);
        }
    }

    /// <summary>The key file's path: the desktop's keys folder (configuration folder, app folder, "keys") and "secure-keys.json".</summary>
    /// <param name="configHome">Stands for $XDG_CONFIG_HOME when given (tests).</param>
    public static string KeyFilePath(string application, string? configHome = null)
    {
        Func<string, string?> getVariable = configHome is null
            ? Environment.GetEnvironmentVariable
            : name => name == "XDG_CONFIG_HOME" ? configHome : Environment.GetEnvironmentVariable(name);
        return Path.Combine(DesktopFolders.KeysFolder(application, getVariable), "secure-keys.json");
    }
}

/// <summary>Reads a key from the new store, then the old one; writes go to the new store and remove the old copy.</summary>
public sealed class MigratingKeyStore : ISecureKeyStore
{
    private readonly ISecureKeyStore m_current;
    private readonly ISecureKeyStore m_previous;

    public MigratingKeyStore(ISecureKeyStore current, ISecureKeyStore previous)
    {
        m_current = current ?? throw new ArgumentNullException(nameof(current));
        m_previous = previous ?? throw new ArgumentNullException(nameof(previous));
    }

    public string? Get(string name) => m_current.Get(name) ?? m_previous.Get(name);

    public void Set(string name, string value)
    {
        m_current.Set(name, value);
        m_previous.Delete(name);
    }

    public void SetMany(IReadOnlyList<KeyValuePair<string, string?>> values)
    {
        m_current.SetMany(values);
        for (int i = 0; i < values.Count; i++)
        {
            m_previous.Delete(values[i].Key);
        }
    }

    public void Delete(string name)
    {
        m_current.Delete(name);
        m_previous.Delete(name);
    }
}
