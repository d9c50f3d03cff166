/*
 * Boots the whole game headlessly and checks the way from the first frame to the slots screen,
 * both when the boot list succeeds and when the config file or a pack is broken. Each test builds
 * its own GameRun over the shared packs, sometimes with its own streaming folder, data directory,
 * clock, display size or language. It then moves time on through run.Host and reads back screens,
 * states and recorded problems. A failed start shows in one of two ways: a prompt on the screen,
 * or a StartupFailure text with a request to quit. Folders made by a test get a GUID in their
 * name, so runs do not collide.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using Korvel.Framework;
using Xunit;

namespace Game.Tests.Core;

[Collection(GamePacksCollection.Name)]
public sealed class StartUpTests
{
    /// <summary>
    /// Seconds, as is the outro below. The time windows in the tests are sums of the two: the first
    /// state is due at about 2.0 + 0.6 = 2.6 seconds.
    /// </summary>
    private const float c_introLength = 2.0f;
    private const float c_outroLength = 0.6f;

    private readonly GamePacks m_packs;

    public StartUpTests(GamePacks packs)
    {
        m_packs = packs;
    }

    /// <summary>
    /// Keeps the order of OpenScreens.Find, topmost first, so comparing the list also checks which
    /// screen covers which.
    /// </summary>
    private static List<string> ScreenNames(GameRun run)
    {
        var names = new List<string>();
        foreach (Screen screen in OpenScreens.Find(run.Host.Scene))
        {
            names.Add(screen.GetType().Name);
        }

        return names;
    }

    /// <summary>
    /// Usable only while the title is up: without a boot screen the search gives null, and the
    /// caller's next member access throws.
    /// </summary>
    private static ScreenBootup BootScreen(GameRun run) => (ScreenBootup)OpenScreens.Find(run.Host.Scene).Find(s => s is ScreenBootup)!;

    /// <summary>
    /// Fails the test unless the topmost screen is a prompt.
    /// </summary>
    private static ScreenPrompt TopPrompt(GameRun run) => Assert.IsType<ScreenPrompt>(OpenScreens.Find(run.Host.Scene)[0]);

    private static string ProgressText(ScreenBootup screen) =>
        screen.uiProgressBar!.SceneObject.Transform.Find("Percent")!.SceneObject.GetComponent<Text>()!.Value;

    /// <summary>
    /// Queues a press and a release for each button before a single step, so one frame handles them
    /// all. The centres are worked out while every named button still exists, before any click can
    /// close its screen.
    /// </summary>
    private static void ClickInOneFrame(HeadlessHost host, params string[] buttons)
    {
        foreach (string name in buttons)
        {
            Vector2 centre = PointerDispatcher.Centre(host.Scene.Pointer.FindClickable(name)!.Transform);
            host.Scene.Input.QueuePointer(new PointerEvent(PointerEventKind.Down, centre));
            host.Scene.Input.QueuePointer(new PointerEvent(PointerEventKind.Up, centre));
        }

        host.Step();
    }

    private static string CurrentClip(GameRun run) => BootScreen(run).animator!.CurrentClip!.ClipName;

    /// <summary>
    /// Turns a label such as "93%" into 93, and fails if the percent sign is missing.
    /// </summary>
    private static int Percent(string text)
    {
        Assert.EndsWith("%", text, StringComparison.Ordinal);
        return int.Parse(text[..^1], CultureInfo.InvariantCulture);
    }

    [Fact]
    public void TheFirstStateComesOnlyAfterTheOutroEnds()
    {
        using GameRun run = new GameRun(m_packs).Start();
        GameManager manager = run.Manager;

        // The whole list ran before the first frame; the bar shows the first value it was given and rises
        // smoothly over the intro, never back, to 100 %.
        Assert.True(manager.isBootupSequenceComplete);
        Assert.Equal(new[] { "ScreenBootup" }, ScreenNames(run));
        // Holds every percentage seen, one for each frame, starting with the one on show before
        // any further step.
        var shown = new List<int> { Percent(ProgressText(BootScreen(run))) };
        while (shown[^1] < 100)
        {
            // Also ends the loop: a bar that stopped short of 100 would otherwise keep the test
            // running for ever.
            Assert.True(run.Host.Scene.Time.RealtimeSinceStartup < c_introLength, "The bar did not fill within the intro.");
            run.Host.Step();
            shown.Add(Percent(ProgressText(BootScreen(run))));
            // The bar may stand still or rise by at most 5 points in a frame, so after 20 the next
            // reading must lie from 20 to 25.
            Assert.InRange(shown[^1], shown[^2], shown[^2] + 5);
        }

        Assert.Equal(20, shown[0]);
        // Filling has to take more than 1 second of the 2 second intro.
        Assert.True(run.Host.Scene.Time.RealtimeSinceStartup > c_introLength / 2, "The bar jumped to full.");
        Assert.Equal(GameManager.TITLE_INTRO, CurrentClip(run), ignoreCase: true);
        Assert.Equal(SleepTimeout.NeverSleep, run.Host.Platform.ScreenSleepTimeout);

        // The values set in the scene reached the managers the boot list built.
        Assert.NotNull(manager.audioManager);
        Assert.NotNull(manager.audioController!.music);
        Assert.NotNull(manager.timeManager);
        Assert.NotNull(manager.notificationsManager);
        Assert.Equal(new[] { "Credits", "Coins", "Gems", "Gold" }, manager.inventoryManager!.GetItems().ConvertAll(i => i.id));
        Assert.NotEmpty(manager.storeManager!.config.sectionConfigs);
        Assert.Equal("OK", manager.localizationManager!.Localize("OK"));
        Assert.NotNull(manager.fontManager!.font);
        Assert.Equal(5, manager.slotsManager!.symbolsManager.symbols.Count);

        // Through the intro and almost all of the outro no state exists.
        run.Host.RunFor(c_introLength + c_outroLength - 0.07f - (float)run.Host.Scene.Time.RealtimeSinceStartup);
        Assert.Empty(manager.StatesTopFirst);
        Assert.Equal(GameManager.TITLE_OUTRO, BootScreen(run).animator!.CurrentClip!.ClipName, ignoreCase: true);

        run.RunUntilSlots();
        // The slots state must arrive between 2.58 and 2.7 seconds after the start.
        Assert.InRange(run.Host.Scene.Time.RealtimeSinceStartup, c_introLength + c_outroLength - 0.02, c_introLength + c_outroLength + 0.1);
        run.Host.Step();
        Assert.Equal(new[] { "ScreenSlots" }, ScreenNames(run));
        Assert.Equal(100, OpenScreens.Find(run.Host.Scene)[0].GetComponent<Canvas>()!.SortingOrder);

        // The outro's end is heard once: more frames change nothing.
        GameState first = Assert.IsAssignableFrom<GameState>(manager.StatesTopFirst[0]);
        run.Host.RunFor(2f);
        // The same instance, alone on the stack, shows that the state was neither replaced nor
        // pushed a second time.
        Assert.Same(first, Assert.Single(manager.StatesTopFirst));
        Assert.Same(manager, first.gameManager);
        Assert.Empty(run.Problems);
    }

    /// <summary>
    /// The first case leaves the config file out, the second removes a key from it, and the third
    /// puts a number where the font setting belongs.
    /// </summary>
    public static TheoryData<string, string> BrokenSteps => new()
    {
        // What to break, and what the prompt's message must name.
        { "config", "Application/Data/Config/ConfigData.json: the file is missing" },
        { "slots", "Application/Data/Config/ConfigData.json: slots.payLines" },
        { "fonts", "Application/Data/Config/ConfigData.json: fontManager.font" },
    };

    [Theory]
    [MemberData(nameof(BrokenSteps))]
    public void AFailingStepShowsThePromptAndTryAgainRetriesItAndTheBootGoesOn(string broken, string named)
    {
        using var run = new GameRun(m_packs, withConfig: broken != "config");
        // The file has to be altered before Start, because the boot list reads it before the first
        // frame.
        if (broken == "slots")
        {
            string path = Path.Combine(run.AppData, GameManager.CONFIG_DATA_PATH);
            JsonNode config = JsonNode.Parse(File.ReadAllText(path))!;
            config["slots"]!.AsObject().Remove("payLines");
            File.WriteAllText(path, config.ToJsonString());
        }
        else if (broken == "fonts")
        {
            string path = Path.Combine(run.AppData, GameManager.CONFIG_DATA_PATH);
            JsonNode config = JsonNode.Parse(File.ReadAllText(path))!;
            config["fontManager"]!["font"] = 12;
            File.WriteAllText(path, config.ToJsonString());
        }

        run.Start();
        GameManager manager = run.Manager;
        // The boot screen alone counts as one, so more than one means that the prompt has joined
        // it.
        run.Host.RunUntil(() => ScreenNames(run).Count > 1, 1f);
        Assert.False(manager.isBootupSequenceComplete);
        Assert.Equal(new[] { "ScreenPrompt", "ScreenBootup" }, ScreenNames(run));
        ScreenPrompt prompt = TopPrompt(run);
        Assert.Contains(named, prompt.message, StringComparison.Ordinal);
        Assert.Equal(GameManager.TRY_AGAIN, prompt.okLabel);
        Assert.Equal(200, prompt.GetComponent<Canvas>()!.SortingOrder);

        // The intro ends while the step is failed: the bar shows, the outro waits.
        run.Host.RunFor(c_introLength + c_outroLength + 0.5f);
        Assert.Empty(manager.StatesTopFirst);

        // The bar rose to where the failed step began and stays there: never below the first visible value.
        Assert.True(BootScreen(run).uiProgressBar!.isCaughtUp);
        // 100 is ruled out because the boot list has not finished.
        Assert.InRange(Percent(ProgressText(BootScreen(run))), 20, 99);
        Assert.True(BootScreen(run).uiProgressBar!.SceneObject.ActiveInHierarchy);
        Assert.Equal(GameManager.TITLE_INTRO, BootScreen(run).animator!.CurrentClip!.ClipName, ignoreCase: true);

        // A retry that fails again shows a prompt of its own in place of the first.
        run.Host.Click("OK");
        // The config is still broken at this point, so the retry fails; the list below shows one
        // prompt, not two on top of each other.
        run.Host.Step();
        Assert.Equal(new[] { "ScreenPrompt", "ScreenBootup" }, ScreenNames(run));

        // Puts a good config in place, so the next retry can succeed without a restart.
        run.WriteConfig();

        // Both buttons in one frame: the step is retried once, and the rest of the list runs.
        ClickInOneFrame(run.Host, "OK", "Close");
        run.RunUntilBooted();
        Assert.Equal(new[] { "ScreenBootup" }, ScreenNames(run));

        // The title leaves only once its bar has caught up with the finished boot.
        run.Host.RunUntil(() => !string.Equals(CurrentClip(run), GameManager.TITLE_INTRO, StringComparison.OrdinalIgnoreCase), 3f);
        Assert.Equal("100%", ProgressText(BootScreen(run)));
        Assert.Equal(GameManager.TITLE_OUTRO, CurrentClip(run), ignoreCase: true);
        // Allows 0.8 seconds: the whole outro and a little slack.
        run.RunUntilSlots(timeoutSeconds: c_outroLength + 0.2f);
        run.Host.Step();
        Assert.Equal(new[] { "ScreenSlots" }, ScreenNames(run));
    }

    /// <summary>
    /// The rows marked false damage what the boot screen or the prompt itself is loaded from, so no
    /// prompt can appear. Losing only the store or slots prefab leaves both of those usable, and
    /// the failure can be shown.
    /// </summary>
    public static TheoryData<string, string, string, bool> DamagedPacks => new()
    {
        // Which pack, how it is damaged, what the message names besides the pack file, and whether a prompt can say it.
        { GameManager.SCREENS_PACK_NAME, "cut", "not a valid asset pack", false },
        { GameManager.SCREENS_PACK_NAME, "-assets/application/prefabs/screens/screenbootup.prefab", "ScreenBootup.prefab", false },
        { GameManager.SCREENS_PACK_NAME, "-assets/application/prefabs/screens/screenprompt.prefab", "ScreenPrompt.prefab", false },
        { GameManager.SCREENS_PACK_NAME, "-assets/application/prefabs/screens/screenstore.prefab", "ScreenStore.prefab", true },
        { GameManager.SCREENS_PACK_NAME, "~assets/application/prefabs/screens/screenslots.prefab", "ScreenSlots.prefab", true },
        { GameManager.FONTS_PACK_NAME, "missing", "the pack cannot be opened (the file does not exist)", true },
        { GameManager.FONTS_PACK_NAME, "-assets/application/fonts/gametext.ttf", "GameText.ttf", true },
        { SymbolsManager.c_assetBundleName, "cut", "not a valid asset pack", true },
        { SymbolsManager.c_assetBundleName, "~assets/application/textures/symbols/seven.png", "Symbols/seven.png", true },
    };

    /// <summary>Missing, cut short ("cut"), an entry taken out ("-name") or garbled ("~name").</summary>
    [Theory]
    [MemberData(nameof(DamagedPacks))]
    public void ADamagedPackStopsStartUpWithTheFileNamed(string pack, string damage, string named, bool prompted)
    {
        // The damage is done to a private copy, since the pack folder is shared with other tests.
        string streaming = Path.Combine(m_packs.Root, "damaged-" + Guid.NewGuid().ToString("N"));
        CopyFolder(m_packs.StreamingAssets, streaming);
        // The symbols pack lies directly in the streaming folder, the screens and fonts packs in a
        // subdirectory. Path.Combine skips an empty part, so one expression serves both.
        string directory = pack == SymbolsManager.c_assetBundleName ? string.Empty : GameManager.SCREENS_PACK_DIRECTORY;
        string file = Path.Combine(streaming, directory, AssetBundleManager.GetPlatformBundleName(pack));
        Damage(file, damage);
        using var run = new GameRun(m_packs, streamingAssets: streaming).Start();

        // 3.6 seconds, a full second past the time when a sound start would have reached its first
        // state.
        run.Host.RunFor(c_introLength + c_outroLength + 1f);

        Assert.False(run.Manager.isBootupSequenceComplete);
        Assert.Empty(run.Manager.StatesTopFirst);
        if (prompted)
        {
            ScreenPrompt prompt = TopPrompt(run);
            Assert.StartsWith(file + ": ", prompt.message, StringComparison.Ordinal);
            Assert.Contains(named, prompt.message, StringComparison.Ordinal);
            Assert.Null(run.Host.Scene.StartupFailure);
        }
        else
        {
            // Contains rather than StartsWith, because this text puts an introduction of its own
            // before the file name.
            Assert.Contains(file + ": ", run.Host.Scene.StartupFailure, StringComparison.Ordinal);
            Assert.Contains(named, run.Host.Scene.StartupFailure, StringComparison.Ordinal);
            Assert.True(run.Host.Platform.QuitRequested);
        }
    }

    /// <summary>
    /// Rebuilds the tree from relative paths, creating each file's folder as needed. Empty folders
    /// are not carried over, and File.Copy throws if a target already exists, so the destination
    /// should be fresh.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (string source in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, source));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(source, target);
        }
    }

    private static void Damage(string file, string damage)
    {
        if (damage == "missing")
        {
            File.Delete(file);
            return;
        }

        if (damage == "cut")
        {
            using var stream = new FileStream(file, FileMode.Open);
            // A zip archive keeps its directory at the end, so cutting off the second half leaves
            // a file that no longer opens as one.
            stream.SetLength(stream.Length / 2);
            return;
        }

        // In update mode the changes are written when the archive is disposed, which also closes
        // the file stream. The pack is therefore damaged only once this method has returned.
        using var zip = new System.IO.Compression.ZipArchive(new FileStream(file, FileMode.Open), System.IO.Compression.ZipArchiveMode.Update);
        // The first character is the mark and the rest the entry's name. An unknown name throws,
        // so a mistyped row cannot pass for a damaged pack.
        System.IO.Compression.ZipArchiveEntry entry = zip.GetEntry(damage[1..]) ?? throw new InvalidOperationException("no entry " + damage[1..]);
        // Both marks take the entry out; "~" then adds one of the same name whose bytes can be
        // read but not used.
        entry.Delete();
        if (damage[0] == '~')
        {
            using Stream garbled = zip.CreateEntry(damage[1..]).Open();
            garbled.Write("{ not a template or a picture"u8);
        }
    }

    [Fact]
    public void WithoutTheScreensPackStartUpStopsAtTheBootScreenAndSaysWhy()
    {
        string streaming = Path.Combine(m_packs.Root, "scene-only-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(streaming);
        string scenePack = AssetBundleManager.GetPlatformBundleName(GameBoot.SCENE_PACK_NAME);
        // Only the scene pack is copied, so the scene loads while every other pack is absent.
        File.Copy(Path.Combine(m_packs.StreamingAssets, scenePack), Path.Combine(streaming, scenePack));
        using var run = new GameRun(m_packs, streamingAssets: streaming).Start();

        run.Host.RunFor(3f);

        Assert.Empty(ScreenNames(run));
        Assert.Empty(run.Manager.StatesTopFirst);
        Assert.False(run.Manager.isBootupSequenceComplete);
        // The lower-level load error must be recorded as well, besides the failure text checked
        // below.
        Assert.Contains(run.Problems, p => p.Contains("Failed to load asset bundle at " + Path.Combine(streaming, "Application"), StringComparison.Ordinal));

        // No screen can say it: the host is asked to quit and the program prints the reason, naming the pack.
        string screensPack = Path.Combine(streaming, GameManager.SCREENS_PACK_DIRECTORY, AssetBundleManager.GetPlatformBundleName(GameManager.SCREENS_PACK_NAME));
        Assert.Equal($"Start-up cannot go on: {screensPack}: the pack cannot be opened (the file does not exist)", run.Host.Scene.StartupFailure);
        Assert.True(run.Host.Platform.QuitRequested);
        // A pause normally writes a save; after a start that never finished it must leave no file
        // behind.
        run.Host.Pause();
        Assert.False(File.Exists(run.SaveFile));

        // Tearing down what was never built is a warning, and the teardown goes on.
        run.Host.Quit();
        Assert.Contains("Warning: Teardown skips the rest: the notifications manager was never built.", run.Problems);
        // No root object may be left in the scene, even though the teardown skipped a part.
        Assert.Empty(run.Host.Scene.Roots);
    }

    [Fact]
    public void PausingSavesAndResumingDoesNot()
    {
        // Both runs below use this directory, so the second one loads what the first one saved.
        string data = Path.Combine(m_packs.Root, "kept-" + Guid.NewGuid().ToString("N"));
        using (var run = new GameRun(m_packs, dataDirectory: data).Start())
        {
            run.RunUntilSlots();
            // Reaching the slots writes nothing, so the file found after the pause must come from
            // the pause.
            Assert.False(File.Exists(run.SaveFile));
            run.Manager.userDataManager!.data.inventoryUserData!.inventory["Coins"] = 42;
            var paused = new List<bool>();
            run.Manager.OnAppPauseEvent += paused.Add;

            run.Host.Pause();
            Assert.True(File.Exists(run.SaveFile));
            // Removed so that a save made on resuming would be noticed. It also means that the
            // file found after Quit was written by Quit, and that is the one the second run loads.
            File.Delete(run.SaveFile);
            run.Host.Resume();

            Assert.False(File.Exists(run.SaveFile));
            Assert.Equal(new[] { true, false }, paused);
            run.Host.Quit();
            Assert.True(File.Exists(run.SaveFile));
        }

        using var again = new GameRun(m_packs, dataDirectory: data).Start().RunUntilBooted();
        var state = new JsonObject();
        // Fills the object passed in; the 42 coins are read from this report, after the loaded
        // data has reached the inventory.
        again.Manager.ReportState(state);
        Assert.Equal(42, (int)state["inventory"]!["Coins"]!);
        Directory.Delete(data, recursive: true);
    }

    [Fact]
    public void TheBackKeyDuringStartUpRaisesTheEventAndNothingElse()
    {
        using var run = new GameRun(m_packs).Start();
        int heard = 0;
        run.Manager.OnAndroidBackButtonPressedEvent += () => heard++;
        // Half a second falls well inside the 2 second intro, before any state exists to react to
        // the key.
        run.Host.RunFor(0.5f);

        run.Host.PressKey(Key.Escape);

        Assert.Equal(1, heard);
        Assert.Empty(run.Manager.StatesTopFirst);
        Assert.Equal(new[] { "ScreenBootup" }, ScreenNames(run));
        // The key press must not hold up the boot, which still has to reach the slots.
        run.RunUntilSlots();
    }

    /// <summary>
    /// Height over width is about 2.16 and 2.17 for the first two displays, which are adjusted, and
    /// 1.33 and 1.78 for the others, which are not.
    /// </summary>
    [Theory]
    [InlineData(1170, 2532, true)]
    [InlineData(1080, 2340, true)]
    [InlineData(1536, 2048, false)]
    [InlineData(1080, 1920, false)]
    public void TheLogoMakesRoomForANotchOnlyOnDisplaysTwiceAsTallAsWide(int width, int height, bool adjusted)
    {
        using var run = new GameRun(m_packs, displayWidth: width, displayHeight: height).Start();

        Transform logo = BootScreen(run).Transform.Find("Content/Logo")!;

        Assert.Equal(adjusted ? 460f : 560f, logo.SizeDelta.Y);
        Assert.Equal(adjusted ? 280f : 330f, logo.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void WhenTheSymbolsRotateThePlayerIsToldWhenTheNextRotationIsDue()
    {
        // A clock moved by hand lets the test pass a whole day without running the host for that
        // long.
        var clock = new ManualClock(new DateTime(2026, 12, 22, 20, 0, 0, DateTimeKind.Local));
        using var run = new GameRun(m_packs, clock: clock).Start().RunUntilBooted();
        var notifications = (RecordingNotifications)run.Host.Platform.Notifications;
        run.Host.Step();
        // The first frame after the boot schedules nothing; only a rotation seen while the game
        // runs does.
        Assert.Empty(notifications.Scheduled);

        clock.Advance(TimeSpan.FromDays(1));
        run.Host.Step();

        LocalNotification due = Assert.Single(notifications.Scheduled);
        Assert.Equal(GameManager.ROTATION_NOTIFICATION_ID, due.Id);
        Assert.Equal(run.Manager.localizationManager!.Localize(GameManager.ROTATION_NOTIFICATION_TITLE_KEY), due.Title);
        // Guards the check above, which would also pass if the key had no text and Localize simply
        // gave the key back.
        Assert.NotEqual(GameManager.ROTATION_NOTIFICATION_TITLE_KEY, due.Title);
        // Counted from the clock after it was advanced, so the notification is due two days after
        // the starting time.
        Assert.Equal(clock.Now.AddDays(1), due.FireTime);
    }

    [Theory]
    [InlineData(DeviceLanguage.English, "Moonpenny", "Slots", "OK")]
    [InlineData(DeviceLanguage.Spanish, "Moonpenny", "Tragaperras", "Aceptar")]
    [InlineData(DeviceLanguage.Japanese, "ムーンペニー", "スロット", "OK")]
    public void TheTitleAndThePromptSpeakTheDeviceLanguageBeforeTheTitleShows(DeviceLanguage language, string part1, string part2, string ok)
    {
        using var run = new GameRun(m_packs, language: language).Start();
        Transform title = BootScreen(run).Transform.Find("Content/Title")!;
        run.Host.RunUntil(() => run.Manager.localizationManager is not null, 1f);

        Text first = title.Find("TitlePart1")!.SceneObject.GetComponent<Text>()!;
        // Zero alpha means the title is still invisible while its texts are already in the device
        // language, so the player sees no change of wording.
        Assert.True(first.Color.A <= 0f, "The title shows before its texts.");
        Assert.Equal(part1, first.Value);
        Assert.Equal(part2, title.Find("TitlePart2")!.SceneObject.GetComponent<Text>()!.Value);

        run.RunUntilSlots();
        run.Manager.stateMachine!.PushState(new GameStatePrompt("?"));
        // Read straight after the push with no step between, so the prompt's screen must already
        // exist, be topmost and carry its localized label.
        Assert.Equal(ok, TopPrompt(run).okLabel);
    }

    [Fact]
    public void TheStateReportNamesStatesAndScreensTopFirst()
    {
        using var run = new GameRun(m_packs).Start();
        run.RunUntilSlots();
        run.Manager.stateMachine!.PushState(new GameStatePrompt("Need more credits"));
        run.Host.Step();

        var state = new JsonObject();
        run.Manager.ReportState(state);

        // Compared as JSON text, which fixes the order as well as the names: the prompt comes
        // before the slots it covers.
        Assert.Equal("""["GameStatePrompt","GameStateSlots"]""", state["states"]!.ToJsonString());
        Assert.Equal("""["ScreenPrompt","ScreenSlots"]""", state["screens"]!.ToJsonString());
        Assert.Equal(10, (int)state["bet"]!);
        Assert.Equal("Idle", (string?)state["machine"]);
        // Passes both when the report leaves the key out and when it holds a null, as the JSON
        // indexer gives null for either.
        Assert.Null(state["lastResult"]);
    }
}
