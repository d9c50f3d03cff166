using System;
using System.Collections.Generic;
using System.IO;
using System.Threading;
using BenchmarkDotNet.Attributes;
using Game;
using Game.Slots;
using Game.Tests.Slots.Visuals;
using Korvel.Framework;

namespace Benchmarks;

/// <summary>
/// The save at a spin's path end against a frame of the game: what the game's thread does for it
/// (<see cref="UserDataManager{T}.SaveInBackground"/>: the record's JSON taken into a kept buffer and handed over),
/// beside a frame of the spinning machine, the record's text through its dictionary tree as before, and a whole
/// save (text, key, cipher, tag and the writes) on storage in memory.
/// </summary>
/// <remarks>
/// BenchmarkDotNet counts the bytes of every thread. So that <see cref="SaveAtPathEnd"/> shows the game thread's
/// alone, the store's writer is held on an earlier save while it runs: each save then waits behind it and replaces
/// the one waiting, as when saves come faster than the disk takes them (so the writer's wake-up is not in the figure).
/// The game's own frame (bench/StartTime) is measured with the writes running.
/// </remarks>
[MemoryDiagnoser]
public class SaveBenchmarks
{
    private const float c_frame = 1f / 60f;
    private const int c_warmUpFrames = 2000;

    private MachineViewRig m_rig = null!;
    private UserDataManager<PlayerData> m_pathEnd = null!;
    private UserDataManager<PlayerData> m_whole = null!;
    private MemoryStorage m_heldStorage = null!;
    private readonly JsonUtf8Writer m_text = new(prettyPrint: false);

    // Twice the last-level cache of the machines the figures come from (32 MB).
    private static readonly byte[] s_evictor = new byte[64 << 20];

    [GlobalSetup]
    public void Setup()
    {
        m_rig = ShippedMachine.Rig(seed: 5);
        for (int i = 0; i < c_warmUpFrames; i++)
        {
            SpinningFrame();
        }

        m_heldStorage = new MemoryStorage();
        m_pathEnd = StoreOf(m_heldStorage);
        m_whole = StoreOf(new MemoryStorage());
        for (int i = 0; i < 10; i++)
        {
            m_pathEnd.SaveInBackground();
            m_pathEnd.WaitForWrites();
            m_whole.Save();
            TreeText();
        }

        // From here on the writes wait: the next save in the background is taken and queued behind this one.
        m_heldStorage.Hold();
        m_pathEnd.SaveInBackground();
        m_heldStorage.WaitUntilHeld();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_heldStorage.Release();
        m_pathEnd.WaitForWrites();
    }

    /// <summary>A frame of the machine in play (a new spin whenever it rests; spinning and paying frames): the reference.</summary>
    [Benchmark(Baseline = true)]
    public void SpinningFrame()
    {
        if (m_rig.Machine.state == SlotMachine.State.Idle && m_rig.Machine.TrySpin(int.MaxValue, out _) != SlotMachine.SpinResult.Success)
        {
            throw new InvalidOperationException("the machine refused the spin");
        }

        m_rig.Host.Step(c_frame);
    }

    /// <summary>What a spin's path end costs the game's thread: the record's text taken, the save handed over.</summary>
    [Benchmark]
    public void SaveAtPathEnd() => m_pathEnd.SaveInBackground();

    /// <summary>The record's text alone, written straight from the records.</summary>
    [Benchmark]
    public int RecordText() => m_text.WriteRecord(m_pathEnd.data).Length;

    /// <summary>The same text through the record's dictionary tree, as the save made it before.</summary>
    [Benchmark]
    public int TreeText() => m_text.Write(m_pathEnd.data.Serialize()).Length;

    /// <summary>A whole save on the calling thread, writes in memory: text, key, cipher, tag, the four write steps.</summary>
    [Benchmark]
    public void WholeSave() => m_whole.Save();

    /// <summary>
    /// The processor's caches emptied before each call (a buffer larger than the last-level cache written through), as
    /// the save meets them at a path's end after hundreds of frames of other work; beside it, a frame after the same.
    /// </summary>
    [IterationSetup(Targets = new[] { nameof(SaveAtPathEndCold), nameof(SpinningFrameCold) })]
    public void EmptyTheCaches()
    {
        for (int i = 0; i < s_evictor.Length; i += 64)
        {
            s_evictor[i]++;
        }
    }

    /// <summary><see cref="SpinningFrame"/> with its caches emptied first.</summary>
    [Benchmark]
    public void SpinningFrameCold() => SpinningFrame();

    /// <summary><see cref="SaveAtPathEnd"/> with its caches emptied first.</summary>
    [Benchmark]
    public void SaveAtPathEndCold() => m_pathEnd.SaveInBackground();

