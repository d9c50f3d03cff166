using System;
using System.Collections.Generic;
using System.IO;
using System.Threading;
using System.Threading.Tasks;
using Korvel.Backends.S3;
using Korvel.Backends.Sqlite;
using Korvel.Framework;
using Xunit;

namespace Backends.Conformance;

/// <summary>One object store under test; each rig it hands out starts empty and shares nothing with another.</summary>
public abstract class StorageBackEnd : IAsyncLifetime
{
    private readonly ScratchFolder m_folder = new ScratchFolder("storage");
    private SqliteDocumentStore? m_database;
    private int m_rigs;

    /// <summary>A scratch folder of the back end's own, deleted at the end.</summary>
    public string folder => m_folder.path;

    /// <summary>A new, empty store.</summary>
    protected abstract IObjectStore NewStore(string name);

    /// <summary>
    /// A new store with cloud storage over it, and a database (the embedded SQLite file) for manifest pointers,
    /// all calling back through one queue as a game's frame loop would.
    /// </summary>
    public StorageRig NewRig()
    {
        string name = "rig" + Interlocked.Increment(ref m_rigs);
        Client client = Client.Over(m_database!, BackEnd.NewVersion(), name);
        return new StorageRig(NewStore(name), client, Path.Combine(m_folder.path, name + "-local"));
    }

    public virtual Task InitializeAsync()
    {
        Directory.CreateDirectory(m_folder.path);
        m_database = SqliteDocumentStore.InFolder(m_folder.path);
        return Task.CompletedTask;
    }

    public virtual Task DisposeAsync()
    {
        m_database?.Dispose();
        m_folder.Dispose();
        return Task.CompletedTask;
    }
}

/// <summary>The embedded store: a folder on disk.</summary>
public sealed class DiskStorageBackEnd : StorageBackEnd
{
    protected override IObjectStore NewStore(string name) => new DiskObjectStore(Path.Combine(folder, name + "-store"));
}

/// <summary>The local S3 server from npm (KORVEL_TEST_S3, what .ci/steps starts), each rig under a prefix of its own.</summary>
public sealed class S3StorageBackEnd : StorageBackEnd
{
    private readonly List<S3ObjectStore> m_stores = new List<S3ObjectStore>();
    private readonly string m_run = Guid.NewGuid().ToString("N");

    protected override IObjectStore NewStore(string name)
    {
        (string serviceUrl, string bucket) = TestS3.Endpoint;
        S3ObjectStore store = new S3ObjectStore(serviceUrl, bucket, TestS3.c_accessKey, TestS3.c_secretKey, m_run + "/" + name);
        m_stores.Add(store);
        return store;
    }

    public override Task DisposeAsync()
    {
        foreach (S3ObjectStore store in m_stores)
        {
            store.Dispose();
        }
        return base.DisposeAsync();
    }
}

/// <summary>The S3 endpoint the tests use: KORVEL_TEST_S3, an address with the bucket as its path (http://127.0.0.1:59000/korvel-test).</summary>
public static class TestS3
{
    public const string c_variable = "KORVEL_TEST_S3";

    /// <summary>The local server's fixed credentials (it checks signatures but knows only this pair).</summary>
    public const string c_accessKey = "S3RVER";
    public const string c_secretKey = "S3RVER";

    public static (string serviceUrl, string bucket) Endpoint
    {
        get
        {
            Uri address = new Uri(Environment.GetEnvironmentVariable(c_variable)!);
            return (address.GetLeftPart(UriPartial.Authority), address.AbsolutePath.Trim('/'));
        }
    }

    /// <summary>Why no S3 server can be used, or nothing when one is named.</summary>
    public static string? UnavailableReason =>
        Environment.GetEnvironmentVariable(c_variable) is { Length: > 0 } text && Uri.TryCreate(text, UriKind.Absolute, out Uri? address)
            && address.AbsolutePath.Trim('/').Length > 0
            ? null
            : $"no S3 server: set {c_variable} to http://127.0.0.1:PORT/BUCKET (.ci/steps/45-s3.sh starts one from tools/s3server)";
}

