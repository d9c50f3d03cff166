/*
 * Exercises loading audio from bytes and from a file path, checking the callback's result and what
 * is left on disk. Loads finish over several frames, so a test starts one, then lets RunUntil step
 * the host until the callback has set its nullable flag. xUnit builds a new instance per test,
 * which gives each its own host and folder, and Dispose removes that folder.
 */
using System;
using System.IO;
using Engine;
using TestFixtures;
using Xunit;

namespace Framework.Engine.Tests.Audio;

public sealed class AudioLoadTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "audio-load-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(m_folder))
        {
            Directory.Delete(m_folder, recursive: true);
        }
    }

    [Fact]
    public void DataIsWrittenToItsTemporaryFileLoadedAndTheFileDeletedBeforeTheCallback()
    {
        var audio = new Korvel.Framework.Audio();
        // The Temp subfolder does not exist yet, so the load has to create it before it can write.
        string path = Path.Combine(m_folder, "Temp", "clip.bin");
        bool? loaded = null;
        bool fileGoneAtCallback = false;

        audio.Load(Wav(0.5f), path, ok =>
        {
            loaded = ok;
            // Checked inside the callback, since a check after RunUntil would also pass if the
            // file were deleted later.
            fileGoneAtCallback = !File.Exists(path);
        });
        RunUntil(() => loaded.HasValue);

        Assert.True(loaded);
        Assert.True(fileGoneAtCallback);
        Assert.Equal(0.5f, audio.clip!.Length, 3);
    }

    [Fact]
    public void AMissingFileOrATakenTemporaryPathGivesFalseAndKeepsTheClip()
    {
        var audio = new Korvel.Framework.Audio();
        var kept = new AudioClip("kept", 1f);
        audio.Load(kept);
        Directory.CreateDirectory(m_folder);
        string taken = Path.Combine(m_folder, "taken.bin");
        // A file already at the temporary path must make the load fail and must survive it.
        File.WriteAllBytes(taken, Wav(0.1f));
        bool? missing = null;
        bool? clash = null;

        audio.Load(Path.Combine(m_folder, "none.wav"), ok => missing = ok);
        audio.Load(Wav(0.2f), taken, ok => clash = ok);
        RunUntil(() => missing.HasValue && clash.HasValue);

        Assert.False(missing);
        Assert.False(clash);
        Assert.Same(kept, audio.clip);
        Assert.True(File.Exists(taken));
    }

    /// <summary>Steps frames until <paramref name="done"/>, giving the file read on its background task real time between them.</summary>
    private void RunUntil(Func<bool> done)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            // Turns a callback that never comes into a failure instead of an endless loop.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "The load did not finish within 20 s.");
            System.Threading.Thread.Sleep(1);
            m_host.Step();
        }
    }

    /// <summary>A silent 16-bit mono WAV of the given length at 8 kHz.</summary>
    private static byte[] Wav(float seconds) => WavBytes.Silence(8000, 1, 16, (int)(seconds * 8000));
}
