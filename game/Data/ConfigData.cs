using System.Collections.Generic;
using Korvel.Framework;

namespace Game;

/// <summary>The configuration file's record: the sections the game reads, each a map, and the symbol list.</summary>
public sealed class ConfigData : ISerializableData, IConfigData, IValidatedData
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

    // The symbols section as read, for the checks of its raw values.
    private Dictionary<string, object?>? m_symbolsManagerSection;

    /// <summary>The configuration is never written.</summary>
    public object? Serialize() => null;

    /// <exception cref="DataPathException">The root or a section is not a map.</exception>
    public void Deserialize(object? data)
    {
        IDictionary<string, object?> map = RecordMaps.RequireMap(data, "the configuration");
        fontManagerData = ReadSection(map, FONT_MANAGER_KEY);
        localizationManagerData = ReadSection(map, LOCALIZATION_MANAGER_KEY);
        iapManagerData = ReadSection(map, IAP_MANAGER_KEY);
        remoteConfigData = ReadSection(map, REMOTE_CONFIG_KEY);
        slotsData = ReadSection(map, SLOTS_DATA_KEY);
        Dictionary<string, object?>? symbolsSection = ReadSection(map, SYMBOLS_MANAGER_KEY);
        m_symbolsManagerSection = symbolsSection;
        symbols = symbolsSection is not null && symbolsSection.ContainsKey(SYMBOLS_KEY)
            ? DataPathException.ReadUnder(SYMBOLS_MANAGER_KEY, symbolsSection, _ => symbolsSection.GetListOfSerializeData(SYMBOLS_KEY, new List<SymbolData>()))
            : null;
    }

    /// <summary>
    /// Checks every section the game reads for values that cannot work, so that start-up refuses them with their
    /// place in the file instead of a later step failing, or the game playing on with them.
    /// </summary>
    /// <exception cref="DataPathException">The first such value, by its path in the file.</exception>
    public void Validate()
    {
        ConfigChecks.CheckFonts(fontManagerData);
        ConfigChecks.CheckLocalizations(localizationManagerData);
        if (slotsData is not null)
        {
            var machine = new Slots.Configuration();
            if (slotsData.ContainsKey(SlotsConfigReader.c_payLinesKey))
            {
                SlotsConfigReader.ReadPayLines(slotsData, machine);
            }

            if (slotsData.ContainsKey(SlotsConfigReader.c_matchMultipliersKey))
            {
                SlotsConfigReader.ReadMatchMultipliers(slotsData);
            }
        }

        ConfigChecks.CheckSymbols(m_symbolsManagerSection);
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
            _ => throw new DataPathException(key, "expected an object, found " + DataPathException.Describe(value)),
        };
    }
}