    private static UserDataManager<PlayerData> StoreOf(MemoryStorage storage)
    {
        var store = new UserDataManager<PlayerData>("/saves", storage, GameManager.PLAYER_DATA_DIRECTORY, true, GameManager.PLAYER_DATA_FILE_NAME);
        Fill(store.data);
        return store;
    }

    /// <summary>A player some thousand spins in: a whole deck, five symbols owned, the four currencies, both tutorials.</summary>
    private static void Fill(PlayerData player)
    {
        player.appReviewUserData.lastPromptedVersion = new Version(1, 0, 0);
        player.tutorialUserData!.statuses["TutorialSpin"] = true;
        player.tutorialUserData.statuses["TutorialViewStore"] = true;
        player.inventoryUserData!.inventory["Credits"] = 1_375;
        player.inventoryUserData.inventory["Coins"] = 48_213_960;
        player.inventoryUserData.inventory["Gems"] = 35;
        player.inventoryUserData.inventory["Gold"] = 120;
        var deck = new List<int>();
        var random = new System.Random(3);
        for (int i = 0; i < 181; i++)
        {
            deck.Add(random.Next(0, 16));
        }

        player.slotsManagerPlayerData = new SlotsManagerPlayerData { numberOfSpins = 4_182, lastBet = 10, outcomes = deck, outcomeIndex = 57, didReceiveInitialCredits = true };
        var rotation = new List<string> { "cherry", "lemon", "clover", "bell", "seven" };
        var owned = new SymbolsManagerPlayerData { currentRotation = rotation, nextCheckTimestamp = 639_012_345_678_901_234 };
        foreach (string id in rotation)
        {
            owned.progresses.Add(new SymbolProgress(id, id.Length * 9));
        }

        player.symbolsManagerPlayerData = owned;
    }

    /// <summary>Files and keys in memory; the file writes can be held to keep the store's writer on one save.</summary>
    private sealed class MemoryStorage : IUserDataStorage
    {
        private readonly Dictionary<string, byte[]> m_files = new();
        private readonly Dictionary<string, string> m_keys = new();
        private readonly List<byte[]> m_spares = new();
        private readonly ManualResetEventSlim m_open = new(true);
        private readonly ManualResetEventSlim m_held = new(false);

        public void Hold() => m_open.Reset();

        public void WaitUntilHeld() => m_held.Wait();

        public void Release() => m_open.Set();

        public bool FileExists(string path)
        {
            lock (m_files)
            {
                return m_files.ContainsKey(path);
            }
        }

        public byte[] ReadFile(string path)
        {
            lock (m_files)
            {
                return m_files.TryGetValue(path, out byte[]? bytes) ? bytes : throw new FileNotFoundException(path);
            }
        }

        public void CreateFolder(string path)
        {
        }

        public void WriteFile(string path, byte[] content) => WriteFile(path, (ReadOnlySpan<byte>)content);

        public void WriteFile(string path, ReadOnlySpan<byte> content)
        {
            if (!m_open.IsSet)
            {
                m_held.Set();
                m_open.Wait();
            }

            lock (m_files)
            {
                // A file replaced earlier gives its buffer to the next of its length, as a disk reuses its blocks.
                int spare = m_spares.Count - 1;
                while (spare >= 0 && m_spares[spare].Length != content.Length)
                {
                    spare--;
                }

                byte[] bytes = spare >= 0 ? m_spares[spare] : new byte[content.Length];
                if (spare >= 0)
                {
                    m_spares.RemoveAt(spare);
                }

                content.CopyTo(bytes);
                m_files[path] = bytes;
            }
        }

        public void MoveOver(string source, string destination)
        {
            lock (m_files)
            {
                if (m_files.TryGetValue(destination, out byte[]? replaced))
                {
                    m_spares.Add(replaced);
                }

                m_files[destination] = m_files[source];
                m_files.Remove(source);
            }
        }

        public void DeleteFile(string path)
        {
            lock (m_files)
            {
                m_files.Remove(path);
            }
        }

        public string[] FindFiles(string folder, string pattern) => Array.Empty<string>();

        public string? GetKey(string name)
        {
            lock (m_keys)
            {
                return m_keys.TryGetValue(name, out string? value) ? value : null;
            }
        }

        public void SetKey(string name, string value)
        {
            lock (m_keys)
            {
                m_keys[name] = value;
            }
        }

        public void DeleteKey(string name)
        {
            lock (m_keys)
            {
                m_keys.Remove(name);
            }
        }

        public string? GetLegacyKey(string name) => null;

        public void DeleteLegacyKey(string name)
        {
        }
    }
}
