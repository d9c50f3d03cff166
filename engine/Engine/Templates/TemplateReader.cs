using System;
using System.Collections.Generic;
using System.Text;
using System.Text.Json;
using System.Threading;

namespace Engine.Templates;

/// <summary>
/// Reads template files into detached prototype trees (objects outside any scene, no lifecycle calls).
/// </summary>
/// <remarks>
/// A template is one JSON object:
/// <c>{"name": "Panel", "active": true, "transform": {"anchorMin": [0, 0], "anchorMax": [1, 1], "pivot": [0.5, 0.5],
/// "sizeDelta": [0, 0], "anchoredPosition": [0, 0], "localZ": 0, "localScale": [1, 1, 1], "localEulerAngles": [0, 0, 0]},
/// "components": [{"type": "Image", "color": "#FF8800", "sprite": {"asset": "assets/ui/coin.png"}}], "children": [...]}</c>.
/// A component key is a field's declared name or that name without its "m_" prefix. Values: numbers, booleans,
/// strings, enum member names, vectors as arrays, colours as [r, g, b, a] or "#RRGGBB(AA)", rects as [x, y, w, h],
/// <c>{"asset": "path/in/pack"}</c>, <c>{"ref": "Child/Path", "component": "Type"}</c> (paths from the template's
/// root, "" for the root), null, arrays for lists, and objects for nested plain classes or structs (with
/// <c>"$type": "ClassName"</c> to pick a class derived from the field's type).
/// A scene file is <c>{"objects": [template, ...]}</c>. Every fault is collected and thrown as one
/// <see cref="TemplateException"/> whose lines name the file, the JSON path and the fault.
/// </remarks>
public sealed class TemplateReader
{
    private static readonly JsonDocumentOptions s_jsonOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    // Each value kind, a comment and a trailing comma: every path of the reader a template takes.
    private static readonly byte[] s_warmUpDocument =
        "{\"text\": \"a\\n\", \"number\": -1.5e2, \"list\": [true, false, null, {}], /* note */ \"last\": 0,}"u8.ToArray();

    private static int s_warmUpStarted;

    private readonly IAssetResolver? m_assets;
    private readonly ComponentTypes m_types;

    public TemplateReader(IAssetResolver? assets = null, ComponentTypes? types = null)
    {
        m_assets = assets;
        m_types = types ?? ComponentTypes.FromLoadedAssemblies();
    }

    /// <summary>
    /// Starts the JSON reader's one-time set-up on a worker thread, once per process: its static search tables, whose
    /// code the runtime compiles when they are first made (about 5 ms, most of the first template's parse). A host
    /// calls this as it builds its scene, so the set-up runs while the scene pack opens and the component types are
    /// listed (and the window opens); the first read finds it done, or waits only for what is left of it.
    /// </summary>
    public static void PrepareInBackground()
    {
        if (Interlocked.Exchange(ref s_warmUpStarted, 1) != 0)
        {
            return;
        }

        var worker = new Thread(static () => Parse("json reader set-up", s_warmUpDocument).Dispose())
        {
            IsBackground = true,
            Name = "JSON reader set-up",
        };
        worker.Start();
    }

    /// <summary>Reads a ".prefab" file: one object tree.</summary>
    public SceneObject ReadPrefab(string file, ReadOnlyMemory<byte> json)
    {
        var session = new TemplateSession(file, m_assets, m_types);
        using JsonDocument document = Parse(file, json);
        SceneObject? root = session.ReadRoot(document.RootElement, string.Empty);
        session.ThrowIfFailed();
        return root!;
    }

    public SceneObject ReadPrefab(string file, string json) => ReadPrefab(file, Encoding.UTF8.GetBytes(json));

    /// <summary>Reads a ".scene" file: several root trees.</summary>
    public IReadOnlyList<SceneObject> ReadScene(string file, ReadOnlyMemory<byte> json)
    {
        var session = new TemplateSession(file, m_assets, m_types);
        using JsonDocument document = Parse(file, json);
        var roots = new List<SceneObject>();
        JsonElement top = document.RootElement;
        if (top.ValueKind != JsonValueKind.Object || !top.TryGetProperty("objects", out JsonElement objects) || objects.ValueKind != JsonValueKind.Array)
        {
            throw new TemplateException($"{file}: a scene file is an object with an \"objects\" array");
        }

        int index = 0;
        foreach (JsonElement element in objects.EnumerateArray())
        {
            SceneObject? root = session.ReadRoot(element, $"objects[{index}]");
            if (root is not null)
            {
                roots.Add(root);
            }

            index++;
        }

        session.ThrowIfFailed();
        return roots;
    }

    public IReadOnlyList<SceneObject> ReadScene(string file, string json) => ReadScene(file, Encoding.UTF8.GetBytes(json));

    private static JsonDocument Parse(string file, ReadOnlyMemory<byte> json)
    {
        // The JSON reader checks the text's UTF-8 only when a string is read; a template is refused whole instead.
        if (!System.Text.Unicode.Utf8.IsValid(json.Span))
        {
            throw new TemplateException($"{file}: not valid UTF-8 text");
        }

        try
        {
            return JsonDocument.Parse(json, s_jsonOptions);
        }
        catch (JsonException e)
        {
            throw new TemplateException($"{file}: line {(e.LineNumber ?? 0) + 1}: not valid JSON: {e.Message}", e);
        }
    }
}
