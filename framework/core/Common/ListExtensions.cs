using System;
using System.Collections.Generic;

namespace Korvel.Framework;

/// <summary>Small list helpers.</summary>
public static class ListExtensions
{
    /// <summary>The first item the predicate accepts, or the default.</summary>
    public static T? Find<T>(this IList<T> list, Predicate<T> predicate)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (predicate(list[i]))
            {
                return list[i];
            }
        }
        return default;
    }

    /// <summary>A uniformly drawn item; fails on an empty list.</summary>
    public static T GetRandomItem<T>(this IList<T> list)
    {
        if (list.Count == 0)
        {
            throw new InvalidOperationException("Cannot draw a random item from an empty list.");
        }
        return list[Random.Range(0, list.Count)];
    }
}
