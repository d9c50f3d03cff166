/*
 * Checks that a UserDataManager loads back what it saved, encrypted or as plain JSON, from the
 * main file or its backup, and that failed, overlapping or background saves leave a record that
 * loads. Each test case works in its own temporary folder, and a restart is played by a new host
 * or platform on that folder. Open takes no platform, so Restart has to come before it, while
 * OpenAt brings its own. Three storages wrapped around PlatformUserDataStorage let a test fail a
 * chosen write step, hold a write, or list the steps in order.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Security.Cryptography;
using System.Threading;
using System.Threading.Tasks;
using Engine;
using Korvel.Framework;
using Xunit;

namespace Framework.Engine.Tests;

public sealed class UserDataManagerTests : IDisposable
{
    private const string c_directory = ".Application/Data/";
    private const string c_relative = ".Application/Data/PlayerData.bin";
    /// <summary>
    /// A key is named after the relative path of its file. The backup has a key name of its own
    /// because it was encrypted with a different key from the current main file.
    /// </summary>
    private const string c_keyName = "[.Application/Data/PlayerData.bin].encryptionKey";
    private const string c_backupKeyName = "[.Application/Data/PlayerData.bin.bak].encryptionKey";

    /// <summary>
    /// xUnit makes a new instance for each test case, so the Guid gives each case its own folder.
    /// The folder is not created here; tests that need it before the first save create it
    /// themselves.
    /// </summary>
    private readonly string m_dataFolder = Path.Combine(Path.GetTempPath(), "uds-" + Guid.NewGuid().ToString("N"));

    private string MainFile => Path.Combine(m_dataFolder, c_relative);

    public void Dispose() => DeleteFolder(m_dataFolder);

    private static void DeleteFolder(string folder)
    {
        // Directory.Delete throws on a folder that does not exist, and a test may end before its
        // folder was made.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>A new host on the same data folder: what the next start of the app sees.</summary>
    private HeadlessHost Restart() => new(new HostOptions { Platform = new PlatformOptions { DataDirectory = m_dataFolder } });

    /// <summary>
    /// Opens the encrypted store on the platform of the host made last, so call Restart first.
    /// </summary>
    private static UserDataManager<Progress> Open() => new(c_directory, true, "PlayerData");

    /// <summary>The store on <paramref name="folder"/> through a platform of its own, as a start on that folder opens it.</summary>
    private static UserDataManager<Progress> OpenAt(string folder, bool encrypt = true) =>
        new(folder, new PlatformUserDataStorage(PlatformOf(folder)), c_directory, encrypt, "PlayerData");

    /// <summary>
    /// Loads what is there before saving over it, so each call acts as one run of the app:
    /// SaveAs(1) and then SaveAs(2) leave 2 in the main file and 1 in the backup.
    /// </summary>
    private void SaveAs(int count)
    {
        Restart();
        UserDataManager<Progress> store = Open();
        store.data.count = count;
        store.Save();
    }

    /// <summary>The tag a save carries after its vector and cipher: HMAC-SHA256 under a key derived from the file's key.</summary>
    private static byte[] TagOf(byte[] key, byte[] vectorAndCipher) =>
        HMACSHA256.HashData(HKDF.DeriveKey(HashAlgorithmName.SHA256, key, 32, Array.Empty<byte>(), "save file authentication"u8.ToArray()), vectorAndCipher);

    [Fact]
    public void AFirstStartGivesANewRecordAndTheSaveIsTheVectorCipherAndTagOfTheCompactJson()
    {
        HeadlessHost host = Restart();
        UserDataManager<Progress> store = Open();
        Assert.Equal(0, store.data.count);
        // Opening a store writes nothing; the file appears with the first save.
        Assert.False(File.Exists(MainFile));

        store.data.count = 7;
        store.data.name = "Zoë";
        store.Save();

        byte[] file = File.ReadAllBytes(MainFile);
        // A save is a 16-byte vector, the cipher in blocks of 16 and a 32-byte tag. Without vector
        // and tag, whole blocks must remain: a file of 80 bytes leaves 32, which is two blocks.
        Assert.Equal(0, (file.Length - 16 - 32) % 16);
        byte[] key = Convert.FromBase64String(host.Platform.SecureKeys.Get(c_keyName)!);
        Assert.Equal(32, key.Length);
        // The tag is cut off first, since Decrypt takes the vector and the cipher only.
        Assert.Equal("{\"count\":7,\"name\":\"Zoë\"}", file[..^32].Decrypt(key, null));
        // The tag is computed over the vector as well as the cipher, so a change to either one
        // shows.
        Assert.Equal(TagOf(key, file[..^32]), file[^32..]);

        // A new host on the same folder shows that both the file and its key outlast the run that
        // wrote them.
        Restart();
        Progress loaded = Open().data;
        Assert.Equal((7, "Zoë"), (loaded.count, loaded.name));
    }

    [Fact]
    public void SavesAskedForInTheBackgroundFasterThanTheyAreWrittenEndWithTheLastRecordInPlace()
    {
        var store = OpenAt(m_dataFolder);
        // There is no pause between the saves, so records can be replaced before they are written;
        // only the last one, 20, has to land.
        for (int count = 1; count <= 20; count++)
        {
            store.data.count = count;
            store.SaveInBackground();
        }

        // Without this wait the outcome might not be there yet, and the next store could read an
        // older record.
        store.WaitForWrites();
        Assert.True(store.TryTakeWriteOutcome(out UserDataSaveException? failure));
        Assert.Null(failure);
        var next = OpenAt(m_dataFolder);
        Assert.Equal(20, next.data.count);
        Assert.False(next.loadedFromBackup);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(40)]
    public async Task SavesInTheBackgroundAfterSavesThatWaitAreAllWrittenWhetherTheWriterWatchesOrSleeps(int pauseMs)
    {
        // After a save that waits, the writer looks for the next one by itself every few milliseconds; pauses around
        // that interval hand saves over as it looks, as it sleeps and as it goes from one to the other. A save never
        // written would block the next save that waits, so the whole run is bounded.
        var store = OpenAt(m_dataFolder);
        Task saves = Task.Run(() =>
        {
            // Gives the writer its first work before any save that waits, with the count still 0.
            store.SaveInBackground();
            for (int count = 1; count <= 31; count++)
            {
                store.data.count = count;
                // Counts 3, 6 and so on up to 30 are saved by waiting, the others in the
                // background. The last, 31, is a background save, which is why the run ends with
                // WaitForWrites.
                if (count % 3 == 0)
                {
                    store.Save();
                }
                else
                {
                    store.SaveInBackground();
                }

                Thread.Sleep(pauseMs);
            }

            store.WaitForWrites();
        });

        // WhenAny gives the task that ended first. If that is the delay, the comparison is false
        // and the test fails instead of hanging.
        Assert.True(await Task.WhenAny(saves, Task.Delay(TimeSpan.FromSeconds(60))) == saves, "a save in the background was never written");
        // WhenAny does not rethrow, so an exception from the saves comes out only here.
        await saves;
        Assert.True(store.TryTakeWriteOutcome(out UserDataSaveException? failure));
        Assert.Null(failure);
        var next = OpenAt(m_dataFolder);
        Assert.Equal(31, next.data.count);
        Assert.False(next.loadedFromBackup);
    }

    [Fact]
    public async Task ASaveThatWaitsDropsTheSaveInTheBackgroundNotYetBegunAndWaitsForTheOneBeingWritten()
    {
        // The store below is opened without encryption because this storage reads the count out of
        // each file that lands.
        var storage = new HoldingStorage(PlatformOf(m_dataFolder));
        var store = new UserDataManager<Progress>(m_dataFolder, storage, c_directory, false, "PlayerData");
        storage.Hold();
        store.data.count = 1;
        store.SaveInBackground();
        // The first save must be inside its write before the second is asked for; otherwise the
        // second could replace it and there would be nothing to wait for.
        Assert.True(storage.WaitUntilHeld(TimeSpan.FromSeconds(30)), "the writer never began the first save");
        store.data.count = 2;
        store.SaveInBackground();
        store.data.count = 3;

        // Runs on another thread because Save is expected to block until the held write is
        // released, which this thread does.
        Task save = Task.Run(store.Save);
        // If the save ends within 200 ms it did not wait. The check comes after Release, so a
        // failure does not leave the writer blocked.
        Task late = await Task.WhenAny(save, Task.Delay(200));
        storage.Release();
        Assert.True(late != save, "the save that waits went ahead of the one being written");
        Assert.True(await Task.WhenAny(save, Task.Delay(TimeSpan.FromSeconds(30))) == save, "the save that waits never ended");
        await save;

        // Record 2 was still waiting behind the held write when the save of 3 came, so it was
        // dropped and did not land.
        Assert.Equal(new[] { 1, 3 }, storage.landedCounts);
        Assert.True(store.TryTakeWriteOutcome(out UserDataSaveException? failure));
        Assert.Null(failure);
    }

    [Fact]
    public void EverySaveWritesANewVectorAndKeyAndEachFileOpensOnlyWithItsOwnKey()
    {
        HeadlessHost host = Restart();
        UserDataManager<Progress> store = Open();
        store.Save();
        byte[] firstFile = File.ReadAllBytes(MainFile);
        byte[] firstKey = Convert.FromBase64String(host.Platform.SecureKeys.Get(c_keyName)!);
        store.Save();
        byte[] secondFile = File.ReadAllBytes(MainFile);
        byte[] secondKey = Convert.FromBase64String(host.Platform.SecureKeys.Get(c_keyName)!);

        Assert.NotEqual(firstFile[..16], secondFile[..16]);
        Assert.NotEqual(firstKey, secondKey);
        // Both files hold the same text, so the files differ by vector and key and not by content.
        Assert.Equal(firstFile[..^32].Decrypt(firstKey, null), secondFile[..^32].Decrypt(secondKey, null));
        Assert.ThrowsAny<CryptographicException>(() => secondFile[..^32].Decrypt(firstKey, null));
    }

    [Fact]
    public void ASaveStoresItsKeysOnceInOneStepBeforeItsFileLandsAndTheBackupOpensWithTheKeyUnderItsName()
    {
        // This test makes a platform directly instead of starting a host, and creates the data
        // folder itself.
        Directory.CreateDirectory(m_dataFolder);
        HeadlessPlatform platform = PlatformOf(m_dataFolder);
        var storage = new RecordingStorage(platform);
        var store = new UserDataManager<Progress>(m_dataFolder, storage, c_directory, true, "PlayerData");
        store.data.count = 1;
        store.Save();
        // With no earlier file there is nothing to back up. The keys are stored before the new
        // file takes the main name, in one call: single key changes would be noted as "key".
        Assert.Equal(new[] { "write", "keys", "move PlayerData.bin" }, storage.steps);
        string? firstKey = platform.SecureKeys.Get(c_keyName);

        // Cleared so that the next list holds the steps of the second save only.
        storage.steps.Clear();
        store.data.count = 2;
        store.Save();
        // The backup is written and renamed first, then the new main file. The one "keys" step
        // covers both files, as the two key checks below show.
        Assert.Equal(new[] { "write", "move PlayerData.bin.bak", "write", "keys", "move PlayerData.bin" }, storage.steps);
        // The backup holds the record of the first save, so the key that opened the main file then
        // must now be stored under the backup's name.
        Assert.Equal(firstKey, platform.SecureKeys.Get(c_backupKeyName));
        Assert.NotEqual(firstKey, platform.SecureKeys.Get(c_keyName));

        // With the main file gone the record has to come from the backup, which proves that its
        // stored key opens it.
        File.Delete(MainFile);
        Assert.Equal(1, OpenAt(m_dataFolder).data.count);
    }

    [Fact]
    public void AKeyInTheStoredSettingsLoadsAndTheNextSaveMovesItToTheSecureStorage()
    {
        SaveAs(5);
        HeadlessHost host = Restart();
        // Puts the key where GetLegacyKey finds it: copied to the settings, written out, then
        // deleted from the secure storage, so that the settings hold the sole copy.
        host.Platform.Settings.SetString(c_keyName, host.Platform.SecureKeys.Get(c_keyName)!);
        host.Platform.Settings.Save();
        host.Platform.SecureKeys.Delete(c_keyName);

        host = Restart();
        UserDataManager<Progress> store = Open();
        Assert.Equal(5, store.data.count);
        store.Save();

        // Read through a new host, so the checks see what was stored on disk and not what the
        // earlier one held in memory.
        host = Restart();
        Assert.False(host.Platform.Settings.HasKey(c_keyName));
        Assert.NotNull(host.Platform.SecureKeys.Get(c_keyName));
        Assert.Equal(5, Open().data.count);
    }

    [Fact]
    public void WithoutItsKeyTheSaveFailsNamingTheFileAndWithoutTheFileARecordIsNew()
    {
        SaveAs(3);
        // After a single save there is no backup, so a missing main file means a new record and
        // not a fall back.
        File.Delete(MainFile);
        Restart();
        Assert.Equal(0, Open().data.count);

        SaveAs(4);
        HeadlessHost host = Restart();
        // Here the file exists and just its key is gone. That has to be an error: treating it as a
        // first start would hide the player's existing record.
        host.Platform.SecureKeys.Delete(c_keyName);
        UserDataException error = Assert.Throws<UserDataException>(Open);
        Assert.Equal(c_relative + ": no key is stored for the save (no backup)", error.Message);
    }

    [Fact]
    public void AnUnreadableSaveFallsBackToThePreviousOneAndFailsOnlyWhenTheBackupIsBadToo()
    {
        SaveAs(1);
        SaveAs(2);
        // One byte short of its last block: it never decrypts (a flipped byte keeps valid padding about once in 256 runs).
        byte[] file = File.ReadAllBytes(MainFile);
        // Cutting one byte damages the main file only; the backup still holds the record of the
        // first save.
        File.WriteAllBytes(MainFile, file[..^1]);

        Restart();
        UserDataManager<Progress> store = Open();
        Assert.True(store.loadedFromBackup);
        Assert.Equal(1, store.data.count);

        // 40 bytes are fewer than the 16 + 32 that vector and tag alone take up, so no save fits
        // in there.
        File.WriteAllBytes(MainFile + ".bak", new byte[40]);
        UserDataException error = Assert.Throws<UserDataException>(Open);
        Assert.StartsWith(c_relative + ": the save is damaged or does not open with its stored key (backup also unreadable", error.Message);
    }

    [Fact]
    public void KeepingAnUnreadableSaveAsideRenamesItsFilesAndKeepsTheKeysThatOpenThem()
    {
        SaveAs(1);
        SaveAs(2);
        HeadlessHost host = Restart();
        var storage = new PlatformUserDataStorage(host.Platform);

        IReadOnlyList<string> kept = UserDataManager<Progress>.KeepUnreadableAside(m_dataFolder, storage, c_directory, true, "PlayerData");

        // Two saves left a main file and a backup, and both are renamed.
        Assert.Equal(2, kept.Count);
        Assert.False(File.Exists(MainFile));
        Assert.Null(host.Platform.SecureKeys.Get(c_keyName));
        foreach (string file in kept)
        {
            // The part from ".unreadable-" on is added to the file name and to the key name alike.
            // For "PlayerData.bin.bak.unreadable-X" the key is looked up as
            // "[.Application/Data/PlayerData.bin.bak].encryptionKey.unreadable-X".
            string suffix = file[file.IndexOf(".unreadable-", StringComparison.Ordinal)..];
            string keyName = file.EndsWith(".bak" + suffix, StringComparison.Ordinal)
                ? "[.Application/Data/PlayerData.bin.bak].encryptionKey"
                : c_keyName;
            byte[] bytes = File.ReadAllBytes(file);
            byte[] key = Convert.FromBase64String(host.Platform.SecureKeys.Get(keyName + suffix)!);
            // A matching tag shows that the key kept under the new name belongs to this very file,
            // since the tag is derived from that key.
            Assert.Equal(TagOf(key, bytes[..^32]), bytes[^32..]);
        }

        // With both files moved out of the way, the same folder opens as on a first start.
        Assert.Equal(0, new UserDataManager<Progress>(m_dataFolder, storage, c_directory, true, "PlayerData").data.count);
    }

    [Fact]
    public void AKeyStorageThatCannotBeReadIsNamedInTheFault()
    {
        SaveAs(6);
        // The number 0 matches no write step, as counting starts at 1, so the locked keys are the
        // only fault here.
        var storage = new FailingStorage(PlatformOf(m_dataFolder), 0, keysLocked: true);

        UserDataException error = Assert.Throws<UserDataException>(() => new UserDataManager<Progress>(m_dataFolder, storage, c_directory, true, "PlayerData"));

        // The first bracket carries the text of the storage's exception, the second says that
        // there is no backup, because one save was made.
        Assert.Equal(c_relative + ": the key storage could not be read (the key service is locked) (no backup)", error.Message);
    }

    [Fact]
    public void AnUnencryptedStoreWritesItsJsonTextToTheJoinedPath()
    {
        HeadlessHost host = Restart();
        var store = new UserDataManager<Progress>("a/", false, "b");
        store.data.count = 9;
        store.Save();

        // Directory and name are joined as they stand, "a/" and "b", and a store without
        // encryption ends its file in .json where the encrypted one uses .bin.
        Assert.Equal("{\"count\":9,\"name\":\"new\"}", File.ReadAllText(Path.Combine(m_dataFolder, "a/b.json")));
        Assert.Null(host.Platform.SecureKeys.Get("[a/b.json].encryptionKey"));
        Assert.Equal(9, new UserDataManager<Progress>("a/", false, "b").data.count);
    }

    /// <summary>
    /// Each row gives the state before the save, whether the store encrypts, and whether the save
    /// runs in the background. The two starts that move or delete a key come with encryption only,
    /// since a plain store has none.
    /// </summary>
    public static TheoryData<string, bool, bool> Starts => new()
    {
        { "first save", true, false },
        { "first save", false, false },
        { "after two saves", true, false },
        { "after two saves", false, false },
        { "key in the stored settings", true, false },
        { "after a fall back to the backup", true, false },
        { "first save", true, true },
        { "after two saves", true, true },
        { "after two saves", false, true },
        { "key in the stored settings", true, true },
        { "after a fall back to the backup", true, true },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void AFailureAtAnyWriteStepOfASaveLeavesTheOldOrTheNewRecord(string start, bool encrypt, bool inBackground)
    {
        int old = Prepare(start, encrypt);
        // Has no upper limit: the failing step moves one further each time until it lies beyond
        // the last step of the save. That pass succeeds and returns.
        for (int failAt = 1; ; failAt++)
        {
            string folder = Path.Combine(Path.GetTempPath(), "udsf-" + Guid.NewGuid().ToString("N"));
            // Each pass works on a fresh copy, so what a failed save left behind does not reach
            // the next one.
            CopyFolder(m_dataFolder, folder);
            try
            {
                var storage = new FailingStorage(PlatformOf(folder), failAt);
                var store = new UserDataManager<Progress>(folder, storage, c_directory, encrypt, "PlayerData");
                // 100 differs from the 0, 1 or 2 that Prepare can give, so the loaded count tells
                // which record survived.
                store.data.count = 100;
                bool failed = false;
                if (inBackground)
                {
                    // Written by the store's own thread; the outcome is taken as a game's frame takes it.
                    store.SaveInBackground();
                    store.WaitForWrites();
                    Assert.True(store.TryTakeWriteOutcome(out UserDataSaveException? failure));
                    // An outcome is handed out once; taking it again gives nothing until another
                    // write ends.
                    Assert.False(store.TryTakeWriteOutcome(out _));
                    failed = failure is not null;
                }
                else
                {
                    // The failing storage throws IOException. An exception that is not of that
                    // kind escapes and fails the test.
                    try
                    {
                        store.Save();
                    }
                    catch (IOException)
                    {
                        failed = true;
                    }
                }

                // Opened on a platform without faults, as the next start of the app would be.
                var next = OpenAt(folder, encrypt);
                Assert.True(next.data.count == old || next.data.count == 100, $"{start}, failing write {failAt}: loaded {next.data.count}");
                if (!failed)
                {
                    Assert.Equal(100, next.data.count);
                    // Success at failAt = n means that the save took n - 1 write steps, so this
                    // requires at least two that could fail.
                    Assert.True(failAt > 2, "a save has more than one write step to fail");
                    return;
                }

                // The store that started after the failure saves and loads normally again.
                next.data.count = 200;
                // A half-finished save must not block later ones: whatever files and keys it left,
                // a new save has to work and load.
                next.Save();
                Assert.Equal(200, OpenAt(folder, encrypt).data.count);
            }
            finally
            {
                DeleteFolder(folder);
            }
        }
    }

    /// <summary>
    /// Brings the data folder into the named state and returns the count a store must load from it,
    /// which is the old record of the test.
    /// </summary>
    private int Prepare(string start, bool encrypt)
    {
        Directory.CreateDirectory(m_dataFolder);
        if (start == "first save")
        {
            return 0;
        }

        HeadlessPlatform platform = PlatformOf(m_dataFolder);
        var storage = new PlatformUserDataStorage(platform);
        for (int count = 1; count <= 2; count++)
        {
            // A new store in each round loads the previous record first, so the second save leaves
            // 1 in the backup and 2 in the main file.
            var store = new UserDataManager<Progress>(m_dataFolder, storage, c_directory, encrypt, "PlayerData");
            store.data.count = count;
            store.Save();
        }

        if (start == "key in the stored settings")
        {
            // The key is only moved to the stored settings, so the main file still opens and the
            // old count stays 2.
            platform.Settings.SetString(c_keyName, platform.SecureKeys.Get(c_keyName)!);
            platform.Settings.Save();
            platform.SecureKeys.Delete(c_keyName);
            return 2;
        }

        if (start == "after a fall back to the backup")
        {
            // Without its key the main file with count 2 cannot be opened, so the load falls back
            // to the backup with count 1.
            platform.SecureKeys.Delete(c_keyName);
            return 1;
        }

        return 2;
    }

    /// <summary>
    /// A platform with its own log on the given folder; two on the same folder share what is stored
    /// there, as two runs of the app do.
    /// </summary>
    private static HeadlessPlatform PlatformOf(string folder) => new(new PlatformOptions { DataDirectory = folder }, new EngineLog());

    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            // The file list does not include folders, so the parent of each file is made first.
            // CreateDirectory does nothing when it already exists.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>Storage whose n-th write step fails, as a crash at that moment would stop the save.</summary>
    private sealed class FailingStorage : IUserDataStorage
    {
        private readonly PlatformUserDataStorage m_inner;
        private readonly int m_failAt;
        /// <summary>
        /// Counts write steps from construction on, across files, renames and keys; reads are not
        /// counted.
        /// </summary>
        private int m_writes;

        public FailingStorage(IPlatform platform, int failAt, bool keysLocked = false)
        {
            m_inner = new PlatformUserDataStorage(platform);
            m_failAt = failAt;
            KeysLocked = keysLocked;
        }

        public bool KeysLocked { get; }

        public bool FileExists(string path) => m_inner.FileExists(path);

        public byte[] ReadFile(string path) => m_inner.ReadFile(path);

        public void CreateFolder(string path) => m_inner.CreateFolder(path);

        public void WriteFile(string path, byte[] content)
        {
            // Counted before the real write, so the failing step leaves nothing of its own behind.
            // The other write methods do the same.
            Step();
            m_inner.WriteFile(path, content);
        }

        public void MoveOver(string source, string destination)
        {
            Step();
            m_inner.MoveOver(source, destination);
        }

        /// <summary>
        /// Locking affects reads of the secure keys only; the legacy key and the files stay
        /// readable.
        /// </summary>
        public string? GetKey(string name) => KeysLocked ? throw new IOException("the key service is locked") : m_inner.GetKey(name);

        public void SetKey(string name, string value)
        {
            Step();
            m_inner.SetKey(name, value);
        }

        public void DeleteKey(string name)
        {
            Step();
            m_inner.DeleteKey(name);
        }

        public string? GetLegacyKey(string name) => m_inner.GetLegacyKey(name);

        public void DeleteLegacyKey(string name)
        {
            Step();
            m_inner.DeleteLegacyKey(name);
        }

        private void Step()
        {
            // Only the n-th step fails. With failAt 2 the first step is done, the second throws,
            // and a later one would go through again.
            if (++m_writes == m_failAt)
            {
                throw new IOException($"write step {m_failAt} failed");
            }
        }
    }

    // The store's files on disk; holds the first file write after Hold until Release, and notes the count of every
    // record that lands under the main name (the store writes it in the clear).
    private sealed class HoldingStorage(IPlatform platform) : IUserDataStorage
    {
        private readonly PlatformUserDataStorage m_inner = new(platform);
        /// <summary>
        /// Set by the writing thread once it has reached the held write; the test waits on it.
        /// </summary>
        private readonly ManualResetEventSlim m_held = new(false);
        private readonly ManualResetEventSlim m_released = new(true);
        private bool m_holdNext;

        public List<int> landedCounts { get; } = new();

        public void Hold()
        {
            // Closed before the flag is raised, so a writer that sees the flag is sure to block.
            // Call Hold before asking for the save.
            m_released.Reset();
            m_holdNext = true;
        }

        public bool WaitUntilHeld(TimeSpan timeout) => m_held.Wait(timeout);

        public void Release() => m_released.Set();

        public bool FileExists(string path) => m_inner.FileExists(path);

        public byte[] ReadFile(string path) => m_inner.ReadFile(path);

        public void CreateFolder(string path) => m_inner.CreateFolder(path);

        /// <summary>
        /// Both overloads go through the one below, so a write is held whichever of them the store
        /// calls.
        /// </summary>
        public void WriteFile(string path, byte[] content) => WriteFile(path, (ReadOnlySpan<byte>)content);

        public void WriteFile(string path, ReadOnlySpan<byte> content)
        {
            if (m_holdNext)
            {
                // Cleared first, so just one write is held and later ones pass.
                m_holdNext = false;
                m_held.Set();
                m_released.Wait();
            }

            m_inner.WriteFile(path, content);
        }

        public void MoveOver(string source, string destination)
        {
            // The file has to be in place before its count can be read from the destination.
            m_inner.MoveOver(source, destination);
            // Only a rename to the main name counts as landed; a name with .bak after it does not
            // match.
            if (destination.EndsWith("PlayerData.json", StringComparison.Ordinal))
            {
                landedCounts.Add(Json.ToSerializableData<Progress>(File.ReadAllText(destination)).count);
            }
        }

        public string? GetKey(string name) => m_inner.GetKey(name);

        public void SetKey(string name, string value) => m_inner.SetKey(name, value);

        public void DeleteKey(string name) => m_inner.DeleteKey(name);

        public string? GetLegacyKey(string name) => m_inner.GetLegacyKey(name);

        public void DeleteLegacyKey(string name) => m_inner.DeleteLegacyKey(name);
    }
    // The store's files and keys as the platform keeps them, noting each write step in order: a file written, a file
    // renamed over another (by the target's name), keys stored.
    private sealed class RecordingStorage(IPlatform platform) : IUserDataStorage
    {
        private readonly PlatformUserDataStorage m_inner = new(platform);

        public List<string> steps { get; } = new();

        public bool FileExists(string path) => m_inner.FileExists(path);

        public byte[] ReadFile(string path) => m_inner.ReadFile(path);

        public void CreateFolder(string path) => m_inner.CreateFolder(path);

        /// <summary>
        /// Passes on to the span overload so that a write is noted once, whichever of the two is
        /// called.
        /// </summary>
        public void WriteFile(string path, byte[] content) => WriteFile(path, (ReadOnlySpan<byte>)content);

        public void WriteFile(string path, ReadOnlySpan<byte> content)
        {
            steps.Add("write");
            m_inner.WriteFile(path, content);
        }

        public void MoveOver(string source, string destination)
        {
            // Only the file name is noted, since the folder differs from run to run.
            steps.Add("move " + Path.GetFileName(destination));
            m_inner.MoveOver(source, destination);
        }

        public string? GetKey(string name) => m_inner.GetKey(name);

        public void SetKey(string name, string value)
        {
            // Noted as "key", unlike the "keys" of SetKeys, so that a store changing its keys one
            // at a time would fail the comparison of steps.
            steps.Add("key");
            m_inner.SetKey(name, value);
        }

        public void DeleteKey(string name)
        {
            steps.Add("key");
            m_inner.DeleteKey(name);
        }

        public void SetKeys(IReadOnlyList<KeyValuePair<string, string?>> values)
        {
            steps.Add("keys");
            m_inner.SetKeys(values);
        }

        public string? GetLegacyKey(string name) => m_inner.GetLegacyKey(name);

        // Removing a copy that is not there writes nothing.
        public void DeleteLegacyKey(string name)
        {
            if (m_inner.GetLegacyKey(name) is not null)
            {
                steps.Add("legacy key");
            }

            m_inner.DeleteLegacyKey(name);
        }
    }
}
