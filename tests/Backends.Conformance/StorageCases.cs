/*
 * Checks cloud storage, file transfer and the features built on them through one table of named
 * cases that runs unchanged on two back ends. The two test classes at the end take their names
 * from the table and hand each name back with their own back end, so a case added to the table
 * joins both suites. Each case starts by taking a new rig, which supplies the store, the callback
 * queue, the manifest pointer and a local folder. Most calls report through callbacks, so a case
 * pumps the rig's queue until an outcome arrives and then checks files, hashes or error text.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text;
using System.Threading.Tasks;
using Korvel.Framework;
using Xunit;

namespace Backends.Conformance;

/// <summary>
/// The storage suite: every case runs against the folder on disk and against the S3 server, with the manifest
/// pointer in the embedded database.
/// </summary>
public static class StorageCases
{
    /// <summary>
    /// The key is both the name the test runner shows and the key Run looks up, so it must be
    /// unique: with this indexer form a second entry under the same text would replace the first
    /// without any error. Cases that await nothing return a completed task, so their failures are
    /// thrown straight from the call.
    /// </summary>
    private static readonly Dictionary<string, Func<StorageBackEnd, Task>> s_cases = new Dictionary<string, Func<StorageBackEnd, Task>>
    {
        ["bytes and their MD5 round trip, and a write replaces the object whole"] = backEnd =>
        {
            StorageRig rig = backEnd.NewRig();
            // The fixed seed gives the same bytes on each run, so a failure can be repeated.
            System.Random random = new System.Random(7);
            // The sizes cover the empty object, a single byte, 70,000 bytes and 1 MiB (1 << 20 =
            // 1,048,576).
            foreach (int length in new[] { 0, 1, 70_000, 1 << 20 })
            {
                byte[] bytes = new byte[length];
                random.NextBytes(bytes);
                string path = $"files/blob-{length}.bin";
                // C# doesn't accept a bare property read as a statement, so ToString() is there
                // only to let the step read Ok. The same form closes each step below whose result
                // isn't needed.
                Pump.Run(rig.queue, (done, error) => rig.storage.Upload(path, bytes, done, error, null)).Ok.ToString();
                byte[] read = Pump.Run<byte[]>(rig.queue, (done, error) => rig.storage.Download(path, done, error, null)).Ok;
                Assert.Equal(bytes.ComputeMD5HashString(), read.ComputeMD5HashString());
                Assert.Equal(bytes, read);
            }
            // Five bytes go over an object of 70,000. A store that wrote into the old object
            // instead of replacing it would hand back 70,000 bytes beginning with "short", and the
            // comparison would fail.
            byte[] other = Encoding.UTF8.GetBytes("short");
            Pump.Run(rig.queue, (done, error) => rig.storage.Upload("files/blob-70000.bin", other, done, error, null)).Ok.ToString();
            Assert.Equal(other, Pump.Run<byte[]>(rig.queue, (done, error) => rig.storage.Download("files/blob-70000.bin", done, error, null)).Ok);
            return Task.CompletedTask;
        },

        ["a missing object is \"object not found\", and deleting one is no error"] = async backEnd =>
        {
            StorageRig rig = backEnd.NewRig();
            // A name that was never written and one written and then deleted must give the same
            // error constant, so callers need only one test for "not there".
            Assert.Equal(CloudStorageManager.c_errorObjectNotFound,
                Pump.Run<byte[]>(rig.queue, (done, error) => rig.storage.Download("nothing/here.bin", done, error, null)).Error);
            Assert.False(await rig.store.ExistsAsync("nothing/here.bin"));
            Pump.Run(rig.queue, (done, error) => rig.storage.Delete("nothing/here.bin", done, error)).Ok.ToString();
            Pump.Run(rig.queue, (done, error) => rig.storage.Upload("once.bin", new byte[] { 1 }, done, error, null)).Ok.ToString();
            Pump.Run(rig.queue, (done, error) => rig.storage.Delete("once.bin", done, error)).Ok.ToString();
            Assert.Equal(CloudStorageManager.c_errorObjectNotFound,
                Pump.Run<byte[]>(rig.queue, (done, error) => rig.storage.Download("once.bin", done, error, null)).Error);
        },

        ["rooted, \"..\" and backslash names are refused before they reach the store"] = async backEnd =>
        {
            StorageRig rig = backEnd.NewRig();
            // Between them these names climb with "..", start at the root, climb only after a
            // normal folder (a/../../ ends one level up), use backslashes or a drive prefix, or
            // have an empty or "." segment. The last is the empty name.
            foreach (string path in new[] { "../escape.bin", "/escape.bin", "a/../../escape.bin", "a\\..\\..\\escape.bin", "C:escape.bin", "a//b", "./a", "a/", "" })
            {
                Assert.Contains("is not a storage name", Pump.Run(rig.queue, (done, error) => rig.storage.Upload(path, new byte[] { 1 }, done, error, null)).Error,
                    StringComparison.Ordinal);
                Assert.Contains("is not a storage name", Pump.Run<byte[]>(rig.queue, (done, error) => rig.storage.Download(path, done, error, null)).Error,
                    StringComparison.Ordinal);
                // The store is also called directly, so it has to refuse the name by itself and
                // can't lean on the check in the storage manager. Here the refusal is an
                // exception, not an error callback.
                await Assert.ThrowsAsync<ArgumentException>(() => rig.store.PutAsync(path, new byte[] { 1 }));
            }
            Assert.Empty(Directory.EnumerateFiles(backEnd.folder, "escape.bin", SearchOption.AllDirectories));
            // One level above the back end's folder is where "../escape.bin" would land if it were
            // joined to that folder, and the search above doesn't look there.
            Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(backEnd.folder)!, "escape.bin")));
        },

        ["a follower fetches every file once, then nothing at all while nothing changes"] = backEnd =>
        {
            StorageRig rig = backEnd.NewRig();
            rig.Publish(Set(("a.txt", "alpha"), ("sub/b.txt", "beta"), ("sub/deeper/c.bin", "gamma"))).Ok.ToString();
            // The tap wraps the rig's storage and counts downloads. Only this follower goes
            // through it, so publishing doesn't disturb the count.
            StorageTap tap = new StorageTap(rig.storage);
            DownloadManager follower = rig.NewFollower(tap);
            // The local manifest is expected as soon as the follower has been built, before any
            // sync.
            Assert.True(File.Exists(rig.localManifest));
            rig.Sync(follower).Ok.ToString();
            Assert.Equal(Hashes(("a.txt", "alpha"), ("sub/b.txt", "beta"), ("sub/deeper/c.bin", "gamma")), rig.LocalFiles());
            Assert.Equal(rig.LocalFiles(), follower.localManifest.GetHashes());
            // Both values are taken after the first sync. An equal count afterwards means that the
            // second run downloaded nothing through the tap, the published manifest included, and
            // an equal write time means that the local manifest wasn't rewritten.
            int downloads = tap.downloads;
            DateTime written = File.GetLastWriteTimeUtc(rig.localManifest);
            rig.Sync(follower).Ok.ToString();
            Assert.Equal(downloads, tap.downloads);
            Assert.Equal(written, File.GetLastWriteTimeUtc(rig.localManifest));
            return Task.CompletedTask;
        },

        ["each run reads the published set again: changes are fetched, dropped files go with their entries"] = backEnd =>
        {
            StorageRig rig = backEnd.NewRig();
            // One publisher and one follower serve all the runs, so the case also covers what each
            // of them carries over from one run to the next.
            UploadManager publisher = rig.NewPublisher();
            DownloadManager follower = rig.NewFollower();
            rig.Publish(Set(("a.txt", "one"), ("b.txt", "two"), ("c.txt", "three")), publisher).Ok.ToString();
            rig.Sync(follower).Ok.ToString();

            // This set changes a.txt, keeps b.txt and drops c.txt, so a single sync has to fetch,
            // skip and delete.
            rig.Publish(Set(("a.txt", "ONE"), ("b.txt", "two")), publisher).Ok.ToString();
            rig.Sync(follower).Ok.ToString();
            Assert.Equal(Hashes(("a.txt", "ONE"), ("b.txt", "two")), rig.LocalFiles());

            // Nothing to fetch, one file dropped: the clean-up still runs.
            int fetched = follower.downloadedFileCount;
            rig.Publish(Set(("a.txt", "ONE")), publisher).Ok.ToString();
            rig.Sync(follower).Ok.ToString();
            // The counter adds up over the follower's life, so "nothing fetched" shows as an
            // unchanged value, not as zero.
            Assert.Equal(fetched, follower.downloadedFileCount);
            Assert.Equal(Hashes(("a.txt", "ONE")), rig.LocalFiles());

            // A file published again with the bytes it had before is fetched again, since its entry went with it.
            rig.Publish(Set(("a.txt", "ONE"), ("c.txt", "three")), publisher).Ok.ToString();
            rig.Sync(follower).Ok.ToString();
            Assert.Equal(Hashes(("a.txt", "ONE"), ("c.txt", "three")), rig.LocalFiles());
            // A new follower that hasn't synced can know these hashes only from what was kept
            // locally, so this checks the saved manifest and not the first follower's memory.
            Assert.Equal(rig.LocalFiles(), rig.NewFollower().localManifest.GetHashes());
            return Task.CompletedTask;
        },

        ["a publisher uploads only bytes storage lacks"] = backEnd =>
        {
            StorageRig rig = backEnd.NewRig();
            UploadManager publisher = rig.NewPublisher();
            rig.Publish(Set(("a.txt", "same"), ("b.txt", "same"), ("c.txt", "other")), publisher).Ok.ToString();
            // Three files but two distinct contents: a.txt and b.txt share one upload and c.txt
            // needs another, which makes 2. Publishing the same set again adds nothing, so the
            // running total stays at 2.
            Assert.Equal(2, publisher.uploadedFileCount);
            rig.Publish(Set(("a.txt", "same"), ("b.txt", "same"), ("c.txt", "other")), publisher).Ok.ToString();
            Assert.Equal(2, publisher.uploadedFileCount);
            // A new publisher has uploaded nothing itself, yet it must find that the bytes "same"
            // are already stored. Only "changed" is new, hence 1.
            UploadManager second = rig.NewPublisher();
            rig.Publish(Set(("a.txt", "same"), ("c.txt", "changed")), second).Ok.ToString();
            Assert.Equal(1, second.uploadedFileCount);
            return Task.CompletedTask;
        },

        ["a damaged download keeps the old file and is not recorded"] = backEnd =>
        {
            StorageRig rig = backEnd.NewRig();
            StorageTap tap = new StorageTap(rig.storage);
            DownloadManager follower = rig.NewFollower(tap);
            rig.Publish(Set(("a.txt", "old bytes"), ("b.txt", "kept"))).Ok.ToString();
            rig.Sync(follower).Ok.ToString();
            rig.Publish(Set(("a.txt", "new bytes"), ("b.txt", "kept"))).Ok.ToString();
            // Damage is switched on only after a clean first sync, so there is an old a.txt to
            // protect. b.txt is unchanged and needs no fetch.
            tap.damage = _ => true;
            string? error = rig.Sync(follower).Error;
            Assert.StartsWith("400: a.txt arrived damaged", error, StringComparison.Ordinal);
            Assert.Equal(Hashes(("a.txt", "old bytes"), ("b.txt", "kept")), rig.LocalFiles());
            // The saved manifest must still carry the old hash of a.txt. If the new hash had been
            // recorded, the retry below would find nothing to do and the old bytes would stay for
            // good.
            Assert.Equal(rig.LocalFiles(), rig.NewFollower().localManifest.GetHashes());
            tap.damage = _ => false;
            rig.Sync(follower).Ok.ToString();
            Assert.Equal(Hashes(("a.txt", "new bytes"), ("b.txt", "kept")), rig.LocalFiles());
            return Task.CompletedTask;
        },

        ["a sync killed half-way leaves every file whole, and the next one finishes it"] = backEnd =>
        {
            StorageRig rig = backEnd.NewRig();
            (string, string)[] before = Enumerable.Range(0, 20).Select(i => ($"f{i}.txt", $"before {i}")).ToArray();
            (string, string)[] after = Enumerable.Range(0, 20).Select(i => ($"f{i}.txt", $"after {i} " + new string('x', i * 100))).ToArray();
            rig.Publish(Set(before)).Ok.ToString();
            rig.Sync(rig.NewFollower()).Ok.ToString();
            rig.Publish(Set(after)).Ok.ToString();

            // The tap stops serving during the run, which stands in for a killed process without
            // ending the test's own.
            StorageTap dying = new StorageTap(rig.storage) { dieAfterObjects = 7 };
            bool ended = false;
            rig.NewFollower(dying).DownloadUpdates(() => ended = true, _ => ended = true, null);
            // The wait ends when the eighth object is asked for, one past the limit of 7. With 20
            // changed files the run is then still unfinished, so neither callback may have fired.
            Pump.Until(rig.queue, () => dying.objectDownloads > 7);
            Assert.False(ended);

            Dictionary<string, string> allowed = Hashes(before);
            Dictionary<string, string> next = Hashes(after);
            foreach ((string path, string hash) in rig.LocalFiles())
            {
                // A mixture of old and new files is allowed here, but each file must match one
                // version completely. A file cut short would have a hash found in neither set.
                Assert.True(hash == allowed[path] || hash == next[path], $"{path} holds bytes no published set has");
            }
            // Started again after the set went back to what the folder held first: files the killed run replaced are fetched again.
            rig.Publish(Set(before)).Ok.ToString();
            // The new follower has only the folder and the saved manifest to go by. If that
            // manifest still gave the old hash for a file already replaced, the file would look up
            // to date against the "before" set and keep its "after" bytes.
            DownloadManager restarted = rig.NewFollower();
            rig.Sync(restarted).Ok.ToString();
            Assert.Equal(allowed, rig.LocalFiles());
            rig.Publish(Set(after)).Ok.ToString();
            rig.Sync(restarted).Ok.ToString();
            Assert.Equal(next, rig.LocalFiles());
            Assert.Equal(next, restarted.localManifest.GetHashes());
            return Task.CompletedTask;
        },

        ["two publishers at once both land whole, and readers only ever see one set"] = async backEnd =>
        {
            StorageRig rig = backEnd.NewRig();
            rig.Publish(Set(("x.txt", "base x"), ("y.txt", "base y"))).Ok.ToString();
            DownloadManager reader = rig.NewFollower();
            rig.Sync(reader).Ok.ToString();

            Dictionary<string, byte[]> setA = Set(("x.txt", "A x"), ("y.txt", "A y"), ("z.txt", "A z"));
            Dictionary<string, byte[]> setB = Set(("x.txt", "B x"), ("y.txt", "B y"));
            // Null means still running. All three runs are started before the queue is pumped for
            // them, so their steps can interleave, and each callback only records its outcome.
            Outcome<bool>? a = null, b = null, read = null;
            rig.NewPublisher().UploadUpdates(setA, () => a = new Outcome<bool>(true, null), e => a = new Outcome<bool>(false, e.GetMessage()), null);
            rig.NewPublisher().UploadUpdates(setB, () => b = new Outcome<bool>(true, null), e => b = new Outcome<bool>(false, e.GetMessage()), null);
            reader.DownloadUpdates(() => read = new Outcome<bool>(true, null), e => read = new Outcome<bool>(false, e.GetMessage()), null);
            // The wait is for all three, since they may finish in any order.
            Pump.Until(rig.queue, () => a is not null && b is not null && read is not null);
            a!.Value.Ok.ToString();
            b!.Value.Ok.ToString();
            read!.Value.Ok.ToString();

            // The reader may have caught the base set, A or B, and any of them is right. x.txt
            // from A beside y.txt from B would match none of the three and fail.
            Dictionary<string, string>[] versions = { Hashes(("x.txt", "base x"), ("y.txt", "base y")), Hashes(setA), Hashes(setB) };
            Assert.Contains(rig.LocalFiles(), versions);
            rig.Sync(reader).Ok.ToString();
            // Both publishers have finished by now, so the base set is no longer a valid answer.
            // Which of A and B came last isn't fixed, so either is accepted.
            Assert.Contains(rig.LocalFiles(), versions[1..]);
            // Objects are stored under the MD5 of their bytes, so the set that isn't current must
            // still have its objects in the store too.
            foreach (byte[] bytes in setA.Values.Concat(setB.Values))
            {
                Assert.True(await rig.store.ExistsAsync(TransferLayout.ObjectPath("assets", bytes.ComputeMD5HashString())));
            }
        },

        ["a published manifest naming a path outside the folder is refused whole"] = async backEnd =>
        {
            StorageRig rig = backEnd.NewRig();
            // The manifest is built and stored by hand, without an upload manager, so the bad path
            // reaches the follower as published data.
            byte[] manifest = new FileManifestData(new Dictionary<string, string>
            {
                ["fine.txt"] = Bytes("fine").ComputeMD5HashString(),
                ["../escape.txt"] = Bytes("escape").ComputeMD5HashString(),
            }).ToBytes();
            string hash = manifest.ComputeMD5HashString();
            await rig.store.PutAsync(TransferLayout.ManifestPath("assets", hash), manifest);
            // The object behind the bad path really exists, so the follower can't be stopped
            // merely by failing to find it.
            await rig.store.PutAsync(TransferLayout.ObjectPath("assets", Bytes("escape").ComputeMD5HashString()), Bytes("escape"));
            // The expected old value is null because nothing has been published in this new rig.
            // The pointer is set last, when the manifest it names is already stored.
            Assert.True(Pump.Run<bool>(rig.queue, (done, error) => rig.pointer.CompareAndSet(null, hash, done, error)).Ok);
            Assert.Contains("\"../escape.txt\"", rig.Sync(rig.NewFollower()).Error, StringComparison.Ordinal);
            // fine.txt must be absent as well: one bad path rejects the whole manifest, not just
            // its own entry.
            Assert.Empty(rig.LocalFiles());
            Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(rig.localFolder)!, "escape.txt")));
        },

        ["a piece's asset lies under its id, and an id that climbs out is refused"] = async backEnd =>
        {
            StorageRig rig = backEnd.NewRig();
            UserGeneratedContentAssets assets = new UserGeneratedContentAssets(rig.storage, "content", "level", "json");
            UserGeneratedContentData piece = new UserGeneratedContentData { id = "-Nabc123" };
            // The path is the root folder, the piece's id, then the file name with its extension.
            Assert.Equal("content/-Nabc123/level.json", assets.GetAssetPath(piece));
            byte[] bytes = Bytes("{\"tiles\":[1,2,3]}");
            Pump.Run(rig.queue, (done, error) => assets.UploadAsset(piece, bytes, done, error, null)).Ok.ToString();
            Assert.Equal(bytes, Pump.Run<byte[]>(rig.queue, (done, error) => assets.DownloadAsset(piece, done, error, null)).Ok);
            Pump.Run(rig.queue, (done, error) => assets.DeleteAsset(piece, done, error)).Ok.ToString();
            Assert.False(await rig.store.ExistsAsync("content/-Nabc123/level.json"));
            // None of these ids is a plain folder name: one climbs, one spans two levels and one
            // is empty. GetAssetPath throws at once and doesn't report through a callback.
            foreach (string id in new[] { "..", "a/b", "" })
            {
                Assert.Throws<ArgumentException>(() => assets.GetAssetPath(new UserGeneratedContentData { id = id }));
            }
        },

        ["a creator's picture is uploaded and its path kept in the account for whoever loads it"] = backEnd =>
        {
            StorageRig rig = backEnd.NewRig();
            Client c = rig.client;
            ContentCreatorManager creators = new ContentCreatorManager(c.db, "creatorMappings", "creators");
            ContentCreatorPictures pictures = new ContentCreatorPictures(creators, c.db, "creators", rig.storage, "creatorFiles", "profile.png");
            // With no account created or loaded there is nowhere to keep the path, so the edit
            // must report that the data is null. The same call succeeds once CreateAccount has
            // run.
            Assert.Equal(ContentCreatorManager.c_dataIsNull, Pump.Run(c.queue, (done, error) => pictures.EditProfilePicture(new byte[] { 1 }, done, error)).Error);
            Pump.Run(c.queue, (done, error) => creators.CreateAccount(c.playerId, done, error)).Ok.ToString();
            byte[] picture = Bytes("not really a png");
            Pump.Run(c.queue, (done, error) => pictures.EditProfilePicture(picture, done, error)).Ok.ToString();

            // A second manager loads the account from the database, so the path checked below is
            // the saved one and not a value left in the first manager's memory.
            ContentCreatorManager reloaded = new ContentCreatorManager(c.db, "creatorMappings", "creators");
            Pump.Run(c.queue, (done, error) => reloaded.Load(c.playerId, done, error)).Ok.ToString();
            Assert.Equal($"creatorFiles/{creators.GetData()!.id}/profile.png", reloaded.GetData()!.profilePicturePath);
            ContentCreatorPictures other = new ContentCreatorPictures(reloaded, c.db, "creators", rig.storage, "creatorFiles", "profile.png");
            // No path is passed in: the picture has to be found through the path in the reloaded
            // account.
            Assert.Equal(picture, Pump.Run<byte[]>(c.queue, (done, error) => other.DownloadProfilePicture(done, error)).Ok);
            return Task.CompletedTask;
        },

        ["a database backup saved to storage loads back into another version"] = backEnd =>
        {
            StorageRig rig = backEnd.NewRig();
            Client c = rig.client;
            Pump.Run(c.queue, (done, error) => c.db.SetValueAsync(new Dictionary<string, object?> { ["score"] = 42L }, "users/ada", done, error)).Ok.ToString();
            ServerDatabaseBackupManager backups = new ServerDatabaseBackupManager(
                new ServerDatabaseBackupStrategyCloudStorage(c.strategy, c.db.apiVersion, rig.storage, "backups"));
            string path = backups.GetBackupFilePath(1_700_000_000);
            Assert.Equal("backups/database_1700000000.json", path);
            Pump.Run(c.queue, (done, error) => backups.SaveBackup(path, done, error, null)).Ok.ToString();
            // The backup is loaded into a new version, so the value read below can't simply be the
            // one written to the source version.
            string restored = BackEnd.NewVersion();
            Pump.Run(c.queue, (done, error) => backups.LoadBackup(path, restored, done, error, null)).Ok.ToString();
            ServerDatabaseManager other = new ServerDatabaseManager(c.strategy, restored);
            // Reading the value as a long also checks that the number keeps a usable type on its
            // way through the JSON file.
            Assert.Equal(42L, Pump.Run<long>(c.queue, (done, error) => other.GetValueAsync("users/ada/score", done, error)).Ok);
            Assert.Equal(CloudStorageManager.c_errorObjectNotFound,
                Pump.Run(c.queue, (done, error) => backups.LoadBackup("backups/missing.json", restored, done, error, null)).Error);
            return Task.CompletedTask;
        },

        ["a second run while one is going is refused and the first still finishes"] = backEnd =>
        {
            StorageRig rig = backEnd.NewRig();
            UploadManager publisher = rig.NewPublisher();
            Outcome<bool>? first = null;
            // The run is started but not yet pumped to its end, so it is still open when the next
            // line asks the same publisher for another.
            publisher.UploadUpdates(Set(("a.txt", "a")), () => first = new Outcome<bool>(true, null), e => first = new Outcome<bool>(false, e.GetMessage()), null);
            Assert.Equal("400: an upload is already running", rig.Publish(Set(("a.txt", "b")), publisher).Error);
            // The refused call has pumped the queue too, so the first run may already be done.
            // Waiting on the recorded outcome works either way.
            Pump.Until(rig.queue, () => first is not null);
            first!.Value.Ok.ToString();

            DownloadManager follower = rig.NewFollower();
            Outcome<bool>? sync = null;
            follower.DownloadUpdates(() => sync = new Outcome<bool>(true, null), e => sync = new Outcome<bool>(false, e.GetMessage()), null);
            Assert.Equal("400: a download is already running", rig.Sync(follower).Error);
            Pump.Until(rig.queue, () => sync is not null);
            sync!.Value.Ok.ToString();
            // The folder holds "a" and not "b", so the refused upload left no trace in the
            // published set.
            Assert.Equal(Hashes(("a.txt", "a")), rig.LocalFiles());
            return Task.CompletedTask;
        },
    };

    /// <summary>
    /// Only names go to the test runner, which can list and run cases one by one because strings
    /// serialize. MemberData reads this, so it must stay public and static.
    /// </summary>
    public static TheoryData<string> Names => CaseTable.NamesOf(s_cases);

    /// <summary>
    /// A name that isn't in the table throws KeyNotFoundException.
    /// </summary>
    public static Task Run(StorageBackEnd backEnd, string name) => s_cases[name](backEnd);

    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Paths are compared by ordinal, so names differing only in case are separate files. Giving a
    /// path twice throws ArgumentException.
    /// </summary>
    private static Dictionary<string, byte[]> Set(params (string path, string text)[] files) =>
        files.ToDictionary(file => file.path, file => Bytes(file.text), StringComparer.Ordinal);

    /// <summary>
    /// Hashes the same UTF-8 bytes that Set would publish, so the result can be compared directly
    /// with the local files and manifests. Order doesn't matter when dictionaries are compared.
    /// </summary>
    private static Dictionary<string, string> Hashes(params (string path, string text)[] files) =>
        files.ToDictionary(file => file.path, file => Bytes(file.text).ComputeMD5HashString(), StringComparer.Ordinal);

    private static Dictionary<string, string> Hashes(Dictionary<string, byte[]> files) =>
        files.ToDictionary(file => file.Key, file => file.Value.ComputeMD5HashString(), StringComparer.Ordinal);
}

/// <summary>
/// xunit makes one back end for the class and shares it among the cases, so a case must keep to its
/// own rig and not count on an empty back end.
/// </summary>
public sealed class DiskStorageConformance(DiskStorageBackEnd backEnd) : IClassFixture<DiskStorageBackEnd>
{
    [Theory]
    [MemberData(nameof(StorageCases.Names), MemberType = typeof(StorageCases))]
    public Task Case(string name) => StorageCases.Run(backEnd, name);
}

/// <summary>
/// Runs the same table with the S3 back end as the shared fixture, under its own theory attribute.
/// </summary>
public sealed class S3StorageConformance(S3StorageBackEnd backEnd) : IClassFixture<S3StorageBackEnd>
{
    [S3Theory]
    [MemberData(nameof(StorageCases.Names), MemberType = typeof(StorageCases))]
    public Task Case(string name) => StorageCases.Run(backEnd, name);
}
