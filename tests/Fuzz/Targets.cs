using System;
using System.Collections.Generic;
using System.Diagnostics.CodeAnalysis;
using System.IO;
using System.Text;
using System.Text.Json;
using Engine;
using Engine.Desktop;
using Game;
using Korvel.Framework;

namespace Fuzz;

/// <summary>
/// One entry point per reader of outside bytes. Each lets through only the reader's documented error type;
/// anything else escapes and is a finding.
/// </summary>
internal static class Targets
{
    private static readonly Dictionary<string, Action<byte[]>> s_targets = new(StringComparer.Ordinal)
    {
        ["json"] = JsonReader,
        ["save"] = SaveFile,
        ["save-record"] = SaveRecord,
        ["config"] = ConfigFile,
        ["settings"] = SettingsFile,
        ["notifications"] = NotificationsFile,
        ["template"] = Template,
        ["pack"] = Pack,
        ["png"] = Png,
        ["wav"] = Wav,
        ["ogg"] = Ogg,
        ["mp3"] = Mp3,
        ["ttf"] = Ttf,
        ["script"] = Script,
    };

    private static readonly Lazy<Harness> s_harness = new(() => new Harness());

    public static IEnumerable<string> Names => s_targets.Keys;

    public static bool TryGet(string name, [NotNullWhen(true)] out Action<byte[]>? target) => s_targets.TryGetValue(name, out target);

    /// <summary>The save's key name in the store, as the loader derives it from the file name.</summary>
    internal const string SaveKeyName = "[" + SaveFolder + SaveName + ".bin].encryptionKey";

    internal const string SaveFolder = "Save/";

    internal const string SaveName = "PlayerData";

    private static Harness Shared => s_harness.Value;

    private static void JsonReader(byte[] input)
    {
        try
        {
            Json.ToObject(Encoding.UTF8.GetString(input));
        }
        catch (JsonException)
        {
        }
    }

    /// <summary>The input is the key's text, a line break, and the encrypted file.</summary>
    private static void SaveFile(byte[] input)
    {
        int split = Array.IndexOf(input, (byte)'\n');
        var storage = new MemoryUserDataStorage();
        if (split >= 0)
        {
            storage.Keys[SaveKeyName] = Encoding.UTF8.GetString(input, 0, split);
        }

        storage.Files[SaveFile(SaveFolder + SaveName + ".bin")] = input[(split + 1)..];
        LoadSave(storage, encrypt: true);
    }

    /// <summary>The input is the record's JSON text, read through the unencrypted form of the same loader.</summary>
    private static void SaveRecord(byte[] input)
    {
        var storage = new MemoryUserDataStorage();
        storage.Files[SaveFile(SaveFolder + SaveName + ".json")] = input;
        LoadSave(storage, encrypt: false);
    }

    internal static string SaveFile(string relative) => Path.Combine(MemoryUserDataStorage.Root, relative);

    private static void LoadSave(MemoryUserDataStorage storage, bool encrypt)
    {
        try
        {
            _ = new UserDataManager<PlayerData>(MemoryUserDataStorage.Root, storage, SaveFolder, encrypt, SaveName);
        }
        catch (UserDataException)
        {
        }
    }

    /// <summary>The configuration file as the game reads it at start-up, then the machine built from it.</summary>
    private static void ConfigFile(byte[] input)
    {
        Harness harness = Shared;
        File.WriteAllBytes(Path.Combine(harness.DataFolder, GameManager.CONFIG_DATA_PATH), input);
        try
        {
            var manager = new ConfigDataManager<ConfigData>(GameManager.CONFIG_DATA_PATH, GameManager.CONFIG_DATA_REMOTE_KEY, null, harness.Host.Platform);
            SlotsConfigReader.CreateManagers(manager.data, new PlayerData(), new Game.Slots.Configuration(), harness.Host.Scene);
        }
        catch (ConfigDataException)
        {
        }
        catch (FormatException)
        {
        }
    }

