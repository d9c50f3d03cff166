using System;
using System.Collections.Generic;

namespace Engine;

/// <summary>The kinds of device the engine knows; packs and store links are chosen by it.</summary>
public enum RuntimePlatform
{
    LinuxDesktop = 0,
    WindowsDesktop = 1,
    MacDesktop = 2,
    Android = 3,
    IPhone = 4,
}

/// <summary>Languages a device can report.</summary>
public enum DeviceLanguage
{
    Unknown = 0,
    English,
    French,
    Italian,
    German,
    Spanish,
    Japanese,
    Korean,
    Russian,
    Portuguese,
    Chinese,
    ChineseSimplified,
    ChineseTraditional,
    Dutch,
    Polish,
    Swedish,
    Turkish,
    Greek,
    Czech,
    Danish,
    Finnish,
    Norwegian,
    Hungarian,
    Ukrainian,
    Arabic,
    Hebrew,
    Thai,
    Vietnamese,
    Indonesian,
}

/// <summary>The folders the app reads from and writes to.</summary>
/// <param name="PersistentDataPath">Where the player's data is kept between runs.</param>
/// <param name="StreamingAssetsPath">Read-only content shipped beside the program (the asset packs).</param>
/// <param name="DataPath">The app's own read-only data folder (the configuration file).</param>
public sealed record Folders(string PersistentDataPath, string StreamingAssetsPath, string DataPath);

/// <summary>Facts about the device and the build.</summary>
public sealed record DeviceInfo(
    RuntimePlatform Platform,
    DeviceLanguage Language,
    string AppVersion,
    string AppIdentifier,
    int DisplayWidth,
    int DisplayHeight);

/// <summary>String values by name, kept in a file between runs.</summary>
public interface ISettingsStore
{
    bool HasKey(string key);

    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    void DeleteKey(string key);

    /// <summary>Writes pending changes to storage.</summary>
    void Save();
}

/// <summary>Small secrets (such as a save file's key) kept where only the user can read them.</summary>
public interface ISecureKeyStore
{
    /// <summary>The stored value, or null when none is stored under the name.</summary>
    string? Get(string name);

    void Set(string name, string value);

    void Delete(string name);

    /// <summary>
    /// Stores several values in order (a null value removes its name). A store that keeps its keys in one file
    /// writes them in one atomic step; others store them one after another.
    /// </summary>
    void SetMany(IReadOnlyList<KeyValuePair<string, string?>> values)
    {
        for (int i = 0; i < values.Count; i++)
        {
            (string name, string? value) = values[i];
            if (value is null)
            {
                Delete(name);
            }
            else
            {
                Set(name, value);
            }
        }
    }

    /// <summary>
    /// When the storage itself cannot be read (a damaged key file), renames it aside, kept for inspection, so that
    /// keys can be stored again; returns where it went, or null when nothing was damaged.
    /// </summary>
    string? SetAsideDamaged() => null;
}

/// <summary>The device's local wall clock.</summary>
public interface ILocalClock
{
    /// <summary>The local date and time now.</summary>
    DateTime Now { get; }
}

/// <summary>A notification to show at a given time.</summary>
public sealed record LocalNotification(string Id, string Title, string Text, DateTime FireTime, string ChannelId);

/// <summary>The device's local-notification service.</summary>
public interface ILocalNotifications
{
    void RegisterChannel(string id, string name, string description);

    void Schedule(LocalNotification notification);

    void CancelAll();
}

/// <summary>Everything a host supplies about the device and the operating system.</summary>
public interface IPlatform
{
    Folders Folders { get; }

    DeviceInfo Device { get; }

    ISettingsStore Settings { get; }

    ISecureKeyStore SecureKeys { get; }

    ILocalClock Clock { get; }

    ILocalNotifications Notifications { get; }

    /// <summary>Seconds of idle before the display sleeps; <see cref="SleepTimeout.NeverSleep"/> keeps it on.</summary>
    int ScreenSleepTimeout { get; set; }

    /// <summary>Opens an address in the desktop's browser or the device's store; the address is passed as one argument.</summary>
    void OpenUrl(string url);

    /// <summary>Asks the host to end the app after the current frame.</summary>
    void Quit();
}

/// <summary>Values for <see cref="IPlatform.ScreenSleepTimeout"/>.</summary>
public static class SleepTimeout
{
    public const int NeverSleep = -1;
    public const int SystemSetting = -2;
}
