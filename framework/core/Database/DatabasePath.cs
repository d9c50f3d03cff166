using System;
using System.Text;

namespace Korvel.Framework;

/// <summary>Checks and joins the slash-separated paths of the database.</summary>
public static class DatabasePath
{
    /// <summary>The segments of a valid path; refuses empty paths and empty, "." and ".." segments.</summary>
    /// <exception cref="ArgumentException">The path is refused; the message says why.</exception>
    public static string[] Split(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            throw new ArgumentException("invalid path: the path is empty", nameof(path));
        }
        string[] segments = path.Split('/');
        foreach (string segment in segments)
        {
            CheckSegment(segment, path);
        }
        return segments;
    }

    /// <summary>The path itself when valid.</summary>
    /// <exception cref="ArgumentException">The path is refused.</exception>
    public static string Check(string? path)
    {
        Split(path);
        return path!;
    }

    /// <summary>True when <see cref="Split"/> accepts the path.</summary>
    public static bool IsValid(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return false;
        }
        foreach (string segment in path.Split('/'))
        {
            if (SegmentProblem(segment) is not null)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>"{0}/{1}" of a collection path and one id, which must be one valid segment (no "/").</summary>
    /// <exception cref="ArgumentException">The id is empty, ".", ".." or holds a "/" or a control character.</exception>
    public static string Combine(string collectionPath, string? id)
    {
        CheckSegment(id ?? string.Empty, id ?? string.Empty);
        return collectionPath + "/" + id;
    }

    /// <summary>The id itself when it is one valid segment, for ids that an owner's function joins into a path.</summary>
    /// <exception cref="ArgumentException">The id is empty, ".", ".." or holds a "/" or a control character.</exception>
    public static string CheckId(string? id)
    {
        CheckSegment(id ?? string.Empty, id ?? string.Empty);
        return id!;
    }

    /// <summary>The path's segments percent-encoded, for request texts in which "?" and "&amp;" must stay apart.</summary>
    public static string Encode(string path)
    {
        StringBuilder text = new StringBuilder(path.Length);
        foreach (string segment in path.Split('/'))
        {
            if (text.Length > 0)
            {
                text.Append('/');
            }
            text.Append(Uri.EscapeDataString(segment));
        }
        return text.ToString();
    }

    private static void CheckSegment(string segment, string path)
    {
        if (SegmentProblem(segment) is { } problem)
        {
            throw new ArgumentException($"invalid path \"{path}\": {problem}");
        }
    }

    private static string? SegmentProblem(string segment)
    {
        if (segment.Length == 0)
        {
            return "an empty segment";
        }
        if (segment is "." or "..")
        {
            return $"the segment \"{segment}\"";
        }
        foreach (char c in segment)
        {
            if (c == '/' || char.IsControl(c))
            {
                return "a slash or control character in a segment";
            }
        }
        return null;
    }
}
