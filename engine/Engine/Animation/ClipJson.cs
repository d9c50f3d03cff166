/*
 * Checks and converts single JSON values for the curve and event readers, and builds the
 * exceptions they throw. Each check tests the value's kind before reading it, so a wrong type
 * becomes a fault with file and path, not an InvalidOperationException from JsonElement.
 */
using System.Globalization;
using System.Text.Json;

namespace Engine.Animation;

/// <summary>The plain values of a clip file (numbers, strings, the shape of a member) and its faults, which name the file and the JSON path.</summary>
internal readonly struct ClipJson
{
    private readonly string m_file;

    public ClipJson(string file)
    {
        m_file = file;
    }

    public string File => m_file;

    public float ReadFloat(JsonElement value, string path)
    {
        // The kind is tested first because TryGetSingle throws on a non-number. The finite test
        // catches numbers too large for a float, such as 1e39, which can parse as infinity.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out float result) || !float.IsFinite(result))
        {
            throw Fault(path, $"expected a number, found {Describe(value)}");
        }

        return result;
    }

    public string ReadString(JsonElement value, string path)
    {
        if (value.ValueKind != JsonValueKind.String)
        {
            throw Fault(path, $"expected a string, found {Describe(value)}");
        }

        return value.GetString() ?? string.Empty;
    }

    public void Expect(JsonElement value, JsonValueKind kind, string path, string what)
    {
        if (value.ValueKind != kind)
        {
            throw Fault(path, $"expected {what}, found {Describe(value)}");
        }
    }

    /// <summary>
    /// Returns the exception without throwing it; callers write "throw" themselves, so the compiler
    /// sees that the path ends there.
    /// </summary>
    public AnimationClipFormatException Fault(string path, string fault) => new(m_file, path, fault);

    private static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => $"the string \"{value.GetString()}\"",
        JsonValueKind.Number => $"the number {value.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => value.GetRawText(),
        JsonValueKind.Null => "null",
        _ => value.ValueKind.ToString(),
    };

    /// <summary>
    /// Invariant culture keeps the decimal point in messages the same on every machine: 0.5, not
    /// 0,5.
    /// </summary>
    public static string Format(float value) => value.ToString(CultureInfo.InvariantCulture);
}
