using System;
using System.Collections.Generic;

namespace Korvel.Framework;

/// <summary>The app version at the player's last review prompt.</summary>
public sealed class AppReviewUserData : IJsonWritableData
{
    public const string c_lastPromptedVersionKey = "lastPromptedVersion";

    private Version? m_lastPromptedVersion;

    // The version's dotted text, made as it is set rather than at every save.
    private string? m_lastPromptedText;

    /// <summary>Null when the player was never asked.</summary>
    public Version? lastPromptedVersion
    {
        get => m_lastPromptedVersion;
        set
        {
            m_lastPromptedVersion = value;
            m_lastPromptedText = value?.ToString();
        }
    }

    public object? Serialize() => new Dictionary<string, object?>
    {
        [c_lastPromptedVersionKey] = m_lastPromptedText,
    };

    public void WriteJson(RecordJsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteString(c_lastPromptedVersionKey, m_lastPromptedText);
        writer.WriteEndObject();
    }

    /// <exception cref="DataPathException">A stored version that is not two to four dotted numbers.</exception>
    public void Deserialize(object? data)
    {
        if (data is null)
        {
            return;
        }

        IDictionary<string, object?> map = RecordMaps.RequireMap(data, nameof(AppReviewUserData));
        string? text = map.GetString(c_lastPromptedVersionKey, null);
        lastPromptedVersion = string.IsNullOrEmpty(text) ? null : ParseVersion(text);
    }

    private static Version ParseVersion(string text)
    {
        if (!Version.TryParse(text, out Version? version))
        {
            throw new DataPathException(c_lastPromptedVersionKey, $"\"{text}\" is not a version of two to four dotted numbers");
        }

        return version;
    }
}