/// <summary>A table of cases that needs the S3 server; skipped, with the reason, where none is named.</summary>
public sealed class S3TheoryAttribute : TheoryAttribute
{
    public S3TheoryAttribute()
    {
        if (TestS3.UnavailableReason is { } reason)
        {
            Skip = reason;
        }
    }
}

/// <summary>What a storage case works with: the raw store, cloud storage over it, the database client and a local folder.</summary>
public sealed class StorageRig
{
    public StorageRig(IObjectStore store, Client client, string localFolder)
    {
        this.store = store;
        this.client = client;
        this.localFolder = localFolder;
        storage = new CloudStorageManager(new ObjectStoreStrategy(store, client.queue));
        pointer = new DatabaseManifestPointer(client.db, "fileSets/assets/manifest");
    }

    public IObjectStore store { get; }

    public Client client { get; }

    public ServerCallbackQueue queue => client.queue;

    public CloudStorageManager storage { get; }

    public IManifestPointer pointer { get; }

    public string localFolder { get; }

    public string localManifest => localFolder + ".manifest.json";

    public UploadManager NewPublisher(ICloudStorageManager? through = null) => new UploadManager(through ?? storage, "assets", pointer);

    public DownloadManager NewFollower(ICloudStorageManager? through = null) =>
        new DownloadManager(localFolder, localManifest, through ?? storage, "assets", pointer);

    public Outcome<bool> Publish(Dictionary<string, byte[]> files, UploadManager? publisher = null) =>
        Run((done, error) => (publisher ?? NewPublisher()).UploadUpdates(files, done, error, null));

    public Outcome<bool> Sync(DownloadManager follower) => Run((done, error) => follower.DownloadUpdates(done, error, null));

    /// <summary>Pumps a transfer until it ends; an error carries its code and text.</summary>
    public Outcome<bool> Run(Action<Action, Action<IError>> start) =>
        Pump.Run(queue, (done, error) => start(done, failure => error($"{failure.GetCode()}: {failure.GetMessage()}")));

    /// <summary>The local folder's files (the local manifest and temporary files aside) by relative path.</summary>
    public Dictionary<string, string> LocalFiles()
    {
        Dictionary<string, string> files = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!Directory.Exists(localFolder))
        {
            return files;
        }
        foreach (string path in Directory.EnumerateFiles(localFolder, "*", SearchOption.AllDirectories))
        {
            files[Path.GetRelativePath(localFolder, path).Replace('\\', '/')] = File.ReadAllBytes(path).ComputeMD5HashString();
        }
        return files;
    }
}

/// <summary>Cloud storage that passes calls on, counting downloads, and can damage or swallow the answers of chosen object downloads.</summary>
public sealed class StorageTap : ICloudStorageManager
{
    private readonly ICloudStorageManager m_inner;

    public StorageTap(ICloudStorageManager inner)
    {
        m_inner = inner;
    }

    public int downloads { get; private set; }

    /// <summary>Object downloads are cut to half their bytes while this holds for the path.</summary>
    public Func<string, bool> damage { get; set; } = _ => false;

    /// <summary>After this many object downloads nothing more answers, as when the process is killed.</summary>
    public int dieAfterObjects { get; set; } = int.MaxValue;

    public int objectDownloads { get; private set; }

    public void Upload(string path, byte[] data, Action completeCallback, Action<string> errorCallback, Action<float>? updateCallback) =>
        m_inner.Upload(path, data, completeCallback, errorCallback, updateCallback);

    public void Download(string path, Action<byte[]> completeCallback, Action<string> errorCallback, Action<float>? updateCallback)
    {
        downloads++;
        bool isObject = path.Contains("/objects/", StringComparison.Ordinal);
        if (isObject && objectDownloads++ >= dieAfterObjects)
        {
            return;
        }
        m_inner.Download(path, bytes => completeCallback(isObject && damage(path) ? bytes[..(bytes.Length / 2)] : bytes), errorCallback, updateCallback);
    }

    public void Delete(string path, Action completeCallback, Action<string> errorCallback) => m_inner.Delete(path, completeCallback, errorCallback);
}
