/*
 * Loads a JSON file under the platform's data folder into a record of type T. The constructor
 * calls Load, so a constructed instance has its record, and another Load replaces it.
 */
using System;
using System.IO;
using Engine;

namespace Korvel.Framework;

/// <summary>The read-only configuration file loaded into a record.</summary>
public sealed class ConfigDataManager<T> : IDisposable
    where T : IConfigData, ISerializableData, new()
{
    private readonly string m_filePath;
    private T m_data = new T();

    public ConfigDataManager(string filePath, string remoteConfigDataKey, IRemoteConfigDataManager? remoteConfigDataManager)
    {
        // Neither remote argument has an effect; the record comes from the local file.
        _ = remoteConfigDataKey;
        _ = remoteConfigDataManager;
        m_filePath = filePath;
        Load();
    }

    public T data => m_data;

    public void Load()
    {
        string fullPath = Path.Combine(Scene.Active.Platform.Folders.DataPath, m_filePath);
        if (!File.Exists(fullPath))
        {
            throw new FileNotFoundException(m_filePath + ": the file is missing (looked for " + fullPath + ")");
        }

        // Assigned after parsing, so a reload that throws keeps the earlier record.
        m_data = Json.ToSerializableData<T>(File.ReadAllText(fullPath));
    }

    public void Dispose()
    {
    }
}
