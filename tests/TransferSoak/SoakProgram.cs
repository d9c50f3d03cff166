using System;
using System.Threading;
using Korvel.Backends.Sqlite;
using Korvel.Framework;

namespace TransferSoak;

/// <summary>
/// A follower of a published file set that syncs in a loop until it is killed: the storage suite kills it at random
/// moments and checks what it leaves in its folder.
/// </summary>
/// <remarks>"--follow ROOT" syncs ROOT/local from the folder store ROOT/store, with the pointer in ROOT's database, printing "ready" before the first run and "synced" after each.</remarks>
public static class SoakProgram
{
    public const string c_version = "1.0";
    public const string c_pointerPath = "fileSets/soak";
    public const string c_remoteRoot = "assets";

    public static int Main(string[] args)
    {
        if (args.Length != 2 || args[0] != "--follow")
        {
            Console.Error.WriteLine("usage: TransferSoak --follow ROOT");
            return 2;
        }

        using Rig rig = new Rig(args[1]);
        DownloadManager follower = rig.NewFollower();
        Console.WriteLine("ready");
        while (true)
        {
            string? failure = rig.Run((done, fail) => follower.DownloadUpdates(done, error => fail(error.GetMessage()), null));
            Console.WriteLine(failure ?? "synced");
        }
    }
}

/// <summary>The store, database and local folder under one root, as both the follower and the suite open them.</summary>
public sealed class Rig : IDisposable
{
    private readonly SqliteDocumentStore m_database;

    public Rig(string root)
    {
        this.root = root;
        m_database = SqliteDocumentStore.InFolder(root);
        queue = new ServerCallbackQueue();
        storage = new CloudStorageManager(new ObjectStoreStrategy(new DiskObjectStore(System.IO.Path.Combine(root, "store")), queue));
        pointer = new DatabaseManifestPointer(new ServerDatabaseManager(new DocumentStoreStrategy(m_database, queue), SoakProgram.c_version), SoakProgram.c_pointerPath);
    }

    public string root { get; }

    public string localFolder => System.IO.Path.Combine(root, "local");

    public string localManifest => System.IO.Path.Combine(root, "local.json");

    public ServerCallbackQueue queue { get; }

    public CloudStorageManager storage { get; }

    public IManifestPointer pointer { get; }

    public DownloadManager NewFollower() => new DownloadManager(localFolder, localManifest, storage, SoakProgram.c_remoteRoot, pointer);

    public UploadManager NewPublisher() => new UploadManager(storage, SoakProgram.c_remoteRoot, pointer);

    /// <summary>Pumps the queue until the operation calls back; null on success, else the error text.</summary>
    public string? Run(Action<Action, Action<string>> start)
    {
        ArgumentNullException.ThrowIfNull(start);
        bool finished = false;
        string? failure = null;
        start(() => finished = true, error =>
        {
            failure = error;
            finished = true;
        });
        while (!finished)
        {
            if (queue.Update() == 0)
            {
                Thread.Sleep(1);
            }
        }
        return failure;
    }

    public void Dispose() => m_database.Dispose();
}
