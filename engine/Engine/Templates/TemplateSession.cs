/*
 * Builds detached object trees from parsed JSON in two passes. ReadRoot first has BuildObject
 * create the objects, transforms and components recursively, queueing the components in m_pending;
 * SetFields then fills each queued component through the value converters, which can come back to
 * TryConvert for nested values such as list items. Content faults are collected in m_errors
 * instead of thrown, so one read can report several. A caller reads its roots one after another,
 * then calls ThrowIfFailed before it uses them, and keeps the JSON document open until the last
 * ReadRoot returns.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using System.Text.Json;

namespace Engine.Templates;

/// <summary>One template file being read: the tree, the errors so far and the components waiting for their fields.</summary>
/// <remarks>Each kind of field value is read by its converter (<see cref="ValueConverters"/>); the session builds the tree and sets the fields.</remarks>
internal sealed class TemplateSession
{
    private readonly string m_file;
    private readonly IAssetResolver? m_assets;
    private readonly ComponentTypes m_types;
    /// <summary>
    /// Shared by the roots of one file and not cleared between them, so a scene's faults are
    /// reported together.
    /// </summary>
    private readonly List<string> m_errors = new();
    /// <summary>
    /// Holds components of the current root only. The JsonElement values point into the caller's
    /// JsonDocument and cannot be read once it is disposed.
    /// </summary>
    private readonly List<(Component Component, JsonElement Json, string Path)> m_pending = new();

    public TemplateSession(string file, IAssetResolver? assets, ComponentTypes types)
    {
        m_file = file;
        m_assets = assets;
        m_types = types;
    }

    public IAssetResolver? Assets => m_assets;

    public ComponentTypes Types => m_types;

    /// <summary>The faults recorded so far.</summary>
    public int ErrorCount => m_errors.Count;

    /// <summary>
    /// Null means the root element itself was refused. A non-null root can still be incomplete,
    /// because a faulty child, component or field is recorded and left out; only ThrowIfFailed
    /// tells whether the read succeeded.
    /// </summary>
    public SceneObject? ReadRoot(JsonElement element, string path)
    {
        // Without this, reading a scene's second root would set the first root's components again,
        // with their references resolved against the wrong root.
        m_pending.Clear();

        // The whole tree exists before any field is set, so references can point anywhere in it.
        SceneObject? root = BuildObject(element, path);
        if (root is null)
        {
            // BuildObject refuses an element before it reads any components, so nothing is queued
            // here, and the fault is already recorded.
            return null;
        }

        // Setting fields must not queue more components: adding to the list while it is enumerated
        // would throw.
        foreach ((Component component, JsonElement json, string componentPath) in m_pending)
        {
            SetFields(component, json, componentPath, root);
        }

        return root;
    }

    /// <summary>
    /// Call it after the last root. The array is a copy, so the exception's list does not change if
    /// the session records more.
    /// </summary>
    public void ThrowIfFailed()
    {
        if (m_errors.Count > 0)
        {
            throw new TemplateException(m_errors.ToArray());
        }
    }

    /// <summary>Records a fault at <paramref name="path"/> in the JSON.</summary>
    public void Error(string path, string fault) =>
        m_errors.Add(path.Length == 0 ? $"{m_file}: {fault}" : $"{m_file}: {path}: {fault}");

    /// <summary>
    /// The root's path is empty, so its keys get no leading dot: "" and "name" give "name", while
    /// "objects[0]" and "name" give "objects[0].name". Array indices are appended by the callers
    /// without a dot.
    /// </summary>
    public static string Join(string path, string part) => path.Length == 0 ? part : path + "." + part;

    private SceneObject? BuildObject(JsonElement element, string path)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            Error(path, "an object is a JSON object with a \"name\"");
            return null;
        }

        // The name is looked up ahead of the loop because the object cannot be created without it,
        // wherever the key stands in the file.
        if (!element.TryGetProperty("name", out JsonElement nameElement) || nameElement.ValueKind != JsonValueKind.String)
        {
            Error(Join(path, "name"), "missing or not a string");
            return null;
        }

        var sceneObject = new SceneObject(nameElement.GetString()!, scene: null);
        // Keys are handled in file order, and a fault in one does not stop the others. A repeated
        // key is handled again, so a second "children" array adds to the first.
        foreach (JsonProperty property in element.EnumerateObject())
        {
            string propertyPath = Join(path, property.Name);
            switch (property.Name)
            {
                // Already read above; the case only keeps it from being reported as unknown.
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
                // Attached only after BuildObject has returned, so the child's own transform
                // values were set while it had no parent, which the "localZ" case in ReadTransform
                // relies on.
                parent.Transform.AttachChildSilently(built.Transform);
            }

            // Counts refused children too, so the index in a path is the position in the JSON, not
            // among the children built.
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
            // Advanced before the checks, since each of them leaves through continue and would
            // otherwise leave the next component with the same index.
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

            // The object already has the transform that ReadTransform fills, so a listed one would
            // be a second.
            if (type == typeof(Transform))
            {
                Error(componentPath, "the transform is set through the object's \"transform\"");
                continue;
            }

            // nonPublic also accepts a parameterless constructor that is not public.
            var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
            owner.AddComponentSilently(component);
            // Fields wait for the second pass. The type name in the path makes a fault read like
            // "components[1] (Game.Coin).speed: expected a number".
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
                    // The v declared here is in scope for the whole switch, and the later cases
                    // assign it again through their own out argument. When the read fails, the
                    // property keeps the value it had.
                    if (VectorConverter.TryRead(this, property.Value, 2, valuePath, out Vector4 v)) transform.AnchorMin = new Vector2(v.X, v.Y);
                    break;
                case "anchorMax":
                    if (VectorConverter.TryRead(this, property.Value, 2, valuePath, out v)) transform.AnchorMax = new Vector2(v.X, v.Y);
                    break;
                case "pivot":
                    if (VectorConverter.TryRead(this, property.Value, 2, valuePath, out v)) transform.Pivot = new Vector2(v.X, v.Y);
                    break;
                case "sizeDelta":
                    if (VectorConverter.TryRead(this, property.Value, 2, valuePath, out v)) transform.SizeDelta = new Vector2(v.X, v.Y);
                    break;
                case "anchoredPosition":
                    if (VectorConverter.TryRead(this, property.Value, 2, valuePath, out v)) transform.AnchoredPosition = new Vector2(v.X, v.Y);
                    break;
                case "localZ":
                    if (VectorConverter.TryRead(this, property.Value, 1, valuePath, out v))
                    {
                        // The object has no parent yet, so this leaves the anchored position exactly as it is.
                        Vector3 local = transform.LocalPosition;
                        // X and Y are written back unchanged, so only the depth comes from the
                        // template.
                        transform.LocalPosition = new Vector3(local.X, local.Y, v.X);
                    }

                    break;
                case "localScale":
                    if (VectorConverter.TryRead(this, property.Value, 3, valuePath, out v)) transform.LocalScale = new Vector3(v.X, v.Y, v.Z);
                    break;
                case "localEulerAngles":
                    if (VectorConverter.TryRead(this, property.Value, 3, valuePath, out v)) transform.LocalEulerAngles = new Vector3(v.X, v.Y, v.Z);
                    break;
                default:
                    Error(valuePath, "unknown layout value");
                    break;
            }
        }
    }

    /// <summary>Sets the fields of <paramref name="target"/> named in <paramref name="element"/>; a fault is recorded and the field skipped.</summary>
    public void SetFields(object target, JsonElement element, string path, SceneObject root)
    {
        // Uses the runtime type, so an object of a derived class is matched against that class's
        // fields.
        TypeFields fields = FieldCatalog.For(target.GetType());
        foreach (JsonProperty property in element.EnumerateObject())
        {
            // The key that picked the type is not a field. It differs by target: "type" on a
            // nested plain object is looked up as an ordinary field, and so is PlainSubtypes.Key
            // on a component.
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
                // A struct target arrives boxed and is changed inside that box, so the caller has
                // to take the result from the same object it passed.
                slot.Field.SetValue(target, value);
            }
        }
    }

    /// <summary>Converts one JSON value to a field's type; a fault is recorded and false returned.</summary>
    public bool TryConvert(JsonElement value, ValueKind kind, Type type, string path, SceneObject root, out object? result)
    {
        result = null;
        // Null is settled here for every kind, so converters never receive it: a reference type
        // gets a null result and true, a value type a fault.
        if (value.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType)
            {
                Error(path, $"null is not a {type.Name}");
                return false;
            }

            return true;
        }

        // List items come here without passing the Unsupported check in SetFields, so a kind with
        // no converter has to be refused here as well.
        IValueConverter? converter = ValueConverters.For(kind);
        return converter is not null
            ? converter.TryConvert(this, value, kind, type, path, root, out result)
            : Fail(path, $"a value of type {type.Name} cannot be set from a template");
    }

    /// <summary>Records a fault and returns false, for a converter to return.</summary>
    public bool Fail(string path, string fault)
    {
        Error(path, fault);
        return false;
    }
}
