using System;
using System.Diagnostics;
using System.IO;
using System.Reflection;

namespace Engine.Desktop;

/// <summary>
/// The platform of the desktop host: the user's XDG folders, the locale's language, the monitor's size,
/// the browser through xdg-open and quitting through the host's loop.
/// </summary>
public sealed class DesktopPlatform : IPlatform
{
    private readonly EngineLog m_log;
    private readonly Action<string> m_launchUrl;
    private int m_screenSleepTimeout = SleepTimeout.SystemSetting;

    public DesktopPlatform(PlatformOptions options, EngineLog log)
        : this(options, log, Environment.GetEnvironmentVariable, null)
    {
    }

    /// <summary>Test seam: the environment is read through <paramref name="getVariable"/> and addresses go to <paramref name="launchUrl"/>.</summary>
    internal DesktopPlatform(PlatformOptions options, EngineLog log, Func<string, string?> getVariable, Action<string>? launchUrl)
    {
        ArgumentNullException.ThrowIfNull(options);
        m_log = log ?? throw new ArgumentNullException(nameof(log));
        m_launchUrl = launchUrl ?? LaunchWithXdgOpen;
        string app = options.AppIdentifier;
        string programFolder = AppContext.BaseDirectory;
        string data;
        if (options.DataDirectory is not null)
        {
            // A chosen folder (tests, scripted runs) keeps everything inside it and leaves the user's folders and keyring alone.
            data = Path.GetFullPath(options.DataDirectory);
            SecureKeys = new FileSecureKeyStore(Path.Combine(data, "keys", "secure-keys.json"));
        }
        else
        {
            data = DesktopFolders.DataFolder(app, getVariable);
            SecureKeys = DesktopKeyStore.Create(app, log);
        }

        Folders = new Folders(
            data,
            Path.GetFullPath(options.StreamingAssetsDirectory ?? Path.Combine(programFolder, "StreamingAssets")),
            Path.GetFullPath(options.AppDataDirectory ?? programFolder));
        DeviceLanguage language = options.IsLanguageSet ? options.Language : LocaleLanguage.FromEnvironment(getVariable);
        Device = new DeviceInfo(options.Platform, language, EntryVersion() ?? options.AppVersion, app, options.DisplayWidth, options.DisplayHeight);
        Settings = new FileSettingsStore(Path.Combine(data, "settings.json"), log);
        Clock = options.Clock ?? new SystemClock();
        Notifications = DesktopNotifications.Create(Folders, app, log, getVariable);
    }

    public Folders Folders { get; }

    public DeviceInfo Device { get; private set; }

    public ISettingsStore Settings { get; }

    public ISecureKeyStore SecureKeys { get; }

    public ILocalClock Clock { get; }

    /// <summary>Shown through the session's notification service when due; kept in the data folder between runs.</summary>
    public ILocalNotifications Notifications { get; }

    /// <summary>
    /// Kept and reported once: the window layer offers no way to hold the screen saver off, and a game
    /// in the foreground keeps most desktops awake through its own input anyway.
    /// </summary>
    public int ScreenSleepTimeout
    {
        get => m_screenSleepTimeout;
        set
        {
            if (value == m_screenSleepTimeout)
            {
                return;
            }

            m_screenSleepTimeout = value;
            if (!IsScreenSleepNoted)
            {
                IsScreenSleepNoted = true;
                m_log.Log($"Screen sleep time-out {value} is kept but not applied: the desktop window cannot hold the screen saver off");
            }
        }
    }

    /// <summary>True once the game asked to quit; the host ends the loop after the frame.</summary>
    public bool QuitRequested { get; private set; }

    internal bool IsScreenSleepNoted { get; private set; }

    /// <summary>True for the addresses a browser or mail program may be handed: http, https and mailto.</summary>
    public static bool IsOpenableUrl(string? url)
    {
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out Uri? uri))
        {
            return false;
        }

        return uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeMailto;
    }

    /// <summary>
    /// Whether the address may go to the desktop: http, https and mailto, or a file:// address of an existing
    /// file inside <paramref name="appDataFolder"/> (the app's own pages), after resolving "..", links and the like.
    /// </summary>
    public static bool IsOpenableUrl(string? url, string appDataFolder)
    {
        ArgumentNullException.ThrowIfNull(appDataFolder);
        if (IsOpenableUrl(url))
        {
            return true;
        }

        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out Uri? uri)
            || uri.Scheme != Uri.UriSchemeFile || !uri.IsLoopback || !string.IsNullOrEmpty(uri.Query) || !string.IsNullOrEmpty(uri.Fragment))
        {
            return false;
        }

        string? file = ResolvedPath(uri.LocalPath);
        string? folder = ResolvedPath(appDataFolder);
        if (file is null || folder is null || !File.Exists(file))
        {
            return false;
        }

        string root = folder.EndsWith(Path.DirectorySeparatorChar) ? folder : folder + Path.DirectorySeparatorChar;
        return file.StartsWith(root, StringComparison.Ordinal);
    }

    public void OpenUrl(string url)
    {
        if (!IsOpenableUrl(url, Folders.DataPath))
        {
            m_log.LogWarning($"Not opening \"{url}\": only http, https and mailto addresses, and files of the app's data folder, are handed to the desktop");
            return;
        }

        m_launchUrl(url);
    }

    public void Quit() => QuitRequested = true;

    /// <summary>Reports the monitor's size once the window knows it.</summary>
    internal void SetDisplaySize(int width, int height)
    {
        if (width > 0 && height > 0)
        {
            Device = Device with { DisplayWidth = width, DisplayHeight = height };
        }
    }

    // The full path with every link on the way followed, so a link inside the folder cannot point outside it.
    private static string? ResolvedPath(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string? parent = Path.GetDirectoryName(full);
            if (parent is null)
            {
                return full;
            }

            string resolvedParent = ResolvedPath(parent) ?? parent;
            string joined = Path.Combine(resolvedParent, Path.GetFileName(full));
            FileSystemInfo info = Directory.Exists(joined) ? new DirectoryInfo(joined) : new FileInfo(joined);
            FileSystemInfo? target = info.LinkTarget is null ? null : info.ResolveLinkTarget(returnFinalTarget: true);
            return target is null ? joined : ResolvedPath(target.FullName);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    private static string? EntryVersion()
    {
        string? version = Assembly.GetEntryAssembly()?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(version))
        {
            return null;
        }

        // The build appends "+<commit>"; players see the version alone.
        int plus = version.IndexOf('+', StringComparison.Ordinal);
        return plus > 0 ? version[..plus] : version;
    }

    private void LaunchWithXdgOpen(string url)
    {
        // One argument and no shell: the address cannot be read as options or commands.
        var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(url);
        try
        {
            using Process? process = Process.Start(start);
        }
        catch (Exception exception) when (exception is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            m_log.LogWarning($"Could not open \"{url}\" with xdg-open: {exception.Message}");
        }
    }
}
