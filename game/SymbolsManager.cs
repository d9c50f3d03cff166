using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using Engine;
using Game.Slots;
using Korvel.Framework;

namespace Game;

/// <summary>
/// The symbol collection: the configured symbols, copies owned, the levels and payouts they give, the pictures,
/// and a selection of five symbols that rotates every 24 hours on the device's local clock.
/// </summary>
/// <remarks>Main thread only; <see cref="Update"/> runs every frame.</remarks>
public sealed class SymbolsManager
{
    public const string c_directory = "Assets/Application/Textures/Symbols/";
    public const string c_assetBundleName = "symbols";
    public const int c_maxLevel = 13;
    public const int c_slotsCount = 5;

    /// <summary>24 hours in ticks.</summary>
    public const long c_rotationPeriodTicks = 864000000000L;

    // req(L) for L = 0 to 12: the copies needed to reach level L + 1.
    private static readonly int[] s_levelRequirements = { 1, 3, 8, 18, 43, 93, 193, 393, 793, 1593, 3193, 6393, 12793 };

    private readonly SymbolsManagerPlayerData m_symbolsManagerPlayerData;
    private readonly Dictionary<SymbolData, SymbolProgress> m_dataProgressMap = new(ReferenceEqualityComparer.Instance);
    private readonly AssetBundleManager? m_assetBundleManager;
    private readonly ILocalClock m_clock;
    private readonly IRandomSource m_random;
    private List<SymbolData> m_symbols = new();
    private List<SymbolData?> m_currentRotation = new();

    /// <summary>Opens the symbol pictures' pack from the streaming-assets folder; clock and random source of the active scene.</summary>
    public SymbolsManager(ConfigData configData, SymbolsManagerPlayerData symbolsManagerPlayerData)
        // The configuration and the player's data name no scene: the active one gives the clock, the random source and the pack.
        : this(configData, symbolsManagerPlayerData, Scene.Active)
    {
    }

    /// <summary>Opens the symbol pictures' pack from the streaming-assets folder; clock and random source of <paramref name="scene"/>.</summary>
    public SymbolsManager(ConfigData configData, SymbolsManagerPlayerData symbolsManagerPlayerData, Scene scene)
        : this(configData, symbolsManagerPlayerData, scene.Platform.Clock, new EngineRandomSource(scene.Random), OpenSymbolsPack(scene.Platform, scene.Log))
    {
    }

    /// <param name="assetBundleManager">The pictures' pack; null for a manager without pictures (simulation, tests).</param>
    public SymbolsManager(ConfigData configData, SymbolsManagerPlayerData symbolsManagerPlayerData, ILocalClock clock, IRandomSource random, AssetBundleManager? assetBundleManager)
    {
        m_symbolsManagerPlayerData = symbolsManagerPlayerData ?? throw new ArgumentNullException(nameof(symbolsManagerPlayerData));
        m_clock = clock ?? throw new ArgumentNullException(nameof(clock));
        m_random = random ?? throw new ArgumentNullException(nameof(random));
        Load(configData);
        m_assetBundleManager = assetBundleManager;
    }

    /// <summary>Raised with the new rotation and the time of the next one, in local-clock ticks.</summary>
    public event Action<List<SymbolData?>, long>? OnRotationEvent;

    /// <summary>The configured symbols; a symbol's position here is its index on the reels.</summary>
    public List<SymbolData> symbols => m_symbols;

    /// <summary>The current rotation; an entry is null where a saved id matches no symbol.</summary>
    public List<SymbolData?> currentRotation => m_currentRotation;

    /// <param name="log">Where faults of the pack's assets are written; null: the active scene's log.</param>
    public static AssetBundleManager OpenSymbolsPack(IPlatform platform, EngineLog? log = null)
    {
        ArgumentNullException.ThrowIfNull(platform);
        string path = Path.Combine(platform.Folders.StreamingAssetsPath, AssetBundleManager.GetPlatformBundleName(c_assetBundleName, platform.Device.Platform));
        return log is null ? new AssetBundleManager(path) : new AssetBundleManager(path, log);
    }