    /// <summary>The stored settings: a damaged file is set aside and the store starts empty, so nothing may escape.</summary>
    private static void SettingsFile(byte[] input)
    {
        Harness harness = Shared;
        string path = Path.Combine(harness.DataFolder, "settings.json");
        File.WriteAllBytes(path, input);
        _ = new FileSettingsStore(path, harness.Log);

        // A damaged file is kept aside under a new name: one per input would fill the scratch folder.
        foreach (string aside in Directory.EnumerateFiles(harness.DataFolder, "settings.json?*"))
        {
            File.Delete(aside);
        }
    }

    /// <summary>The scheduled notifications: a damaged file is reported and read as empty, so nothing may escape.</summary>
    private static void NotificationsFile(byte[] input)
    {
        Harness harness = Shared;
        string path = Path.Combine(harness.DataFolder, DesktopNotifications.FileName);
        File.WriteAllBytes(path, input);
        using var notifications = new DesktopNotifications(path, null, "fuzz", harness.Log);
    }

    /// <summary>A template read both as a prefab and as a scene, with the game's component types.</summary>
    private static void Template(byte[] input)
    {
        ComponentTypes types = Shared.Types;
        try
        {
            TemplateLoader.LoadPrefab("fuzz.prefab", input, null, types);
        }
        catch (TemplateException)
        {
        }

        try
        {
            TemplateLoader.LoadScene("fuzz.scene", input, null, types);
        }
        catch (TemplateException)
        {
        }
    }

    /// <summary>A pack file opened and every entry loaded as whatever its name says; a bad entry loads as null.</summary>
    private static void Pack(byte[] input)
    {
        Harness harness = Shared;
        string path = Path.Combine(harness.DataFolder, "fuzz.bundle");
        File.WriteAllBytes(path, input);
        AssetPack pack;
        try
        {
            pack = AssetPack.Open(path, harness.Log);
        }
        catch (AssetPackException)
        {
            return;
        }

        using (pack)
        {
            foreach (string name in pack.Names)
            {
                pack.Load(name, typeof(object));
            }
        }
    }

    private static void Png(byte[] input) => LoadEntry("fuzz.png", input, typeof(Sprite));

    private static void Wav(byte[] input)
    {
        try
        {
            AudioClip.FromWav("fuzz.wav", input);
        }
        catch (InvalidDataException)
        {
        }
    }

    private static void Ogg(byte[] input)
    {
        try
        {
            AudioClip.FromOgg("fuzz.ogg", input);
        }
        catch (InvalidDataException)
        {
        }
    }

    /// <summary>MPEG audio through the managed decoder, as a clip loaded from a file or the web reads it.</summary>
    private static void Mp3(byte[] input)
    {
        try
        {
            AudioClip.FromMp3("fuzz.mp3", input);
        }
        catch (InvalidDataException)
        {
        }
    }

    /// <summary>The metrics text layout reads from a font file (the tables it uses: head, hhea, hmtx, cmap).</summary>
    private static void Ttf(byte[] input)
    {
        try
        {
            TrueTypeMetrics.Read(input, "fuzz.ttf");
        }
        catch (FormatException)
        {
        }
    }

    /// <summary>A script's lines checked as the script mode checks them before the first one runs.</summary>
    private static void Script(byte[] input)
    {
        try
        {
            ScriptRunner.Check(Encoding.UTF8.GetString(input), "fuzz.script");
        }
        catch (ScriptException)
        {
        }
    }

    /// <summary>One entry in a pack made in memory, loaded through the pack's loaders like a shipped one.</summary>
    private static object? LoadEntry(string name, byte[] input, Type type)
    {
        Harness harness = Shared;
        string path = Path.Combine(harness.DataFolder, "entry.bundle");
        using (var file = new FileStream(path, FileMode.Create, FileAccess.Write))
        using (var zip = new System.IO.Compression.ZipArchive(file, System.IO.Compression.ZipArchiveMode.Create))
        {
            using Stream entry = zip.CreateEntry(name, System.IO.Compression.CompressionLevel.NoCompression).Open();
            entry.Write(input);
        }

        using AssetPack pack = AssetPack.Open(path, harness.Log);
        return pack.Load(name, type);
    }
}
