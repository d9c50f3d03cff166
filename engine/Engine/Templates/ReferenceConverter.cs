/*
 * Resolves a JSON reference to an asset, scene object, transform or component. The keys are read
 * and checked first, then a component name is turned into a type, and last the target is found,
 * either under the template's root or through the session's asset resolver. The field's kind
 * decides which keys are allowed and which part of the target is returned.
 */
using System;
using System.Text.Json;

namespace Engine.Templates;

/// <summary>
/// A reference: an asset as <c>{"asset": "path/in/pack"}</c>, or an object, its transform or one of its components as
/// <c>{"ref": "Child/Path", "component": "Type"}</c> (paths from the template's root) or from an asset template.
/// </summary>
internal sealed class ReferenceConverter : IValueConverter
{
    public bool TryConvert(TemplateSession session, JsonElement value, ValueKind kind, Type type, string path, SceneObject root, out object? result)
    {
        result = null;
        string expected = kind == ValueKind.Asset
            ? "expected {\"asset\": \"path/in/pack\"}"
            : "expected {\"ref\": \"path\"" + (kind == ValueKind.Component ? ", \"component\": \"Type\"}" : "}") + " or {\"asset\": \"path/in/pack\"}";
        if (value.ValueKind != JsonValueKind.Object)
        {
            return session.Fail(path, expected);
        }

        string? refPath = null;
        string? assetName = null;
        string? componentName = null;
        foreach (JsonProperty property in value.EnumerateObject())
        {
            string? text = property.Value.ValueKind == JsonValueKind.String ? property.Value.GetString() : null;
            switch (property.Name)
            {
                // The guards tie each key to the kinds that can use it. An unknown key, a value
                // that is not a string, or "component" on a Transform field all fall to the
                // default case and fail.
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
                    return session.Fail(path, expected);
            }
        }

        // Exactly one source must be given. With both keys the test is false == false, with
        // neither it is true == true, and both cases fail.
        if ((refPath is null) == (assetName is null))
        {
            return session.Fail(path, expected);
        }

        // Without a "component" key the field's own type is searched for; a named type may only
        // narrow it.
        Type componentType = type;
        if (componentName is not null)
        {
            Type? named = session.Types.Find(componentName, out string? typeError);
            if (named is null)
            {
                return session.Fail(path, typeError!);
            }

            if (!type.IsAssignableFrom(named))
            {
                return session.Fail(path, $"{named.FullName} does not fit a field of type {type.Name}");
            }

            componentType = named;
        }

        SceneObject? target;
        string where;
        if (assetName is not null)
        {
            if (kind == ValueKind.Asset)
            {
                return TryAsset(session, assetName, type, path, out result);
            }

            // An object, transform or component taken from an asset starts from that asset's
            // SceneObject, whatever the field's type; the switch below then picks the part.
            if (!TryAsset(session, assetName, typeof(SceneObject), path, out object? loaded))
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
                return session.Fail(path, $"no object at '{refPath}'");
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
            // Only Component is expected here, since Asset has returned above. A target without
            // such a component is an error, not a null reference.
            default:
                result = target.GetComponent(componentType);
                return result is not null || session.Fail(path, $"no {componentType.FullName} on {where}");
        }
    }

    private static bool TryAsset(TemplateSession session, string name, Type type, string path, out object? result)
    {
        result = null;
        if (session.Assets is null)
        {
            return session.Fail(path, $"asset '{name}' cannot be resolved: the template is not read from a pack");
        }

        object? asset;
        try
        {
            // Packs are asked by lower-cased name, as IAssetResolver requires, while the messages
            // keep the spelling of the template.
            asset = session.Assets.Load(name.ToLowerInvariant(), type);
        }
        catch (Exception e) when (e is not TemplateException)
        {
            // A TemplateException passes through unchanged; other exceptions become an error at
            // this path.
            return session.Fail(path, $"asset '{name}' could not be loaded: {e.Message}");
        }

        if (asset is null)
        {
            return session.Fail(path, $"missing asset '{name}' ({type.Name})");
        }

        // The resolver returns a plain object, so the type is checked here; the cast to
        // SceneObject in TryConvert relies on it.
        if (!type.IsInstanceOfType(asset))
        {
            return session.Fail(path, $"asset '{name}' is a {asset.GetType().Name}, not a {type.Name}");
        }

        result = asset;
        return true;
    }

    private static SceneObject? FindObject(SceneObject root, string path)
    {
        // An empty path or "." names the template's root itself; other paths are searched from the
        // root's transform.
        if (path.Length == 0 || path == ".")
        {
            return root;
        }

        return root.Transform.Find(path)?.SceneObject;
    }
}
