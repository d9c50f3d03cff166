using System;
using System.Collections.Generic;

namespace Korvel.Framework;

/// <summary>The one operation of a publisher of file sets.</summary>
public interface IUploadManager
{
    void UploadUpdates(Dictionary<string, byte[]> allFiles, Action completeCallback, Action<IError> errorCallback, Action<float>? updateCallback);
}

/// <summary>
/// Publishes a whole file set: uploads the bytes that storage lacks under their content hash, then the manifest
/// likewise, then moves the manifest pointer from the manifest it started from to the new one with a compare-and-set.
/// When another publisher moved the pointer in between, it reads theirs and moves the pointer again, so both
/// publications land whole, one after the other, and readers only ever see one complete set.
/// </summary>
/// <remarks>Called on the game's thread; a second run while one is going is refused. Objects of earlier sets stay in storage.</remarks>
public class UploadManager : IUploadManager
{
    /// <summary>How often a run tries again after another publisher moved the pointer first.</summary>
    public const int c_maxPublishAttempts = 8;

    private readonly ICloudStorageManager m_cloudStorageManager;
    private readonly string m_remoteStorageRootDirectory;
    private readonly IManifestPointer m_pointer;
    private FileManifestData? m_remoteManifest;
    private string? m_remoteManifestHash;
    private bool m_running;

    public UploadManager(ICloudStorageManager cloudStorageManager, string remoteStorageRootDirectory, IManifestPointer manifestPointer)
    {
        ArgumentNullException.ThrowIfNull(cloudStorageManager);
        ArgumentNullException.ThrowIfNull(manifestPointer);
        m_cloudStorageManager = cloudStorageManager;
        m_remoteStorageRootDirectory = StorageKey.Check(remoteStorageRootDirectory);
        m_pointer = manifestPointer;
    }

    /// <summary>The manifest this publisher last read or published; null before its first run.</summary>
    public FileManifestData? remoteManifest => m_remoteManifest;

    /// <summary>Files uploaded by the runs so far (objects storage already held are not counted).</summary>
    public int uploadedFileCount { get; private set; }

    public void UploadUpdates(Dictionary<string, byte[]> allFiles, Action completeCallback, Action<IError> errorCallback, Action<float>? updateCallback)
    {
        ArgumentNullException.ThrowIfNull(allFiles);
        ArgumentNullException.ThrowIfNull(completeCallback);
        ArgumentNullException.ThrowIfNull(errorCallback);
        if (m_running)
        {
            errorCallback(TransferLayout.Failure("an upload is already running"));
            return;
        }

        Dictionary<string, string> hashes = new Dictionary<string, string>(allFiles.Count, StringComparer.Ordinal);
        foreach (KeyValuePair<string, byte[]> file in allFiles)
        {
            if (!StorageKey.IsValid(file.Key))
            {
                errorCallback(TransferLayout.Failure($"\"{file.Key}\" is not a relative path inside the file set"));
                return;
            }
            hashes[file.Key] = file.Value.ComputeMD5HashString();
        }

        m_running = true;
        Run run = new Run(this, allFiles, new FileManifestData(hashes), () =>
        {
            m_running = false;
            completeCallback();
        }, error =>
        {
            m_running = false;
            errorCallback(error);
        }, updateCallback);
        run.Start(1);
    }

    /// <summary>One publication: read the pointer, upload what is missing, then move the pointer.</summary>
    private sealed class Run
    {
        private readonly UploadManager m_owner;
        private readonly Dictionary<string, byte[]> m_files;
        private readonly FileManifestData m_manifest;
        private readonly byte[] m_manifestBytes;
        private readonly string m_manifestHash;
        private readonly Action m_complete;
        private readonly Action<IError> m_error;
        private readonly Action<float>? m_update;
        private readonly HashSet<string> m_uploaded = new HashSet<string>(StringComparer.Ordinal);

        public Run(UploadManager owner, Dictionary<string, byte[]> files, FileManifestData manifest, Action complete, Action<IError> error, Action<float>? update)
        {
            m_owner = owner;
            m_files = files;
            m_manifest = manifest;
            m_manifestBytes = manifest.ToBytes();
            m_manifestHash = m_manifestBytes.ComputeMD5HashString();
            m_complete = complete;
            m_error = error;
            m_update = update;
        }

        public void Start(int attempt) =>
            m_owner.m_pointer.Read(current => ReadManifest(current, attempt), Fail);

        private void ReadManifest(string? current, int attempt)
        {
            if (current is null)
            {
                Accept(current, new FileManifestData(), attempt);
                return;
            }
            if (current == m_owner.m_remoteManifestHash && m_owner.m_remoteManifest is not null)
            {
                Accept(current, m_owner.m_remoteManifest, attempt);
                return;
            }
            TransferLayout.DownloadManifest(m_owner.m_cloudStorageManager, m_owner.m_remoteStorageRootDirectory, current,
                published => Accept(current, published, attempt), Fail, m_update);
        }

        private void Accept(string? current, FileManifestData published, int attempt)
        {
            m_owner.m_remoteManifest = published;
            m_owner.m_remoteManifestHash = current;

            // The objects the published set names are in storage; everything else goes up once per run.
            HashSet<string> present = new HashSet<string>(published.GetHashes().Values, StringComparer.Ordinal);
            present.UnionWith(m_uploaded);
            List<KeyValuePair<string, string>> missing = new List<KeyValuePair<string, string>>();
            HashSet<string> queued = new HashSet<string>(StringComparer.Ordinal);
            foreach (KeyValuePair<string, string> entry in m_manifest.GetHashes())
            {
                if (!present.Contains(entry.Value) && queued.Add(entry.Value))
                {
                    missing.Add(entry);
                }
            }
            UploadNext(missing, 0, current, attempt);
        }

        private void UploadNext(List<KeyValuePair<string, string>> missing, int index, string? current, int attempt)
        {
            if (index == missing.Count)
            {
                Publish(current, attempt);
                return;
            }
            (string path, string hash) = (missing[index].Key, missing[index].Value);
            m_owner.m_cloudStorageManager.Upload(TransferLayout.ObjectPath(m_owner.m_remoteStorageRootDirectory, hash), m_files[path], () =>
            {
                m_uploaded.Add(hash);
                m_owner.uploadedFileCount++;
                UploadNext(missing, index + 1, current, attempt);
            }, error => Fail($"{path}: {error}"), m_update);
        }

        private void Publish(string? current, int attempt)
        {
            if (current == m_manifestHash)
            {
                m_complete();
                return;
            }
            string manifestPath = TransferLayout.ManifestPath(m_owner.m_remoteStorageRootDirectory, m_manifestHash);
            m_owner.m_cloudStorageManager.Upload(manifestPath, m_manifestBytes, () =>
                m_owner.m_pointer.CompareAndSet(current, m_manifestHash, moved =>
                {
                    if (moved)
                    {
                        m_owner.m_remoteManifest = m_manifest;
                        m_owner.m_remoteManifestHash = m_manifestHash;
                        m_complete();
                    }
                    else if (attempt < c_maxPublishAttempts)
                    {
                        Start(attempt + 1);
                    }
                    else
                    {
                        Fail($"the manifest pointer kept moving: {c_maxPublishAttempts} attempts lost to other publishers");
                    }
                }, Fail), Fail, m_update);
        }

        private void Fail(string message) => m_error(TransferLayout.Failure(message));
    }
}
