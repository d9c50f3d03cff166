using System;
using System.Collections.Generic;

namespace Korvel.Framework;

/// <summary>A remote-configuration source whose fetched values can overlay the configuration record.</summary>
public interface IRemoteConfigDataManager
{
    /// <summary>Raised when a fetch has completed, with every fetched value by name.</summary>
    event Action<Dictionary<string, object?>> OnFetchDataCompleteEvent;

    void SetDefaultValues(Dictionary<string, object?> defaultValues);

    /// <summary>Adds one default; <paramref name="set"/> applies the defaults to the source at once.</summary>
    void AddDefaultValue(string key, object? value, bool set);

    /// <summary>Starts a fetch; cached values younger than <paramref name="cacheExpiration"/> may be used instead.</summary>
    void FetchData(TimeSpan cacheExpiration);

    object? GetValue(string key);
}
