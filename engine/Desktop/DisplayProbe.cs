using System;
using System.Net.Sockets;

namespace Engine.Desktop;

/// <summary>
/// Finds out before the window opens whether an X display can be reached: the window layer does not
/// survive failing to open one.
/// </summary>
public static class DisplayProbe
{
    /// <summary>Why no window can be opened on <paramref name="display"/> (the DISPLAY value), or null when it looks reachable.</summary>
    public static string? FindProblem(string? display)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        if (string.IsNullOrEmpty(display))
        {
            return "no display: set DISPLAY or run under xvfb-run";
        }

        // Only local displays (":N" or ":N.S") are probed; a remote one is left to the window layer.
        int? number = LocalDisplayNumber(display);
        if (number is null || CanConnect($"/tmp/.X11-unix/X{number}") || CanConnect($"\0/tmp/.X11-unix/X{number}"))
        {
            return null;
        }

        return $"no display: nothing answers on DISPLAY={display}; set DISPLAY or run under xvfb-run";
    }

    internal static int? LocalDisplayNumber(string display)
    {
        if (display.Length < 2 || display[0] != ':')
        {
            return null;
        }

        ReadOnlySpan<char> rest = display.AsSpan(1);
        int dot = rest.IndexOf('.');
        if (dot >= 0)
        {
            rest = rest[..dot];
        }

        return int.TryParse(rest, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int number) ? number : null;
    }

    private static bool CanConnect(string path)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
