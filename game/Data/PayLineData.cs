using System;
using System.Collections.Generic;
using System.Globalization;
using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>One configured pay line: the row it passes through on each reel, and its colour.</summary>
public sealed class PayLineData : ISerializableData
{
    private int[] m_line = Array.Empty<int>();
    private Color m_color = Color.White;

    public PayLineData()
    {
    }

    public PayLineData(int[] line, Color color)
    {
        m_line = line;
        m_color = color;
    }

    public int[] line => m_line;

    public Color color => m_color;

    public object? Serialize() => new Dictionary<string, object?>
    {
        ["line"] = new List<int>(m_line),
        ["color"] = string.Format(CultureInfo.InvariantCulture, "{0},{1},{2},{3}", (int)(m_color.R * 255f), (int)(m_color.G * 255f), (int)(m_color.B * 255f), (int)(m_color.A * 255f)),
    };

    /// <exception cref="FormatException">"line" is missing, or a colour part is not a whole number.</exception>
    public void Deserialize(object? data)
    {
        IDictionary<string, object?> map = RecordMaps.MapOrEmpty(data);
        if (!map.ContainsKey("line"))
        {
            throw new FormatException("a pay line has no \"line\"");
        }

        m_line = map.GetList("line", new List<int>()).ToArray();
        m_color = ParseColor(map.GetString("color", null));
    }

    /// <summary>"r,g,b" or "r,g,b,a" of whole numbers 0 to 255; anything with another count of parts is transparent black.</summary>
    public static Color ParseColor(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return Color.Clear;
        }

        string[] parts = text.Split(',');
        if (parts.Length is < 3 or > 4)
        {
            return Color.Clear;
        }

        Span<float> channels = stackalloc float[4];
        channels[3] = 1f;
        for (int i = 0; i < parts.Length; i++)
        {
            if (!int.TryParse(parts[i].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int value))
            {
                throw new FormatException($"the colour \"{text}\" has a part that is not a whole number: '{parts[i]}'");
            }

            channels[i] = value / 255f;
        }

        return new Color(channels[0], channels[1], channels[2], channels[3]);
    }
}
