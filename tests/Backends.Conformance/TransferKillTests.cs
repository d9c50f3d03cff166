using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Text;
using System.Threading;
using Korvel.Framework;
using TransferSoak;
using Xunit;

namespace Backends.Conformance;

public sealed class TransferKillTests
{
    private const int c_files = 40;

    /// <summary>
    /// A follower process syncing in a loop is killed (SIGKILL) at random moments while the published set moves
    /// between three versions. After every kill, each file under its final name holds bytes some version published for
    /// it, and the local manifest vouches only for bytes the folder really holds; a last sync brings the folder to the set.
    /// </summary>
    [Fact]
    [Trait("Category", "Soak")]
    public void AFollowerKilledAtRandomMomentsLeavesOnlyWholeFilesAndATrueManifest()
    {
        string root = Path.Combine(Path.GetTempPath(), "korvel-transfer-kill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            using Rig rig = new Rig(root);
            UploadManager publisher = rig.NewPublisher();
            Dictionary<string, byte[]>[] versions = Enumerable.Range(0, 3).Select(Version).ToArray();
            Dictionary<string, HashSet<string>> published = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
            foreach (Dictionary<string, byte[]> version in versions)
            {
                foreach ((string path, byte[] bytes) in version)
                {
                    (published.TryGetValue(path, out HashSet<string>? hashes) ? hashes : published[path] = new HashSet<string>()).Add(bytes.ComputeMD5HashString());
                }
            }

            System.Random random = new System.Random(11);
            int spread = Math.Max(5, (int)TimeOneSync(versions[1]).TotalMilliseconds);
            int current = 0;
            for (int kill = 0; kill < 12; kill++)
            {
                current = kill % versions.Length;
                Assert.Null(rig.Run((done, fail) => publisher.UploadUpdates(versions[current], done, error => fail(error.GetMessage()), null)));
                RunAndKill(root, TimeSpan.FromMilliseconds(random.Next(0, spread)));
                Check(rig, published);
            }

            DownloadManager follower = rig.NewFollower();
            Assert.Null(rig.Run((done, fail) => follower.DownloadUpdates(done, error => fail(error.GetMessage()), null)));
            Assert.Equal(versions[current].ToDictionary(file => file.Key, file => file.Value.ComputeMD5HashString()), LocalFiles(rig));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static Dictionary<string, byte[]> Version(int version)
    {
        Dictionary<string, byte[]> files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        for (int i = 0; i < c_files; i++)
        {
            // The second half of the files is the same in two of the versions, so a run changes some and keeps others.
            int content = i >= c_files / 2 && version == 2 ? 0 : version;
            files[$"set/{i % 4}/file{i}.bin"] = Encoding.UTF8.GetBytes($"version {content} of file {i} " + new string((char)('a' + content), 32 * 1024));
        }
        return files;
    }

    /// <summary>Starts the follower, waits until it is about to sync, lets it run for <paramref name="after"/> and kills it.</summary>
    private static void RunAndKill(string root, TimeSpan after)
    {
        ProcessStartInfo info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(typeof(SoakProgram).Assembly.Location);
        info.ArgumentList.Add("--follow");
        info.ArgumentList.Add(root);
        using Process child = Process.Start(info)!;
        try
        {
            Assert.Equal("ready", child.StandardOutput.ReadLine());
            Thread.Sleep(after);
            Assert.False(child.HasExited, "the follower stopped by itself");
        }
        finally
        {
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
        }
    }

    /// <summary>How long a sync of a whole version takes here, so the kills spread over a run.</summary>
    private static TimeSpan TimeOneSync(Dictionary<string, byte[]> version)
    {
        string root = Path.Combine(Path.GetTempPath(), "korvel-transfer-time-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        try
        {
            using Rig rig = new Rig(root);
            UploadManager publisher = rig.NewPublisher();
            Assert.Null(rig.Run((done, fail) => publisher.UploadUpdates(version, done, error => fail(error.GetMessage()), null)));
            DownloadManager follower = rig.NewFollower();
            Stopwatch clock = Stopwatch.StartNew();
            Assert.Null(rig.Run((done, fail) => follower.DownloadUpdates(done, error => fail(error.GetMessage()), null)));
            return clock.Elapsed;
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static void Check(Rig rig, Dictionary<string, HashSet<string>> published)
    {
        Dictionary<string, string> files = LocalFiles(rig);
        foreach ((string path, string hash) in files)
        {
            Assert.True(published.TryGetValue(path, out HashSet<string>? hashes) && hashes.Contains(hash), $"{path} holds bytes no version published for it");
        }
        if (File.Exists(rig.localManifest))
        {
            foreach ((string path, string hash) in FileManifestData.FromBytes(File.ReadAllBytes(rig.localManifest)).GetHashes())
            {
                Assert.True(files.TryGetValue(path, out string? held) && held == hash, $"the local manifest vouches for {path} with bytes the folder does not hold");
            }
        }
    }

    /// <summary>The local folder's files by relative path, leaving out temporary files a killed write left beside them.</summary>
    private static Dictionary<string, string> LocalFiles(Rig rig)
    {
        Dictionary<string, string> files = new Dictionary<string, string>(StringComparer.Ordinal);
        if (Directory.Exists(rig.localFolder))
        {
            foreach (string path in Directory.EnumerateFiles(rig.localFolder, "*", SearchOption.AllDirectories).Where(path => !path.EndsWith(".tmp", StringComparison.Ordinal)))
            {
                files[Path.GetRelativePath(rig.localFolder, path).Replace('\\', '/')] = File.ReadAllBytes(path).ComputeMD5HashString();
            }
        }
        return files;
    }
}
