using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>A clip file that cannot be read; the message names the file, the JSON path and the fault.</summary>
public sealed class AnimationClipFormatException : FormatException
{
    public AnimationClipFormatException(string fileName, string jsonPath, string fault)
        : base($"{fileName}: {(jsonPath.Length == 0 ? "(root)" : jsonPath)}: {fault}")
    {
        FileName = fileName;
        JsonPath = jsonPath;
    }

    public string FileName { get; }

    public string JsonPath { get; }
}

/// <summary>
/// Reads a clip from its JSON form (files ending in ".anim.json"):
/// <code>
/// {
///   "name": "TitleIntro",                  // optional: the file name without extensions
///   "length": 1.5,                         // optional: the latest key or event time
///   "wrapMode": "once",                    // once | loop | clampForever
///   "curves": [{
///     "path": "Logo/Title", "type": "Transform", "property": "localScale.x",
///     "tangents": "linear",                // linear (default) | flat | smooth | step, for keys without tangents
///     "keys": [[0, 0], [0.5, 1.2, 0, 0], {"time": 1, "value": 1, "inTangent": 0, "outTangent": 0}]
///   }],
///   "events": [{"time": 1.5, "function": "HandleAnimationEvent", "parameter": "IntroAnimationComplete"}]
/// }
/// </code>
/// A key is [time, value] or [time, value, inTangent, outTangent], or an object of those members.
/// </summary>
public static class AnimationClipReader
{
    private enum TangentMode
    {
        Linear,
        Flat,
        Smooth,
        Step,
    }

