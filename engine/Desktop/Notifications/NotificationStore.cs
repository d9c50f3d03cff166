/*
 * Keeps scheduled notifications between runs as one indented JSON object holding a single array.
 * Load parses the file, and Member checks the presence and kind of each value before it is used,
 * so that damage surfaces as an InvalidDataException naming the spot. Load catches that along with
 * parse and I/O errors, logs it, and returns an empty list rather than part of one. Save builds
 * the JSON in memory and hands it to AtomicFile in one piece. The property names written by Save
 * must match those Load asks for.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Text.Json;

namespace Engine.Desktop;

/// <summary>Reads and writes the scheduled notifications as a JSON file, replacing it whole on each write.</summary>
internal static class NotificationStore
{
    /// <summary>
    /// Name of the array in the file, and also the start of the paths in fault messages; Member
    /// recognises the root call by this very string instance.
    /// </summary>
    private const string c_list = "scheduled";

    /// <summary>The stored notifications; an absent file is an empty list, a damaged one is reported, kept aside and read as empty.</summary>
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
            // Passing c_list as both name and parent path marks this as the root call for Member.
            JsonElement items = Member(document.RootElement, c_list, c_list, JsonValueKind.Array);
            int index = 0;
            foreach (JsonElement item in items.EnumerateArray())
            {
                // Path of the entry for messages: the third one is "scheduled[2]".
                string at = c_list + "[" + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + "]";
                // TryGetInt64 is false for a fraction or a number beyond 64 bits. The range test
                // comes before the DateTime constructor, whose ArgumentOutOfRangeException the
                // filter below would not catch.
                long ticks = Member(item, "fireTicks", at, JsonValueKind.Number).TryGetInt64(out long value) && value >= DateTime.MinValue.Ticks && value <= DateTime.MaxValue.Ticks
                    ? value
                    : throw new InvalidDataException(at + ".fireTicks: expected ticks of a date");
                list.Add(new LocalNotification(
                    Member(item, "id", at, JsonValueKind.String).GetString()!,
                    Member(item, "title", at, JsonValueKind.String).GetString()!,
                    Member(item, "text", at, JsonValueKind.String).GetString()!,
                    new DateTime(ticks, DateTimeKind.Local),
                    Member(item, "channel", at, JsonValueKind.String).GetString()!));
                index++;
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            // Entries read before the damaged one are dropped too, so the caller gets the whole
            // list or none of it.
            list.Clear();
            try
            {
                // Kept for inspection under a new name; the next write starts the file afresh.
                string aside = AtomicFile.MoveAside(path, "broken");
                log.LogWarning($"The scheduled notifications in '{path}' cannot be read ({exception.Message}); they are dropped and the file is kept as '{aside}'.");
            }
            catch (Exception moveFailure) when (moveFailure is IOException or UnauthorizedAccessException)
            {
                // The file could not be moved, so it stays where it is and the warning names no
                // copy.
                log.LogWarning($"The scheduled notifications in '{path}' cannot be read ({exception.Message}); they are dropped.");
            }
        }

        return list;
    }

    // The member of the wanted kind, or a fault naming its path in the file.
    private static JsonElement Member(JsonElement parent, string name, string parentPath, JsonValueKind kind)
    {
        // Entries pass a path built at run time, so only the root call holds the same instance as
        // c_list.
        bool isRoot = ReferenceEquals(parentPath, c_list) && name == c_list;
        string path = isRoot ? name : parentPath + "." + name;
        // TryGetProperty throws InvalidOperationException on anything but an object, which Load
        // does not catch; this test turns that case into a fault it does.
        if (parent.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException((isRoot ? "the file" : parentPath) + ": expected an object, found " + Kind(parent.ValueKind));
        }

        if (!parent.TryGetProperty(name, out JsonElement value))
        {
            throw new InvalidDataException(path + ": missing");
        }

        // This check is what lets Load call GetString()! and EnumerateArray without testing again:
        // a JSON null has its own kind and is refused here.
        if (value.ValueKind != kind)
        {
            throw new InvalidDataException(path + ": expected " + Kind(kind) + ", found " + Kind(value.ValueKind));
        }

        return value;
    }

    private static string Kind(JsonValueKind kind) => kind switch
    {
        JsonValueKind.String => "text",
        JsonValueKind.Number => "a number",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        _ => "nothing (null)",
    };

    /// <summary>Writes the list through a temporary file, so a crash mid-write leaves the old file whole.</summary>
    public static void Save(string path, List<LocalNotification> list, EngineLog log)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using var stream = new MemoryStream();
            // The writer buffers its output, so it is disposed, and thereby flushed, before the
            // stream's length is read below.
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
                    // Only the ticks are read back; the fireTime text beside them is for people,
                    // and editing it changes nothing.
                    writer.WriteNumber("fireTicks", notification.FireTime.Ticks);
                    writer.WriteString("fireTime", notification.FireTime.ToString("s", System.Globalization.CultureInfo.InvariantCulture));
                    writer.WriteString("channel", notification.ChannelId);
                    writer.WriteEndObject();
                }

                writer.WriteEndArray();
                writer.WriteEndObject();
            }

            // GetBuffer returns the whole backing array, usually longer than what was written,
            // hence the cut to Length.
            AtomicFile.Write(path, stream.GetBuffer().AsSpan(0, (int)stream.Length));
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // A failed write is only logged, so the caller carries on with its list in memory and
            // is not told.
            log.LogWarning($"The scheduled notifications cannot be written to '{path}': {exception.Message}");
        }
    }
}
