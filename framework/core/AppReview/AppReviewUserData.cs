using System;
using System.Collections.Generic;
using System.Text.Json;

namespace Korvel.Framework;

/// <summary>The app version at the player's last review prompt.</summary>
public sealed class AppReviewUserData : IJsonWritableData
{
    public const string c_lastPromptedVersionKey = "lastPromptedVersion";

    private Version? m_lastPromptedVersion;

    /// <summary>Null when the player was never asked.</summary>
    public Version? lastPromptedVersion
    {
        get => m_lastPromptedVersion;
        set => m_lastPromptedVersion = value;
    }

    public object? Serialize() => new Dictionary<string, object?>
    {
        [c_lastPromptedVersionKey] = m_lastPromptedVersion?.ToString(),
    };

    public void WriteJson(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        if (m_lastPromptedVersion is null)
        {
            writer.WriteNull(c_lastPromptedVersionKey);
        }
        else
        {
            // Four numbers of at most ten digits and three dots: the dotted text without a string.
            Span<byte> text = stackalloc byte[48];
            m_lastPromptedVersion.TryFormat(text, out int length);
            writer.WriteString(c_lastPromptedVersionKey, text[..length]);
        }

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
        m_lastPromptedVersion = string.IsNullOrEmpty(text) ? null : ParseVersion(text);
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
