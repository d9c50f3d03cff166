using System;
using System.Collections.Generic;
using System.Globalization;
using Korvel.Framework;

namespace Game;

/// <summary>Checks of the configuration's raw values: each fault names its path in the file and what is wrong.</summary>
public static class ConfigChecks
{
    /// <summary>The value as a whole number; a fraction, text or anything else is refused.</summary>
    /// <exception cref="DataPathException">The value is no whole number that fits an int.</exception>
    public static int WholeNumber(object? value, string path)
    {
        switch (value)
        {
            case int number:
                return number;
            case long number when number is >= int.MinValue and <= int.MaxValue:
                return (int)number;
            case double number when Math.Floor(number) == number && number is >= int.MinValue and <= int.MaxValue:
                return (int)number;
            case double number:
                throw new DataPathException(path, $"{number.ToString(CultureInfo.InvariantCulture)} is not a whole number");
            default:
                throw new DataPathException(path, "expected a whole number, found " + DataPathException.Describe(value));
        }
    }

    /// <summary>A whole number above zero: a payout or multiplier of zero or less pays nothing or takes coins.</summary>
    /// <exception cref="DataPathException">The value is no whole number above zero.</exception>
    public static int PositiveWholeNumber(object? value, string path)
    {
        int number = WholeNumber(value, path);
        if (number <= 0)
        {
            throw new DataPathException(path, $"{number} must be above zero");
        }

        return number;
    }

    /// <summary>"fontManager": the font's name as text, the path mapping as text by name, the fallbacks as a list of names.</summary>
    public static void CheckFonts(IDictionary<string, object?>? section)
    {
        if (section is null)
        {
            return;
        }

        DataPathException.ReadUnder(ConfigData.FONT_MANAGER_KEY, section,
            _ => section.GetDictionaryOfStringToType("fontPathMapping", new Dictionary<string, string>()));
        DataPathException.ReadUnder(ConfigData.FONT_MANAGER_KEY, section, _ => section.GetString("font", null));
        DataPathException.ReadUnder(ConfigData.FONT_MANAGER_KEY, section, _ => section.GetList("fallbackFonts", new List<string>()));
    }

    /// <summary>"localizationManager.localizations": every entry an object of texts by language code.</summary>
    public static void CheckLocalizations(IDictionary<string, object?>? section)
    {
        if (section is null || !section.TryGetValue(GameManager.LOCALIZATIONS_KEY, out object? value))
        {
            return;
        }

        string at = ConfigData.LOCALIZATION_MANAGER_KEY + "." + GameManager.LOCALIZATIONS_KEY;
        if (value is not IDictionary<string, object?> entries)
        {
            throw new DataPathException(at, "expected an object, found " + DataPathException.Describe(value));
        }

        foreach (KeyValuePair<string, object?> entry in entries)
        {
            if (entry.Value is not IDictionary<string, object?> texts)
            {
                throw new DataPathException(at + "." + entry.Key, "expected an object of texts by language, found " + DataPathException.Describe(entry.Value));
            }

            foreach (KeyValuePair<string, object?> text in texts)
            {
                if (text.Value is not string)
                {
                    throw new DataPathException(at + "." + entry.Key + "." + text.Key, "expected text, found " + DataPathException.Describe(text.Value));
                }
            }
        }
    }

    /// <summary>"symbolsManager.symbols": each symbol an id that is a plain unique name, and a whole payout above zero.</summary>
    public static void CheckSymbols(IDictionary<string, object?>? section)
    {
        if (section is null || !section.TryGetValue(ConfigData.SYMBOLS_KEY, out object? value))
        {
            return;
        }

        string at = ConfigData.SYMBOLS_MANAGER_KEY + "." + ConfigData.SYMBOLS_KEY;
        if (value is not List<object?> list)
        {
            throw new DataPathException(at, "expected a list, found " + DataPathException.Describe(value));
        }

        var ids = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < list.Count; i++)
        {
            string entry = at + "[" + i.ToString(CultureInfo.InvariantCulture) + "]";
            if (list[i] is not IDictionary<string, object?> symbol)
            {
                throw new DataPathException(entry, "expected an object, found " + DataPathException.Describe(list[i]));
            }

            string id = symbol.TryGetValue("id", out object? raw) && raw is string text
                ? text
                : throw new DataPathException(entry + ".id", "expected text, found " + (raw is null && !symbol.ContainsKey("id") ? "no id" : DataPathException.Describe(raw)));
            if (!IsPlainName(id))
            {
                throw new DataPathException(entry + ".id", $"\"{id}\" is no symbol id (letters, digits, '-' and '_' only: it names the symbol's picture)");
            }

            if (!ids.Add(id))
            {
                throw new DataPathException(entry + ".id", $"\"{id}\" is already the id of an earlier symbol");
            }

            if (symbol.TryGetValue("name", out object? name) && name is not (null or string))
            {
                throw new DataPathException(entry + ".name", "expected text, found " + DataPathException.Describe(name));
            }

            if (!symbol.TryGetValue("basePayout", out object? payout))
            {
                throw new DataPathException(entry + ".basePayout", "missing; a symbol needs a payout above zero");
            }

            PositiveWholeNumber(payout, entry + ".basePayout");
        }
    }

    private static bool IsPlainName(string id)
    {
        if (id.Length == 0)
        {
            return false;
        }

        foreach (char c in id)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c is not '-' and not '_')
            {
                return false;
            }
        }

        return true;
    }
}
