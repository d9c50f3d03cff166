using System;
using System.Globalization;
using System.IO;
using System.Security.Cryptography;

namespace Engine;

/// <summary>
/// Writes files so that a reader sees either the old or the new content, never a part, and never through a file
/// or link that someone else put at a name the writer uses.
/// </summary>
public static class AtomicFile
{
    /// <summary>
    /// Writes a new temporary file of a fresh random name beside the target, flushes it to the disk and renames it
    /// over the target; a failed write removes the temporary file and leaves the target as it was.
    /// </summary>
    /// <param name="mode">The permissions the file is created with (Unix), such as owner-only for secrets.</param>
    public static void Write(string path, ReadOnlySpan<byte> content, UnixFileMode? mode = null)
    {
        string temporary = TemporaryName(path);
        WriteNew(temporary, content, mode);
        try
        {
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>
    /// Creates <paramref name="path"/>, which must not exist yet, writes the bytes and flushes them to the disk. A file
    /// or a link already at the name fails the write instead of being written through; a failed write removes what it created.
    /// </summary>
    public static void WriteNew(string path, ReadOnlySpan<byte> content, UnixFileMode? mode)
    {
        // One write of the whole content: the stream needs no buffer of its own.
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None, BufferSize = 0 };
        if (mode is not null && !OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = mode.Value;
        }

        FileStream stream = new FileStream(path, options);
        try
        {
            using (stream)
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }
        }
        catch
        {
            TryDelete(path);
            throw;
        }
    }

    /// <summary>A name beside <paramref name="path"/> that nobody can guess: the name, random hexadecimal digits and ".tmp".</summary>
    public static string TemporaryName(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        Span<byte> random = stackalloc byte[8];
        RandomNumberGenerator.Fill(random);
        return path + "." + Convert.ToHexStringLower(random) + ".tmp";
    }

    /// <summary>
    /// Renames <paramref name="path"/> to a new name beside it that says why it was kept ("PlayerData.bin.unreadable-20261226-031500")
    /// and returns that name; nothing is overwritten, so an earlier file kept for the same reason stays too.
    /// </summary>
    public static string MoveAside(string path, string reason)
    {
        ArgumentNullException.ThrowIfNull(path);
        string stamp = path + "." + reason + "-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int attempt = 1; ; attempt++)
        {
            string aside = attempt == 1 ? stamp : stamp + "-" + attempt.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(aside) || Directory.Exists(aside) || new FileInfo(aside).LinkTarget is not null)
            {
                continue;
            }

            File.Move(path, aside, overwrite: false);
            return aside;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // The write's own error is the one to report.
        }
    }
}
