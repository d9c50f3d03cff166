using System;
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Engine;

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

    private readonly IAssetResolver? m_assets;
    private readonly ComponentTypes m_types;

    public TemplateReader(IAssetResolver? assets = null, ComponentTypes? types = null)
    {
        m_assets = assets;
        m_types = types ?? ComponentTypes.FromLoadedAssemblies();
    }

    /// <summary>Reads a ".prefab" file: one object tree.</summary>
    public SceneObject ReadPrefab(string file, ReadOnlyMemory<byte> json)
    {
        var session = new Session(file, m_assets, m_types);
        using JsonDocument document = Parse(file, json);
        SceneObject? root = session.ReadRoot(document.RootElement, string.Empty);
        session.ThrowIfFailed();
        return root!;
    }

    public SceneObject ReadPrefab(string file, string json) => ReadPrefab(file, Encoding.UTF8.GetBytes(json));

    /// <summary>Reads a ".scene" file: several root trees.</summary>
    public IReadOnlyList<SceneObject> ReadScene(string file, ReadOnlyMemory<byte> json)
    {
        var session = new Session(file, m_assets, m_types);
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

    /// <summary>One file being read: the errors so far and the components waiting for their fields.</summary>
    private sealed class Session
    {
        private readonly string m_file;
        private readonly IAssetResolver? m_assets;
        private readonly ComponentTypes m_types;
        private readonly List<string> m_errors = new();
        private readonly List<(Component Component, JsonElement Json, string Path)> m_pending = new();

        public Session(string file, IAssetResolver? assets, ComponentTypes types)
        {
            m_file = file;
            m_assets = assets;
            m_types = types;
        }

        public SceneObject? ReadRoot(JsonElement element, string path)
        {
            m_pending.Clear();

            // The whole tree exists before any field is set, so references can point anywhere in it.
            SceneObject? root = BuildObject(element, path);
            if (root is null)
            {
                return null;
            }

            foreach ((Component component, JsonElement json, string componentPath) in m_pending)
            {
                SetFields(component, json, componentPath, root);
            }

            return root;
        }

        public void ThrowIfFailed()
        {
            if (m_errors.Count > 0)
            {
                throw new TemplateException(m_errors.ToArray());
            }
        }

        private void Error(string path, string fault) =>
            m_errors.Add(path.Length == 0 ? $"{m_file}: {fault}" : $"{m_file}: {path}: {fault}");

        private static string Join(string path, string part) => path.Length == 0 ? part : path + "." + part;

        private SceneObject? BuildObject(JsonElement element, string path)
        {
            if (element.ValueKind != JsonValueKind.Object)
            {
                Error(path, "an object is a JSON object with a \"name\"");
                return null;
            }

            if (!element.TryGetProperty("name", out JsonElement nameElement) || nameElement.ValueKind != JsonValueKind.String)
            {
                Error(Join(path, "name"), "missing or not a string");
                return null;
            }

            var sceneObject = new SceneObject(nameElement.GetString()!, scene: null);
            foreach (JsonProperty property in element.EnumerateObject())
            {
                string propertyPath = Join(path, property.Name);
                switch (property.Name)
                {
                    case "name":
                        break;
                    case "active":
                        if (property.Value.ValueKind is JsonValueKind.True or JsonValueKind.False)
                        {
                            sceneObject.SetActive(property.Value.GetBoolean());
                        }
                        else
                        {
                            Error(propertyPath, "expected true or false");
                        }

                        break;
                    case "transform":
                        ReadTransform(sceneObject.Transform, property.Value, propertyPath);
                        break;
                    case "components":
                        ReadComponents(sceneObject, property.Value, propertyPath);
                        break;
                    case "children":
                        ReadChildren(sceneObject, property.Value, propertyPath);
                        break;
                    default:
                        Error(propertyPath, "unknown key; an object has name, active, transform, components and children");
                        break;
                }
            }

            return sceneObject;
        }

        private void ReadChildren(SceneObject parent, JsonElement children, string path)
        {
            if (children.ValueKind != JsonValueKind.Array)
            {
                Error(path, "expected an array of objects");
                return;
            }

            int index = 0;
            foreach (JsonElement child in children.EnumerateArray())
            {
                SceneObject? built = BuildObject(child, $"{path}[{index}]");
                if (built is not null)
                {
                    parent.Transform.AttachChildSilently(built.Transform);
                }

                index++;
            }
        }

        private void ReadComponents(SceneObject owner, JsonElement components, string path)
        {
            if (components.ValueKind != JsonValueKind.Array)
            {
                Error(path, "expected an array of components");
                return;
            }

            int index = 0;
            foreach (JsonElement element in components.EnumerateArray())
            {
                string componentPath = $"{path}[{index}]";
                index++;
                if (element.ValueKind != JsonValueKind.Object || !element.TryGetProperty("type", out JsonElement typeElement)
                    || typeElement.ValueKind != JsonValueKind.String)
                {
                    Error(componentPath, "a component is an object with a \"type\"");
                    continue;
                }

                string typeName = typeElement.GetString()!;
                Type? type = m_types.Find(typeName, out string? typeError);
                if (type is null)
                {
                    Error(componentPath, typeError!);
                    continue;
                }

                if (type == typeof(Transform))
                {
                    Error(componentPath, "the transform is set through the object's \"transform\"");
                    continue;
                }

                var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
                owner.AddComponentSilently(component);
                m_pending.Add((component, element, $"{componentPath} ({type.FullName})"));
            }
        }

        private void ReadTransform(Transform transform, JsonElement element, string path)
        {
            if (element.ValueKind != JsonValueKind.Object)
            {
                Error(path, "expected an object of layout values");
                return;
            }

            foreach (JsonProperty property in element.EnumerateObject())
            {
                string valuePath = Join(path, property.Name);
                switch (property.Name)
                {
                    case "anchorMin":
                        if (TryVector(property.Value, 2, valuePath, out Vector4 v)) transform.AnchorMin = new Vector2(v.X, v.Y);
                        break;
                    case "anchorMax":
                        if (TryVector(property.Value, 2, valuePath, out v)) transform.AnchorMax = new Vector2(v.X, v.Y);
                        break;
                    case "pivot":
                        if (TryVector(property.Value, 2, valuePath, out v)) transform.Pivot = new Vector2(v.X, v.Y);
                        break;
                    case "sizeDelta":
                        if (TryVector(property.Value, 2, valuePath, out v)) transform.SizeDelta = new Vector2(v.X, v.Y);
                        break;
                    case "anchoredPosition":
                        if (TryVector(property.Value, 2, valuePath, out v)) transform.AnchoredPosition = new Vector2(v.X, v.Y);
                        break;
                    case "localZ":
                        if (TryVector(property.Value, 1, valuePath, out v))
                        {
                            // The object has no parent yet, so this leaves the anchored position exactly as it is.
                            Vector3 local = transform.LocalPosition;
                            transform.LocalPosition = new Vector3(local.X, local.Y, v.X);
                        }

                        break;
                    case "localScale":
                        if (TryVector(property.Value, 3, valuePath, out v)) transform.LocalScale = new Vector3(v.X, v.Y, v.Z);
                        break;
                    case "localEulerAngles":
                        if (TryVector(property.Value, 3, valuePath, out v)) transform.LocalEulerAngles = new Vector3(v.X, v.Y, v.Z);
                        break;
                    default:
                        Error(valuePath, "unknown layout value");
                        break;
                }
            }
        }

        private void SetFields(object target, JsonElement element, string path, SceneObject root)
        {
            TypeFields fields = FieldCatalog.For(target.GetType());
            foreach (JsonProperty property in element.EnumerateObject())
            {
                if (target is Component ? property.Name == "type" : property.Name == PlainSubtypes.Key)
                {
                    continue;
                }

                FieldSlot? slot = fields.Find(property.Name);
                if (slot is null)
                {
                    Error(Join(path, property.Name), $"{target.GetType().FullName} has no field '{property.Name}'");
                    continue;
                }

                string fieldPath = Join(path, slot.Name);
                if (slot.Kind == ValueKind.Unsupported)
                {
                    Error(fieldPath, $"a field of type {slot.Type.Name} cannot be set from a template");
                    continue;
                }

                if (TryConvert(property.Value, slot.Kind, slot.Type, fieldPath, root, out object? value))
                {
                    slot.Field.SetValue(target, value);
                }
            }
        }

        private bool TryConvert(JsonElement value, ValueKind kind, Type type, string path, SceneObject root, out object? result)
        {
            result = null;
            if (value.ValueKind == JsonValueKind.Null)
            {
                if (type.IsValueType)
                {
                    Error(path, $"null is not a {type.Name}");
                    return false;
                }

                return true;
            }

            switch (kind)
            {
                case ValueKind.Bool:
                    if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
                    {
                        result = value.GetBoolean();
                        return true;
                    }

                    return Fail(path, "expected true or false");
                case ValueKind.Int:
                    if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i))
                    {
                        result = i;
                        return true;
                    }

                    return Fail(path, "expected a whole number (int)");
                case ValueKind.Long:
                    if (value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out long l))
                    {
                        result = l;
                        return true;
                    }

                    return Fail(path, "expected a whole number (long)");
                case ValueKind.Float:
                    if (value.ValueKind == JsonValueKind.Number)
                    {
                        result = (float)value.GetDouble();
                        return true;
                    }

                    return Fail(path, "expected a number");
                case ValueKind.Double:
                    if (value.ValueKind == JsonValueKind.Number)
                    {
                        result = value.GetDouble();
                        return true;
                    }

                    return Fail(path, "expected a number");
                case ValueKind.String:
                    if (value.ValueKind == JsonValueKind.String)
                    {
                        result = value.GetString();
                        return true;
                    }

                    return Fail(path, "expected a string");
                case ValueKind.Enum:
                    return TryEnum(value, type, path, out result);
                case ValueKind.Vector2:
                case ValueKind.Vector3:
                case ValueKind.Vector4:
                {
                    int count = kind == ValueKind.Vector2 ? 2 : kind == ValueKind.Vector3 ? 3 : 4;
                    if (!TryVector(value, count, path, out Vector4 v))
                    {
                        return false;
                    }

                    result = count == 2 ? new Vector2(v.X, v.Y) : count == 3 ? new Vector3(v.X, v.Y, v.Z) : v;
                    return true;
                }

                case ValueKind.Color:
                    return TryColor(value, path, out result);
                case ValueKind.Rect:
                    if (!TryVector(value, 4, path, out Vector4 r))
                    {
                        return false;
                    }

                    result = new Rect(r.X, r.Y, r.Z, r.W);
                    return true;
                case ValueKind.Asset:
                case ValueKind.SceneObject:
                case ValueKind.Transform:
                case ValueKind.Component:
                    return TryReference(value, kind, type, path, root, out result);
                case ValueKind.List:
                case ValueKind.Array:
                    return TrySequence(value, kind, type, path, root, out result);
                case ValueKind.Plain:
                    if (value.ValueKind != JsonValueKind.Object)
                    {
                        return Fail(path, $"expected an object of {type.Name}'s fields");
                    }

                    Type concrete = type;
                    if (value.TryGetProperty(PlainSubtypes.Key, out JsonElement typeName))
                    {
                        if (typeName.ValueKind != JsonValueKind.String)
                        {
                            return Fail(Join(path, PlainSubtypes.Key), "expected a class name");
                        }

                        Type? named = PlainSubtypes.Find(type, typeName.GetString()!, out string? typeError);
                        if (named is null)
                        {
                            return Fail(Join(path, PlainSubtypes.Key), typeError!);
                        }

                        concrete = named;
                    }
                    else if (type.IsAbstract)
                    {
                        return Fail(path, $"{type.Name} is abstract; name the class with \"{PlainSubtypes.Key}\"");
                    }

                    result = Activator.CreateInstance(concrete, nonPublic: true)!;
                    int before = m_errors.Count;
                    SetFields(result, value, path, root);
                    return m_errors.Count == before;
                default:
                    return Fail(path, $"a value of type {type.Name} cannot be set from a template");
            }
        }

        private bool Fail(string path, string fault)
        {
            Error(path, fault);
            return false;
        }

        private bool TryEnum(JsonElement value, Type type, string path, out object? result)
        {
            result = null;
            string? text = value.ValueKind == JsonValueKind.String ? value.GetString() : null;

            // Member names only: a number would pass any value, named or not.
            if (string.IsNullOrEmpty(text) || char.IsDigit(text[0]) || text[0] == '-'
                || !Enum.TryParse(type, text, ignoreCase: false, out result))
            {
                return Fail(path, $"expected a member of {type.Name} ({string.Join(", ", Enum.GetNames(type))})");
            }

            return true;
        }

        private bool TryVector(JsonElement value, int count, string path, out Vector4 result)
        {
            result = default;
            if (count == 1 && value.ValueKind == JsonValueKind.Number)
            {
                result.X = (float)value.GetDouble();
                return true;
            }

            if (count == 1 || value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != count)
            {
                return Fail(path, count == 1 ? "expected a number" : $"expected an array of {count} numbers");
            }

            Span<float> parts = stackalloc float[4];
            int index = 0;
            foreach (JsonElement item in value.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Number)
                {
                    return Fail(path, $"expected an array of {count} numbers");
                }

                parts[index++] = (float)item.GetDouble();
            }

            result = new Vector4(parts[0], parts[1], parts[2], parts[3]);
            return true;
        }

        private bool TryColor(JsonElement value, string path, out object? result)
        {
            result = null;
            if (value.ValueKind == JsonValueKind.String)
            {
                if (Color.TryParseHex(value.GetString()!, out Color color))
                {
                    result = color;
                    return true;
                }

                return Fail(path, $"'{value.GetString()}' is not a colour; use \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a]");
            }

            if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == 3 && TryVector(value, 3, path, out Vector4 rgb))
            {
                result = new Color(rgb.X, rgb.Y, rgb.Z, 1f);
                return true;
            }

            if (!TryVector(value, 4, path, out Vector4 rgba))
            {
                return false;
            }

            result = new Color(rgba.X, rgba.Y, rgba.Z, rgba.W);
            return true;
        }

        private bool TrySequence(JsonElement value, ValueKind kind, Type type, string path, SceneObject root, out object? result)
        {
            result = null;
            if (value.ValueKind != JsonValueKind.Array)
            {
                return Fail(path, "expected an array");
            }

            Type elementType = kind == ValueKind.List ? type.GetGenericArguments()[0] : type.GetElementType()!;
            ValueKind elementKind = FieldCatalog.KindOf(elementType);
            int length = value.GetArrayLength();
            IList items = kind == ValueKind.List
                ? (IList)Activator.CreateInstance(type, length)!
                : Array.CreateInstance(elementType, length);
            bool ok = true;
            int index = 0;
            foreach (JsonElement item in value.EnumerateArray())
            {
                bool converted = TryConvert(item, elementKind, elementType, $"{path}[{index}]", root, out object? element);
                ok &= converted;
                if (kind == ValueKind.List)
                {
                    items.Add(converted ? element : null);
                }
                else if (converted)
                {
                    items[index] = element;
                }

                index++;
            }

            result = items;
            return ok;
        }

        private bool TryReference(JsonElement value, ValueKind kind, Type type, string path, SceneObject root, out object? result)
        {
            result = null;
            string expected = kind == ValueKind.Asset
                ? "expected {\"asset\": \"path/in/pack\"}"
                : "expected {\"ref\": \"path\"" + (kind == ValueKind.Component ? ", \"component\": \"Type\"}" : "}") + " or {\"asset\": \"path/in/pack\"}";
            if (value.ValueKind != JsonValueKind.Object)
            {
                return Fail(path, expected);
            }

            string? refPath = null;
            string? assetName = null;
            string? componentName = null;
            foreach (JsonProperty property in value.EnumerateObject())
            {
                string? text = property.Value.ValueKind == JsonValueKind.String ? property.Value.GetString() : null;
                switch (property.Name)
                {
                    case "ref" when kind != ValueKind.Asset && text is not null:
                        refPath = text;
                        break;
                    case "asset" when text is not null:
                        assetName = text;
                        break;
                    case "component" when kind == ValueKind.Component && text is not null:
                        componentName = text;
                        break;
                    default:
                        return Fail(path, expected);
                }
            }

            if ((refPath is null) == (assetName is null))
            {
                return Fail(path, expected);
            }

            Type componentType = type;
            if (componentName is not null)
            {
                Type? named = m_types.Find(componentName, out string? typeError);
                if (named is null)
                {
                    return Fail(path, typeError!);
                }

                if (!type.IsAssignableFrom(named))
                {
                    return Fail(path, $"{named.FullName} does not fit a field of type {type.Name}");
                }

                componentType = named;
            }

            SceneObject? target;
            string where;
            if (assetName is not null)
            {
                if (kind == ValueKind.Asset)
                {
                    return TryAsset(assetName, type, path, out result);
                }

                if (!TryAsset(assetName, typeof(SceneObject), path, out object? loaded))
                {
                    return false;
                }

                target = (SceneObject)loaded!;
                where = $"asset '{assetName}'";
            }
            else
            {
                target = FindObject(root, refPath!);
                if (target is null)
                {
                    return Fail(path, $"no object at '{refPath}'");
                }

                where = $"'{refPath}'";
            }

            switch (kind)
            {
                case ValueKind.SceneObject:
                    result = target;
                    return true;
                case ValueKind.Transform:
                    result = target.Transform;
                    return true;
                default:
                    result = target.GetComponent(componentType);
                    return result is not null || Fail(path, $"no {componentType.FullName} on {where}");
            }
        }

        private bool TryAsset(string name, Type type, string path, out object? result)
        {
            result = null;
            if (m_assets is null)
            {
                return Fail(path, $"asset '{name}' cannot be resolved: the template is not read from a pack");
            }

            object? asset;
            try
            {
                asset = m_assets.Load(name.ToLowerInvariant(), type);
            }
            catch (Exception e) when (e is not TemplateException)
            {
                return Fail(path, $"asset '{name}' could not be loaded: {e.Message}");
            }

            if (asset is null)
            {
                return Fail(path, $"missing asset '{name}' ({type.Name})");
            }

            if (!type.IsInstanceOfType(asset))
            {
                return Fail(path, $"asset '{name}' is a {asset.GetType().Name}, not a {type.Name}");
            }

            result = asset;
            return true;
        }

        private static SceneObject? FindObject(SceneObject root, string path)
        {
            if (path.Length == 0 || path == ".")
            {
                return root;
            }

            return root.Transform.Find(path)?.SceneObject;
        }
    }
}
