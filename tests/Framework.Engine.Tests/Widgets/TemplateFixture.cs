using System;
using System.Text;
using Engine;

namespace Framework.Engine.Tests.Widgets;

/// <summary>Builds a test's object tree from template text, the way screens get their references.</summary>
internal static class TemplateFixture
{
    public static SceneObject Build(string json, params Type[] componentTypes) => Build(json, null, componentTypes);

    public static SceneObject Build(string json, IAssetResolver? assets, params Type[] componentTypes)
    {
        TemplateAsset template = TemplateLoader.LoadPrefab("test.prefab", Encoding.UTF8.GetBytes(json), assets, ComponentTypes.FromTypes(componentTypes));
        return template.Instantiate();
    }
}
