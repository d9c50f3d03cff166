/*
 * Builds a set from an array, collapsing equal items, and joins a set's items into text.
 */
using System.Collections.Generic;
using System.Text;

namespace Korvel.Framework;

/// <summary>Small set helpers.</summary>
public static class CollectionsExtensions
{
    public static HashSet<T> ToHashSet<T>(this T[] items) => new HashSet<T>(items);

    /// <summary>The set's items as text, joined by the separator.</summary>
    public static string ToString<T>(this HashSet<T> set, string separator)
    {
        StringBuilder text = new StringBuilder();
        foreach (T item in set)
        {
            // Goes in front of an item once text exists: 1 then 2 with "-" gives "1-2", and an
            // empty set gives empty text.
            if (text.Length > 0)
            {
                text.Append(separator);
            }
            text.Append(item);
        }
        return text.ToString();
    }
}
