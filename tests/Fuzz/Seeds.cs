/*
 * Builds a folder of starting inputs for each fuzz target from the repository's files. Write goes
 * through the formats in turn and hands each input to Corpus, which creates the target's folder
 * and keeps names unique. Small files are copied whole, while audio is cut by size or by page. The
 * save and the pack are made in memory first, by MakeSave and MakePack, because they need the real
 * save code and a zip writer.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.IO.Compression;
using System.Linq;
using System.Text;
using Engine;
using Game;
using Korvel.Framework;

namespace Fuzz;

/// <summary>
/// Writes each target's seed corpus from the files the game ships (data/ in the repository), cut to sizes the
/// fuzzer mutates quickly, and a save made by the real save path.
/// </summary>
internal static class Seeds
{
    /// <summary>
    /// The upper size limit for files picked by SmallFiles, but only a lower bound for Ogg, where
    /// WholePages finishes the page that crosses it.
    /// </summary>
    private const int c_smallFile = 6 * 1024;

    public static void Write(string repository, string output)
    {
        string data = Path.Combine(repository, "data");
        var corpus = new Corpus(output);

        string config = Path.Combine(data, "Application", "Data", "Config", "ConfigData.json");
        corpus.Add("config", config);
        foreach (string json in SmallFiles(data, "*.json"))
        {
            corpus.Add("json", json);
        }

        (byte[] key, byte[] encrypted, byte[] plain) = MakeSave();
        // Encrypted bytes are useless without their key, so the seed joins them: the key as UTF-8
        // text, a newline, then the encrypted file.
        corpus.Add("save", "new-game.bin", [.. key, (byte)'\n', .. encrypted]);
        // The same plain bytes go to two targets, the save record reader and the general JSON
        // reader.
        corpus.Add("save-record", "new-game.json", plain);
        corpus.Add("json", "new-game.json", plain);

        corpus.Add("settings", "settings.json", """{"language": "fr", "musicVolume": "0.5", "[Save/PlayerData.bin].encryptionKey": "AAAA"}"""u8.ToArray());
        corpus.Add("notifications", "notifications.json",
            """{"scheduled": [{"id": "daily", "title": "Coins", "text": "Your coins are waiting", "fireTicks": 639000000000000000, "channel": "rewards"}]}"""u8.ToArray());

        foreach (string template in SmallFiles(data, "*.prefab").Concat(SmallFiles(data, "*.scene")))
        {
            corpus.Add("template", template);
        }

        foreach (string png in SmallFiles(data, "*.png").Take(8))
        {
            corpus.Add("png", png);
        }

        // The slice needs at least 2048 bytes, and a shorter clip would throw here.
        foreach (string wav in Directory.EnumerateFiles(Path.Combine(data, "audio"), "*.wav").Order().Take(2))
        {
            // The reader counts what is there when the data chunk says more, so a cut file is still a clip.
            corpus.Add("wav", Path.GetFileName(wav), File.ReadAllBytes(wav)[..2048]);
        }

        foreach (string ogg in Directory.EnumerateFiles(Path.Combine(data, "audio"), "*.ogg").Order())
        {
            corpus.Add("ogg", Path.GetFileName(ogg), WholePages(File.ReadAllBytes(ogg), c_smallFile));
        }

        // The game ships no MP3: the engine's own test tone stands in.
        foreach (string mp3 in Directory.EnumerateFiles(Path.Combine(repository, "tests", "Engine.Tests", "Fixtures"), "*.mp3").Order())
        {
            corpus.Add("mp3", mp3);
        }

        // Fonts have their own limit, below 64 KiB, in place of the 6 KiB used for the other small
        // files.
        foreach (string font in Directory.EnumerateFiles(Path.Combine(data, "fonts"), "*.ttf").Order().Where(f => new FileInfo(f).Length < 64 * 1024))
        {
            corpus.Add("ttf", font);
        }

        foreach (string script in Directory.EnumerateFiles(Path.Combine(data, "scripts"), "*.script").Order())
        {
            corpus.Add("script", script);
        }

        corpus.Add("pack", "small.bundle", MakePack(data));
        Console.WriteLine($"seeds written to {output}");
    }

    /// <summary>A new game saved through the real save path, encrypted (with its key) and in the clear.</summary>
    private static (byte[] Key, byte[] Encrypted, byte[] Plain) MakeSave()
    {
        // Both managers write to this one storage. They differ in the encryption flag and so in
        // the file extension, which keeps the second save from overwriting the first.
        var storage = new MemoryUserDataStorage();
        var encrypted = new UserDataManager<PlayerData>(MemoryUserDataStorage.Root, storage, Targets.SaveFolder, true, Targets.SaveName);
        encrypted.Save();
        var plain = new UserDataManager<PlayerData>(MemoryUserDataStorage.Root, storage, Targets.SaveFolder, false, Targets.SaveName);
        plain.Save();
        return (
            Encoding.UTF8.GetBytes(storage.Keys[Targets.SaveKeyName]),
            storage.Files[Targets.SaveFile(Targets.SaveFolder + Targets.SaveName + ".bin")],
            storage.Files[Targets.SaveFile(Targets.SaveFolder + Targets.SaveName + ".json")]);
    }

    /// <summary>A pack of a few small shipped entries of each kind the loaders read.</summary>
    private static byte[] MakePack(string data)
    {
        // Pairs the name an entry gets inside the pack with the file on disk. The folder prefixes
        // are fixed here and do not follow the source folders.
        var entries = new List<(string Name, string File)>();
        entries.AddRange(SmallFiles(data, "*.png").Take(2).Select(f => ("assets/textures/" + Path.GetFileName(f), f)));
        entries.AddRange(SmallFiles(data, "*.sprite.json").Take(1).Select(f => ("assets/textures/" + Path.GetFileName(f), f)));
        entries.AddRange(SmallFiles(data, "*.prefab").Take(2).Select(f => ("assets/prefabs/" + Path.GetFileName(f), f)));
        entries.AddRange(SmallFiles(data, "*.mixer.json").Take(1).Select(f => ("assets/audio/" + Path.GetFileName(f), f)));
        using var buffer = new MemoryStream();
        // The zip's central directory is written when the archive is disposed, so the buffer may
        // be read only after this block ends.
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach ((string name, string file) in entries)
            {
                using Stream entry = zip.CreateEntry(name.ToLowerInvariant(), CompressionLevel.Fastest).Open();
                // The entry stream closes at the end of each pass. An archive in create mode
                // allows only one open entry at a time, so the next could not be opened otherwise.
                entry.Write(File.ReadAllBytes(file));
            }

            string wav = Directory.EnumerateFiles(Path.Combine(data, "audio"), "*.wav").Order().First();
            using Stream clip = zip.CreateEntry("assets/audio/clip.wav", CompressionLevel.Fastest).Open();
            // Only the first 1024 bytes go in, which keeps the pack small. The clip must be at
            // least that long.
            clip.Write(File.ReadAllBytes(wav).AsSpan(0, 1024));
        }

        return buffer.ToArray();
    }

    /// <summary>The stream's first whole pages, at least <paramref name="atLeast"/> bytes of them when there are.</summary>
    private static byte[] WholePages(byte[] ogg, int atLeast)
    {
        // Steps from page to page without decoding. An Ogg page has a 27-byte header whose last
        // byte counts the segments, then one length byte per segment, then the data. Two segments
        // of 255 and 10 bytes give 27 + 2 + 265 = 294.
        int offset = 0;
        while (offset + 27 <= ogg.Length && offset < atLeast)
        {
            int segments = ogg[offset + 26];
            int length = 0;
            for (int i = 0; i < segments; i++)
            {
                length += ogg[offset + 27 + i];
            }

            offset += 27 + segments + length;
        }

        // A last page may claim more data than the file holds, which would put the offset past the
        // end. With 4000-byte pages and a minimum of 6144, the cut falls at 8000.
        return ogg[..Math.Min(offset, ogg.Length)];
    }

    /// <summary>
    /// Searches subfolders too. The ordinal sort makes each later Take pick the same files on every
    /// machine.
    /// </summary>
    private static IEnumerable<string> SmallFiles(string folder, string pattern) =>
        Directory.EnumerateFiles(folder, pattern, SearchOption.AllDirectories)
            .Where(f => new FileInfo(f).Length <= c_smallFile)
            .Order(StringComparer.Ordinal);

    private sealed class Corpus(string root)
    {
        /// <summary>
        /// Holds target and name together, so the same file name may appear under different
        /// targets.
        /// </summary>
        private readonly HashSet<string> m_names = new(StringComparer.Ordinal);

        public void Add(string target, string file) => Add(target, Path.GetFileName(file), File.ReadAllBytes(file));

        public void Add(string target, string name, byte[] content)
        {
            string folder = Path.Combine(root, target);
            Directory.CreateDirectory(folder);
            string unique = name;
            // Files from different folders can share a name. The second "icon.png" of a target
            // becomes "2-icon.png" and the third "3-icon.png". Only names from this run count, so
            // files left by an earlier run are overwritten.
            for (int i = 2; !m_names.Add(Path.Combine(target, unique)); i++)
            {
                unique = $"{i}-{name}";
            }

            File.WriteAllBytes(Path.Combine(folder, unique), content);
        }
    }
}
