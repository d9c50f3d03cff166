/*
 * Drives the leave and review questions, the settings screen and the credit prompt by clicks and
 * key presses in a SlotPlay. Results are read from the state on top, from the screens, and from
 * the host platform's record of quit requests and opened addresses. Two theories start no game:
 * one checks the page addresses in the config file against the files on disk, the other passes
 * strings straight to AppAddress.Resolve. Pages opened by the game are compared with addresses
 * that the helper Page builds from the host's data folder.
 */
using System;
using System.IO;
using Engine;
using Game.Tests.Core;
using Korvel.Framework;
using Xunit;

namespace Game.Tests.Play;

[Collection(GamePacksCollection.Name)]
public sealed class MetaScreensTests
{
    private readonly GamePacks m_packs;

    public MetaScreensTests(GamePacks packs)
    {
        m_packs = packs;
    }

    /// <summary>
    /// Builds the absolute file address of a page in the data folder, the form in which the
    /// platform records what was opened.
    /// </summary>
    private static string Page(SlotPlay play, string relative) =>
        new Uri(Path.Combine(play.Host.Platform.Folders.DataPath, relative)).AbsoluteUri;

    [Fact]
    public void TheBackKeyAsksBeforeLeavingIgnoresItselfWhileAskingAndYesQuits()
    {
        using var play = new SlotPlay(m_packs);

        play.Host.PressKey(Key.Escape);
        var leave = Assert.IsType<GameStateLeaveApp>(play.Top);
        Assert.Equal(play.Localize("LEAVE_APP_PROMPT"), leave.screen!.text);

        play.Host.PressKey(Key.Escape);
        Assert.Same(leave, play.Top);
        // The slot play and the one question: a second Escape neither closes the question nor
        // stacks another on it.
        Assert.Equal(2, play.Manager.StatesTopFirst.Count);

        play.Host.Click(ScreenPromptYesNo.NO_BUTTON);
        Assert.Same(play.Slots, play.Top);
        Assert.False(play.Host.Platform.QuitRequested);

        play.Host.PressKey(Key.Escape);
        play.Host.Click(ScreenPromptYesNo.YES_BUTTON);
        Assert.True(play.Host.Platform.QuitRequested);
    }

    /// <summary>
    /// The test compares the first value with "leave" and takes anything else as the review
    /// question, so a further prompt needs its own branch there. For leaving, the primary button is
    /// No, since Yes quits the game.
    /// </summary>
    public static TheoryData<string, string, string> Questions => new()
    {
        // prompt, its title's key, the answer on the primary (emerald) button
        { "leave", "LEAVE_APP_TITLE", ScreenPromptYesNo.NO_BUTTON },
        { "review", "REVIEW_TITLE", ScreenPromptYesNo.YES_BUTTON },
    };

    [Theory]
    [MemberData(nameof(Questions))]
    public void EachQuestionShowsItsTitleAndPutsItsSafeAnswerOnThePrimaryButton(string prompt, string titleKey, string primary)
    {
        using var play = new SlotPlay(m_packs);
        GameStateYesNoPrompt state = prompt == "leave" ? new GameStateLeaveApp() : new GameStateAppReview();
        play.Manager.stateMachine!.PushState(state);
        play.Host.Step();

        ScreenPromptYesNo screen = state.screen!;
        Assert.Equal(play.Localize(titleKey), screen.title);
        Assert.True(screen.isTitleShown);
        string other = primary == ScreenPromptYesNo.YES_BUTTON ? ScreenPromptYesNo.NO_BUTTON : ScreenPromptYesNo.YES_BUTTON;
        Assert.EndsWith("buttons/wide.png", ButtonPicture(screen, primary), StringComparison.OrdinalIgnoreCase);
        // The first check ties the primary button to the wide picture; this one makes sure the
        // other answer does not wear it too, which would leave the two looking alike.
        Assert.NotEqual(ButtonPicture(screen, primary), ButtonPicture(screen, other));
    }

