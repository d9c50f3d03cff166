using System;
using System.Collections.Generic;
using System.IO;
using Engine;

namespace Korvel.Framework;

/// <summary>The one operation of a follower of a published file set.</summary>
public interface IDownloadManager
{
    void DownloadUpdates(Action completeCallback, Action<IError> errorCallback, Action<float>? updateCallback);
}

/// <summary>
/// Keeps a local folder in step with the published file set: every run reads the manifest pointer; when it names
/// the manifest the last run brought in, nothing is fetched at all. Otherwise the files whose hash differs are
/// fetched one after another, each checked against its published hash and written through the atomic file writer,
/// so a damaged download keeps the old file and a killed run leaves no half-written file under a final name. Local
/// files the set no longer lists are deleted, and the local manifest always says what the folder holds.
/// </summary>
/// <remarks>Called on the game's thread; a second run while one is going is refused.</remarks>
public class DownloadManager : IDownloadManager
{
    private readonly string m_localStorageRootDirectory;
    private readonly string m_localFileManifestPath;
    private readonly ICloudStorageManager m_cloudStorageManager;
    private readonly string m_remoteStorageRootDirectory;
    private readonly IManifestPointer m_pointer;
    private FileManifestData m_localManifest = new FileManifestData();
    private string? m_syncedManifestHash;
    private bool m_running;

    /// <summary>Stores the arguments and loads the local manifest at once (a missing one is made and saved empty).</summary>
    public DownloadManager(string localStorageRootDirectory, string localFileManifestPath, ICloudStorageManager cloudStorageManager,
        string remoteStorageRootDirectory, IManifestPointer manifestPointer)
    {
        ArgumentException.ThrowIfNullOrEmpty(localStorageRootDirectory);
        ArgumentException.ThrowIfNullOrEmpty(localFileManifestPath);
        ArgumentNullException.ThrowIfNull(cloudStorageManager);
        ArgumentNullException.ThrowIfNull(manifestPointer);
        m_localStorageRootDirectory = Path.GetFullPath(localStorageRootDirectory);
        m_localFileManifestPath = localFileManifestPath;
        m_cloudStorageManager = cloudStorageManager;
        m_remoteStorageRootDirectory = StorageKey.Check(remoteStorageRootDirectory);
        m_pointer = manifestPointer;
        LoadLocalManifest();
    }

    /// <summary>What the local folder holds.</summary>
    public FileManifestData localManifest => m_localManifest;

    /// <summary>Files fetched by the runs so far.</summary>
    public int downloadedFileCount { get; private set; }

    public void DownloadUpdates(Action completeCallback, Action<IError> errorCallback, Action<float>? updateCallback)
    {
        ArgumentNullException.ThrowIfNull(completeCallback);
        ArgumentNullException.ThrowIfNull(errorCallback);
        if (m_running)
        {
            errorCallback(TransferLayout.Failure("a download is already running"));
            return;
        }
        m_running = true;

        void Complete()
        {
            m_running = false;
            completeCallback();
        }

        void Fail(string message)
        {
            m_running = false;
            errorCallback(TransferLayout.Failure(message));
        }

        m_pointer.Read(current =>
        {
            if (current is null)
            {
                Fail("nothing is published yet");
            }
            else if (current == m_syncedManifestHash)
            {
                Complete();
            }
            else
            {
                TransferLayout.DownloadManifest(m_cloudStorageManager, m_remoteStorageRootDirectory, current,
                    remote => DownloadUpdatedFiles(current, remote, Complete, Fail, updateCallback), Fail, updateCallback);
            }
        }, Fail);
    }

    /// <summary>In the published manifest's order, every path the local folder lacks or holds with other bytes.</summary>
    public List<string> GetUpdatedFiles(FileManifestData remote)
    {
        ArgumentNullException.ThrowIfNull(remote);
        List<string> updated = new List<string>();
        Dictionary<string, string> local = m_localManifest.GetHashes();
        foreach (KeyValuePair<string, string> entry in remote.GetHashes())
        {
            if (!local.TryGetValue(entry.Key, out string? hash) || hash != entry.Value)
            {
                updated.Add(entry.Key);
            }
        }
        return updated;
    }

