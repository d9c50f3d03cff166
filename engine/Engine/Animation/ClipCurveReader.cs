/*
 * Turns one JSON curve object into an AnimationCurveBinding, stopping at the first problem by
 * throwing the fault that ClipJson builds. ReadCurve collects the members in whatever order they
 * come, checks the required ones, then hands the key array to ReadKeys. That parses each key
 * through ReadKey, checks time order, and fills missing tangents from AutoTangents in a second
 * pass, because a key's slope depends on its neighbours. Paths grow on the way down, so a fault
 * points at the exact element.
 */
using System;
using System.Text.Json;

namespace Engine.Animation;

/// <summary>Reads one curve of a clip file: what it animates, its keys and the tangents of keys that give none.</summary>
internal readonly struct ClipCurveReader
{
    private readonly ClipJson m_json;

    public ClipCurveReader(ClipJson json)
    {
        m_json = json;
    }

    /// <summary>
    /// How tangents are computed for keys that give none; keys with their own tangents ignore it.
    /// </summary>
    private enum TangentMode
    {
        Linear,
        Flat,
        Smooth,
        Step,
    }

    /// <summary>
    /// Member names match by exact case, and a repeated member overwrites the earlier one. The
    /// object path may be absent and stays empty; type, property and at least one key are required.
    /// </summary>
    public AnimationCurveBinding ReadCurve(JsonElement element, string path)
    {
        m_json.Expect(element, JsonValueKind.Object, path, "an object");
        string objectPath = string.Empty;
        string? type = null;
        string? property = null;
        // Linear applies when the curve has no "tangents" member.
        TangentMode tangents = TangentMode.Linear;
        JsonElement? keys = null;
        foreach (JsonProperty member in element.EnumerateObject())
        {
            string at = path + "." + member.Name;
            switch (member.Name)
            {
                case "path":
                    objectPath = m_json.ReadString(member.Value, at);
                    break;
                case "type":
                    type = m_json.ReadString(member.Value, at);
                    break;
                case "property":
                    property = m_json.ReadString(member.Value, at);
                    break;
                case "tangents":
                    string mode = m_json.ReadString(member.Value, at);
                    // The mode's value, unlike member names, is accepted in any case: "Smooth" and
                    // "smooth" are the same.
                    tangents = mode.ToLowerInvariant() switch
                    {
                        "linear" => TangentMode.Linear,
                        "flat" => TangentMode.Flat,
                        "smooth" => TangentMode.Smooth,
                        "step" => TangentMode.Step,
                        _ => throw m_json.Fault(at, $"unknown tangent mode '{mode}' (expected linear, flat, smooth or step)"),
                    };
                    break;
                case "keys":
                    m_json.Expect(member.Value, JsonValueKind.Array, at, "an array");
                    // Only remembered here: "tangents" may come after "keys" in the object, so the
                    // keys can't be read until the loop has ended.
                    keys = member.Value;
                    break;
                default:
                    throw m_json.Fault(at, "unknown member (expected path, type, property, tangents, keys)");
            }
        }

        if (string.IsNullOrEmpty(type))
        {
            throw m_json.Fault(path + ".type", "missing component type");
        }

        if (string.IsNullOrEmpty(property))
        {
            throw m_json.Fault(path + ".property", "missing property name");
        }

        // This check also guarantees ReadKeys a non-empty array.
        if (keys is null || keys.Value.GetArrayLength() == 0)
        {
            throw m_json.Fault(path + ".keys", "a curve needs at least one key");
        }

        return new AnimationCurveBinding(objectPath, type, property, ReadKeys(keys.Value, path + ".keys", tangents));
    }

    private AnimationCurve ReadKeys(JsonElement array, string path, TangentMode mode)
    {
        int count = array.GetArrayLength();
        var keys = new Keyframe[count];
        // Marks the keys that brought their own tangents. A flag is needed because a tangent of 0
        // is a valid explicit value and can't stand for "not given".
        var explicitTangents = new bool[count];
        int i = 0;
        foreach (JsonElement item in array.EnumerateArray())
        {
            string at = $"{path}[{i}]";
            (keys[i], explicitTangents[i]) = ReadKey(item, at);
            // Equal times pass, so two keys at one time can make a jump in value; only a step
            // backwards is rejected.
            if (i > 0 && keys[i].Time < keys[i - 1].Time)
            {
                throw m_json.Fault(at, $"key time {ClipJson.Format(keys[i].Time)} comes before the previous key's {ClipJson.Format(keys[i - 1].Time)}");
            }

            i++;
        }

        // Runs after all keys are parsed, since key k needs key k + 1. Writing into the same array
        // is harmless to later keys: AutoTangents reads times and values, not tangents.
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

    /// <summary>
    /// Slopes for key k; a side without a neighbour counts as 0. For keys (0, 0), (1, 2), (3, 3),
    /// the middle key gets in 2 and out 0.5 in linear mode, and (3 - 0) / (3 - 0) = 1 on both sides
    /// in smooth mode. A smooth end key uses the slope of its one segment on both sides: 2 for the
    /// first key here, 0.5 for the last. A lone key gets 0. Step gives infinity, which Keyframe
    /// treats as holding the value.
    /// </summary>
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

    /// <summary>
    /// Value change per unit of time from a to b. Keys at the same time give 0, which avoids a
    /// division by zero that would put infinity (a step) or NaN in the tangents.
    /// </summary>
    private static float Slope(Keyframe a, Keyframe b)
    {
        float span = b.Time - a.Time;
        return span <= 0f ? 0f : (b.Value - a.Value) / span;
    }

    /// <summary>
    /// Accepts the short array form or the object form. The flag returned tells ReadKeys whether to
    /// keep the key's tangents: [1, 5] returns false and has them computed, [1, 5, 0, 0] returns
    /// true and stays flat in every mode.
    /// </summary>
    private (Keyframe Key, bool ExplicitTangents) ReadKey(JsonElement item, string path)
    {
        if (item.ValueKind == JsonValueKind.Array)
        {
            int length = item.GetArrayLength();
            if (length != 2 && length != 4)
            {
                throw m_json.Fault(path, $"a key array holds 2 numbers (time, value) or 4 (time, value, inTangent, outTangent), not {length}");
            }

            float time = m_json.ReadFloat(item[0], path + "[0]");
            float value = m_json.ReadFloat(item[1], path + "[1]");
            return length == 2
                ? (new Keyframe(time, value), false)
                : (new Keyframe(time, value, m_json.ReadFloat(item[2], path + "[2]"), m_json.ReadFloat(item[3], path + "[3]")), true);
        }

        m_json.Expect(item, JsonValueKind.Object, path, "a key ([time, value] or an object)");
        // Null means the member was not seen, which keeps a missing time or value distinct from a
        // written 0.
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
                    t = m_json.ReadFloat(member.Value, at);
                    break;
                case "value":
                    v = m_json.ReadFloat(member.Value, at);
                    break;
                case "inTangent":
                    inTangent = m_json.ReadFloat(member.Value, at);
                    break;
                case "outTangent":
                    outTangent = m_json.ReadFloat(member.Value, at);
                    break;
                default:
                    throw m_json.Fault(at, "unknown member (expected time, value, inTangent, outTangent)");
            }
        }

        if (t is null || v is null)
        {
            throw m_json.Fault(path, "a key needs both time and value");
        }

        // One tangent alone is refused because ExplicitTangents covers both sides together: the
        // missing one could be neither computed nor told apart from 0.
        if ((inTangent is null) != (outTangent is null))
        {
            throw m_json.Fault(path, "give both inTangent and outTangent, or neither");
        }

        // The zeros are placeholders when no tangents were given; the false flag makes ReadKeys
        // overwrite them.
        return (new Keyframe(t.Value, v.Value, inTangent ?? 0f, outTangent ?? 0f), inTangent is not null);
    }
}