    /// <summary>
    /// The button constants double as object names under Panel/Buttons, so renaming either side
    /// alone makes Find miss and the test fail.
    /// </summary>
    private static string ButtonPicture(ScreenPromptYesNo screen, string button) =>
        screen.Transform.Find("Panel/Buttons/" + button)!.SceneObject.GetComponent<Image>()!.Sprite!.Name;

    [Fact]
    public void SettingsSwitchTheChannelsApartAndShowADarkenerOverEachOneOff()
    {
        using var play = new SlotPlay(m_packs);
        AudioManager audio = play.Manager.audioManager!;
        play.Host.Click(GameStateSlots.SETTINGS_BUTTON);
        ScreenAbout screen = Assert.IsType<GameStateAbout>(play.Top).screen!;

        // The mixer starts both channels at 0 dB: both on, no darkener.
        Assert.True(screen.toggleMusic.IsOn);
        Assert.True(screen.toggleSFX.IsOn);
        Assert.False(screen.isMusicDarkenerShown);
        Assert.False(screen.isSFXDarkenerShown);
        Assert.Equal(play.Localize("VERSION_X", play.Host.Platform.Device.AppVersion), screen.versionText);

        play.Host.Click("Music/Toggle");
        Assert.Equal(0f, audio.GetVolume(AudioChannel.Music));
        Assert.Equal(1f, audio.GetVolume(AudioChannel.SFX));
        Assert.True(screen.isMusicDarkenerShown);
        Assert.False(screen.isSFXDarkenerShown);

        // Sound goes off while music is still off, then music comes back on. The levels move from
        // music 0 and effects 1 to music 1 and effects 0, so a toggle that touched both channels
        // would show.
        play.Host.Click("Sound/Toggle");
        play.Host.Click("Music/Toggle");
        Assert.Equal(1f, audio.GetVolume(AudioChannel.Music));
        Assert.Equal(0f, audio.GetVolume(AudioChannel.SFX));
        Assert.False(screen.isMusicDarkenerShown);
        Assert.True(screen.isSFXDarkenerShown);

        // Opened again, the screen reads the levels back.
        play.Host.Click(GameStateAbout.BACK_BUTTON);
        play.Host.Click(GameStateSlots.SETTINGS_BUTTON);
        screen = ((GameStateAbout)play.Top).screen!;
        Assert.True(screen.toggleMusic.IsOn);
        Assert.False(screen.toggleSFX.IsOn);
    }

    [Theory]
    [InlineData("TermsOfService", "legal/terms_of_service.html")]
    [InlineData("PrivacyPolicy", "legal/privacy_policy.html")]
    public void TheLegalLinksOpenTheAppsOwnPages(string button, string page)
    {
        using var play = new SlotPlay(m_packs);
        play.Host.Click(GameStateSlots.SETTINGS_BUTTON);

        play.Host.Click(button);

        Assert.Equal(new[] { Page(play, page) }, play.Host.Platform.OpenedUrls.ToArray());
        Assert.IsType<GameStateAbout>(play.Top);
    }

    // Every language's address of each local page names a page the game ships.
    [Theory]
    [InlineData(GameStateAbout.TERMS_OF_SERVICE_KEY)]
    [InlineData(GameStateAbout.PRIVACY_POLICY_KEY)]
    [InlineData(GameStateStore.INFO_URL_KEY)]
    [InlineData(GameStateAppReview.REVIEW_URL_KEY)]
    public void EveryLocalPageAddressNamesAShippedPage(string key)
    {
        var config = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(m_packs.ConfigFile!))!;
        System.Text.Json.Nodes.JsonObject texts = config["localizationManager"]!["localizations"]![key]!.AsObject();

