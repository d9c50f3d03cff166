/*
 * Pins the desktop rules that can be checked without opening a window: which language a locale
 * gives, where data and key folders go, which addresses are opened, and how keyboard keys
 * translate. The static helpers are called directly with a lookup function over a dictionary, so
 * the machine's own environment has no say in the results. DesktopPlatform gets the same kind of
 * lookup, plus a launcher callback that records or drops addresses instead of opening them. Tests
 * that inspect files work in a TempFolder, which is disposed when the test ends.
 */
using System.Collections.Generic;
using System.IO;
using Engine;
using Engine.Desktop;
using Raylib_cs;
using Xunit;

namespace Desktop.Tests;

public class PlatformRulesTests
{
    /// <summary>
    /// The encoding after the dot and the modifier after @ do not change the result. Chinese is
    /// split by region or script: CN and Hans are simplified; TW, HK and Hant are traditional. A
    /// missing, empty, C or POSIX locale means English, while a well-formed name without a known
    /// language gives Unknown, so callers can tell the two apart.
    /// </summary>
    [Theory]
    [InlineData("ja_JP.UTF-8", DeviceLanguage.Japanese)]
    [InlineData("ja", DeviceLanguage.Japanese)]
    [InlineData("zh_CN.GB2312", DeviceLanguage.ChineseSimplified)]
    [InlineData("zh-Hans", DeviceLanguage.ChineseSimplified)]
    [InlineData("zh_TW.UTF-8", DeviceLanguage.ChineseTraditional)]
    [InlineData("zh_HK", DeviceLanguage.ChineseTraditional)]
    [InlineData("zh-Hant", DeviceLanguage.ChineseTraditional)]
    [InlineData("zh-Hant-TW", DeviceLanguage.ChineseTraditional)]
    [InlineData("pt_BR", DeviceLanguage.Portuguese)]
    [InlineData("de_DE@euro", DeviceLanguage.German)]
    [InlineData("nb_NO.UTF-8", DeviceLanguage.Norwegian)]
    [InlineData("C", DeviceLanguage.English)]
    [InlineData("C.UTF-8", DeviceLanguage.English)]
    [InlineData("POSIX", DeviceLanguage.English)]
    [InlineData("", DeviceLanguage.English)]
    [InlineData(null, DeviceLanguage.English)]
    [InlineData("xx_YY", DeviceLanguage.Unknown)]
    public void LocaleNamesGiveTheirLanguage(string? locale, DeviceLanguage expected)
    {
        Assert.Equal(expected, LocaleLanguage.LanguageFromLocale(locale));
    }

    // LC_ALL, LC_MESSAGES, LANG: the first one set and not empty decides.
    [Theory]
    [InlineData("fr_FR.UTF-8", "ja_JP.UTF-8", "de_DE.UTF-8", DeviceLanguage.French)]
    [InlineData("", "ja_JP.UTF-8", "de_DE.UTF-8", DeviceLanguage.Japanese)]
    [InlineData(null, null, "ko_KR.UTF-8", DeviceLanguage.Korean)]
    [InlineData(null, null, null, DeviceLanguage.English)]
    [InlineData(null, null, "xx_YY", DeviceLanguage.English)]
    public void EnvironmentLocaleFollowsTheLibraryOrder(string? all, string? messages, string? lang, DeviceLanguage expected)
    {
        // GetValueOrDefault returns null for a missing name and for a stored null alike, so a null
        // in a row stands for an unset variable.
        var variables = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };

