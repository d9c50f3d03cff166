using System;
using System.Collections.Generic;
using System.Globalization;

namespace Korvel.Framework;

/// <summary>
/// The document tree's rules, shared by the stores: maps are split into one leaf per path, every other value
/// (text, number, bool, list) is one leaf of JSON text; an empty map holds nothing.
/// </summary>
public static class DocumentTree
{
    /// <summary>The key of the server-timestamp placeholder, a map { ".sv": "timestamp" }.</summary>
    public const string c_serverValueKey = ".sv";

    public const string c_timestampValue = "timestamp";

    /// <summary>A new server-timestamp placeholder.</summary>
    public static Dictionary<string, object?> NewServerTimestamp() =>
        new Dictionary<string, object?> { [c_serverValueKey] = c_timestampValue };

    /// <summary>Adds the leaves of <paramref name="value"/> written at <paramref name="path"/>, placeholders replaced by <paramref name="nowMilliseconds"/>.</summary>
    /// <exception cref="ArgumentException">A map key is no valid path segment.</exception>
    public static void Flatten(string path, object? value, long nowMilliseconds, List<KeyValuePair<string, string>> leaves)
    {
        switch (value)
        {
            case null:
                return;
            case IDictionary<string, object?> map when IsServerTimestamp(map):
                leaves.Add(new KeyValuePair<string, string>(path, nowMilliseconds.ToString(CultureInfo.InvariantCulture)));
                return;
            case IDictionary<string, object?> map:
                foreach (KeyValuePair<string, object?> entry in map)
                {
                    Flatten(DatabasePath.Combine(path, entry.Key), entry.Value, nowMilliseconds, leaves);
                }
                return;
            default:
                leaves.Add(new KeyValuePair<string, string>(path, Json.ToJson(value, false)));
                return;
        }
    }

    /// <summary>
    /// The value at <paramref name="path"/> rebuilt from the leaves at or below it, or found false when there
    /// are none.
    /// </summary>
    public static (bool found, object? value) Build(string path, IEnumerable<KeyValuePair<string, string>> leaves)
    {
        Dictionary<string, object?>? root = null;
        foreach (KeyValuePair<string, string> leaf in leaves)
        {
            object? value = Json.ToObject(leaf.Value);
            if (leaf.Key.Length == path.Length)
            {
                return (true, value);
            }
            root ??= new Dictionary<string, object?>();
            string[] segments = leaf.Key.Substring(path.Length + 1).Split('/');
            Dictionary<string, object?> node = root;
            for (int i = 0; i < segments.Length - 1; i++)
            {
                if (!node.TryGetValue(segments[i], out object? child) || child is not Dictionary<string, object?> childMap)
                {
                    childMap = new Dictionary<string, object?>();
                    node[segments[i]] = childMap;
                }
                node = childMap;
            }
            node[segments[^1]] = value;
        }
        return root is null ? (false, null) : (true, root);
    }

    /// <summary>True for the placeholder map { ".sv": "timestamp" }.</summary>
    public static bool IsServerTimestamp(IDictionary<string, object?> map) =>
        map.Count == 1 && map.TryGetValue(c_serverValueKey, out object? kind) && kind is string text && text == c_timestampValue;

    /// <summary>The children of a collection value, sorted and filtered; nothing or a plain value has no children.</summary>
    public static List<KeyValuePair<string, object?>> Query(object? collection, QuerySort? sort, IReadOnlyList<QueryFilter> filters)
    {
        List<KeyValuePair<string, object?>> children = new List<KeyValuePair<string, object?>>();
        if (collection is not IDictionary<string, object?> map)
        {
            return children;
        }
        children.AddRange(map);
        if (sort is QuerySortOrderByChild byChild)
        {
            children.Sort((a, b) =>
            {
                int order = CompareValues(ChildValue(a.Value, byChild.child), ChildValue(b.Value, byChild.child));
                return order != 0 ? order : string.CompareOrdinal(a.Key, b.Key);
            });
        }
        else
        {
            children.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        }
        foreach (QueryFilter filter in filters)
        {
            switch (filter)
            {
                case QueryFilterEqualTo equalTo:
                    children.RemoveAll(child => !ValuesEqual(ChildValue(child.Value, equalTo.key), equalTo.value));
                    break;
                case QueryFilterStartAt startAt:
                    children.RemoveRange(0, Math.Clamp(startAt.index, 0, children.Count));
                    break;
                case QueryFilterLimitToFirst limit:
                    int keep = Math.Max(limit.count, 0);
                    if (children.Count > keep)
                    {
                        children.RemoveRange(keep, children.Count - keep);
                    }
                    break;
                default:
                    throw new ServerDatabaseException($"unknown query filter {filter.GetType().Name}");
            }
        }
        return children;
    }

    /// <summary>Two plain values are equal when their JSON texts are: the number 1 equals 1L but not the text "1".</summary>
    public static bool ValuesEqual(object? a, object? b) => Json.ToJson(a, false) == Json.ToJson(b, false);

    private static object? ChildValue(object? child, string key) =>
        child is IDictionary<string, object?> map && map.TryGetValue(key, out object? value) ? value : null;

    // Nothing first, then false, true, numbers, texts, and lists or maps last.
    private static int CompareValues(object? a, object? b)
    {
        int rankA = Rank(a);
        int rankB = Rank(b);
        if (rankA != rankB)
        {
            return rankA.CompareTo(rankB);
        }
        return rankA switch
        {
            3 => System.Convert.ToDouble(a, CultureInfo.InvariantCulture).CompareTo(System.Convert.ToDouble(b, CultureInfo.InvariantCulture)),
            4 => string.CompareOrdinal((string)a!, (string)b!),
            _ => 0,
        };
    }

    private static int Rank(object? value) => value switch
    {
        null => 0,
        bool flag => flag ? 2 : 1,
        int or long or double or float or ulong => 3,
        string => 4,
        _ => 5,
    };
}
