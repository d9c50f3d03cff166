using System;
using System.Collections.Generic;
using Korvel.Framework;

namespace Game;

/// <summary>The configuration file's record: the sections the game reads, each a map, and the symbol list.</summary>
public sealed class ConfigData : ISerializableData, IConfigData
{
    public const string FONT_MANAGER_KEY = "fontManager";
    public const string LOCALIZATION_MANAGER_KEY = "localizationManager";
    public const string IAP_MANAGER_KEY = "iapManager";
    public const string REMOTE_CONFIG_KEY = "remoteConfig";
    public const string SLOTS_DATA_KEY = "slots";
    public const string SYMBOLS_MANAGER_KEY = "symbolsManager";
    public const string SYMBOLS_KEY = "symbols";

    public Dictionary<string, object?>? fontManagerData { get; set; } = new();

    public Dictionary<string, object?>? localizationManagerData { get; set; } = new();

    public Dictionary<string, object?>? iapManagerData { get; set; } = new();

    public Dictionary<string, object?>? remoteConfigData { get; set; } = new();

    public Dictionary<string, object?>? slotsData { get; set; }

    public List<SymbolData>? symbols { get; set; }

    /// <summary>The configuration is never written.</summary>
    public object? Serialize() => null;

    /// <exception cref="InvalidCastException">The root or a section is not a map.</exception>
    public void Deserialize(object? data)
    {
        IDictionary<string, object?> map = RecordMaps.RequireMap(data, "the configuration");
        fontManagerData = ReadSection(map, FONT_MANAGER_KEY);
        localizationManagerData = ReadSection(map, LOCALIZATION_MANAGER_KEY);
        iapManagerData = ReadSection(map, IAP_MANAGER_KEY);
        remoteConfigData = ReadSection(map, REMOTE_CONFIG_KEY);
        slotsData = ReadSection(map, SLOTS_DATA_KEY);
        Dictionary<string, object?>? symbolsSection = ReadSection(map, SYMBOLS_MANAGER_KEY);
        symbols = symbolsSection is not null && symbolsSection.ContainsKey(SYMBOLS_KEY)
            ? symbolsSection.GetListOfSerializeData(SYMBOLS_KEY, new List<SymbolData>())
            : null;
    }

    private static Dictionary<string, object?>? ReadSection(IDictionary<string, object?> map, string key)
    {
        if (!map.TryGetValue(key, out object? value))
        {
            return new Dictionary<string, object?>();
        }

        return value switch
        {
            null => null,
            Dictionary<string, object?> section => section,
            _ => throw new InvalidCastException($"'{key}' must be an object, not {DescribeJson(value)}"),
        };
    }

    internal static string DescribeJson(object value) => value switch
    {
        string => "text",
        bool => "true or false",
        List<object?> => "a list",
        _ => "a number",
    };
}
