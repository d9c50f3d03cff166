using System;
using System.Collections.Generic;
using System.IO;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Engine;

namespace Korvel.Framework;

/// <summary>
/// Keeps one record of the player's data in one file, in the clear or encrypted with a new key at every
/// save, and keeps the previous good save beside it as a backup.
/// </summary>
/// <remarks>
/// Main thread only. A save never leaves a moment in which no stored key opens the stored file: the new key
/// is stored under a pending name first, the new file is written beside the old one and renamed over it,
/// and only then is the key moved to its main name. The loader tries the main key, the stored-settings copy
/// and the pending key, then the backup.
/// </remarks>
public sealed class UserDataManager<T>
    where T : IUserData, ISerializableData, new()
{
    private const string c_cloudMissingMessage = "cloud storaee manager is null";
    private const string c_backupSuffix = ".bak";
    private const string c_temporarySuffix = ".tmp";
    private const string c_pendingKeySuffix = ".pending";
    private const int c_keyBytes = 32;
    private const int c_ivBytes = 16;

    private readonly IUserDataStorage m_storage;
    private readonly string m_relativePath;
    private readonly JsonUtf8Writer m_json = new(prettyPrint: false);
    private byte[] m_cipher = Array.Empty<byte>();
    private readonly string m_filePath;
    private readonly string m_encryptionKeyKey;
    private readonly string m_backupKeyKey;
    private readonly string m_pendingKeyKey;
    private readonly CloudStorageManager? m_cloudStorageManager;
    private readonly string m_cloudStoragePath;
    private T m_data = new T();

    // The key text that opens the main file as it is now; null when the main file holds no readable save.
    private string? m_mainKey;
    private bool m_mainReadable;

    /// <summary>A store in the active scene's persistent-data folder; loads at once.</summary>
    public UserDataManager(string directory, bool encrypt, string fileNameWithoutExtension)
        : this(directory, null, string.Empty, encrypt, fileNameWithoutExtension)
    {
    }

    /// <summary>A store that can also exchange its record with cloud storage; loads at once.</summary>
    public UserDataManager(string directory, CloudStorageManager? cloudStorageManager, string cloudStoragePath, bool encrypt, string fileNameWithoutExtension)
        : this(Scene.Active.Platform.Folders.PersistentDataPath, new PlatformUserDataStorage(Scene.Active.Platform), directory, encrypt, fileNameWithoutExtension, cloudStorageManager, cloudStoragePath)
    {
    }

    /// <summary>A store on the given folder and storage; loads at once.</summary>
    public UserDataManager(
        string persistentDataPath,
        IUserDataStorage storage,
        string directory,
        bool encrypt,
        string fileNameWithoutExtension,
        CloudStorageManager? cloudStorageManager = null,
        string cloudStoragePath = "")
    {
        ArgumentNullException.ThrowIfNull(persistentDataPath);
        ArgumentNullException.ThrowIfNull(directory);
        ArgumentNullException.ThrowIfNull(fileNameWithoutExtension);
        m_storage = storage ?? throw new ArgumentNullException(nameof(storage));
        m_relativePath = directory + fileNameWithoutExtension + "." + (encrypt ? "bin" : "json");
        m_filePath = Path.Combine(persistentDataPath, m_relativePath);
        m_encryptionKeyKey = encrypt ? "[" + m_relativePath + "].encryptionKey" : string.Empty;
        m_backupKeyKey = encrypt ? "[" + m_relativePath + c_backupSuffix + "].encryptionKey" : string.Empty;
        m_pendingKeyKey = encrypt ? m_encryptionKeyKey + c_pendingKeySuffix : string.Empty;
        m_cloudStorageManager = cloudStorageManager;
        m_cloudStoragePath = cloudStoragePath ?? string.Empty;
        Load();
    }

    /// <summary>The loaded record; others hold on to it and change it in place.</summary>
    public T data => m_data;

    /// <summary>The file's path relative to the persistent-data folder, as messages name it.</summary>
    public string relativePath => m_relativePath;

    /// <summary>Whether the last load had to fall back to the backup.</summary>
    public bool loadedFromBackup { get; private set; }

    private bool IsEncrypted => m_encryptionKeyKey.Length != 0;

    private string BackupPath => m_filePath + c_backupSuffix;

    /// <summary>Replaces <see cref="data"/> with the stored record, the backup when the file is unreadable, or a new record when there is no file.</summary>
    /// <exception cref="UserDataException">Neither the file nor its backup could be read; the message names the file and the fault.</exception>
    public void Load()
    {
        loadedFromBackup = false;
        m_mainKey = null;
        m_mainReadable = false;
        if (!m_storage.FileExists(m_filePath))
        {
            m_data = SerializableDataExtensions.Deserialize<T>(new Dictionary<string, object?>());
            return;
        }

        string? mainFault = TryRead(m_filePath, m_encryptionKeyKey, true, out T? record, out string? key);
        if (mainFault is null)
        {
            m_data = record!;
            m_mainKey = key;
            m_mainReadable = true;
            return;
        }

        if (!m_storage.FileExists(BackupPath))
        {
            throw new UserDataException(m_relativePath + ": " + mainFault + " (no backup)", null);
        }

        string? backupFault = TryRead(BackupPath, m_backupKeyKey, false, out record, out _);
        if (backupFault is not null)
        {
            throw new UserDataException(m_relativePath + ": " + mainFault + " (backup also unreadable: " + backupFault + ")", null);
        }

        m_data = record!;
        loadedFromBackup = true;
        Debug.LogWarning(m_relativePath + ": " + mainFault + "; loaded the previous save from its backup");
    }

    /// <summary>Writes <see cref="data"/> to the file, keeping the previous good save as the backup.</summary>
    /// <exception cref="IOException">A write failed; the stored file still opens with a stored key.</exception>
    public void Save()
    {
        string? folder = Path.GetDirectoryName(m_filePath);
        if (!string.IsNullOrEmpty(folder))
        {
            m_storage.CreateFolder(folder);
        }

        // The JSON and the cipher go into buffers kept between saves: a spin's path ends with a save.
        ReadOnlySpan<byte> json = m_json.Write(m_data.Serialize());
        if (IsEncrypted)
        {
            SaveEncrypted(json);
        }
        else
        {
            SavePlain(json);
        }
    }

    /// <summary>Replaces the record with the cloud copy and saves it; the callback gets an empty text or the error.</summary>
    public void SyncFromServer(Action<string> completeCallback)
    {
        ArgumentNullException.ThrowIfNull(completeCallback);
        if (m_cloudStorageManager is null)
        {
            completeCallback(c_cloudMissingMessage);
            return;
        }

        m_cloudStorageManager.Download(
            m_cloudStoragePath,
            bytes =>
            {
                try
                {
                    m_data = Json.ToSerializableData<T>(Encoding.UTF8.GetString(bytes));
                    Save();
                }
                catch (Exception exception)
                {
                    completeCallback(exception.Message);
                    return;
                }

                completeCallback(string.Empty);
            },
            completeCallback,
            null);
    }

    /// <summary>Uploads the record's JSON text (not encrypted); the callback gets an empty text or the error.</summary>
    public void SyncToServer(Action<string> completeCallback)
    {
        ArgumentNullException.ThrowIfNull(completeCallback);
        if (m_cloudStorageManager is null)
        {
            completeCallback(c_cloudMissingMessage);
            return;
        }

        byte[] bytes = Encoding.UTF8.GetBytes(Json.ToJson(m_data.Serialize(), false));
        m_cloudStorageManager.Upload(m_cloudStoragePath, bytes, () => completeCallback(string.Empty), completeCallback, null);
    }

    private void SavePlain(ReadOnlySpan<byte> json)
    {
        if (m_mainReadable && m_storage.FileExists(m_filePath))
        {
            BackUpMainFile();
        }

        ReplaceMainFile(json);
        m_mainReadable = true;
    }

    private void SaveEncrypted(ReadOnlySpan<byte> json)
    {
        // A fresh key and vector for every save, as the text form makes them.
        Span<byte> key = stackalloc byte[c_keyBytes];
        Span<byte> iv = stackalloc byte[c_ivBytes];
        RandomNumberGenerator.Fill(key);
        RandomNumberGenerator.Fill(iv);
        int length = EncryptionExtensions.GetEncryptedLength(json.Length);
        if (m_cipher.Length < length)
        {
            m_cipher = new byte[Math.Max(length, m_cipher.Length * 2)];
        }

        ReadOnlySpan<byte> content = m_cipher.AsSpan(0, EncryptionExtensions.Encrypt(json, key, iv, m_cipher));
        string keyText = Convert.ToBase64String(key);
        if (m_mainKey is not null && m_storage.FileExists(m_filePath))
        {
            // A main file opened by the pending or the settings copy gets its key under the main name first.
            if (m_storage.GetKey(m_encryptionKeyKey) != m_mainKey)
            {
                m_storage.SetKey(m_encryptionKeyKey, m_mainKey);
            }

            m_storage.SetKey(m_backupKeyKey, m_mainKey);
            BackUpMainFile();
        }

        m_storage.SetKey(m_pendingKeyKey, keyText);
        ReplaceMainFile(content);
        m_mainKey = keyText;
        m_mainReadable = true;
        m_storage.SetKey(m_encryptionKeyKey, keyText);
        m_storage.DeleteKey(m_pendingKeyKey);
        m_storage.DeleteLegacyKey(m_encryptionKeyKey);
    }

    private void BackUpMainFile()
    {
        string temporary = BackupPath + c_temporarySuffix;
        m_storage.WriteFile(temporary, m_storage.ReadFile(m_filePath));
        m_storage.MoveOver(temporary, BackupPath);
    }

    private void ReplaceMainFile(ReadOnlySpan<byte> content)
    {
        string temporary = m_filePath + c_temporarySuffix;
        m_storage.WriteFile(temporary, content);
        m_storage.MoveOver(temporary, m_filePath);
    }

    /// <summary>Reads one stored file; returns null on success, else what is wrong with it.</summary>
    private string? TryRead(string path, string keyName, bool isMain, out T? record, out string? usedKey)
    {
        record = default;
        usedKey = null;
        byte[] bytes;
        try
        {
            bytes = m_storage.ReadFile(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return "the save could not be read (" + exception.Message + ")";
        }

        if (!IsEncrypted)
        {
            return TryParse(bytes.AsSpan().StartsWith(Encoding.UTF8.Preamble) ? Encoding.UTF8.GetString(bytes, 3, bytes.Length - 3) : Encoding.UTF8.GetString(bytes), out record);
        }

        string?[] candidates;
        try
        {
            candidates = isMain
                ? new[] { m_storage.GetKey(keyName), m_storage.GetLegacyKey(keyName), m_storage.GetKey(m_pendingKeyKey) }
                : new[] { m_storage.GetKey(keyName) };
        }
        catch (IOException exception)
        {
            return "the key storage could not be read (" + exception.Message + ")";
        }

        string? firstFault = null;
        foreach (string? candidate in candidates)
        {
            if (candidate is null)
            {
                continue;
            }

            string? fault = TryDecrypt(bytes, candidate, out record);
            if (fault is null)
            {
                usedKey = candidate;
                return null;
            }

            firstFault ??= fault;
        }

        return firstFault ?? "no key is stored for the save";
    }

    private static string? TryDecrypt(byte[] bytes, string keyText, out T? record)
    {
        record = default;
        string text;
        try
        {
            text = bytes.Decrypt(Convert.FromBase64String(keyText), null);
        }
        catch (Exception exception) when (exception is CryptographicException or FormatException or ArgumentException)
        {
            return "the save could not be decrypted with its stored key";
        }

        return TryParse(text, out record);
    }

    private static string? TryParse(string text, out T? record)
    {
        record = default;
        object? value;
        try
        {
            value = Json.ToObject(text);
        }
        catch (JsonException exception)
        {
            return "the save is not valid JSON (" + exception.Message + ")";
        }

        // NOTE: a wrong key passes the padding check now and then; its text is never a JSON object.
        if (value is not IDictionary<string, object?>)
        {
            return "the save does not hold a record";
        }

        try
        {
            record = SerializableDataExtensions.Deserialize<T>(value);
        }
        catch (Exception exception) when (exception is InvalidCastException or FormatException or OverflowException or KeyNotFoundException or InvalidDataException)
        {
            return "the save's record could not be read (" + exception.Message + ")";
        }

        return null;
    }
}
