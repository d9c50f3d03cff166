using System.Globalization;

namespace Korvel.Framework;

/// <summary>Decimal texts of whole numbers, kept once made, so counters that step every frame allocate nothing once warm.</summary>
/// <remarks>Main thread only. Numbers from 0 to 65535 are kept; others are formatted each time.</remarks>
public static class NumberStrings
{
    private const int c_cached = 65536;

    // NOTE: per thread, like the active scene, so parallel tests never share a half-written slot.
    [System.ThreadStatic]
    private static string?[]? s_cache;

    public static string Get(int value)
    {
        if ((uint)value >= c_cached)
        {
            return value.ToString(CultureInfo.InvariantCulture);
        }

        string?[] cache = s_cache ??= new string?[c_cached];
        return cache[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }
}