    /// <exception cref="FormatException">The configuration holds fewer than five symbols, or a symbol without an id.</exception>
    public void Load(ConfigData configData)
    {
        ArgumentNullException.ThrowIfNull(configData);
        List<SymbolData> configured = configData.symbols
            ?? throw new FormatException($"{ConfigData.SYMBOLS_MANAGER_KEY}.{ConfigData.SYMBOLS_KEY} is missing");
        if (configured.Count < c_slotsCount)
        {
            throw new FormatException(
                $"{ConfigData.SYMBOLS_MANAGER_KEY}.{ConfigData.SYMBOLS_KEY} holds {configured.Count} symbols; the reels and the rotation need at least {c_slotsCount}");
        }

        for (int i = 0; i < configured.Count; i++)
        {
            if (string.IsNullOrEmpty(configured[i].id))
            {
                throw new FormatException($"{ConfigData.SYMBOLS_MANAGER_KEY}.{ConfigData.SYMBOLS_KEY}[{i}] has no id");
            }
        }

        m_symbols = configured;
        m_dataProgressMap.Clear();
        foreach (SymbolData symbol in m_symbols)
        {
            foreach (SymbolProgress progress in m_symbolsManagerPlayerData.progresses)
            {
                if (string.Equals(progress.id, symbol.id, StringComparison.Ordinal))
                {
                    m_dataProgressMap[symbol] = progress;
                    break;
                }
            }
        }

        List<string>? savedRotation = m_symbolsManagerPlayerData.currentRotation;
        if (savedRotation is { Count: > 0 })
        {
            m_currentRotation = new List<SymbolData?>(savedRotation.Count);
            foreach (string id in savedRotation)
            {
                m_currentRotation.Add(FindSymbol(id));
            }
        }
        else
        {
            RefreshCurrentRotation();
        }
    }

    public void Update(float deltaTime) => CheckCurrentRotation();

    /// <summary>Replaces the rotation once the local clock reaches the saved time.</summary>
    public void CheckCurrentRotation()
    {
        if (m_clock.Now.Ticks >= m_symbolsManagerPlayerData.nextCheckTimestamp)
        {
            RefreshCurrentRotation();
        }
    }

    /// <summary>Draws five new symbols and sets the next rotation 24 hours from now.</summary>
    public void RefreshCurrentRotation()
    {
        long now = m_clock.Now.Ticks;
        List<SymbolData> drawn = GetRandomSymbols(c_slotsCount);
        m_currentRotation = new List<SymbolData?>(drawn);
        m_symbolsManagerPlayerData.currentRotation = ToSymbolIDs(drawn);
        long next = now + c_rotationPeriodTicks;
        m_symbolsManagerPlayerData.nextCheckTimestamp = next;
        OnRotationEvent?.Invoke(m_currentRotation, next);
    }

    /// <summary><paramref name="count"/> different symbols in draw order.</summary>
    public List<SymbolData> GetRandomSymbols(int count)
    {
        var pool = new List<SymbolData>(m_symbols);
        var result = new List<SymbolData>(count);
        for (int i = 0; i < count; i++)
        {
            int j = m_random.Range(0, pool.Count);
            result.Add(pool[j]);
            pool.RemoveAt(j);
        }

        return result;
    }

    public static List<string> ToSymbolIDs(List<SymbolData> symbolDatas)
    {
        ArgumentNullException.ThrowIfNull(symbolDatas);
        var ids = new List<string>(symbolDatas.Count);
        foreach (SymbolData symbol in symbolDatas)
        {
            ids.Add(symbol.id ?? string.Empty);
        }

        return ids;
    }

    /// <summary>
    /// Why the pictures' pack cannot serve the configured symbols, naming the pack file: it does not open, or it
    /// holds a symbol's picture that cannot be read. Null when it can, or when there is no pack to ask; a picture
    /// the pack does not hold at all is the configuration's fault (<see cref="FindUnknownSymbol"/>).
    /// </summary>
    public InvalidOperationException? FindPackFault()
    {
        if (m_assetBundleManager is null)
        {
            return null;
        }

        if (!m_assetBundleManager.isLoaded)
        {
            return new InvalidOperationException($"{m_assetBundleManager.path}: the pack cannot be opened ({m_assetBundleManager.loadError ?? "it was unloaded"})");
        }

        var damaged = new List<string>();
        foreach (SymbolData symbol in m_symbols)
        {
            string name = GetAssetName(symbol);
            if (m_assetBundleManager.Contains(name) && GetSprite(symbol) is null)
            {
                damaged.Add(name);
            }
        }

        return damaged.Count == 0
            ? null
            : new InvalidOperationException($"{m_assetBundleManager.path}: these symbol pictures cannot be read: {string.Join(", ", damaged)}");
    }

    /// <summary>
    /// The first configured symbol whose id the pictures' pack does not know, as a fault at its place in the configuration;
    /// null when every symbol has its picture, or when there is no open pack to ask.
    /// </summary>
    public DataPathException? FindUnknownSymbol()
    {
        if (m_assetBundleManager is not { isLoaded: true })
        {
            return null;
        }

        for (int i = 0; i < m_symbols.Count; i++)
        {
            if (GetSprite(m_symbols[i]) is null)
            {
                return new DataPathException(
                    $"{ConfigData.SYMBOLS_MANAGER_KEY}.{ConfigData.SYMBOLS_KEY}[{i}].id",
                    $"\"{m_symbols[i].id}\" is no symbol the game knows: the symbols pack holds no picture {GetAssetName(m_symbols[i])}");
            }
        }

        return null;
    }

