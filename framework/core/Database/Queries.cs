using System;
using System.Globalization;

namespace Korvel.Framework;

/// <summary>How a query orders the children of a path.</summary>
public abstract class QuerySort
{
    /// <summary>The sort's part of a request text, its values percent-encoded.</summary>
    public abstract string GetText();
}

/// <summary>A filter of a query's children, applied in list order after the sort.</summary>
public abstract class QueryFilter
{
    /// <summary>The filter's part of a request text, its values percent-encoded.</summary>
    public abstract string GetText();

    /// <summary>A value's form in a request text: JSON, so that the text "1" and the number 1 differ, then percent-encoded.</summary>
    protected static string Encode(object? value) => Uri.EscapeDataString(Json.ToJson(value, false));
}

/// <summary>Orders the children by the value under one of their keys; children without it come first.</summary>
public sealed class QuerySortOrderByChild : QuerySort
{
    public QuerySortOrderByChild(string child)
    {
        this.child = child;
    }

    public string child { get; }

    public override string GetText() => $"sort=orderbychild&child={Uri.EscapeDataString(child)}";
}

/// <summary>Keeps the children whose value under <see cref="key"/> equals <see cref="value"/>.</summary>
public sealed class QueryFilterEqualTo : QueryFilter
{
    public QueryFilterEqualTo(string key, object? value)
    {
        this.key = key;
        this.value = value;
    }

    public string key { get; }

    public object? value { get; }

    public override string GetText() =>
        $"filter=equalto&key={Uri.EscapeDataString(key)}&value={Encode(value)}";
}

/// <summary>Keeps the first <see cref="count"/> children.</summary>
public sealed class QueryFilterLimitToFirst : QueryFilter
{
    public QueryFilterLimitToFirst(int count)
    {
        this.count = count;
    }

    public int count { get; }

    public override string GetText() => string.Create(CultureInfo.InvariantCulture, $"filter=limittofirst&count={count}");
}

/// <summary>Skips the children before position <see cref="index"/>.</summary>
public sealed class QueryFilterStartAt : QueryFilter
{
    public QueryFilterStartAt(int index)
    {
        this.index = index;
    }

    public int index { get; }

    public override string GetText() => string.Create(CultureInfo.InvariantCulture, $"filter=startat&index={index}");
}

/// <summary>Sorts and filters in the dictionary form, for sending a query over the wire.</summary>
public static class QueryForm
{
    public static object? SortToData(QuerySort? sort) => sort switch
    {
        null => null,
        QuerySortOrderByChild byChild => new System.Collections.Generic.Dictionary<string, object?> { ["kind"] = "orderbychild", ["child"] = byChild.child },
        _ => throw new ArgumentException($"unknown query sort {sort.GetType().Name}", nameof(sort)),
    };

    public static object? FilterToData(QueryFilter filter) => filter switch
    {
        QueryFilterEqualTo equalTo => new System.Collections.Generic.Dictionary<string, object?> { ["kind"] = "equalto", ["key"] = equalTo.key, ["value"] = equalTo.value },
        QueryFilterLimitToFirst limit => new System.Collections.Generic.Dictionary<string, object?> { ["kind"] = "limittofirst", ["count"] = limit.count },
        QueryFilterStartAt startAt => new System.Collections.Generic.Dictionary<string, object?> { ["kind"] = "startat", ["index"] = startAt.index },
        _ => throw new ArgumentException($"unknown query filter {filter?.GetType().Name}", nameof(filter)),
    };

    /// <exception cref="ArgumentException">An unknown kind or a missing field.</exception>
    public static QuerySort? SortFromData(object? data)
    {
        if (data is null)
        {
            return null;
        }
        System.Collections.Generic.IDictionary<string, object?> map = RecordMaps.RequireMap(data, "sort");
        return map.GetString("kind", null) == "orderbychild" && map.GetString("child", null) is { } child
            ? new QuerySortOrderByChild(child)
            : throw new ArgumentException("unknown query sort");
    }

    /// <exception cref="ArgumentException">An unknown kind or a missing field.</exception>
    public static QueryFilter FilterFromData(object? data)
    {
        System.Collections.Generic.IDictionary<string, object?> map = RecordMaps.RequireMap(data, "filter");
        return map.GetString("kind", null) switch
        {
            "equalto" => new QueryFilterEqualTo(map.GetString("key", null) ?? throw new ArgumentException("a filter without a key"), map.GetObject("value", null)),
            "limittofirst" => new QueryFilterLimitToFirst(map.GetInt("count", 0)),
            "startat" => new QueryFilterStartAt(map.GetInt("index", 0)),
            _ => throw new ArgumentException("unknown query filter"),
        };
    }
}