        // LanguageFromLocale gives Unknown for xx_YY, yet English is expected here: the fallback
        // belongs to FromEnvironment.
        Assert.Equal(expected, LocaleLanguage.FromEnvironment(name => variables.GetValueOrDefault(name)));
    }

    // A value the runtime cannot make a culture of is named; the language then falls back to English.
    [Theory]
    [InlineData("de_DE@euro", null)]
    [InlineData("en_US.UTF-8", null)]
    [InlineData("zh-Hant-TW", null)]
    [InlineData("C.UTF-8", null)]
    [InlineData("@", "LC_ALL=@")]
    [InlineData("=", "LC_ALL==")]
    [InlineData("en_US.UTF-8@@", "LC_ALL=en_US.UTF-8@@")]
    [InlineData("ja_JP;rm", "LC_ALL=ja_JP;rm")]
    public void MalformedLocalesAreNamed(string locale, string? unusable)
    {
        // LANG is valid and Japanese, so a bad LC_ALL that was merely skipped would give Japanese
        // and fail the last assertion. The bad value must still be the one that decides.
        var variables = new Dictionary<string, string?> { ["LC_ALL"] = locale, ["LANG"] = "ja_JP.UTF-8" };

        // Null means the deciding value is usable. Otherwise the result is the variable's name, an
        // equals sign and the raw value, which is why "=" gives "LC_ALL==".
        Assert.Equal(unusable, LocaleLanguage.FindUnusableLocale(name => variables.GetValueOrDefault(name)));
        DeviceLanguage language = LocaleLanguage.FromEnvironment(name => variables.GetValueOrDefault(name));
        // The language is checked only for unusable values, because usable ones such as de_DE@euro
        // rightly give something other than English.
        Assert.True(unusable is null || language == DeviceLanguage.English, $"{locale}: {language}");
    }

    /// <summary>
    /// An absolute XDG folder is used with the app's name added. An unset, empty or relative one is
    /// ignored in favour of the default below HOME. Keys go under the configuration folder, one
    /// level deeper, in "keys".
    /// </summary>
    [Theory]
    [InlineData("/data", "/cfg", "/home/u", "/data/game", "/cfg/game/keys")]
    [InlineData(null, null, "/home/u", "/home/u/.local/share/game", "/home/u/.config/game/keys")]
    [InlineData("", "", "/home/u", "/home/u/.local/share/game", "/home/u/.config/game/keys")]
    [InlineData("relative/data", "relative/cfg", "/home/u", "/home/u/.local/share/game", "/home/u/.config/game/keys")]
    public void FoldersFollowTheXdgRules(string? dataHome, string? configHome, string home, string data, string keys)
    {
        var variables = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = dataHome, ["XDG_CONFIG_HOME"] = configHome, ["HOME"] = home };

        Assert.Equal(data, DesktopFolders.DataFolder("game", name => variables.GetValueOrDefault(name)));
        Assert.Equal(keys, DesktopFolders.KeysFolder("game", name => variables.GetValueOrDefault(name)));
    }

    [Fact]
    public void PlatformUsesTheLocaleUnlessTheLanguageWasChosen()
    {
        using var folder = new TempFolder();
        // No data directory is chosen below, so the platform derives its folders from HOME;
        // pointing that at the temporary folder keeps them out of the real home.
        var environment = new Dictionary<string, string?> { ["LANG"] = "ja_JP.UTF-8", ["HOME"] = folder.Path };

        var detected = new DesktopPlatform(new PlatformOptions { AppIdentifier = "game" }, Quiet(), n => environment.GetValueOrDefault(n), _ => { });
        // Differs from the first platform only in Language, so a different result can come only
        // from that option.
        var chosen = new DesktopPlatform(new PlatformOptions { AppIdentifier = "game", Language = DeviceLanguage.English }, Quiet(), n => environment.GetValueOrDefault(n), _ => { });

        Assert.Equal(DeviceLanguage.Japanese, detected.Device.Language);
        Assert.Equal(DeviceLanguage.English, chosen.Device.Language);
        Assert.Equal(Path.Combine(folder.Path, ".local", "share", "game"), detected.Folders.PersistentDataPath);
    }

    [Fact]
    public void ChosenDataFolderHoldsSettingsAndKeysAndLeavesTheUsersFoldersAlone()
    {
        using var folder = new TempFolder();
        // The data folder sits one level below the temporary folder, so that anything created
        // beside it shows up in the final check.
        string data = Path.Combine(folder.Path, "save");
        // The lookup knows no variables, not even HOME, so the chosen directory alone must be
        // enough to place everything.
        var platform = new DesktopPlatform(
            new PlatformOptions { DataDirectory = data, AppIdentifier = "game" }, Quiet(), _ => null, _ => { });

        platform.Settings.SetString("volume", "0.5");
        platform.Settings.Save();
        // No save call follows, unlike for the settings: the key file must exist as soon as Set
        // returns.
        platform.SecureKeys.Set("key", "secret");

        Assert.Equal(data, platform.Folders.PersistentDataPath);
        Assert.True(File.Exists(Path.Combine(data, "settings.json")));
        Assert.True(File.Exists(Path.Combine(data, "keys", "secure-keys.json")));
        // Only the direct subfolders are listed; a second entry would mean that a default folder
        // was created as well.
        Assert.Equal(new[] { data }, Directory.GetDirectories(folder.Path));
    }

    /// <summary>
    /// The scheme decides, and text without one is refused. "--help" matters because a launcher
    /// program could take it for an option. No app data folder is set here, so the file address has
    /// no folder that could allow it.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/terms?a=1&b=2", true)]
    [InlineData("http://example.com", true)]
    [InlineData("mailto:help@example.com", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("market://details?id=app", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("example.com", false)]
    public void OnlyWebAndMailAddressesAreOpened(string url, bool opened)
    {
        var launched = new List<string>();
        var platform = new DesktopPlatform(new PlatformOptions { DataDirectory = Path.GetTempPath() }, Quiet(), _ => null, launched.Add);

        platform.OpenUrl(url);

        // An accepted address must reach the launcher once and unchanged; a refused one must not
        // reach it at all.
        Assert.Equal(opened ? new[] { url } : System.Array.Empty<string>(), launched);
    }

    /// <summary>
    /// The path must lead to an existing file inside the app's folder after ".." and links are
    /// followed. "app/legal/../legal/terms.html" stays inside, while "app/../outside.html" leaves.
    /// </summary>
    [Theory]
    [InlineData("app/legal/terms.html", true)]
    [InlineData("app/legal/../legal/terms.html", true)]
    [InlineData("app/legal/missing.html", false)]
    [InlineData("app/../outside.html", false)]
    [InlineData("outside.html", false)]
    [InlineData("app/legal/link_out.html", false)]
    [InlineData("app/linked_folder/outside.html", false)]
    [InlineData("application/terms.html", false)]
    public void OnlyFilesOfTheAppsDataFolderAreOpenedAsFileAddresses(string relative, bool opened)
    {
        using var folder = new TempFolder();
        string app = Path.Combine(folder.Path, "app");
        Directory.CreateDirectory(Path.Combine(app, "legal"));
        Directory.CreateDirectory(Path.Combine(folder.Path, "application"));
        File.WriteAllText(Path.Combine(app, "legal", "terms.html"), "terms");
        File.WriteAllText(Path.Combine(folder.Path, "outside.html"), "outside");
        // "application" begins with the text "app", so a plain prefix comparison would let it
        // through; the check has to respect folder boundaries.
        File.WriteAllText(Path.Combine(folder.Path, "application", "terms.html"), "a folder whose name starts like the app's");
        File.CreateSymbolicLink(Path.Combine(app, "legal", "link_out.html"), Path.Combine(folder.Path, "outside.html"));
        // This link leads back to the parent, so "app/linked_folder/outside.html" names a real
        // file outside the app. Apart from missing.html, the refused targets exist and are refused
        // for where they are.
        Directory.CreateSymbolicLink(Path.Combine(app, "linked_folder"), folder.Path);
        var launched = new List<string>();
        var options = new PlatformOptions { DataDirectory = Path.Combine(folder.Path, "data"), AppDataDirectory = app };
        var platform = new DesktopPlatform(options, Quiet(), _ => null, launched.Add);
        // Path.Combine leaves ".." in place, so OpenUrl receives the path as written in the row.
        string url = "file://" + Path.Combine(folder.Path, relative);

        platform.OpenUrl(url);

        Assert.Equal(opened ? new[] { url } : System.Array.Empty<string>(), launched);
    }

    [Fact]
    public void QuitAndScreenSleepAreKeptForTheHost()
    {
        var log = new EngineLog { Output = null };
        var messages = new List<string>();
        log.MessageLogged += (condition, _, _) => messages.Add(condition);
        var platform = new DesktopPlatform(new PlatformOptions { DataDirectory = Path.GetTempPath() }, log, _ => null, _ => { });
        // Drops whatever construction logged, so the count below covers only the three calls that
        // follow.
        messages.Clear();

        platform.ScreenSleepTimeout = SleepTimeout.NeverSleep;
        platform.ScreenSleepTimeout = 30;
        platform.Quit();

        Assert.Equal(30, platform.ScreenSleepTimeout);
        // Two timeout changes and a quit request together log a single message.
        Assert.Single(messages);
        Assert.True(platform.QuitRequested);
    }

    /// <summary>
    /// Several keys may share one engine key: main and keypad Enter are the same, and Equal counts
    /// as Plus without looking at Shift. A key without a mapping gives None.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.Escape, Key.Escape)]
    [InlineData(KeyboardKey.Enter, Key.Enter)]
    [InlineData(KeyboardKey.KpEnter, Key.Enter)]
    [InlineData(KeyboardKey.Equal, Key.Plus)]
    [InlineData(KeyboardKey.KpAdd, Key.Plus)]
    [InlineData(KeyboardKey.Minus, Key.Minus)]
    [InlineData(KeyboardKey.KpSubtract, Key.Minus)]
    [InlineData(KeyboardKey.F1, Key.F1)]
    [InlineData(KeyboardKey.F12, Key.F12)]
    [InlineData(KeyboardKey.Backspace, Key.Backspace)]
    [InlineData(KeyboardKey.A, Key.None)]
    public void KeyboardKeysReportEngineKeys(KeyboardKey key, Key expected)
    {
        Assert.Equal(expected, KeyMap.ToEngineKey(key));
    }

    [Fact]
    public void EveryWatchedKeyReportsAnEngineKey()
    {
        // A watched key that mapped to None would be polled without ever reporting anything
        // usable.
        foreach (KeyboardKey key in KeyMap.WatchedKeys)
        {
            Assert.NotEqual(Key.None, KeyMap.ToEngineKey(key));
        }
    }

    private static EngineLog Quiet() => new() { Output = null };
}
