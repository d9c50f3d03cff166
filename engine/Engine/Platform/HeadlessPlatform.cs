using System;
using System.Collections.Generic;
using System.IO;

namespace Engine;

/// <summary>The wall clock of the machine.</summary>
public sealed class SystemClock : ILocalClock
{
    public DateTime Now => DateTime.Now;
}

/// <summary>A clock that shows what it is told; for tests and reproducible runs.</summary>
public sealed class ManualClock : ILocalClock
{
    public ManualClock(DateTime now)
    {
        Now = now;
    }

    public DateTime Now { get; set; }

    public void Advance(TimeSpan span) => Now += span;
}

/// <summary>Notifications kept in a list; nothing is shown.</summary>
public sealed class RecordingNotifications : ILocalNotifications
{
    public List<LocalNotification> Scheduled { get; } = new();

    public List<string> Channels { get; } = new();

    public void RegisterChannel(string id, string name, string description) => Channels.Add(id);

    public void Schedule(LocalNotification notification) => Scheduled.Add(notification);

    public void CancelAll() => Scheduled.Clear();
}

/// <summary>Host settings shared by every platform: where data lives and what the device reports.</summary>
public sealed class PlatformOptions
{
    private DeviceLanguage m_language = DeviceLanguage.English;

    /// <summary>The persistent-data folder; a fresh temporary folder when null.</summary>
    public string? DataDirectory { get; set; }

    /// <summary>The folder holding the asset packs; the program's StreamingAssets folder when null.</summary>
    public string? StreamingAssetsDirectory { get; set; }

    /// <summary>The app's read-only data folder; the program's folder when null.</summary>
    public string? AppDataDirectory { get; set; }

    public RuntimePlatform Platform { get; set; } = RuntimePlatform.LinuxDesktop;

    /// <summary>The device language; a host that can read the system's language uses it only when this was set.</summary>
    public DeviceLanguage Language
    {
        get => m_language;
        set
        {
            m_language = value;
            IsLanguageSet = true;
        }
    }

    /// <summary>True once <see cref="Language"/> was set, so a host tells an override from the default.</summary>
    public bool IsLanguageSet { get; private set; }

    public string AppVersion { get; set; } = "1.0.0";

    public string AppIdentifier { get; set; } = "app";

    public int DisplayWidth { get; set; } = 1080;

    public int DisplayHeight { get; set; } = 1920;

    public ILocalClock? Clock { get; set; }
}

/// <summary>The platform of the headless host: files under the data folder, nothing shown, addresses recorded.</summary>
public sealed class HeadlessPlatform : IPlatform
{
    public HeadlessPlatform(PlatformOptions options, EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(options);
        string data = options.DataDirectory ?? Path.Combine(Path.GetTempPath(), "engine-headless-" + Guid.NewGuid().ToString("N"));
        string programFolder = AppContext.BaseDirectory;
        Folders = new Folders(
            Path.GetFullPath(data),
            Path.GetFullPath(options.StreamingAssetsDirectory ?? Path.Combine(programFolder, "StreamingAssets")),
            Path.GetFullPath(options.AppDataDirectory ?? programFolder));
        Device = new DeviceInfo(options.Platform, options.Language, options.AppVersion, options.AppIdentifier, options.DisplayWidth, options.DisplayHeight);
        Settings = new FileSettingsStore(Path.Combine(Folders.PersistentDataPath, "settings.json"), log);
        SecureKeys = new FileSecureKeyStore(Path.Combine(Folders.PersistentDataPath, "keys", "secure-keys.json"));
        Clock = options.Clock ?? new SystemClock();
    }

    public Folders Folders { get; }

    public DeviceInfo Device { get; }

    public ISettingsStore Settings { get; }

    public ISecureKeyStore SecureKeys { get; }

    public ILocalClock Clock { get; }

    public ILocalNotifications Notifications { get; } = new RecordingNotifications();

    public int ScreenSleepTimeout { get; set; } = SleepTimeout.SystemSetting;

    /// <summary>Every address the game asked to open, in order.</summary>
    public List<string> OpenedUrls { get; } = new();

    public bool QuitRequested { get; private set; }

    public void OpenUrl(string url) => OpenedUrls.Add(url);

    public void Quit() => QuitRequested = true;
}
