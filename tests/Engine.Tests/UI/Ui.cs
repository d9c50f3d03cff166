/*
 * Builds canvases, rectangles, images, buttons and fonts for the UI tests. A canvas comes first
 * and supplies the root transform; Image and Button then build on Rect, which passes its placement
 * to TestRects.Child. Canvas uses the active scene, so the tests create their host before calling
 * it.
 */
using System;
using System.IO;
using System.Numerics;
using Engine;
using TestFixtures;

namespace Engine.Tests.UI;

/// <summary>Small builders for UI test scenes: world coordinates equal canvas coordinates.</summary>
internal static class Ui
{
    public static Transform Canvas(string name, int order = 0, bool receivesPointer = true)
    {
        var sceneObject = new SceneObject(name);
        sceneObject.AddComponent<Canvas>().SortingOrder = order;
        if (receivesPointer)
        {
            sceneObject.AddComponent<PointerReceiver>();
        }

        // Runs layout at once, so a test can build under the canvas without stepping a frame
        // first.
        Engine.Scene.Active.RunLayout();
        return sceneObject.Transform;
    }

    /// <summary>A child whose rectangle spans (x, y) to (x + w, y + h) in its parent's lower-left-based space.</summary>
    public static Transform Rect(Transform parent, string name, float x, float y, float w, float h) => TestRects.Child(parent, name, x, y, w, h);

    public static Image Image(Transform parent, string name, float x, float y, float w, float h)
    {
        return Rect(parent, name, x, y, w, h).SceneObject.AddComponent<Image>();
    }

    public static Button Button(Transform parent, string name, float x, float y, float w, float h, Action? onClick = null)
    {
        Image image = Image(parent, name, x, y, w, h);
        Button button = image.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        if (onClick is not null)
        {
            button.AddListener(onClick);
        }

        return button;
    }

    /// <summary>
    /// Each call reads the fixture from the test output directory and creates a new Font, so tests
    /// that compare fonts by reference must keep the instance they got.
    /// </summary>
    public static Font Font(string file) =>
        new(file, File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", file)));
}
