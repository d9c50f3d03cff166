using System.Collections.Generic;

namespace Korvel.Framework;

/// <summary>The configuration's font section: which fonts exist in the fonts pack, which one texts use, and the fallbacks.</summary>
public sealed class FontConfig : ISerializableData
{
    public const string c_defaultFont = "Arial";

    private Dictionary<string, string> m_fontPathMapping = new();
    private string m_font = c_defaultFont;
    private List<string> m_fallbackFonts = new();

    /// <summary>Font name to the font's asset path in the fonts pack, in the file's order.</summary>
    public Dictionary<string, string> fontPathMapping => m_fontPathMapping;

    /// <summary>The name of the font every text uses.</summary>
    public string font => m_font;

    /// <summary>Names of the mapping searched in order for characters the font lacks (Japanese, Korean, Chinese).</summary>
    public List<string> fallbackFonts => m_fallbackFonts;

    /// <summary>The section is never written.</summary>
    public object? Serialize() => null;

    /// <summary>Reads "fontPathMapping", "font" and "fallbackFonts"; a value that is no map reads as an empty section.</summary>
    public void Deserialize(object? data)
    {
        IDictionary<string, object?>? map = data as IDictionary<string, object?>;
        m_fontPathMapping = map.GetDictionaryOfStringToType("fontPathMapping", new Dictionary<string, string>());
        m_font = map.GetString("font", c_defaultFont) ?? c_defaultFont;
        m_fallbackFonts = map.GetList("fallbackFonts", new List<string>());
    }
}