        // An empty set of languages would let the loop below pass without checking a single page.
        Assert.NotEmpty(texts);
        foreach (var (language, address) in texts)
        {
            string page = Path.Combine(m_packs.DataDirectory, (string)address!);
            Assert.True(File.Exists(page), $"{key} in {language}: {page} does not exist");
        }
    }

    [Fact]
    public void TheBackKeyClosesTheSettingsAndThePrompt()
    {
        using var play = new SlotPlay(m_packs);
        play.Host.Click(GameStateSlots.SETTINGS_BUTTON);
        play.Host.PressKey(Key.Escape);
        Assert.Same(play.Slots, play.Top);

        // With no credits, Spin brings up the prompt that Escape is to close.
        play.SetCredits(0);
        play.Host.Click(GameStateSlots.SPIN_BUTTON);
        Assert.IsType<GameStatePrompt>(play.Top);
        play.Host.PressKey(Key.Escape);
        Assert.Same(play.Slots, play.Top);
        // The prompt is really gone from the stack, not merely covered by the slot play.
        Assert.Single(play.Manager.StatesTopFirst);
    }

    /// <summary>
    /// The app's version is 1.0.0, and asking is allowed only while the recorded one is missing or
    /// lower. "1.0" counts as lower because Version leaves its build part undefined, which compares
    /// as -1 against 0. An equal or higher version, such as 1.0.1, stops the question.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("1.0.0", false)]
    [InlineData("1.0", true)]
    [InlineData("0.9.9", true)]
    [InlineData("1.0.1", false)]
    [InlineData("2.0", false)]
    public void TheReviewIsAskedForUntilAnsweredYesOnThisVersion(string? lastPrompted, bool canPrompt)
    {
        using var play = new SlotPlay(m_packs);
        Assert.Equal("1.0.0", play.Host.Platform.Device.AppVersion);
        play.Manager.userDataManager!.data.appReviewUserData.lastPromptedVersion = lastPrompted is null ? null : Version.Parse(lastPrompted);

        Assert.Equal(canPrompt, play.Manager.appReviewManager!.CanPromptRating());
    }

    [Fact]
    public void YesRecordsTheVersionAndOpensTheReviewPageNoRecordsNothing()
    {
        using var play = new SlotPlay(m_packs);
        AppReviewUserData data = play.Manager.userDataManager!.data.appReviewUserData;

        play.Manager.stateMachine!.PushState(new GameStateAppReview());
        // Escape is no answer here: the question stays up until one of its buttons is clicked.
        play.Host.PressKey(Key.Escape);
        Assert.IsType<GameStateAppReview>(play.Top);
        play.Host.Click(ScreenPromptYesNo.NO_BUTTON);
        // No leaves the record empty, the state in which the review may be asked for again.
        Assert.Null(data.lastPromptedVersion);
        Assert.Empty(play.Host.Platform.OpenedUrls);

        play.Manager.stateMachine.PushState(new GameStateAppReview());
        play.Host.Click(ScreenPromptYesNo.YES_BUTTON);
        Assert.Same(play.Slots, play.Top);
        // Version equality counts the build part, so a record of 1.0 without it would not match.
        Assert.Equal(new Version(1, 0, 0), data.lastPromptedVersion);
        Assert.Equal(new[] { Page(play, "legal/review.html") }, play.Host.Platform.OpenedUrls.ToArray());
        Assert.False(play.Manager.appReviewManager!.CanPromptRating());
    }

    /// <summary>
    /// A relative page resolves under the data folder, while web and mail addresses pass through
    /// unchanged. Null means refused: a path that climbs out, at once or after entering a folder, a
    /// rooted path, or a file address. In "legal/../../secrets.html" the first step up only returns
    /// to the data folder and the second leaves it.
    /// </summary>
    [Theory]
    [InlineData("legal/terms_of_service.html", "/app/legal/terms_of_service.html")]
    [InlineData("https://example.org/terms", "https://example.org/terms")]
    [InlineData("mailto:help@example.org", "mailto:help@example.org")]
    [InlineData("../secrets.html", null)]
    [InlineData("legal/../../secrets.html", null)]
    [InlineData("/etc/passwd", null)]
    [InlineData("file:///etc/passwd", null)]
    public void AnAddressIsAWebAddressOrAPageInsideTheDataFolder(string address, string? expected)
    {
        // Expected values that start with a slash are written as plain paths and turned into file
        // addresses here, because Resolve returns a page in that form. Web addresses and null are
        // compared as they stand.
        string? want = expected is not null && expected.StartsWith('/') ? new Uri(expected).AbsoluteUri : expected;

        Assert.Equal(want, AppAddress.Resolve(address, "/app"));
    }
}
