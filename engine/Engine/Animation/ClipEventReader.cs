/*
 * Turns one JSON event object into an AnimationEvent. ReadEvent gathers the members in any order,
 * rejects unknown ones, and checks the required values after the loop, when a missing member can
 * be told from one that comes late. Value checks and fault building go through ClipJson.
 */
using System.Text.Json;

namespace Engine.Animation;

/// <summary>Reads one event of a clip file: its time, the function it calls and the text it passes.</summary>
internal readonly struct ClipEventReader
{
    private readonly ClipJson m_json;

    public ClipEventReader(ClipJson json)
    {
        m_json = json;
    }

    /// <summary>
    /// Time and a non-empty function name are required; parameter is optional and defaults to an
    /// empty string. If a member is repeated, the last one counts.
    /// </summary>
    public AnimationEvent ReadEvent(JsonElement element, string path)
    {
        m_json.Expect(element, JsonValueKind.Object, path, "an object");
        // Nullable so that an absent time is reported instead of passing as 0, which is a valid
        // time.
        float? time = null;
        string? function = null;
        string parameter = string.Empty;
        foreach (JsonProperty member in element.EnumerateObject())
        {
            string at = path + "." + member.Name;
            switch (member.Name)
            {
                case "time":
                    time = m_json.ReadFloat(member.Value, at);
                    break;
                case "function":
                    function = m_json.ReadString(member.Value, at);
                    break;
                case "parameter":
                    parameter = m_json.ReadString(member.Value, at);
                    break;
                default:
                    throw m_json.Fault(at, "unknown member (expected time, function, parameter)");
            }
        }

        if (time is null)
        {
            throw m_json.Fault(path + ".time", "missing event time");
        }

        if (time < 0f)
        {
            throw m_json.Fault(path + ".time", "must not be negative");
        }

        if (string.IsNullOrEmpty(function))
        {
            throw m_json.Fault(path + ".function", "missing function name");
        }

        return new AnimationEvent(time.Value, function, parameter);
    }
}
