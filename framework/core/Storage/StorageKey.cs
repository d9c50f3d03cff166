using System;

namespace Korvel.Framework;

/// <summary>
/// The rule for names of stored objects, cache entries and manifest paths: relative, slash-separated, with no
/// empty, "." or ".." part, no backslash and no control character, so that a name joined to a folder stays inside it.
/// </summary>
public static class StorageKey
{
    /// <summary>True when <paramref name="key"/> is a name the stores accept.</summary>
    public static bool IsValid(string? key)
    {
        if (string.IsNullOrEmpty(key) || key.Length > 1024 || key[0] == '/' || key[^1] == '/')
        {
            return false;
        }

        foreach (char c in key)
        {
            if (c == '\\' || c == ':' || char.IsControl(c))
            {
                return false;
            }
        }

        foreach (string part in key.Split('/'))
        {
            if (part.Length == 0 || part == "." || part == "..")
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Returns <paramref name="key"/> when it is valid, and otherwise refuses it.</summary>
    /// <exception cref="ArgumentException">The key is rooted, climbs out with "..", or holds a character no store takes.</exception>
    public static string Check(string? key) =>
        IsValid(key) ? key! : throw new ArgumentException($"\"{key}\" is not a storage name: it must be relative, without \"..\", \".\", empty parts, backslashes or colons", nameof(key));

    /// <summary>The two checked names joined by one slash.</summary>
    public static string Combine(string folder, string name) => Check(Check(folder) + "/" + Check(name));
}
