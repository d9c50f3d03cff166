/*
 * Turns the JSON text of a clip into an AnimationClip, rejecting malformed input with an exception
 * instead of returning a partial clip. Read parses the text and hands the root element to
 * Context.ReadClip, which collects the members in whatever order they appear and delegates array
 * items to ClipCurveReader and ClipEventReader. The clip is constructed only after the whole root
 * is read, since its default length depends on all curves and events. One ClipJson, created with
 * the file name, is shared by these steps.
 */
using System;
using System.Collections.Generic;
using System.Text.Json;

namespace Engine.Animation;

/// <summary>A clip file that cannot be read; the message names the file, the JSON path and the fault.</summary>
public sealed class AnimationClipFormatException : FormatException
{
    /// <summary>
    /// An empty path denotes the document root and is shown as "(root)" in the message, while
    /// JsonPath keeps the empty string.
    /// </summary>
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

        // Elements are readable only until the document is disposed, so ReadClip must finish and
        // copy out what it needs inside this block.
        using (document)
        {
            return new Context(name).ReadClip(document.RootElement);
        }
    }

    private readonly struct Context
    {
        private readonly ClipJson m_json;

        public Context(string file)
        {
            m_json = new ClipJson(file);
        }

        public AnimationClip ReadClip(JsonElement root)
        {
            m_json.Expect(root, JsonValueKind.Object, string.Empty, "an object");
            string? clipName = null;
            float? length = null;
            AnimationWrapMode wrapMode = AnimationWrapMode.Once;
            var curves = new List<AnimationCurveBinding>();
            var events = new List<AnimationEvent>();
            // Repeated members are enumerated too: a later "name", "length" or "wrapMode" replaces
            // the earlier one, whereas a second "curves" or "events" array appends to the list.
            foreach (JsonProperty member in root.EnumerateObject())
            {
                switch (member.Name)
                {
                    case "name":
                        clipName = m_json.ReadString(member.Value, "name");
                        break;
                    case "length":
                        length = m_json.ReadFloat(member.Value, "length");
                        // Rejected here because the Length setter would silently turn a negative
                        // value into 0.
                        if (length < 0f)
                        {
                            throw m_json.Fault("length", "must not be negative");
                        }

                        break;
                    case "wrapMode":
                        wrapMode = ReadWrapMode(member.Value);
                        break;
                    case "curves":
                        m_json.Expect(member.Value, JsonValueKind.Array, "curves", "an array");
                        int c = 0;
                        foreach (JsonElement curve in member.Value.EnumerateArray())
                        {
                            // The index goes into the path, so a fault in the third curve can be
                            // located as curves[2].
                            curves.Add(new ClipCurveReader(m_json).ReadCurve(curve, $"curves[{c++}]"));
                        }

                        break;
                    case "events":
                        m_json.Expect(member.Value, JsonValueKind.Array, "events", "an array");
                        int e = 0;
                        foreach (JsonElement item in member.Value.EnumerateArray())
                        {
                            events.Add(new ClipEventReader(m_json).ReadEvent(item, $"events[{e++}]"));
                        }

                        break;
                    default:
                        // Member names are case-sensitive, so "Length" ends up here and fails
                        // loudly instead of being ignored.
                        throw m_json.Fault(member.Name, "unknown member (expected name, length, wrapMode, curves, events)");
                }
            }

            // Starting from 0 keeps an empty clip at length 0. With a last key at 1.0 and an event
            // at 1.5, the result is 1.5.
            float end = 0f;
            foreach (AnimationCurveBinding curve in curves)
            {
                end = MathF.Max(end, curve.Curve.EndTime);
            }

            foreach (AnimationEvent item in events)
            {
                end = MathF.Max(end, item.Time);
            }

            // Only a missing length falls back to the computed end; an explicit 0, or one shorter
            // than the last key, is kept. A null or empty clipName makes the constructor derive it
            // from the file name.
            var clip = new AnimationClip(m_json.File, length ?? end, wrapMode, clipName);
            foreach (AnimationCurveBinding curve in curves)
            {
                clip.AddCurve(curve.Path, curve.ComponentType, curve.Property, curve.Curve);
            }

            foreach (AnimationEvent item in events)
            {
                // AddEvent inserts by time, so the file may list events in any order; those with
                // equal times keep their file order.
                clip.AddEvent(item.Time, item.FunctionName, item.Parameter);
            }

            return clip;
        }
        private AnimationWrapMode ReadWrapMode(JsonElement value)
        {
            string text = m_json.ReadString(value, "wrapMode");
            // The text is lowercased before matching, so these labels must stay lower case or they
            // could never match.
            return text.ToLowerInvariant() switch
            {
                "once" => AnimationWrapMode.Once,
                "loop" => AnimationWrapMode.Loop,
                "clampforever" => AnimationWrapMode.ClampForever,
                _ => throw m_json.Fault("wrapMode", $"unknown wrap mode '{text}' (expected once, loop or clampForever)"),
            };
        }
    }
}
