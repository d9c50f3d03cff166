using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Threading;
using Engine;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Korvel.Framework;

/// <summary>
/// Keeps one record of the player's data in one file, in the clear or encrypted with a new key at every
/// save, and keeps the previous good save beside it as a backup.
/// </summary>
/// <remarks>
/// <para>
/// Main thread only (a save asked for in the background is encrypted and written on a thread of the store's own,
/// one save at a time). A save never leaves a moment in which no stored key opens the stored file, and stores its keys
/// once, in one step. The backup is written first, from the copy of the file in place kept in memory (the main file
/// stays in place throughout), then the new file beside the main one; then the keys: the new one under the main name,
/// the key of the file in place under the backup name; then the new file is renamed over the main name. The loader
/// tries the main key, the stored-settings copy, the pending key (left by saves of earlier versions, which moved it to
/// the main name in a second step) and the backup's key, then the backup with its own key and the main one; a main
/// file that is missing or unreadable loads the backup, and a file that cannot be read is never overwritten until it
/// was kept aside.
/// </para>
/// <para>
/// An encrypted file is the 16-byte vector, the AES-256-CBC cipher of the compact UTF-8 JSON, and an HMAC-SHA256
/// tag over the vector and cipher, keyed by a key derived from the file's key (HKDF-SHA256). Files written
/// before the tag existed have none; they load while their JSON is whole and are rewritten with a tag by the next save.
/// </para>
/// </remarks>
public sealed class UserDataManager<T>
    where T : IUserData, ISerializableData, new()
{
    private const string c_cloudMissingMessage = "cloud storaee manager is null";
    private const string c_backupSuffix = ".bak";
    private const string c_pendingKeySuffix = ".pending";
    private const string c_asideReason = "unreadable";
    private const string c_temporaryPattern = ".????????????????.tmp";
    private const int c_keyBytes = 32;
    private const int c_ivBytes = 16;
    private const int c_tagBytes = 32;
    private static readonly TimeSpan s_writerIdleTime = TimeSpan.FromSeconds(30);

    // After a save that waits for the disk, the writer looks for the next save by itself this often, for at most this
    // long (the length of a spin's path, with room), so that handing a save over needs no wake-up.
    private static readonly TimeSpan s_watchInterval = TimeSpan.FromMilliseconds(10);
    private static readonly long s_watchTicks = Stopwatch.Frequency * 60;
    private static readonly byte[] s_tagKeyInfo = Encoding.UTF8.GetBytes("save file authentication");

    private readonly IUserDataStorage m_storage;
    private readonly string m_relativePath;

    // A record's text taken on the game's thread, then the file's bytes and the key that opens them, made by the thread
    // that writes: the next one taken (spare), one waiting to be written (queued) and the one being written; they
    // change places, never copied, and each keeps its buffers from save to save.
    private SaveContent m_spare = new();
    private SaveContent m_queued = new();
    private SaveContent m_writing = new();

    // The thread that writes saves asked for in the background, made by the first such save and ended after a while
    // with nothing to write; m_writes guards what the two threads share. Waking a sleeping thread is a system call
    // that costs the caller tens of microseconds (more on a virtual machine, where it wakes a processor), so after a
    // save that waited for the disk anyway the writer stays up (m_isWatching), looking for the next save every
    // s_watchInterval until m_watchUntil, and a save handed over meanwhile only sets m_hasQueued.
    private Thread? m_writer;
    private readonly string m_writerName;
    private readonly ManualResetEventSlim m_writeAsked = new(false);
    private bool m_isWatching;
    private long m_watchUntil;

    // The cipher of every save, used by one thread at a time as the writes are.
    private Aes? m_aes;
    private readonly object m_writes = new();
    private readonly ManualResetEventSlim m_written = new(true);
    private volatile bool m_hasQueued;
    private bool m_savesInBackground;

    // No key of older installations is in the stored settings (checked, or removed by a save): saves in the background
    // no longer ask the settings.
    private bool m_noLegacyKey;
    private bool m_isWriting;
    private bool m_isWriterBusy;
    private bool m_hasOutcome;
    private UserDataSaveException? m_failure;
    // What the main file holds as this store last wrote or read it: the next save's backup.
    private byte[] m_inPlace = Array.Empty<byte>();
    private int m_inPlaceLength;
    private readonly KeyValuePair<string, string?>[] m_keys = new KeyValuePair<string, string?>[3];
    private readonly KeyValuePair<string, string?>[] m_newKeys = new KeyValuePair<string, string?>[2];
    private readonly string m_filePath;
    private readonly string m_folder;
    private readonly string m_encryptionKeyKey;
    private readonly string m_backupKeyKey;
    private readonly string m_pendingKeyKey;
    private readonly CloudStorageManager? m_cloudStorageManager;
    private readonly string m_cloudStoragePath;
    private T m_data = new T();

    // The key text that opens the main file as it is now; null when the main file holds no readable save.
    private string? m_mainKey;
    private bool m_mainReadable;

    // The main file exists but could not be read (the backup was loaded): it is kept aside before a save replaces it.
    private bool m_keepMainAside;

    /// <summary>A store in the active scene's persistent-data folder; loads at once.</summary>
    public UserDataManager(string directory, bool encrypt, string fileNameWithoutExtension)
        : this(directory, null, string.Empty, encrypt, fileNameWithoutExtension)
    {
    }

    /// <summary>A store that can also exchange its record with cloud storage; loads at once.</summary>
    public UserDataManager(string directory, CloudStorageManager? cloudStorageManager, string cloudStoragePath, bool encrypt, string fileNameWithoutExtension)
        // A folder name and a file name say no platform: the save lives in the active scene's (the overloads with a folder and a storage take them).
        : this(Scene.Active.Platform.Folders.PersistentDataPath, new PlatformUserDataStorage(Scene.Active.Platform), directory, encrypt, fileNameWithoutExtension, cloudStorageManager, cloudStoragePath)
    {
    }

    /// <summary>A store on the given folder and storage; loads at once.</summary>
    /// <exception cref="UserDataException">The stored save cannot be read (see <see cref="Load"/>).</exception>
    public UserDataManager(
        string persistentDataPath,
        IUserDataStorage storage,
        string directory,
        bool encrypt,
        string fileNameWithoutExtension,
        CloudStorageManager? cloudStorageManager = null,
        string cloudStoragePath = "")
    {
        m_storage = storage ?? throw new ArgumentNullException(nameof(storage));
        (m_relativePath, m_filePath, m_encryptionKeyKey) = PathsOf(persistentDataPath, directory, encrypt, fileNameWithoutExtension);
        m_folder = Path.GetDirectoryName(m_filePath) ?? persistentDataPath;
        m_backupKeyKey = encrypt ? "[" + m_relativePath + c_backupSuffix + "].encryptionKey" : string.Empty;
        m_pendingKeyKey = encrypt ? m_encryptionKeyKey + c_pendingKeySuffix : string.Empty;
        m_cloudStorageManager = cloudStorageManager;
        m_cloudStoragePath = cloudStoragePath ?? string.Empty;
        m_writerName = "save writer: " + m_relativePath;
        Load();
    }

    /// <summary>The loaded record; others hold on to it and change it in place.</summary>
    public T data => m_data;

    /// <summary>The file's path relative to the persistent-data folder, as messages name it.</summary>
    public string relativePath => m_relativePath;

    /// <summary>The full path of the folder that holds the file, its backup and anything kept aside.</summary>
    public string folder => m_folder;

    /// <summary>Whether the last load had to fall back to the backup.</summary>
    public bool loadedFromBackup { get; private set; }

    private bool IsEncrypted => m_encryptionKeyKey.Length != 0;

    private string BackupPath => m_filePath + c_backupSuffix;

    /// <summary>
    /// Replaces <see cref="data"/> with the stored record; with the backup when the file is missing or unreadable;
    /// with a new record only when neither the file nor a backup exists.
    /// </summary>
    /// <exception cref="UserDataException">
    /// Neither the file nor its backup could be read; the message names the file and the fault. Its
    /// <see cref="UserDataException.folder"/> is set when the files exist but none opens, so that
    /// <see cref="KeepUnreadableAside(string, IUserDataStorage, string, bool, string)"/> can make way for a new record.
    /// </exception>
    public void Load()
    {
        WaitForWrites();
        m_noLegacyKey = false;
        loadedFromBackup = false;
        m_mainKey = null;
        m_mainReadable = false;
        m_keepMainAside = false;
        RemoveLeftoverTemporaryFiles();
        bool mainExists = m_storage.FileExists(m_filePath);
        bool backupExists = m_storage.FileExists(BackupPath);
        if (!mainExists && !backupExists)
        {
            m_data = SerializableDataExtensions.Deserialize<T>(new Dictionary<string, object?>());
            return;
        }

        string mainFault = "the save file is missing";
        if (mainExists)
        {
            string? fault = TryRead(m_filePath, MainKeyCandidates(), out T? record, out string? key, out byte[] bytes);
            if (fault is null)
            {
                KeepInPlace(bytes);
                m_data = record!;
                m_mainKey = key;
                m_mainReadable = true;
                return;
            }

            mainFault = fault;
        }

        if (!backupExists)
        {
            throw Unreadable(mainFault + " (no backup)", mainExists);
        }

        string? backupFault = TryRead(BackupPath, BackupKeyCandidates(), out T? backup, out _);
        if (backupFault is not null)
        {
            throw Unreadable(mainFault + " (backup also unreadable: " + backupFault + ")", true);
        }

        m_data = backup!;
        loadedFromBackup = true;
        m_keepMainAside = mainExists;
        Debug.LogWarning(m_relativePath + ": " + mainFault + "; loaded the previous save from its backup");
    }

    /// <summary>
    /// Writes <see cref="data"/> to the file, keeping the previous good save as the backup. A save in the background
    /// that the writer has not begun is dropped, since this one holds everything it held; one being written is waited for.
    /// </summary>
    /// <exception cref="UserDataSaveException">A write failed; the stored file still opens with a stored key.</exception>
    public void Save()
    {
        DropQueuedSave();
        WaitForWrites();
        TakeText(m_spare);
        Write(m_spare);
        if (m_savesInBackground)
        {
            // A store that also saves in the background has its writer ready and watching after a save that waits
            // for the disk anyway (a spin's acceptance), so that the save at the spin's end neither starts a thread
            // nor wakes one in its frame.
            lock (m_writes)
            {
                StartWriterIfNone();
                m_watchUntil = Stopwatch.GetTimestamp() + s_watchTicks;
                if (!m_isWatching)
                {
                    m_writeAsked.Set();
                }
            }
        }
    }

    /// <summary>
    /// Takes <see cref="data"/>'s JSON text on the calling thread (the record as it is now, into a buffer kept between
    /// saves: nothing allocated once warm), then leaves the encryption and the writes to a thread of this store's own,
    /// in the same crash-safe order as <see cref="Save"/>; the caller's frame does not wait for the cipher or the disk.
    /// A save asked for while one is still being written is written after it (a newer one in its place, if another
    /// comes first). The outcome is taken with <see cref="TryTakeWriteOutcome"/>; <see cref="WaitForWrites"/> waits, as
    /// a program about to end must. The storage is used from that thread: stores that share a key storage not made for
    /// several threads save in the foreground. After a <see cref="Save"/> the thread watches for the next save in the
    /// background for up to a minute (it looks every 10 ms), so that handing it over wakes no thread: the write then
    /// starts within 10 ms instead of at once. The thread ends after 30 seconds without a save; the next
    /// <see cref="Save"/> or save in the background starts it again.
    /// </summary>
    public void SaveInBackground()
    {
        if (IsEncrypted && !m_noLegacyKey && m_storage.GetLegacyKey(m_encryptionKeyKey) is not null)
        {
            // The first save after a key kept in the settings is written here, so that the settings copy goes.
            UserDataSaveException? failure = null;
            try
            {
                Save();
            }
            catch (UserDataSaveException exception)
            {
                failure = exception;
            }

            lock (m_writes)
            {
                m_failure = failure;
                m_hasOutcome = true;
            }

            return;
        }

        m_noLegacyKey = true;
        TakeText(m_spare);
        lock (m_writes)
        {
            m_savesInBackground = true;
            StartWriterIfNone();
            (m_spare, m_queued) = (m_queued, m_spare);
            m_hasQueued = true;
            m_isWriting = true;
            m_written.Reset();
            if (!m_isWatching)
            {
                m_writeAsked.Set();
            }
        }
    }

    // The save waiting for the writer, if the writer has not taken it yet: nothing of it is on disk, so nothing is lost.
    private void DropQueuedSave()
    {
        lock (m_writes)
        {
            if (!m_hasQueued)
            {
                return;
            }

            m_hasQueued = false;
            if (!m_isWriterBusy)
            {
                m_isWriting = false;
                m_written.Set();
            }
        }
    }

    /// <summary>Blocks until no save of this store is being written; the outcome stays for <see cref="TryTakeWriteOutcome"/>.</summary>
    public void WaitForWrites() => m_written.Wait();

    /// <summary>
    /// True once after the saves written in the background have ended (and no other is being written), with the
    /// failure of the last or null when it was written; false while one is being written or when there is no news.
    /// </summary>
    public bool TryTakeWriteOutcome(out UserDataSaveException? failure)
    {
        lock (m_writes)
        {
            failure = null;
            if (m_isWriting || !m_hasOutcome)
            {
                return false;
            }

            failure = m_failure;
            m_failure = null;
            m_hasOutcome = false;
            return true;
        }
    }

    // The one part of a save that must be on the game's thread: the record as it stands, written straight into the
    // content's buffer (a record that cannot write itself goes through its dictionary form).
    private void TakeText(SaveContent next) => next.text.Write(m_data);

    // The file's bytes from the text, into the content's buffer: a fresh key and vector for every save, the cipher,
    // then the tag.
    private void Seal(SaveContent next)
    {
        ReadOnlySpan<byte> json = next.text.written;
        Span<byte> key = stackalloc byte[c_keyBytes];
        Span<byte> iv = stackalloc byte[c_ivBytes];
        RandomNumberGenerator.Fill(key);
        RandomNumberGenerator.Fill(iv);
        int length = EncryptionExtensions.GetEncryptedLength(json.Length) + c_tagBytes;
        if (next.bytes.Length < length)
        {
            next.bytes = new byte[Math.Max(length, next.bytes.Length * 2)];
        }

        int written = (m_aes ??= Aes.Create()).Encrypt(json, key, iv, next.bytes);
        Tag(key, next.bytes.AsSpan(0, written), next.bytes.AsSpan(written, c_tagBytes));
        next.length = written + c_tagBytes;
        next.key = Convert.ToBase64String(key);
        CryptographicOperations.ZeroMemory(key);
    }

    // The cipher and the writes of one save, in their crash-safe order; on the game's thread or the writer's, never both
    // at once. The settings copy of an old key is removed only on the game's thread, where the settings live.
    private void Write(SaveContent next, bool removeLegacyKey = true)
    {
        if (IsEncrypted)
        {
            Seal(next);
        }

        try
        {
            m_storage.CreateFolder(m_folder);
            if (m_keepMainAside && m_storage.FileExists(m_filePath))
            {
                MoveAside(m_storage, m_filePath, AsideSuffix());
            }

            m_keepMainAside = false;
            ReadOnlySpan<byte> content = IsEncrypted ? next.bytes.AsSpan(0, next.length) : next.text.written;
            if (IsEncrypted)
            {
                SaveEncrypted(content, next.key!, removeLegacyKey);
            }
            else
            {
                SavePlain(content);
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException && exception is not UserDataSaveException)
        {
            throw new UserDataSaveException(m_folder, StorageFaults.Describe(exception, m_folder), exception);
        }
    }

    // Under m_writes.
    private void StartWriterIfNone()
    {
        if (m_writer is null)
        {
            m_writer = new Thread(WriteWhenAsked) { IsBackground = true, Name = m_writerName };
            m_writer.Start();
        }
    }

    private void WriteWhenAsked()
    {
        while (true)
        {
            if (!m_hasQueued && !WatchOrSleep())
            {
                return;
            }

            lock (m_writes)
            {
                if (!m_hasQueued)
                {
                    continue;
                }

                (m_writing, m_queued) = (m_queued, m_writing);
                m_hasQueued = false;
                m_isWriterBusy = true;

                // The save the watch was for has come: until the next save that waits for the disk, a save is handed
                // over with a wake-up.
                m_watchUntil = 0;
            }

            UserDataSaveException? failure = null;
            try
            {
                Write(m_writing, removeLegacyKey: false);
            }
            catch (UserDataSaveException exception)
            {
                failure = exception;
            }

            lock (m_writes)
            {
                m_failure = failure;
                m_hasOutcome = true;
                m_isWriterBusy = false;
                if (!m_hasQueued)
                {
                    m_isWriting = false;
                    m_written.Set();
                }
            }
        }
    }

    // Nothing queued: a short sleep while watching, else a wait until a save wakes the writer. False when the writer
    // has ended, after a while with nothing to write (the next save in the background starts another).
    private bool WatchOrSleep()
    {
        lock (m_writes)
        {
            m_isWatching = m_hasQueued || Stopwatch.GetTimestamp() < m_watchUntil;
            if (!m_isWatching)
            {
                m_writeAsked.Reset();
            }
        }

        if (m_isWatching)
        {
            Thread.Sleep(s_watchInterval);
            return true;
        }

        bool asked = m_writeAsked.Wait(s_writerIdleTime);
        lock (m_writes)
        {
            if (!asked && !m_hasQueued && Stopwatch.GetTimestamp() >= m_watchUntil)
            {
                m_writer = null;
                return false;
            }
        }

        return true;
    }

    private static int CopyInto(ref byte[] buffer, ReadOnlySpan<byte> content)
    {
        if (buffer.Length < content.Length)
        {
            buffer = new byte[Math.Max(content.Length, buffer.Length * 2)];
        }

        content.CopyTo(buffer);
        return content.Length;
    }

    /// <summary>
    /// Renames the stored file and its backup aside (".unreadable-" and the time after their names, in the same
    /// folder), keeps their keys under names of the same suffix and sets a damaged key storage aside, so that the
    /// next load starts a new record and nothing that might still be opened is lost.
    /// </summary>
    /// <returns>The names the files were kept under.</returns>
    public static IReadOnlyList<string> KeepUnreadableAside(string persistentDataPath, IUserDataStorage storage, string directory, bool encrypt, string fileNameWithoutExtension)
    {
        ArgumentNullException.ThrowIfNull(storage);
        (string relative, string file, string keyName) = PathsOf(persistentDataPath, directory, encrypt, fileNameWithoutExtension);
        var kept = new List<string>();
        if (storage.SetAsideDamagedKeys() is { } keys)
        {
            kept.Add(keys);
        }

        string stamp = AsideSuffix();
        if (encrypt)
        {
            string backupKey = "[" + relative + c_backupSuffix + "].encryptionKey";
            foreach (string name in new[] { keyName, backupKey, keyName + c_pendingKeySuffix })
            {
                if (storage.GetKey(name) is { } value)
                {
                    storage.SetKey(name + stamp, value);
                    storage.DeleteKey(name);
                }
            }

            if (storage.GetLegacyKey(keyName) is { } legacy)
            {
                storage.SetKey(keyName + ".settings" + stamp, legacy);
                storage.DeleteLegacyKey(keyName);
            }
        }

        foreach (string path in new[] { file, file + c_backupSuffix })
        {
            if (storage.FileExists(path))
            {
                kept.Add(MoveAside(storage, path, stamp));
            }
        }

        return kept;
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

        byte[] bytes = new RecordJsonWriter().Write(m_data).ToArray();
        m_cloudStorageManager.Upload(m_cloudStoragePath, bytes, () => completeCallback(string.Empty), completeCallback, null);
    }

    private static (string Relative, string File, string KeyName) PathsOf(string persistentDataPath, string directory, bool encrypt, string fileNameWithoutExtension)
    {
        ArgumentNullException.ThrowIfNull(persistentDataPath);
        ArgumentNullException.ThrowIfNull(directory);
        ArgumentNullException.ThrowIfNull(fileNameWithoutExtension);
        string relative = directory + fileNameWithoutExtension + "." + (encrypt ? "bin" : "json");
        return (relative, Path.Combine(persistentDataPath, relative), encrypt ? "[" + relative + "].encryptionKey" : string.Empty);
    }

    // ".unreadable-" and the time: files and the keys that open them are kept under names of the same suffix.
    private static string AsideSuffix() => "." + c_asideReason + "-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);

    private static string MoveAside(IUserDataStorage storage, string path, string suffix)
    {
        string aside = path + suffix;
        for (int attempt = 2; storage.FileExists(aside); attempt++)
        {
            aside = path + suffix + "-" + attempt.ToString(CultureInfo.InvariantCulture);
        }

        storage.MoveAside(path, aside);
        return aside;
    }

    private UserDataException Unreadable(string fault, bool filesExist)
    {
        string message = m_relativePath + ": " + fault;
        return filesExist ? new UserDataException(message, m_folder) : new UserDataException(message, (Exception?)null);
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

    private void SaveEncrypted(ReadOnlySpan<byte> content, string keyText, bool removeLegacyKey)
    {
        // The keys are stored in one step, after the new file is written beside the main one and before it is renamed
        // over it: the new key under the main name, the key of the file in place under the backup name (its copy,
        // written just before, is the backup) and no pending key (one a save of an earlier version may have left).
        // Until the rename the file in place opens with the key under the backup name, which the loader tries too;
        // before the step the backup just written opens with the main key, which the loader tries for it.
        // Without a readable file in place (a first save, or one after the backup was loaded) the backup and its key stay.
        bool backUp = m_mainKey is not null && m_storage.FileExists(m_filePath);
        if (backUp)
        {
            BackUpMainFile();
        }

        // In this order, so that a storage that sets them one by one is never left without a key for either file.
        m_keys[0] = new(m_backupKeyKey, m_mainKey);
        m_keys[1] = new(m_encryptionKeyKey, keyText);
        m_keys[2] = new(m_pendingKeyKey, null);
        m_newKeys[0] = m_keys[1];
        m_newKeys[1] = m_keys[2];
        WriteThenMove(content, m_filePath, backUp ? m_keys : m_newKeys, removeLegacyKey);
        KeepInPlace(content);
        m_mainKey = keyText;
        m_mainReadable = true;
    }

    // A key storage that cannot be read counts as holding no key here: the write that follows sets it aside and stores the key afresh.
    private string? StoredKeyOrNull(string name)
    {
        try
        {
            return m_storage.GetKey(name);
        }
        catch (IOException)
        {
            return null;
        }
    }

    // The backup is written from the copy of the file in place kept in memory, never read back. (Renaming the file
    // to the backup would leave a moment without a main file, in which a start would have to fall back.)
    private void BackUpMainFile() => WriteThenMove(m_inPlace.AsSpan(0, m_inPlaceLength), BackupPath);

    private void ReplaceMainFile(ReadOnlySpan<byte> content)
    {
        WriteThenMove(content, m_filePath);
        KeepInPlace(content);
    }

    private void KeepInPlace(ReadOnlySpan<byte> content) => m_inPlaceLength = CopyInto(ref m_inPlace, content);

    // A temporary file of a fresh name, created new (never through a file or link already there), renamed over the
    // target; the keys, when given, are stored in between, and the stored-settings copy of the key then goes.
    private void WriteThenMove(ReadOnlySpan<byte> content, string target, KeyValuePair<string, string?>[]? keys = null, bool removeLegacyKey = false)
    {
        string temporary = AtomicFile.TemporaryName(target);
        bool written = false;
        try
        {
            m_storage.WriteFile(temporary, content);
            written = true;
            if (keys is not null)
            {
                m_storage.SetKeys(keys);
                if (removeLegacyKey)
                {
                    m_storage.DeleteLegacyKey(m_encryptionKeyKey);
                    m_noLegacyKey = true;
                }
            }

            m_storage.MoveOver(temporary, target);
        }
        catch when (written)
        {
            TryDelete(temporary);
            throw;
        }
    }

    private void RemoveLeftoverTemporaryFiles()
    {
        // Left by a save that stopped between writing and renaming (the process was killed).
        try
        {
            // Only names of the form this store makes (16 random hexadecimal digits), so nothing of anyone else's goes.
            string name = Path.GetFileName(m_filePath);
            foreach (string pattern in new[] { name + c_temporaryPattern, name + c_backupSuffix + c_temporaryPattern })
            {
                foreach (string leftover in m_storage.FindFiles(m_folder, pattern))
                {
                    TryDelete(leftover);
                }
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // Only tidiness is lost.
        }
    }

    private void TryDelete(string path)
    {
        try
        {
            m_storage.DeleteFile(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // The write's own error, if any, is the one to report.
        }
    }

    private IEnumerable<Func<string?>> MainKeyCandidates()
    {
        yield return () => m_storage.GetKey(m_encryptionKeyKey);
        yield return () => m_storage.GetLegacyKey(m_encryptionKeyKey);
        yield return () => m_storage.GetKey(m_pendingKeyKey);
        yield return () => m_storage.GetKey(m_backupKeyKey);
    }

    private IEnumerable<Func<string?>> BackupKeyCandidates()
    {
        yield return () => m_storage.GetKey(m_backupKeyKey);
        yield return () => m_storage.GetKey(m_encryptionKeyKey);
        yield return () => m_storage.GetLegacyKey(m_encryptionKeyKey);
    }

    /// <summary>Reads one stored file; returns null on success, else what is wrong with it.</summary>
    private string? TryRead(string path, IEnumerable<Func<string?>> keys, out T? record, out string? usedKey) =>
        TryRead(path, keys, out record, out usedKey, out _);

    private string? TryRead(string path, IEnumerable<Func<string?>> keys, out T? record, out string? usedKey, out byte[] bytes)
    {
        record = default;
        usedKey = null;
        bytes = Array.Empty<byte>();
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
            return TryParse(Encoding.UTF8.GetString(bytes), out record);
        }

        // Each place a key may be is asked on its own: a key storage that cannot be read leaves the others to try.
        string? firstFault = null;
        foreach (Func<string?> key in keys)
        {
            string? candidate;
            try
            {
                candidate = key();
            }
            catch (IOException exception)
            {
                firstFault ??= "the key storage could not be read (" + exception.Message + ")";
                continue;
            }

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
        byte[] key;
        try
        {
            key = Convert.FromBase64String(keyText);
        }
        catch (FormatException)
        {
            return "the stored key is not a key";
        }

        if (key.Length != c_keyBytes)
        {
            return "the stored key is not a key";
        }

        // A tagged file opens only when its tag matches, so damage anywhere in it is found before the text is trusted.
        if (HasValidTag(bytes, key))
        {
            string? fault = TryDecryptText(bytes.AsSpan(0, bytes.Length - c_tagBytes), key, out string? tagged);
            return fault ?? TryParse(tagged!, out record);
        }

        // A file written before the tag existed: its whole text must read and its values check.
        string? untaggedFault = TryDecryptText(bytes, key, out string? text);
        if (untaggedFault is not null)
        {
            return "the save is damaged or does not open with its stored key";
        }

        return TryParse(text!, out record) is null ? null : "the save is damaged or does not open with its stored key";
    }

    private static string? TryDecryptText(ReadOnlySpan<byte> bytes, byte[] key, out string? text)
    {
        text = null;
        if (bytes.Length < 2 * c_ivBytes || bytes.Length % c_ivBytes != 0)
        {
            return "the save is cut short";
        }

        try
        {
            using Aes aes = Aes.Create();
            aes.Key = key;
            text = Encoding.UTF8.GetString(aes.DecryptCbc(bytes[c_ivBytes..], bytes[..c_ivBytes], PaddingMode.PKCS7));
            return null;
        }
        catch (CryptographicException)
        {
            return "the save could not be decrypted with its stored key";
        }
    }

    private static bool HasValidTag(byte[] bytes, byte[] key)
    {
        if (bytes.Length < 2 * c_ivBytes + c_tagBytes || (bytes.Length - c_tagBytes) % c_ivBytes != 0)
        {
            return false;
        }

        Span<byte> expected = stackalloc byte[c_tagBytes];
        Tag(key, bytes.AsSpan(0, bytes.Length - c_tagBytes), expected);
        return CryptographicOperations.FixedTimeEquals(expected, bytes.AsSpan(bytes.Length - c_tagBytes));
    }

    private static void Tag(ReadOnlySpan<byte> key, ReadOnlySpan<byte> encrypted, Span<byte> tag)
    {
        Span<byte> tagKey = stackalloc byte[c_tagBytes];
        HKDF.DeriveKey(HashAlgorithmName.SHA256, key, tagKey, ReadOnlySpan<byte>.Empty, s_tagKeyInfo);
        HMACSHA256.HashData(tagKey, encrypted, tag);
        CryptographicOperations.ZeroMemory(tagKey);
    }

    private static string? TryParse(string text, out T? record)
    {
        record = default;
        object? value;
        try
        {
            value = Json.ToObjectWhole(text.TrimStart('\uFEFF'));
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
            (record as IValidatedData)?.Validate();
        }
        catch (Exception exception) when (exception is InvalidDataException or InvalidCastException or FormatException or OverflowException or KeyNotFoundException or ArgumentException)
        {
            record = default;
            return "the save's record could not be read (" + exception.Message + ")";
        }

        return null;
    }

    private sealed class SaveContent
    {
        public readonly RecordJsonWriter text = new();
        public byte[] bytes = Array.Empty<byte>();
        public int length;
        public string? key;
    }

}
