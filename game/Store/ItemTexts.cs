using System.Globalization;
using Korvel.Framework;

namespace Game;

/// <summary>The words for items won: the amount with the item's name, a symbol's name and its level progress.</summary>
public static class ItemTexts
{
    public const string CURRENCY_KEY_PREFIX = "REVEAL_";
    public const string FALLBACK_AMOUNT_KEY = "STORE_ITEM_AMOUNT";
    public const string SYMBOL_KEY = "REVEAL_SYMBOL";
    public const string SYMBOL_NAME_KEY_PREFIX = "SYMBOL_NAME_";
    public const string PROGRESS_KEY = "REVEAL_SYMBOL_PROGRESS";
    public const string MAX_LEVEL_KEY = "REVEAL_SYMBOL_MAX";

    /// <summary>"100 Credits": the amount with the currency's name; an item without words of its own shows "×100".</summary>
    public static string Currency(LocalizationManager? localization, string type, int amount)
    {
        string key = CURRENCY_KEY_PREFIX + type.ToUpperInvariant();
        return LocalizeOr(localization, key, FALLBACK_AMOUNT_KEY, amount)
            ?? amount.ToString(CultureInfo.InvariantCulture) + " " + type;
    }

    /// <summary>The symbol's localized name; its configured name when the languages have none.</summary>
    public static string SymbolName(LocalizationManager? localization, SymbolData symbol)
    {
        string fallback = symbol.name ?? symbol.id ?? string.Empty;
        if (localization is null || symbol.id is null)
        {
            return fallback;
        }

        string key = SYMBOL_NAME_KEY_PREFIX + symbol.id.ToUpperInvariant();
        string name = localization.Localize(key);
        return name == key ? fallback : name;
    }

    /// <summary>"Cherry ×2": the copies won of a symbol.</summary>
    public static string Symbol(LocalizationManager? localization, SymbolData symbol, int amount)
    {
        string name = SymbolName(localization, symbol);
        return localization?.Localize(SYMBOL_KEY, Grouped(localization, amount), name) ?? $"{name} ×{amount.ToString(CultureInfo.InvariantCulture)}";
    }

    /// <summary>The level a symbol with <paramref name="numOwned"/> copies shows and its copies towards the next one, or that it is at the highest.</summary>
    public static string SymbolProgress(LocalizationManager? localization, int numOwned)
    {
        // Players see levels from 1, one above the stored level.
        int shownLevel = SymbolsManager.GetLevel(numOwned) + 1;
        int requirement = SymbolsManager.GetNextLevelRequirement(numOwned);
        if (requirement <= 0)
        {
            return localization?.Localize(MAX_LEVEL_KEY, shownLevel) ?? shownLevel.ToString(CultureInfo.InvariantCulture);
        }

        int progress = SymbolsManager.GetNextLevelProgress(numOwned);
        return localization?.Localize(PROGRESS_KEY, shownLevel, Grouped(localization, progress), Grouped(localization, requirement))
            ?? string.Create(CultureInfo.InvariantCulture, $"{shownLevel} {progress}/{requirement}");
    }

    private static string? LocalizeOr(LocalizationManager? localization, string key, string fallbackKey, int amount)
    {
        if (localization is null)
        {
            return null;
        }

        string grouped = Grouped(localization, amount);
        string text = localization.Localize(key, grouped);
        return text == key ? localization.Localize(fallbackKey, grouped) : text;
    }

    // Amounts, copies and requirements run into the thousands: they are grouped as the language groups digits.
    private static string Grouped(LocalizationManager localization, long value) => NumberFormatter.Format(value, localization.currentLanguage);
}
