using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;

namespace Engine.Desktop;

/// <summary>Reads and writes the scheduled notifications as a JSON file, replacing it whole on each write.</summary>
internal static class NotificationStore
{
    private const string c_list = "scheduled";

    /// <summary>The stored notifications; an absent file is an empty list, a damaged one is reported and read as empty.</summary>
    public static List<LocalNotification> Load(string path, EngineLog log)
    {
        var list = new List<LocalNotification>();
        if (!File.Exists(path))
        {
            return list;
        }

        try
        {
            using JsonDocument document = JsonDocument.Parse(File.ReadAllBytes(path));
            foreach (JsonElement item in document.RootElement.GetProperty(c_list).EnumerateArray())
            {
                list.Add(new LocalNotification(
                    item.GetProperty("id").GetString() ?? string.Empty,
                    item.GetProperty("title").GetString() ?? string.Empty,
                    item.GetProperty("text").GetString() ?? string.Empty,
                    new DateTime(item.GetProperty("fireTicks").GetInt64(), DateTimeKind.Local),
                    item.GetProperty("channel").GetString() ?? string.Empty));
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or KeyNotFoundException or FormatException or ArgumentOutOfRangeException)
        {
            log.LogWarning($"The scheduled notifications in '{path}' cannot be read ({exception.Message}); they are dropped.");
            list.Clear();
        }

        return list;
    }

    /// <summary>Writes the list through a temporary file, so a crash mid-write leaves the old file whole.</summary>
    public static void Save(string path, List<LocalNotification> list, EngineLog log)
    {
        string temporary = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (FileStream stream = File.Create(temporary))
            using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                writer.WriteStartArray(c_list);
                foreach (LocalNotification notification in list)
                {
                    writer.WriteStartObject();
                    writer.WriteString("id", notification.Id);
                    writer.WriteString("title", notification.Title);
                    writer.WriteString("text", notification.Text);
                    writer.WriteNumber("fireTicks", notification.FireTime.Ticks);
                    writer.WriteString("fireTime", notification.FireTime.ToString("s", System.Globalization.CultureInfo.InvariantCulture));
                    writer.WriteString("channel", notification.ChannelId);
                    writer.WriteEndObject();
                }

                writer.WriteEndArray();
                writer.WriteEndObject();
            }

            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            log.LogWarning($"The scheduled notifications cannot be written to '{path}': {exception.Message}");
        }
    }
}