    public static AnimationClip Read(string name, string json)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(json);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException exception)
        {
            throw new AnimationClipFormatException(name, string.Empty, $"not valid JSON (line {(exception.LineNumber ?? 0) + 1}): {exception.Message}");
        }

        using (document)
        {
            return new Context(name).ReadClip(document.RootElement);
        }
    }

    private readonly struct Context
    {
        private readonly string m_file;

        public Context(string file)
        {
            m_file = file;
        }

        public AnimationClip ReadClip(JsonElement root)
        {
            Expect(root, JsonValueKind.Object, string.Empty, "an object");
            string? clipName = null;
            float? length = null;
            AnimationWrapMode wrapMode = AnimationWrapMode.Once;
            var curves = new List<AnimationCurveBinding>();
            var events = new List<AnimationEvent>();
            foreach (JsonProperty member in root.EnumerateObject())
            {
                switch (member.Name)
                {
                    case "name":
                        clipName = ReadString(member.Value, "name");
                        break;
                    case "length":
                        length = ReadFloat(member.Value, "length");
                        if (length < 0f)
                        {
                            throw Fault("length", "must not be negative");
                        }

                        break;
                    case "wrapMode":
                        wrapMode = ReadWrapMode(member.Value);
                        break;
                    case "curves":
                        Expect(member.Value, JsonValueKind.Array, "curves", "an array");
                        int c = 0;
                        foreach (JsonElement curve in member.Value.EnumerateArray())
                        {
                            curves.Add(ReadCurve(curve, $"curves[{c++}]"));
                        }

                        break;
                    case "events":
                        Expect(member.Value, JsonValueKind.Array, "events", "an array");
                        int e = 0;
                        foreach (JsonElement item in member.Value.EnumerateArray())
                        {
                            events.Add(ReadEvent(item, $"events[{e++}]"));
                        }

                        break;
                    default:
                        throw Fault(member.Name, "unknown member (expected name, length, wrapMode, curves, events)");
                }
            }

            float end = 0f;
            foreach (AnimationCurveBinding curve in curves)
            {
                end = MathF.Max(end, curve.Curve.EndTime);
            }

            foreach (AnimationEvent item in events)
            {
                end = MathF.Max(end, item.Time);
            }

            var clip = new AnimationClip(m_file, length ?? end, wrapMode, clipName);
            foreach (AnimationCurveBinding curve in curves)
            {
                clip.AddCurve(curve.Path, curve.ComponentType, curve.Property, curve.Curve);
            }

            foreach (AnimationEvent item in events)
            {
                clip.AddEvent(item.Time, item.FunctionName, item.Parameter);
            }

            return clip;
        }

        private AnimationWrapMode ReadWrapMode(JsonElement value)
        {
            string text = ReadString(value, "wrapMode");
            return text.ToLowerInvariant() switch
            {
                "once" => AnimationWrapMode.Once,
                "loop" => AnimationWrapMode.Loop,
                "clampforever" => AnimationWrapMode.ClampForever,
                _ => throw Fault("wrapMode", $"unknown wrap mode '{text}' (expected once, loop or clampForever)"),
            };
        }

        private AnimationCurveBinding ReadCurve(JsonElement element, string path)
        {
            Expect(element, JsonValueKind.Object, path, "an object");
            string objectPath = string.Empty;
            string? type = null;
            string? property = null;
            TangentMode tangents = TangentMode.Linear;
            JsonElement? keys = null;
            foreach (JsonProperty member in element.EnumerateObject())
            {
                string at = path + "." + member.Name;
                switch (member.Name)
                {
                    case "path":
                        objectPath = ReadString(member.Value, at);
                        break;
                    case "type":
                        type = ReadString(member.Value, at);
                        break;
                    case "property":
                        property = ReadString(member.Value, at);
                        break;
                    case "tangents":
                        string mode = ReadString(member.Value, at);
                        tangents = mode.ToLowerInvariant() switch
                        {
                            "linear" => TangentMode.Linear,
                            "flat" => TangentMode.Flat,
                            "smooth" => TangentMode.Smooth,
                            "step" => TangentMode.Step,
                            _ => throw Fault(at, $"unknown tangent mode '{mode}' (expected linear, flat, smooth or step)"),
                        };
                        break;
                    case "keys":
                        Expect(member.Value, JsonValueKind.Array, at, "an array");
                        keys = member.Value;
                        break;
                    default:
                        throw Fault(at, "unknown member (expected path, type, property, tangents, keys)");
                }
            }

            if (string.IsNullOrEmpty(type))
            {
                throw Fault(path + ".type", "missing component type");
            }

            if (string.IsNullOrEmpty(property))
            {
                throw Fault(path + ".property", "missing property name");
            }

            if (keys is null || keys.Value.GetArrayLength() == 0)
            {
                throw Fault(path + ".keys", "a curve needs at least one key");
            }

            return new AnimationCurveBinding(objectPath, type, property, ReadKeys(keys.Value, path + ".keys", tangents));
        }

        private AnimationCurve ReadKeys(JsonElement array, string path, TangentMode mode)
        {
            int count = array.GetArrayLength();
            var keys = new Keyframe[count];
            var explicitTangents = new bool[count];
            int i = 0;
            foreach (JsonElement item in array.EnumerateArray())
            {
                string at = $"{path}[{i}]";
                (keys[i], explicitTangents[i]) = ReadKey(item, at);
                if (i > 0 && keys[i].Time < keys[i - 1].Time)
                {
                    throw Fault(at, $"key time {Format(keys[i].Time)} comes before the previous key's {Format(keys[i - 1].Time)}");
                }

                i++;
            }

            for (int k = 0; k < count; k++)
            {
                if (!explicitTangents[k])
                {
                    (float inTangent, float outTangent) = AutoTangents(keys, k, mode);
                    keys[k].InTangent = inTangent;
                    keys[k].OutTangent = outTangent;
                }
            }

            var curve = new AnimationCurve();
            curve.Keys.AddRange(keys);
            return curve;
        }

        private static (float In, float Out) AutoTangents(Keyframe[] keys, int k, TangentMode mode)
        {
            float slopeIn = k > 0 ? Slope(keys[k - 1], keys[k]) : 0f;
            float slopeOut = k < keys.Length - 1 ? Slope(keys[k], keys[k + 1]) : 0f;
            return mode switch
            {
                TangentMode.Flat => (0f, 0f),
                TangentMode.Step => (float.PositiveInfinity, float.PositiveInfinity),
                TangentMode.Smooth when k > 0 && k < keys.Length - 1 => (Slope(keys[k - 1], keys[k + 1]), Slope(keys[k - 1], keys[k + 1])),
                TangentMode.Smooth => (k > 0 ? slopeIn : slopeOut, k > 0 ? slopeIn : slopeOut),
                _ => (slopeIn, slopeOut),
            };
        }

        private static float Slope(Keyframe a, Keyframe b)
        {
            float span = b.Time - a.Time;
            return span <= 0f ? 0f : (b.Value - a.Value) / span;
        }

        private (Keyframe Key, bool ExplicitTangents) ReadKey(JsonElement item, string path)
        {
            if (item.ValueKind == JsonValueKind.Array)
            {
                int length = item.GetArrayLength();
                if (length != 2 && length != 4)
                {
                    throw Fault(path, $"a key array holds 2 numbers (time, value) or 4 (time, value, inTangent, outTangent), not {length}");
                }

                float time = ReadFloat(item[0], path + "[0]");
                float value = ReadFloat(item[1], path + "[1]");
                return length == 2
                    ? (new Keyframe(time, value), false)
                    : (new Keyframe(time, value, ReadFloat(item[2], path + "[2]"), ReadFloat(item[3], path + "[3]")), true);
            }

            Expect(item, JsonValueKind.Object, path, "a key ([time, value] or an object)");
            float? t = null;
            float? v = null;
            float? inTangent = null;
            float? outTangent = null;
            foreach (JsonProperty member in item.EnumerateObject())
            {
                string at = path + "." + member.Name;
                switch (member.Name)
                {
                    case "time":
                        t = ReadFloat(member.Value, at);
                        break;
                    case "value":
                        v = ReadFloat(member.Value, at);
                        break;
                    case "inTangent":
                        inTangent = ReadFloat(member.Value, at);
                        break;
                    case "outTangent":
                        outTangent = ReadFloat(member.Value, at);
                        break;
                    default:
                        throw Fault(at, "unknown member (expected time, value, inTangent, outTangent)");
                }
            }

            if (t is null || v is null)
            {
                throw Fault(path, "a key needs both time and value");
            }

            if ((inTangent is null) != (outTangent is null))
            {
                throw Fault(path, "give both inTangent and outTangent, or neither");
            }

            return (new Keyframe(t.Value, v.Value, inTangent ?? 0f, outTangent ?? 0f), inTangent is not null);
        }

        private AnimationEvent ReadEvent(JsonElement element, string path)
        {
            Expect(element, JsonValueKind.Object, path, "an object");
            float? time = null;
            string? function = null;
            string parameter = string.Empty;
            foreach (JsonProperty member in element.EnumerateObject())
            {
                string at = path + "." + member.Name;
                switch (member.Name)
                {
                    case "time":
                        time = ReadFloat(member.Value, at);
                        break;
                    case "function":
                        function = ReadString(member.Value, at);
                        break;
                    case "parameter":
                        parameter = ReadString(member.Value, at);
                        break;
                    default:
                        throw Fault(at, "unknown member (expected time, function, parameter)");
                }
            }

            if (time is null)
            {
                throw Fault(path + ".time", "missing event time");
            }

            if (time < 0f)
            {
                throw Fault(path + ".time", "must not be negative");
            }

            if (string.IsNullOrEmpty(function))
            {
                throw Fault(path + ".function", "missing function name");
            }

            return new AnimationEvent(time.Value, function, parameter);
        }

        private float ReadFloat(JsonElement value, string path)
        {
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out float result) || !float.IsFinite(result))
            {
                throw Fault(path, $"expected a number, found {Describe(value)}");
            }

            return result;
        }

        private string ReadString(JsonElement value, string path)
        {
            if (value.ValueKind != JsonValueKind.String)
            {
                throw Fault(path, $"expected a string, found {Describe(value)}");
            }

            return value.GetString() ?? string.Empty;
        }

        private void Expect(JsonElement value, JsonValueKind kind, string path, string what)
        {
            if (value.ValueKind != kind)
            {
                throw Fault(path, $"expected {what}, found {Describe(value)}");
            }
        }

        private AnimationClipFormatException Fault(string path, string fault) => new(m_file, path, fault);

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

        private static string Format(float value) => value.ToString(CultureInfo.InvariantCulture);
    }
}
