using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;
using System.Threading;
using Engine;

namespace Korvel.Framework;

/// <summary>
/// Loads the read-only configuration file once into a record, which fetched remote configuration may overlay.
/// </summary>
/// <remarks>Main thread only. Dispose unsubscribes from the remote-configuration source.</remarks>
public sealed class ConfigDataManager<T> : IDisposable
    where T : IConfigData, ISerializableData, new()
{
    private readonly string m_filePath;
    private readonly string m_remoteConfigDataKey;
    private readonly IRemoteConfigDataManager? m_remoteConfigDataManager;
    private readonly IPlatform m_platform;
    private T m_data = new T();

    /// <summary>Stores the three, subscribes to the source's fetches when one is given, then loads at once.</summary>
    /// <exception cref="ConfigDataException">The file is missing, unreadable or not a valid configuration.</exception>
    public ConfigDataManager(string filePath, string remoteConfigDataKey, IRemoteConfigDataManager? remoteConfigDataManager)
        // A path and a key name no platform: the file is read from the active scene's (the game passes its own).
        : this(filePath, remoteConfigDataKey, remoteConfigDataManager, Scene.Active.Platform)
    {
    }

    /// <summary>The same on a given platform.</summary>
    public ConfigDataManager(string filePath, string remoteConfigDataKey, IRemoteConfigDataManager? remoteConfigDataManager, IPlatform platform)
    {
        m_filePath = filePath ?? throw new ArgumentNullException(nameof(filePath));
        m_remoteConfigDataKey = remoteConfigDataKey ?? throw new ArgumentNullException(nameof(remoteConfigDataKey));
        m_platform = platform ?? throw new ArgumentNullException(nameof(platform));
        m_remoteConfigDataManager = remoteConfigDataManager;
        if (m_remoteConfigDataManager is not null)
        {
            m_remoteConfigDataManager.OnFetchDataCompleteEvent += OnFetchDataComplete;
        }

        Load();
    }

    public T data => m_data;

    /// <summary>Reads the file (over a request on Android, from the app's data folder elsewhere) and replaces <see cref="data"/>.</summary>
    /// <exception cref="ConfigDataException">The message is the file's relative path and what is wrong, with the entry's path in the file where one is at fault.</exception>
    public void Load()
    {
        string text = m_platform.Device.Platform == RuntimePlatform.Android ? ReadOverRequest() : ReadFile();
        try
        {
            // The whole file must be one value: text after it is a fault, not something to leave unread.
            T data = SerializableDataExtensions.Deserialize<T>(Json.ToObjectWhole(text));
            (data as IValidatedData)?.Validate();
            m_data = data;
        }
        catch (Exception exception) when (exception is JsonException or InvalidDataException or InvalidCastException or FormatException or OverflowException or KeyNotFoundException or ArgumentException)
        {
            throw new ConfigDataException(m_filePath + ": " + exception.Message, exception);
        }
    }

    /// <summary>Overlays the record with the fetched section named by the remote key, when there is one.</summary>
    public void OnFetchDataComplete(Dictionary<string, object?> fetchedData)
    {
        ArgumentNullException.ThrowIfNull(fetchedData);
        if (fetchedData.TryGetValue(m_remoteConfigDataKey, out object? section))
        {
            m_data.Deserialize(section);
        }
    }

    public void Dispose()
    {
        if (m_remoteConfigDataManager is not null)
        {
            m_remoteConfigDataManager.OnFetchDataCompleteEvent -= OnFetchDataComplete;
        }
    }

    private string ReadFile()
    {
        string fullPath = Path.Combine(m_platform.Folders.DataPath, m_filePath);
        try
        {
            return File.ReadAllText(fullPath);
        }
        catch (Exception exception) when (exception is FileNotFoundException or DirectoryNotFoundException)
        {
            throw new ConfigDataException(m_filePath + ": the file is missing (looked for " + fullPath + ")", exception);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw new ConfigDataException(m_filePath + ": the file could not be read (" + exception.Message + ")", exception);
        }
    }

    private string ReadOverRequest()
    {
        string fullPath = Path.Combine(m_platform.Folders.StreamingAssetsPath, m_filePath);
        using WebRequest request = WebRequest.Get(fullPath).Send();
        // NOTE: the load is synchronous by design; the boot step waits for the packaged file.
        while (!request.IsDone)
        {
            Thread.Sleep(1);
        }

        if (request.Result != WebRequestResult.Success)
        {
            Debug.Log("error loading data");
            return string.Empty;
        }

        return request.Text.Trim();
    }
}
