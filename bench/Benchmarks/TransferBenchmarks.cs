/*
 * Measures what a client pays, per file, to bring a local folder level with a published set. A
 * publisher and a follower share one object store and one manifest pointer, and both stores post
 * their callbacks to one queue. Setup publishes a first version and syncs it, so an unchanged sync
 * starts from a complete local copy. Uploads and downloads alike go through Run, which pumps that
 * queue on the calling thread until the operation reports its end.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Text;
using System.Threading;
using BenchmarkDotNet.Attributes;
using Korvel.Backends.S3;
using Korvel.Backends.Sqlite;
using Korvel.Framework;

namespace Benchmarks;

/// <summary>
/// Syncing a published set of 1,000 small files into a local folder: with nothing changed (goal: no file fetched, not
/// even the manifest), and with every file changed, against the folder store and the local S3 server
/// (KORVEL_TEST_S3, as .ci/steps/45-s3.sh starts it). The manifest pointer is in the embedded SQLite database.
/// </summary>
[MemoryDiagnoser]
public class TransferBenchmarks
{
    /// <summary>
    /// Also the operations per call, so figures are per file: a sync of 500 ms shows as 0.5 ms.
    /// </summary>
    public const int c_files = 1000;

    /// <summary>
    /// Holds the database, the disk store and the follower's copy under a name new to each
    /// instance, so one recursive delete clears them.
    /// </summary>
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "korvel-transfer-bench-" + Guid.NewGuid().ToString("N"));
    private readonly ServerCallbackQueue m_queue = new ServerCallbackQueue();
    private SqliteDocumentStore m_database = null!;
    private IObjectStore m_store = null!;
    private UploadManager m_publisher = null!;
    private DownloadManager m_follower = null!;
    private int m_version;

    [Params("disk", "s3")]
    public string store { get; set; } = "disk";

    [GlobalSetup]
    public void Setup()
    {
        Directory.CreateDirectory(m_folder);
        m_database = SqliteDocumentStore.InFolder(m_folder);
        if (store == "s3")
        {
            Uri address = new Uri(Environment.GetEnvironmentVariable("KORVEL_TEST_S3")
                ?? throw new InvalidOperationException("set KORVEL_TEST_S3 to http://127.0.0.1:PORT/BUCKET (tools/s3server)"));
            m_store = new S3ObjectStore(address.GetLeftPart(UriPartial.Authority), address.AbsolutePath.Trim('/'), "S3RVER", "S3RVER",
                "bench-" + Guid.NewGuid().ToString("N"));
        }
        else
        {
            m_store = new DiskObjectStore(Path.Combine(m_folder, "store"));
        }
        CloudStorageManager storage = new CloudStorageManager(new ObjectStoreStrategy(m_store, m_queue));
        ServerDatabaseManager database = new ServerDatabaseManager(new DocumentStoreStrategy(m_database, m_queue), "1.0");
        DatabaseManifestPointer pointer = new DatabaseManifestPointer(database, "fileSets/bench");
        m_publisher = new UploadManager(storage, "assets", pointer);
        m_follower = new DownloadManager(Path.Combine(m_folder, "local"), Path.Combine(m_folder, "local.json"), storage, "assets", pointer);
        Publish();
        Sync();
    }

    /// <summary>
    /// With an iteration setup BenchmarkDotNet makes one call per iteration by default, so each
    /// measured sync meets a newly published version, and the upload stays out of the figure.
    /// </summary>
    [IterationSetup(Target = nameof(SyncAllChanged))]
    public void PublishChangedSet() => Publish();

    /// <summary>Nothing changed since the last sync: one read of the pointer.</summary>
    [Benchmark(OperationsPerInvoke = c_files)]
    public void SyncUnchanged()
    {
        int fetched = m_follower.downloadedFileCount;
        Sync();
        if (m_follower.downloadedFileCount != fetched)
        {
            throw new InvalidOperationException("a sync with nothing changed fetched files");
        }
    }

    /// <summary>Every one of the 1,000 files changed: each fetched, checked and written.</summary>
    [Benchmark(OperationsPerInvoke = c_files)]
    public void SyncAllChanged() => Sync();

    [GlobalCleanup]
    public void Cleanup()
    {
        (m_store as IDisposable)?.Dispose();
        // Closed before the delete, since an open database file can block removal of its folder.
        m_database.Dispose();
        Directory.Delete(m_folder, recursive: true);
    }

    private void Publish()
    {
        // The number is part of each file's text, so raising it changes the content of the whole
        // set.
        m_version++;
        Dictionary<string, byte[]> files = new Dictionary<string, byte[]>(c_files, StringComparer.Ordinal);
        for (int i = 0; i < c_files; i++)
        {
            // Ten folders of 100 files: file 123 is files/3/file123.txt.
            files[$"files/{i % 10}/file{i}.txt"] = Encoding.UTF8.GetBytes($"version {m_version} of file {i}: " + new string('x', 200));
        }
        Run(done => m_publisher.UploadUpdates(files, done, error => throw new InvalidOperationException(error.GetMessage()), null));
    }

    private void Sync() => Run(done => m_follower.DownloadUpdates(done, error => throw new InvalidOperationException(error.GetMessage()), null));

    /// <summary>
    /// Starts an operation and returns once its done callback has run; one that finishes inside
    /// start skips the loop.
    /// </summary>
    private void Run(Action<Action> start)
    {
        bool finished = false;
        start(() => finished = true);
        SpinWait spin = default;
        while (!finished)
        {
            // Backs off only when no callback was delivered; otherwise it pumps again at once.
            if (m_queue.Update() == 0)
            {
                spin.SpinOnce();
            }
        }
    }
}
