using System;
using System.IO;

namespace Engine.Desktop;

/// <summary>Where the desktop keeps the player's data and its secrets, by the XDG base directory rules.</summary>
public static class DesktopFolders
{
    /// <summary>$XDG_DATA_HOME/<paramref name="app"/>, or ~/.local/share/<paramref name="app"/> when it is unset or not absolute.</summary>
    public static string DataFolder(string app, Func<string, string?> getVariable)
        => Path.Combine(BaseFolder("XDG_DATA_HOME", Path.Combine(".local", "share"), getVariable), app);

    /// <summary>$XDG_CONFIG_HOME/<paramref name="app"/>/keys, or ~/.config/<paramref name="app"/>/keys: apart from the save they protect.</summary>
    public static string KeysFolder(string app, Func<string, string?> getVariable)
        => Path.Combine(BaseFolder("XDG_CONFIG_HOME", ".config", getVariable), app, "keys");

    private static string BaseFolder(string variable, string homeRelative, Func<string, string?> getVariable)
    {
        ArgumentNullException.ThrowIfNull(getVariable);

        // The rules say a relative path in these variables is invalid and must be ignored.
        string? value = getVariable(variable);
        if (!string.IsNullOrEmpty(value) && Path.IsPathRooted(value))
        {
            return value;
        }

        string? home = getVariable("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }

        if (string.IsNullOrEmpty(home))
        {
            throw new InvalidOperationException($"Neither {variable} nor HOME is set: there is no folder for the app's data; pass --data-dir.");
        }

        return Path.Combine(home, homeRelative);
    }
}
