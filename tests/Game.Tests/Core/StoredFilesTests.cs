/*
 * Boots the real game through GameRun over data that has been spoiled on purpose, then checks both
 * what the player is shown and which bytes remain on disk. Tests of the save first call SaveTwice,
 * so that a backup and a newer main file with different coins exist, then Damage spoils a file
 * chosen by name, and a later GameRun on the same folder has to cope. WriteMain and Tag build save
 * files by hand, for contents the store would not write itself. The strings in the tables steer
 * the code: Damage, the prefix tests and the switch on what is kept match them literally. Tests of
 * an unwritable disk use a folder mounted by Tmpfs and are skipped where no mount is possible.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Engine;
using Korvel.Framework;
using Xunit;

namespace Game.Tests.Core;

/// <summary>The player's stored files damaged in each way a disk, an editor or a crash damages them, through the real stores and boot list.</summary>
[Collection(GamePacksCollection.Name)]
public sealed class StoredFilesTests : IDisposable
{
    /// <summary>
    /// The member that holds the save's key, as Base64, in both the key file and settings.json.
    /// WriteMain must store its key under the very name the store looks up, or the file it writes
    /// could not be opened.
    /// </summary>
    private const string c_keyName = "[.Application/Data/PlayerData.bin].encryptionKey";
    /// <summary>
    /// The two amounts differ so that the balance after a start tells which file was loaded: 111
    /// means the backup, 222 the main file. SaveDamage repeats 111 as text, so change both
    /// together.
    /// </summary>
    private const int c_backupCoins = 111;
    private const int c_mainCoins = 222;

    private readonly GamePacks m_packs;
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name keeps the rows of a
    /// theory apart although they share the root of the packs.
    /// </summary>
    private readonly string m_data;

    public StoredFilesTests(GamePacks packs)
    {
        m_packs = packs;
        m_data = Path.Combine(packs.Root, "stored-" + Guid.NewGuid().ToString("N"));
    }

    /// <summary>
    /// Built from the game's own constants, so it follows a renamed folder or file. The patterns
    /// with "PlayerData.bin" further down are literals and do not.
    /// </summary>
    private string SaveFile => Path.Combine(m_data, GameManager.PLAYER_DATA_DIRECTORY, GameManager.PLAYER_DATA_FILE_NAME + ".bin");

    private string BackupFile => SaveFile + ".bak";

    private string SaveFolder => Path.GetDirectoryName(SaveFile)!;

    private string KeyFile => Path.Combine(m_data, "keys", "secure-keys.json");

    public void Dispose()
    {
        // The configuration test passes no data folder to its run, so the folder may not exist,
        // and Directory.Delete throws on a missing one.
        if (Directory.Exists(m_data))
        {
            Directory.Delete(m_data, recursive: true);
        }
    }

    /// <summary>Two saves on the data folder: the backup holds the first one's coins, the main file the second's.</summary>
    private void SaveTwice()
    {
        // Disposed when the method returns, so the writing run is closed before a test damages the
        // files.
        using var writer = new GameRun(m_packs, dataDirectory: m_data);
        writer.Host.Scene.MakeActive();
        var store = new UserDataManager<PlayerData>(GameManager.PLAYER_DATA_DIRECTORY, true, GameManager.PLAYER_DATA_FILE_NAME);
        store.data.inventoryUserData!.inventory["Coins"] = c_backupCoins;
        // The first save puts 111 in the main file. The second turns that content into the backup
        // and leaves 222 in the main file, so a single save would not give the tests a backup to
        // fall back on.
        store.Save();
        store.data.inventoryUserData!.inventory["Coins"] = c_mainCoins;
        store.Save();
    }

    /// <summary>Replaces the main file by one holding <paramref name="json"/> under a fresh stored key, with or without the tag.</summary>
    private void WriteMain(string json, bool tagged)
    {
        // Encrypt makes a new key and hands it out. With the vector included, the file holds
        // vector and cipher, and the tag, if wanted, comes last.
        byte[] file = json.Encrypt(out byte[] key, out _, includeIV: true);
        if (tagged)
        {
            // The tag is computed over the bytes before it is appended, so it covers vector and
            // cipher but not itself. It adds 32 bytes, which the check on a rewritten save cuts
            // off again with ^32.
            file = file.Concat(Tag(key, file)).ToArray();
        }

        File.WriteAllBytes(SaveFile, file);
        // Replaces one member and keeps the other stored keys. The key file must exist already, so
        // SaveTwice has to run first. Without the new key the file would fail to open, and the
        // rows about bad values would no longer reach those values.
        JsonObject keys = JsonNode.Parse(File.ReadAllText(KeyFile))!.AsObject();
        keys[c_keyName] = Convert.ToBase64String(key);
        File.WriteAllText(KeyFile, keys.ToJsonString());
    }

    /// <summary>The save's tag: HMAC-SHA256 of the vector and cipher under a key derived from the file's key.</summary>
    private static byte[] Tag(byte[] key, byte[] vectorAndCipher) =>
        HMACSHA256.HashData(HKDF.DeriveKey(HashAlgorithmName.SHA256, key, 32, Array.Empty<byte>(), "save file authentication"u8.ToArray()), vectorAndCipher);

    /// <summary>
    /// The argument is spliced in as raw JSON: -5 becomes a number, while "lots" with its quotes
    /// becomes a text. The deck has two outcomes, so index 1 is its last valid one.
    /// </summary>
    private static string MainJson(string coins) =>
        "{\"inventory\":{\"Credits\":100,\"Coins\":" + coins + "},\"slotsManager\":{\"numberOfSpins\":3,\"outcomes\":[2,5],\"outcomeIndex\":1,\"didReceiveInitialCredits\":true}}";

    /// <summary>
    /// Expects the files left by SaveTwice, since several cases read a file before spoiling it. A
    /// name without a case throws, so a mistyped row fails instead of testing an undamaged save.
    /// </summary>
    private void Damage(string damage)
    {
        switch (damage)
        {
            case "main missing":
                File.Delete(SaveFile);
                break;
            case "main cut short":
                // Five bytes off the end cut into the 32-byte tag: the last 32 bytes are then 5 of
                // the cipher and 27 of the tag, so the check cannot match.
                File.WriteAllBytes(SaveFile, File.ReadAllBytes(SaveFile)[..^5]);
                break;
            case "main emptied":
                File.WriteAllBytes(SaveFile, Array.Empty<byte>());
                break;
            case "main one bit flipped":
                byte[] bytes = File.ReadAllBytes(SaveFile);
                // Flips one bit and keeps the length, so the size gives no hint of the damage. A
                // byte 0x41, for example, becomes 0x45.
                bytes[bytes.Length / 2] ^= 0x04;
                File.WriteAllBytes(SaveFile, bytes);
                break;
            case "main holds a negative balance":
                // Encrypted and tagged correctly under the stored key, so the file opens and has
                // to be refused for the value inside it. The next two cases work the same way.
                WriteMain(MainJson("-5"), tagged: true);
                break;
            case "main holds text for a number":
                WriteMain(MainJson("\"lots\""), tagged: true);
                break;
            case "main's deck index is outside its deck":
                // Index 9 lies beyond the two outcomes. Replace returns the text unchanged when it
                // finds no match, so this search text has to stay in step with MainJson.
                WriteMain(MainJson("1").Replace("\"outcomeIndex\":1", "\"outcomeIndex\":9", StringComparison.Ordinal), tagged: true);
                break;
            case "main written before the tag":
                // 333 is an amount SaveTwice does not write, so seeing it proves that this
                // untagged file was the one loaded.
                WriteMain(MainJson("333"), tagged: false);
                break;
            case "main and backup cut short":
                File.WriteAllBytes(SaveFile, File.ReadAllBytes(SaveFile)[..^5]);
                File.WriteAllBytes(BackupFile, File.ReadAllBytes(BackupFile)[..^5]);
                break;
            case "key lost":
                // Main file and backup stay intact here, yet neither can be opened without the
                // key, so falling back to the backup is no way out.
                File.Delete(KeyFile);
                break;
            case "key file empty":
                File.WriteAllText(KeyFile, string.Empty);
                break;
            case "key file not JSON":
                File.WriteAllText(KeyFile, "keys!");
                break;
            case "key file a JSON array":
                // Valid JSON of the wrong shape: parsing succeeds, and the refusal has to come
                // from the check that the root is an object.
                File.WriteAllText(KeyFile, "[\"a\"]");
                break;
            case "key file cut short":
                // The key's name alone is longer than 20 characters, so the cut falls before the
                // first member is complete and the object stays unclosed.
                File.WriteAllText(KeyFile, File.ReadAllText(KeyFile)[..20]);
                break;
            default:
                throw new ArgumentException(damage);
        }
    }

    /// <summary>
    /// The first column must name a case of Damage and the third a case of the switch in the test.
    /// The second is split by its prefix: "coins " is followed by a number, and anything else is
    /// taken as a prompt.
    /// </summary>
    public static TheoryData<string, string, string> SaveDamage => new()
    {
        // What is damaged, what the player sees (the coins played with, or the prompt's words), and what is kept.
        { "main missing", "coins 111", "backup unchanged by the next save" },
        { "main cut short", "coins 111", "damaged main kept aside by the next save" },
        { "main emptied", "coins 111", "damaged main kept aside by the next save" },
        { "main one bit flipped", "coins 111", "damaged main kept aside by the next save" },
        { "main holds a negative balance", "coins 111", "damaged main kept aside by the next save" },
        { "main holds text for a number", "coins 111", "damaged main kept aside by the next save" },
        { "main's deck index is outside its deck", "coins 111", "damaged main kept aside by the next save" },
        { "main written before the tag", "coins 333", "main rewritten with its tag by the next save" },
        { "main and backup cut short", "prompt PlayerData.bin: the save is damaged", "files untouched" },
        { "key lost", "prompt PlayerData.bin: no key is stored for the save", "files untouched" },
        { "key file empty", "prompt keys/secure-keys.json cannot be read", "files untouched" },
        { "key file not JSON", "prompt keys/secure-keys.json cannot be read", "files untouched" },
        { "key file a JSON array", "prompt keys/secure-keys.json cannot be read (expected an object", "files untouched" },
        { "key file cut short", "prompt keys/secure-keys.json cannot be read", "files untouched" },
    };

    /// <summary>
    /// Runs one row from damage to result: snapshot the files, start the game, check the screen,
    /// save if the game started, then compare the folder with the snapshots.
    /// </summary>
    [Theory]
    [MemberData(nameof(SaveDamage))]
    public void ADamagedSaveLoadsItsBackupOrAsksAndNothingIsLost(string damage, string sees, string kept)
    {
        SaveTwice();
        Damage(damage);
        // Taken after the damage, because it is the damaged bytes that must survive. Null records
        // a missing file, so the comparison also notices a file that appears where there was none.
        byte[]? backupBefore = File.Exists(BackupFile) ? File.ReadAllBytes(BackupFile) : null;
        byte[]? mainBefore = File.Exists(SaveFile) ? File.ReadAllBytes(SaveFile) : null;
        string? keysBefore = File.Exists(KeyFile) ? File.ReadAllText(KeyFile) : null;

        using var run = new GameRun(m_packs, dataDirectory: m_data).Start();
        // Stops at a finished start or a question, whichever comes first, so rows with either
        // outcome share one wait. The assertions below then decide which of the two was right.
        run.Host.RunUntil(() => run.Manager.isBootupSequenceComplete || OpenScreens.Find(run.Host.Scene)[0] is ScreenPromptYesNo, 2f);

        if (sees.StartsWith("coins ", StringComparison.Ordinal))
        {
            Assert.True(run.Manager.isBootupSequenceComplete);
            // Skips the six characters of "coins ", so "coins 111" is compared as the number 111.
            Assert.Equal(int.Parse(sees[6..], System.Globalization.CultureInfo.InvariantCulture), run.Manager.inventoryManager!.GetAmount("Coins"));
            // This is the "next save" of the third column. Rows that end in a prompt do not save,
            // so their files are compared as they stand while the question is open.
            run.Manager.SaveData();
            Assert.False(run.Manager.isSaveFailing);
        }
        else
        {
            ScreenPromptYesNo prompt = Assert.IsType<ScreenPromptYesNo>(OpenScreens.Find(run.Host.Scene)[0]);
            // Skips "prompt " and turns separators into slashes, so that keys/secure-keys.json
            // matches on Windows too. The folder below is compared with the unchanged text, since
            // it carries the platform's own separators.
            Assert.Contains(sees[7..], prompt.text.Replace(Path.DirectorySeparatorChar, '/'), StringComparison.Ordinal);
            Assert.Contains(SaveFolder, prompt.text, StringComparison.Ordinal);
            Assert.Equal((GameManager.TRY_AGAIN, GameManager.NEW_GAME), (prompt.yesLabel, prompt.noLabel));
            Assert.False(run.Manager.isBootupSequenceComplete);
        }

        string[] aside = Directory.GetFiles(SaveFolder, "PlayerData.bin.unreadable-*");
        switch (kept)
        {
            case "backup unchanged by the next save":
                // With no main file to turn into a backup, the save must leave the one good copy
                // as it was.
                Assert.Equal(backupBefore, File.ReadAllBytes(BackupFile));
                break;
            case "damaged main kept aside by the next save":
                // Assert.Single fails on no file as well as on two, and returns the name of the
                // one found. The backup is compared too, because a save that rotated the damaged
                // main file into it would destroy the last good copy.
                Assert.Equal(mainBefore, File.ReadAllBytes(Assert.Single(aside)));
                Assert.Equal(backupBefore, File.ReadAllBytes(BackupFile));
                break;
            case "main rewritten with its tag by the next save":
                // Splits the file into content and its last 32 bytes, then recomputes the tag. The
                // key is read again after the save, so the check holds whether or not saving
                // changed it.
                byte[] saved = File.ReadAllBytes(SaveFile);
                byte[] key = Convert.FromBase64String(JsonNode.Parse(File.ReadAllText(KeyFile))![c_keyName]!.GetValue<string>());
                Assert.Equal(Tag(key, saved[..^32]), saved[^32..]);
                break;
            case "files untouched":
                Assert.Empty(aside);
                // Missing files count as well: after "key lost" the key file must still be absent,
                // which shows that the start did not quietly make a new key.
                Assert.Equal(mainBefore, File.Exists(SaveFile) ? File.ReadAllBytes(SaveFile) : null);
                Assert.Equal(backupBefore, File.Exists(BackupFile) ? File.ReadAllBytes(BackupFile) : null);
                Assert.Equal(keysBefore, File.Exists(KeyFile) ? File.ReadAllText(KeyFile) : null);
                break;
            default:
                throw new ArgumentException(kept);
        }

        // A file written before the tag loads once and then carries it: the next start opens it as a tagged file.
        if (damage == "main written before the tag")
        {
            // The balance alone could come from either file once a save has run, so
            // loadedFromBackup is checked too, to show that the main file itself opened.
            using var again = new GameRun(m_packs, dataDirectory: m_data).Start().RunUntilBooted();
            Assert.Equal(333, again.Manager.inventoryManager!.GetAmount("Coins"));
            Assert.False(again.Manager.userDataManager!.loadedFromBackup);
        }
    }

    /// <summary>
    /// With a second copy of the key in settings.json, the same damage that leads to a prompt in
    /// the table must lead to a normal start.
    /// </summary>
    [Fact]
    public void ADamagedKeyFileStillLetsTheSettingsCopyOfTheKeyOpenTheSave()
    {
        SaveTwice();
        // Read before Damage overwrites the key file, because afterwards the key could not be
        // taken from there.
        string key = JsonNode.Parse(File.ReadAllText(KeyFile))![c_keyName]!.GetValue<string>();
        File.WriteAllText(Path.Combine(m_data, "settings.json"), new JsonObject { [c_keyName] = key }.ToJsonString());
        Damage("key file not JSON");

        using var run = new GameRun(m_packs, dataDirectory: m_data).Start().RunUntilBooted();

        // 222 coins mean the main file opened with the copied key; 111 would mean that the game
        // fell back to the backup.
        Assert.Equal(c_mainCoins, run.Manager.inventoryManager!.GetAmount("Coins"));

        // The first save keeps the damaged key file aside and stores the keys afresh.
        run.Manager.SaveData();
        Assert.False(run.Manager.isSaveFailing);
        Assert.Equal("keys!", File.ReadAllText(Assert.Single(Directory.GetFiles(Path.GetDirectoryName(KeyFile)!, "secure-keys.json.unreadable-*"))));
        // A second start on the same folder shows that the save written after the repair can be
        // opened again with the keys now stored.
        using var again = new GameRun(m_packs, dataDirectory: m_data).Start().RunUntilBooted();
        Assert.Equal(c_mainCoins, again.Manager.inventoryManager!.GetAmount("Coins"));
    }

    /// <summary>
    /// Walks both questions by clicks. A click is followed by a Step before the screens are read,
    /// so that the game has handled the answer.
    /// </summary>
    [Fact]
    public void AnUnreadableSaveOffersANewGameAfterASecondQuestionAndKeepsTheOldFilesAside()
    {
        SaveTwice();
        Damage("key lost");
        // Losing the key leaves the save itself alone, so these are the intact encrypted bytes
        // that must still exist at the end.
        byte[] main = File.ReadAllBytes(SaveFile);
        using var run = new GameRun(m_packs, dataDirectory: m_data).Start();
        run.Host.RunFor(0.1f);

        // "Try Again" reads the files again: still unreadable, the same question.
        run.Host.Click(ScreenPromptYesNo.YES_BUTTON);
        run.Host.Step();
        Assert.IsType<ScreenPromptYesNo>(OpenScreens.Find(run.Host.Scene)[0]);

        // "New Game" asks again, with the safe answer first; "Cancel" goes back to the first question.
        run.Host.Click(ScreenPromptYesNo.NO_BUTTON);
        run.Host.Step();
        var confirm = Assert.IsType<ScreenPromptYesNo>(OpenScreens.Find(run.Host.Scene)[0]);
        // The No button carries "Cancel" and is also the safe answer, so the button that starts
        // over is not the preselected choice.
        Assert.Equal((GameManager.START_NEW_GAME, GameManager.CANCEL, PromptAnswer.No), (confirm.yesLabel, confirm.noLabel, confirm.safeAnswer));
        Assert.Contains(SaveFolder, confirm.text, StringComparison.Ordinal);
        run.Host.Click(ScreenPromptYesNo.NO_BUTTON);
        run.Host.Step();
        Assert.Equal(GameManager.TRY_AGAIN, Assert.IsType<ScreenPromptYesNo>(OpenScreens.Find(run.Host.Scene)[0]).yesLabel);
        // Choosing "New Game" and backing out must not have touched the save; it may be set aside
        // after the confirmation but not before.
        Assert.Equal(main, File.ReadAllBytes(SaveFile));

        // The buttons change sides: No on the first question means "New Game", while Yes on the
        // second confirms it.
        run.Host.Click(ScreenPromptYesNo.NO_BUTTON);
        run.Host.Step();
        run.Host.Click(ScreenPromptYesNo.YES_BUTTON);
        run.RunUntilSlots();

        // A new record has no "Coins" entry, and the manager reports that as 0.
        Assert.Equal(0, run.Manager.inventoryManager!.GetAmount("Coins"));
        Assert.Equal(main, File.ReadAllBytes(Assert.Single(Directory.GetFiles(SaveFolder, "PlayerData.bin.unreadable-*"))));
        // The backup is set aside too. Its name has ".bak" before ".unreadable", so the pattern
        // for the main file does not match it and the two counts stay separate.
        Assert.Single(Directory.GetFiles(SaveFolder, "PlayerData.bin.bak.unreadable-*"));
    }

    [Theory]
    [InlineData(DeviceLanguage.English, "Something went wrong", "Try Again", "New Game", "Start a new game?", "Cancel")]
    [InlineData(DeviceLanguage.Japanese, "問題が発生しました", "再試行", "新しいゲーム", "新しいゲームを始めますか？", "キャンセル")]
    [InlineData(DeviceLanguage.German, "Etwas ist schiefgelaufen", "Erneut versuchen", "Neues Spiel", "Ein neues Spiel starten?", "Abbrechen")]
    public void AnUnreadableSaveAsksInThePlayersLanguage(DeviceLanguage language, string title, string tryAgain, string newGame, string confirmTitle, string cancel)
    {
        // The save's step comes before the texts' own: the prompt loads them (and the fonts) for itself.
        SaveTwice();
        // The lost key is what forces the question, in a run started with the row's language.
        Damage("key lost");
        using var run = new GameRun(m_packs, dataDirectory: m_data, language: language).Start();
        run.Host.RunFor(0.1f);

        var question = Assert.IsType<ScreenPromptYesNo>(OpenScreens.Find(run.Host.Scene)[0]);
        Assert.Equal((title, tryAgain, newGame), (question.title, question.yesLabel, question.noLabel));
        Assert.Contains(SaveFolder, question.text, StringComparison.Ordinal);
        run.Host.Click(ScreenPromptYesNo.NO_BUTTON);
        run.Host.Step();
        var confirm = Assert.IsType<ScreenPromptYesNo>(OpenScreens.Find(run.Host.Scene)[0]);
        Assert.Equal((confirmTitle, cancel), (confirm.title, confirm.noLabel));
        Assert.Contains(SaveFolder, confirm.text, StringComparison.Ordinal);

        // Answered, the start goes on as before: a new game in the same language.
        run.Host.Click(ScreenPromptYesNo.YES_BUTTON);
        run.RunUntilSlots();
        Assert.Equal(0, run.Manager.inventoryManager!.GetAmount("Coins"));
    }

    /// <summary>
    /// The second column is read by Mutate, where the part after "=" is JSON, so texts need their
    /// own quotes. The third is compared as the start of the message, so a row may leave out its
    /// end, as the repeated symbol id does.
    /// </summary>
    public static TheoryData<string, string, string> ConfigFaults => new()
    {
        // The class of fault, the value put at a JSON path of the shipped file, and what the prompt says after the file's name.
        { "a value of the wrong kind", "slots.payLines[3].line[0]=\"x\"", "slots.payLines[3].line[0]: expected a whole number, found text \"x\"" },
        { "a row of a fraction", "slots.payLines[3].line[0]=1.5", "slots.payLines[3].line[0]: 1.5 is not a whole number" },
        { "a colour that is no colour", "slots.payLines[7].color=\"255,0,0,999\"", "slots.payLines[7].color: \"255,0,0,999\" is no colour" },
        { "a zero multiplier", "slots.matchMultipliers[1]=0", "slots.matchMultipliers[1]: 0 must be above zero" },
        { "a fractional payout", "symbolsManager.symbols[0].basePayout=2.5", "symbolsManager.symbols[0].basePayout: 2.5 is not a whole number" },
        { "a negative payout", "symbolsManager.symbols[4].basePayout=-50", "symbolsManager.symbols[4].basePayout: -50 must be above zero" },
        { "an unknown symbol id", "symbolsManager.symbols[1].id=\"../seven\"", "symbolsManager.symbols[1].id: \"../seven\" is no symbol id" },
        { "a symbol id without a picture", "symbolsManager.symbols[3].id=\"grape\"", "symbolsManager.symbols[3].id: \"grape\" is no symbol the game knows" },
        { "a repeated symbol id", "symbolsManager.symbols[1].id=\"cherry\"", "symbolsManager.symbols[1].id: \"cherry\" is already the id" },
        { "a text of the wrong kind", "localizationManager.localizations.OK.en=5", "localizationManager.localizations.OK.en: expected text, found the number 5" },
        { "a font name of the wrong kind", "fontManager.font=12", "fontManager.font: expected text, found the number 12" },
        { "text after the JSON value", "+{}", "text after the JSON value" },
    };

    /// <summary>
    /// Spoils the configuration before the start, checks the refusal, then puts a working file in
    /// place and expects the same run to finish starting.
    /// </summary>
    [Theory]
    [MemberData(nameof(ConfigFaults))]
    public void AConfigurationThatCannotWorkIsRefusedNamingFileAndEntryAndTryAgainReadsItAgain(string fault, string change, string message)
    {
        // Built but not yet started, so its configuration file already exists and can be changed
        // before the game reads it.
        using var run = new GameRun(m_packs, dataDirectory: m_data);
        string path = Path.Combine(run.AppData, GameManager.CONFIG_DATA_PATH);
        File.WriteAllText(path, Mutate(File.ReadAllText(path), change));

        run.Start();
        // The prompt opens in addition to the screen already there, so a second open screen is the
        // sign that the refusal has been shown.
        run.Host.RunUntil(() => OpenScreens.Find(run.Host.Scene).Count > 1, 1f);
        ScreenPrompt prompt = Assert.IsType<ScreenPrompt>(OpenScreens.Find(run.Host.Scene)[0]);
        Assert.StartsWith(GameManager.CONFIG_DATA_PATH + ": " + message, prompt.message, StringComparison.Ordinal);

        // The file is replaced while the prompt is open. The click then has to make the game read
        // it again, since the values read before could not lead to a start.
        run.WriteConfig();
        run.Host.Click(GameStatePrompt.OK_BUTTON);
        run.RunUntilBooted();
        Assert.True(run.Manager.isBootupSequenceComplete, fault);
    }

    /// <summary>"a.b[2].c=JSON" sets that member of the file; "+TEXT" appends text after the value.</summary>
    private static string Mutate(string json, string change)
    {
        // Text behind the value makes the file invalid JSON, which editing nodes cannot produce,
        // so it is appended to the raw text.
        if (change.StartsWith('+'))
        {
            return json + change[1..];
        }

        // The first "=" ends the path, so a value may contain one itself but a member name may
        // not.
        int equals = change.IndexOf('=', StringComparison.Ordinal);
        JsonNode root = JsonNode.Parse(json)!;
        JsonNode node = root;
        // Puts a dot before each bracket so that one split yields names and indexes alike:
        // slots.payLines[3].line[0] becomes slots, payLines, [3], line, [0].
        string[] steps = change[..equals].Replace("[", ".[", StringComparison.Ordinal).Split('.');
        // Stops one step early, because a value is replaced through its parent.
        for (int i = 0; i < steps.Length - 1; i++)
        {
            node = Step(node, steps[i]);
        }

        JsonNode? value = JsonNode.Parse(change[(equals + 1)..]);
        string last = steps[^1];
        if (last.StartsWith('['))
        {
            // Strips the brackets, so "[0]" gives index 0. The element must exist already; an
            // array is not extended here.
            node.AsArray()[int.Parse(last[1..^1], System.Globalization.CultureInfo.InvariantCulture)] = value;
        }
        else
        {
            node.AsObject()[last] = value;
        }

        return root.ToJsonString();
    }

    /// <summary>
    /// Follows one step down, by index for "[3]" and by name otherwise. A step that leads nowhere
    /// ends in an exception, so a path that no longer fits the shipped file fails the test loudly.
    /// </summary>
    private static JsonNode Step(JsonNode node, string step) => step.StartsWith('[')
        ? node.AsArray()[int.Parse(step[1..^1], System.Globalization.CultureInfo.InvariantCulture)]!
        : node.AsObject()[step]!;

    [Fact]
    public void AStoredSettingOfTheWrongKindIsNamedAndADamagedSettingsFileIsKeptAside()
    {
        // No run has used this folder yet, so it must be made before the file can be written.
        Directory.CreateDirectory(m_data);
        string settings = Path.Combine(m_data, "settings.json");
        // One faulty entry beside a good one: the number is reported and ignored, while "name"
        // must still be found.
        File.WriteAllText(settings, "{\"volume\": 5, \"name\": \"x\"}");
        var log = new EngineLog { Output = null };
        var warnings = new List<string>();
        log.MessageLogged += (condition, _, _) => warnings.Add(condition);
        Assert.True(new FileSettingsStore(settings, log).HasKey("name"));
        Assert.Equal(settings + ": volume: expected text, found number; the setting is ignored", Assert.Single(warnings));

        // Now the file as a whole cannot be parsed. The game must still start, and the old text
        // must be found unchanged under the ".broken-" name.
        File.WriteAllText(Path.Combine(m_data, "settings.json"), "[1, 2");
        using var broken = new GameRun(m_packs, dataDirectory: m_data).Start().RunUntilBooted();
        Assert.Equal("[1, 2", File.ReadAllText(Assert.Single(Directory.GetFiles(m_data, "settings.json.broken-*"))));
    }

    /// <summary>
    /// A write that followed one of the links would change the file behind it, so that file's text
    /// and the links themselves are both checked at the end.
    /// </summary>
    [Fact]
    public void NoWriteGoesThroughALinkPlantedAtAnyNameTheStoresUse()
    {
        // Lies outside the test's data folder, where Dispose does not reach, so the test deletes
        // it itself.
        string victim = Path.Combine(m_packs.Root, "victim-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(victim, "precious");
        SaveTwice();

        // Every name a store once wrote to or may set a file aside under, planted with a link to another file.
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        // The stamp has a resolution of one second, so the stamped names collide with the game's
        // own when it sets a file aside within that second; the other names do not depend on time.
        var names = new List<string>
        {
            SaveFile + ".tmp", BackupFile + ".tmp", KeyFile + ".tmp",
            Path.Combine(m_data, "settings.json.tmp"), Path.Combine(m_data, "settings.json.broken"),
            Path.Combine(m_data, "settings.json.broken-" + stamp), SaveFile + ".unreadable-" + stamp,
        };
        foreach (string name in names)
        {
            File.CreateSymbolicLink(name, victim);
        }

        // Broken settings and a cut main file make the run set both aside, so those paths are used
        // as well as the ordinary writes.
        File.WriteAllText(Path.Combine(m_data, "settings.json"), "not json");
        Damage("main cut short");
        using (var run = new GameRun(m_packs, dataDirectory: m_data).Start().RunUntilBooted())
        {
            // The main file is damaged, so the run starts from the backup's 111 coins and now
            // holds 116. Saving twice also covers a save that finds a good main file to turn into
            // a backup.
            run.Manager.inventoryManager!.Add("Coins", 5);
            run.Manager.SaveData();
            run.Manager.SaveData();
            run.Host.Platform.Settings.SetString("a", "b");
            run.Host.Platform.Settings.Save();
            Assert.False(run.Manager.isSaveFailing);
        }

        Assert.Equal("precious", File.ReadAllText(victim));
        foreach (string name in names)
        {
            // LinkTarget is null for an ordinary file, so this also catches a store that deleted a
            // link and put its own file there.
            Assert.True(new FileInfo(name).LinkTarget is not null, name + " is no longer the planted link");
        }

        using var again = new GameRun(m_packs, dataDirectory: m_data).Start().RunUntilBooted();
        // 111 + 5 = 116 shows that the saves reached the real file in spite of the planted names.
        Assert.Equal(c_backupCoins + 5, again.Manager.inventoryManager!.GetAmount("Coins"));
        if (!OperatingSystem.IsWindows())
        {
            // Owner read and write, with nothing for group or others. Windows has no such modes
            // and the call throws there, hence the condition.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(KeyFile));
        }

        File.Delete(victim);
    }

    [TmpfsTheory]
    [InlineData("read-only", "the disk is read-only")]
    [InlineData("full", "the disk is full")]
    public void AStartOnAFolderThatCannotBeWrittenTellsThePlayerOnceAndSaysWhenSavingWorksAgain(string kind, string reason)
    {
        // Declared before the run and so disposed after it: the game has to be closed before its
        // disk is unmounted.
        using var disk = new Tmpfs(m_packs.Root);
        string data = Path.Combine(disk.Folder, "data");
        // Must come before the disk is locked or filled, since the folder could not be counted on
        // to be creatable afterwards.
        Directory.CreateDirectory(data);
        if (kind == "read-only")
        {
            disk.Remount("ro");
        }
        else
        {
            disk.Fill();
        }

        using var run = new GameRun(m_packs, dataDirectory: data).Start();
        run.RunUntilSlots();
        string folder = Path.Combine(data, GameManager.PLAYER_DATA_DIRECTORY).TrimEnd('/');

        // The first failed save tells the player, once the machine rests; the game plays on.
        run.Manager.SaveData();
        Assert.True(run.Manager.isSaveFailing);
        run.Host.Step();
        var notice = Assert.IsType<GameStatePrompt>(run.Manager.StatesTopFirst[0]);
        Assert.Contains(folder, notice.prompt, StringComparison.Ordinal);
        Assert.Contains(reason, notice.prompt, StringComparison.Ordinal);
        run.Host.Click(GameStatePrompt.OK_BUTTON);
        run.Host.Step();

        // Later save points keep trying without asking again.
        run.Manager.SaveData();
        run.Host.Step();
        // The slots state is back on top after another failed save, so the failure was announced
        // once and not again.
        Assert.IsType<GameStateSlots>(run.Manager.StatesTopFirst[0]);

        if (kind == "read-only")
        {
            disk.Remount("rw");
        }
        else
        {
            disk.Empty();
        }

        // The first save that succeeds clears the flag and brings one more notice naming the
        // folder.
        run.Manager.SaveData();
        Assert.False(run.Manager.isSaveFailing);
        run.Host.Step();
        var works = Assert.IsType<GameStatePrompt>(run.Manager.StatesTopFirst[0]);
        Assert.Contains(folder, works.prompt, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(data, GameManager.PLAYER_DATA_DIRECTORY, GameManager.PLAYER_DATA_FILE_NAME + ".bin")));
    }

    /// <summary>A small memory disk mounted for one test; needs root and mount(8).</summary>
    private sealed class Tmpfs : IDisposable
    {
        public Tmpfs(string parent)
        {
            Folder = Path.Combine(parent, "tmpfs-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Folder);
            // The small size keeps Fill short: 512 KiB hold at most 128 blocks of 4096 bytes.
            Run("mount", "-t", "tmpfs", "-o", "size=512k", "tmpfs", Folder);
        }

        public string Folder { get; }

        private string Filler => Path.Combine(Folder, "filler");

        /// <summary>
        /// Changes the mounted disk in place, so its files stay: "ro" becomes the option
        /// "remount,ro".
        /// </summary>
        public void Remount(string mode) => Run("mount", "-o", "remount," + mode, Folder);

        public void Fill()
        {
            using FileStream stream = File.Create(Filler);
            var block = new byte[4096];
            try
            {
                // Ends through the IOException of a full disk. Flushing after each block makes
                // that error surface inside the try.
                while (true)
                {
                    stream.Write(block);
                    stream.Flush();
                }
            }
            catch (IOException)
            {
                // Full.
            }
        }

        /// <summary>
        /// Deleting the filler frees its space while the game's own files stay where they are.
        /// </summary>
        public void Empty() => File.Delete(Filler);

        public void Dispose()
        {
            // Unmounting comes first: a mount point in use cannot be removed, and the directory
            // underneath is empty, which the non-recursive Delete requires.
            Run("umount", Folder);
            Directory.Delete(Folder);
        }

        /// <summary>
        /// Null means that disks can be mounted. The initialiser runs once per process, so the
        /// tests share one probe.
        /// </summary>
        public static string? UnavailableReason { get; } = Probe();

        /// <summary>
        /// Tests platform and user first and mounts a trial disk after that, because even root may
        /// be denied mounting, for instance in a container.
        /// </summary>
        private static string? Probe()
        {
            if (!OperatingSystem.IsLinux())
            {
                return "memory disks are mounted only on Linux";
            }

            if (Environment.UserName != "root")
            {
                return "mounting a memory disk needs root";
            }

            string folder = Path.Combine(Path.GetTempPath(), "tmpfs-probe-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            try
            {
                Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", folder);
                Run("umount", folder);
                return null;
            }
            catch (Exception exception) when (exception is InvalidOperationException or System.ComponentModel.Win32Exception)
            {
                // Run throws InvalidOperationException when the command fails, and Process.Start
                // throws Win32Exception when the program cannot be started. Both become a reason
                // to skip.
                return "a memory disk cannot be mounted here: " + exception.Message;
            }
            finally
            {
                Directory.Delete(folder);
            }
        }

        private static void Run(string program, params string[] arguments)
        {
            var start = new System.Diagnostics.ProcessStartInfo(program) { RedirectStandardError = true, UseShellExecute = false };
            // Passed one by one, so a path with spaces needs no quoting.
            foreach (string argument in arguments)
            {
                start.ArgumentList.Add(argument);
            }

            using var process = System.Diagnostics.Process.Start(start)!;
            // Read before waiting, because a child that fills the pipe would otherwise block and
            // not exit.
            string error = process.StandardError.ReadToEnd();
            // Waits up to 10 seconds. ExitCode is looked at after the process has ended, since
            // reading it earlier throws.
            if (!process.WaitForExit(10_000) || process.ExitCode != 0)
            {
                throw new InvalidOperationException($"{program} {string.Join(' ', arguments)} failed: {error.Trim()}");
            }
        }
    }

    /// <summary>A table that mounts a memory disk; skipped, with the reason, where none can be mounted.</summary>
    private sealed class TmpfsTheoryAttribute : TheoryAttribute
    {
        public TmpfsTheoryAttribute()
        {
            // xUnit skips a test whose Skip is set and reports the text; left null, the test runs.
            if (Tmpfs.UnavailableReason is { } reason)
            {
                Skip = reason;
            }
        }
    }
}
