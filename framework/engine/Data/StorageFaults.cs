using System;
using System.IO;

namespace Korvel.Framework;

/// <summary>Says in a player's words why a file could not be written.</summary>
public static class StorageFaults
{
    // Error numbers the runtime leaves in an I/O error's result on Linux and macOS.
    private const int c_noSpace = 28;
    private const int c_readOnlyFileSystem = 30;
    private const int c_quotaExceeded = 122;
    private const int c_quotaExceededMac = 69;

    /// <summary>"the disk is full", "the disk is read-only", "… is a file, not a folder", or the error's own text.</summary>
    /// <param name="folder">The folder the write went to, to find a file standing where a folder should be.</param>
    public static string Describe(Exception exception, string folder)
    {
        ArgumentNullException.ThrowIfNull(exception);
        if (FileInTheWay(folder) is { } file)
        {
            return file + " is a file, not a folder";
        }

        for (Exception? e = exception; e is not null; e = e.InnerException)
        {
            switch (e)
            {
                case UnauthorizedAccessException:
                    return "the folder may not be written to (" + e.Message + ")";
                case IOException when e.HResult is c_noSpace or c_quotaExceeded or c_quotaExceededMac:
                    return "the disk is full";
                case IOException when e.HResult == c_readOnlyFileSystem:
                    return "the disk is read-only";
            }
        }

        return exception.Message;
    }

    // The nearest part of the folder's path that exists as a file.
    private static string? FileInTheWay(string folder)
    {
        try
        {
            for (string? path = Path.GetFullPath(folder); !string.IsNullOrEmpty(path); path = Path.GetDirectoryName(path))
            {
                if (File.Exists(path))
                {
                    return path;
                }

                if (Directory.Exists(path))
                {
                    return null;
                }
            }
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // An odd path: the error's own text says enough.
        }

        return null;
    }
}