    private void DownloadUpdatedFiles(string remoteHash, FileManifestData remote, Action completeCallback, Action<string> errorCallback, Action<float>? updateCallback)
    {
        List<string> updated = GetUpdatedFiles(remote);
        List<string> obsolete = GetObsoleteFiles(remote);
        if (updated.Count == 0 && obsolete.Count == 0)
        {
            m_syncedManifestHash = remoteHash;
            completeCallback();
            return;
        }

        // The entries of what is about to change go first, and reach the file before any local file changes: a run
        // killed part-way then leaves no entry vouching for bytes the folder may no longer hold, and the next run
        // fetches those paths again.
        Dictionary<string, string> local = m_localManifest.GetHashes();
        Dictionary<string, string> previous = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string path in updated)
        {
            if (local.Remove(path, out string? hash))
            {
                previous[path] = hash;
            }
        }
        foreach (string path in obsolete)
        {
            local.Remove(path);
        }
        SaveLocalManifest();
        foreach (string path in obsolete)
        {
            File.Delete(LocalPathOf(path));
        }

        void Finish(int fetched, string? error)
        {
            // The files not reached are as they were, so their entries come back.
            for (int i = fetched; i < updated.Count; i++)
            {
                if (previous.TryGetValue(updated[i], out string? hash))
                {
                    local[updated[i]] = hash;
                }
            }
            SaveLocalManifest();
            if (error is not null)
            {
                errorCallback(error);
                return;
            }
            m_syncedManifestHash = remoteHash;
            completeCallback();
        }

        void Next(int index)
        {
            if (index == updated.Count)
            {
                Finish(index, null);
                return;
            }
            string path = updated[index];
            string hash = remote.GetHashes()[path];
            m_cloudStorageManager.Download(TransferLayout.ObjectPath(m_remoteStorageRootDirectory, hash), bytes =>
            {
                if (bytes.ComputeMD5HashString() != hash)
                {
                    Finish(index, $"{path} arrived damaged: its bytes do not match the published hash {hash}; the old file stays");
                    return;
                }
                try
                {
                    string target = LocalPathOf(path);
                    Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                    AtomicFile.Write(target, bytes);
                }
                catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
                {
                    Finish(index, $"{path} could not be written: {exception.Message}");
                    return;
                }
                local[path] = hash;
                downloadedFileCount++;
                Next(index + 1);
            }, error => Finish(index, $"{path}: {error}"), updateCallback);
        }

        Next(0);
    }

    /// <summary>The local manifest's paths that the published manifest no longer lists: their files are deleted by a run.</summary>
    public List<string> GetObsoleteFiles(FileManifestData remote)
    {
        ArgumentNullException.ThrowIfNull(remote);
        List<string> obsolete = new List<string>();
        foreach (string path in m_localManifest.GetHashes().Keys)
        {
            if (!remote.GetHashes().ContainsKey(path))
            {
                obsolete.Add(path);
            }
        }
        return obsolete;
    }

    /// <summary>
    /// Reads the local manifest; a missing one is made empty and saved, and a damaged one is replaced, with a
    /// warning, by an empty one, so every file is fetched again.
    /// </summary>
    public void LoadLocalManifest()
    {
        if (!File.Exists(m_localFileManifestPath))
        {
            m_localManifest = new FileManifestData();
            SaveLocalManifest();
            return;
        }
        try
        {
            m_localManifest = FileManifestData.FromBytes(File.ReadAllBytes(m_localFileManifestPath));
            if (m_localManifest.FindUnsafePath() is { } unsafePath)
            {
                throw new InvalidDataException($"it lists \"{unsafePath}\", which is not a relative path inside the folder");
            }
        }
        catch (Exception exception) when (exception is System.Text.Json.JsonException or FormatException or InvalidCastException or InvalidDataException)
        {
            Debug.LogWarning($"the local file manifest {m_localFileManifestPath} could not be read, so every file is fetched again: {exception.Message}");
            m_localManifest = new FileManifestData();
            SaveLocalManifest();
        }
    }

    public void SaveLocalManifest()
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(m_localFileManifestPath));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        AtomicFile.Write(m_localFileManifestPath, m_localManifest.ToBytes());
    }

    private string LocalPathOf(string path) =>
        Path.Combine(m_localStorageRootDirectory, StorageKey.Check(path).Replace('/', Path.DirectorySeparatorChar));
}