    /// <summary>The symbol's picture from the pack, or null when the pack or the picture is missing.</summary>
    public Sprite? GetSprite(SymbolData symbol) => m_assetBundleManager?.GetAsset<Sprite>(GetAssetName(symbol));

    public static string GetAssetName(SymbolData symbol)
    {
        ArgumentNullException.ThrowIfNull(symbol);
        return string.Format(CultureInfo.InvariantCulture, "{0}{1}.png", c_directory, symbol.id);
    }

    public bool HasProgress(SymbolData symbol) => m_dataProgressMap.ContainsKey(symbol);

    /// <summary>Makes the symbol's record, at the end of the saved list.</summary>
    public void AddNewProgress(SymbolData symbol, int numOwned)
    {
        ArgumentNullException.ThrowIfNull(symbol);
        var progress = new SymbolProgress(symbol.id ?? string.Empty, numOwned);
        m_symbolsManagerPlayerData.progresses.Add(progress);
        m_dataProgressMap[symbol] = progress;
    }

    /// <exception cref="InvalidOperationException">The symbol has no record yet.</exception>
    public void AddProgress(SymbolData symbol, int progress)
    {
        if (!m_dataProgressMap.TryGetValue(symbol, out SymbolProgress? record))
        {
            throw new InvalidOperationException($"the symbol '{symbol}' has no progress record; add one first");
        }

        record.numOwned += progress;
    }

    public int GetNumOwned(SymbolData symbol) => m_dataProgressMap.TryGetValue(symbol, out SymbolProgress? record) ? record.numOwned : 0;

    public int GetLevel(SymbolData symbol) => GetLevel(GetNumOwned(symbol));

    public int GetLevel(SymbolData symbol, int progressDelta) => GetLevel(GetNumOwned(symbol) + progressDelta);

    /// <summary>The smallest level L with fewer than req(L) copies; 13 past the last threshold.</summary>
    public static int GetLevel(int numOwned)
    {
        for (int level = 0; level < s_levelRequirements.Length; level++)
        {
            if (numOwned < s_levelRequirements[level])
            {
                return level;
            }
        }

        return c_maxLevel;
    }

    /// <summary>req(level): the copies needed to pass the level; 0 below level 0.</summary>
    public static int GetLevelRequirement(int level)
    {
        if (level < 0)
        {
            return 0;
        }

        return level < s_levelRequirements.Length ? s_levelRequirements[level] : s_levelRequirements[^1];
    }

    public int GetNextLevelRequirement(SymbolData symbol) => GetNextLevelRequirement(GetNumOwned(symbol));

    public int GetNextLevelRequirement(SymbolData symbol, int progressDelta) => GetNextLevelRequirement(GetNumOwned(symbol) + progressDelta);

    /// <summary>The width of the current level's band; 0 at the top level.</summary>
    public static int GetNextLevelRequirement(int numOwned)
    {
        int level = GetLevel(numOwned);
        return level >= c_maxLevel ? 0 : GetLevelRequirement(level) - GetLevelRequirement(level - 1);
    }

    public int GetNextLevelProgress(SymbolData symbol) => GetNextLevelProgress(GetNumOwned(symbol));

    public int GetNextLevelProgress(SymbolData symbol, int progressDelta) => GetNextLevelProgress(GetNumOwned(symbol) + progressDelta);

    /// <summary>Copies gained within the current band; at the top level, all copies.</summary>
    public static int GetNextLevelProgress(int numOwned)
    {
        int level = GetLevel(numOwned);
        return level >= c_maxLevel ? numOwned : numOwned - GetLevelRequirement(level - 1);
    }

    public int GetPayout(SymbolData symbol) => GetPayout(symbol, GetLevel(symbol));

    public int GetPayout(SymbolData symbol, int level)
    {
        ArgumentNullException.ThrowIfNull(symbol);
        return GetPayout(symbol.basePayout, level);
    }

    /// <summary>(level × 0.1 + 1) × base in single precision, truncated toward zero.</summary>
    public static int GetPayout(int basePayout, int level)
    {
        float factor = (level * 0.1f) + 1f;
        float payout = factor * basePayout;
        return (int)payout;
    }

    private SymbolData? FindSymbol(string id)
    {
        foreach (SymbolData symbol in m_symbols)
        {
            if (string.Equals(symbol.id, id, StringComparison.Ordinal))
            {
                return symbol;
            }
        }

        return null;
    }
}
