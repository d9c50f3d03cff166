using System.Numerics;
using Engine;

namespace TestFixtures;

/// <summary>Places test rectangles in their parent's space the way the UI and window tests lay out their scenes.</summary>
internal static class TestRects
{
    /// <summary>A child whose rectangle spans (x, y) to (x + w, y + h) in its parent's lower-left-based space.</summary>
    public static Transform Child(Transform parent, string name, float x, float y, float w, float h)
    {
        var sceneObject = new SceneObject(name, parent.SceneObject.Scene);
        Transform t = sceneObject.Transform;
        t.SetParent(parent, false);
        t.AnchorMin = Vector2.Zero;
        t.AnchorMax = Vector2.Zero;
        t.SizeDelta = new Vector2(w, h);
        t.AnchoredPosition = new Vector2(x + (w / 2f), y + (h / 2f));
        return t;
    }
}
