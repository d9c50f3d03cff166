using System;
using System.IO;

namespace Game;

/// <summary>Turns a configured address into one to open: web and mail addresses as they are, anything else as a page of the app's data folder.</summary>
public static class AppAddress
{
    /// <summary>The address to open, or null for anything else: a page outside <paramref name="dataFolder"/>, an absolute path, another scheme.</summary>
    public static string? Resolve(string address, string dataFolder)
    {
        ArgumentNullException.ThrowIfNull(address);
        ArgumentNullException.ThrowIfNull(dataFolder);
        if (Uri.TryCreate(address, UriKind.Absolute, out Uri? uri))
        {
            // Absolute file paths and other schemes are no pages of the app.
            return uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeMailto ? address : null;
        }

        string root = Path.GetFullPath(dataFolder);
        string file = Path.GetFullPath(Path.Combine(root, address));
        string inside = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return file.StartsWith(inside, StringComparison.Ordinal) ? new Uri(file).AbsoluteUri : null;
    }

    /// <summary>Localizes <paramref name="key"/>, resolves it and opens it; a page outside the data folder is a warning.</summary>
    public static void Open(GameManager manager, string key)
    {
        ArgumentNullException.ThrowIfNull(manager);
        string address = manager.localizationManager?.Localize(key) ?? key;
        Engine.IPlatform platform = manager.Scene.Platform;
        string? url = Resolve(address, platform.Folders.DataPath);
        if (url is null)
        {
            Korvel.Framework.Debug.LogWarning($"Not opening \"{address}\" ({key}): a local page must lie in the app's data folder {platform.Folders.DataPath}");
            return;
        }

        platform.OpenUrl(url);
    }
}
