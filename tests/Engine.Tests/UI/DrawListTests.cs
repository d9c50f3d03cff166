/*
 * Builds draw lists from small scenes and checks the order, colour, clip and raycast flag of the
 * resulting items. The tests set up canvases, images, masks and groups under a HeadlessHost, call
 * DrawListBuilder.Build on the host's scene and read the items back, without stepping the host
 * first. Names reduces a list to its source names for the order test, and BadgeInViewport builds
 * the nested canvas scene that two tests share.
 */
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.UI;

public sealed class DrawListTests
{
    /// <summary>
    /// An empty Renderer that belongs to no canvas, used to show that such items are sorted into
    /// the same list as canvas images.
    /// </summary>
    private sealed class Line : Renderer
    {
    }

    private static List<string> Names(HeadlessHost host)
    {
        var list = new DrawList();
        DrawListBuilder.Build(host.Scene, list);
        var names = new List<string>();
        foreach (DrawItem item in list.Items)
        {
            names.Add(item.Source.Name);
        }

        return names;
    }

    [Fact]
    public void LayersDrawBySortingOrderAndCanvasesDepthFirst()
    {
        var host = new HeadlessHost();
        Transform top = Ui.Canvas("Top", 300);
        Ui.Image(top, "T", 0, 0, 10, 10);
        Transform screen = Ui.Canvas("Screen", 100);
        Image panel = Ui.Image(screen, "Panel", 0, 0, 10, 10);
        Ui.Image(panel.Transform, "PanelChild", 0, 0, 10, 10);
        Ui.Image(screen, "After", 0, 0, 10, 10);
        Image lifted = Ui.Image(screen, "Lifted", 0, 0, 10, 10);
        Canvas liftedCanvas = lifted.SceneObject.AddComponent<Canvas>();
        // Without this flag the order of 200 would not lift the image out of the canvas at 100;
        // with it, the image draws after the line at 150.
        liftedCanvas.OverrideSorting = true;
        liftedCanvas.SortingOrder = 200;
        new SceneObject("Line").AddComponent<Line>().SortingOrder = 150;
        Ui.Image(Ui.Canvas("Same", 100), "SameOrder", 0, 0, 10, 10);
        // An image with no canvas above it: its name is absent from the expected list, so it must
        // not be drawn.
        new SceneObject("Loose").AddComponent<Image>();

        // By order: 100 gives Panel, its child, After and then the later canvas's SameOrder; 150
        // gives Line, 200 Lifted and 300 T, although the canvas at 300 was created first.
        Assert.Equal(new[] { "Panel", "PanelChild", "After", "SameOrder", "Line", "Lifted", "T" }, Names(host));
    }

    [Fact]
    public void ItemsCarryGroupAlphaTintAndIntersectedMaskClips()
    {
        var host = new HeadlessHost();
        Transform canvas = Ui.Canvas("Screen");
        Transform outer = Ui.Rect(canvas, "Outer", 100, 100, 400, 400);
        outer.SceneObject.AddComponent<RectMask>();
        outer.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        Transform inner = Ui.Rect(outer, "Inner", 200, 200, 400, 400);
        inner.SceneObject.AddComponent<RectMask>();
        Image image = Ui.Image(inner, "Picture", 0, 0, 50, 50);
        image.Color = new Color(1f, 1f, 1f, 0.8f);
        // Inactive, so it must add no item; otherwise Assert.Single below would fail.
        Ui.Image(canvas, "Loose", 0, 0, 10, 10).SceneObject.SetActive(false);

        var list = new DrawList();
        DrawListBuilder.Build(host.Scene, list);

        DrawItem item = Assert.Single(list.Items.ToArray());
        Assert.Equal(DrawItemKind.Image, item.Kind);
        // The image's own alpha times the group's: 0.8 x 0.5 = 0.4.
        Assert.Equal(0.4f, item.Color.A, 4);
        Assert.True(item.HasClip);
        // Outer spans 100 to 500 on both axes. Inner starts 200 further in and spans 300 to 700,
        // so the two masks overlap from 300 to 500, a 200 x 200 square.
        Assert.Equal(new Rect(300, 300, 200, 200), item.Clip);
        // The picture starts at Inner's corner, 300, and is 50 wide, so its centre is at 325.
        // LocalRect is in the item's own space and needs World to reach canvas coordinates.
        Assert.Equal(new Vector2(325, 325), Vector2.Transform(item.LocalRect.Center, item.World));
    }

    [Fact]
    public void OverridingCanvasKeepsTheMaskAndFadeOfWhatIsAboveIt()
    {
        var host = new HeadlessHost();
        BadgeInViewport();

        var list = new DrawList();
        DrawListBuilder.Build(host.Scene, list);

        DrawItem item = Assert.Single(list.Items.ToArray());
        Assert.Equal(500, item.SortingOrder);
        Assert.Equal(0.5f, item.Color.A, 4);
        Assert.Equal(new Rect(0, 0, 200, 200), item.Clip);
        Assert.False(item.IsRaycastTarget); // its own canvas has no pointer receiver
        // The point is inside both the badge (150 to 250) and the viewport's clip (0 to 200), so
        // neither position nor clipping explains the miss.
        Assert.Null(host.Scene.Pointer.HitTest(new Vector2(175, 175)));
    }

    [Fact]
    public void NestedOverridingCanvasesTakeEachFadeOnceAndTheirOwnMaskOnlyBelowThem()
    {
        var host = new HeadlessHost();

        // The badge's own fade and mask come before its canvas among its components.
        Image badge = BadgeInViewport(o =>
        {
            o.AddComponent<CanvasGroup>().Alpha = 0.5f;
            o.AddComponent<RectMask>();
        });
        Ui.Image(badge.Transform, "Star", 50, 50, 100, 100);
        Canvas glow = Ui.Image(badge.Transform, "Glow", 0, 0, 10, 10).SceneObject.AddComponent<Canvas>();
        glow.OverrideSorting = true;
        glow.SortingOrder = 600;

        var list = new DrawList();
        DrawListBuilder.Build(host.Scene, list);

        // The badge spans 150 to 250 and the viewport ends at 200, so their overlap is 50 x 50. It
        // applies to Star and Glow, while the badge itself keeps the viewport's clip because its
        // own mask affects what lies below it.
        var belowBadge = new Rect(150, 150, 50, 50);
        var expected = new[] { ("Badge", 500, new Rect(0, 0, 200, 200)), ("Star", 500, belowBadge), ("Glow", 600, belowBadge) };
        Assert.Equal(expected.Length, list.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            DrawItem item = list[i];
            Assert.Equal(expected[i], (item.Source.Name, item.SortingOrder, item.Clip));
            // Viewport fade times badge fade, 0.5 x 0.5. Glow sits under two overriding canvases
            // and must still get 0.25; applying a fade again at a canvas boundary would make it
            // smaller.
            Assert.Equal(0.25f, item.Color.A, 4);
        }
    }

    /// <summary>
    /// A badge drawn by its own canvas at order 500 inside a half-faded, masked 200 x 200 viewport of a canvas at
    /// order 100; <paramref name="dress"/> adds components to the badge before its canvas.
    /// </summary>
    private static Image BadgeInViewport(System.Action<SceneObject>? dress = null)
    {
        Transform viewport = Ui.Rect(Ui.Canvas("Store", 100), "Viewport", 0, 0, 200, 200);
        viewport.SceneObject.AddComponent<RectMask>();
        viewport.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        Image badge = Ui.Image(viewport, "Badge", 150, 150, 100, 100);
        // Has to run before the canvas is added, since the nested test depends on the group and
        // mask preceding it in component order.
        dress?.Invoke(badge.SceneObject);
        Canvas own = badge.SceneObject.AddComponent<Canvas>();
        own.OverrideSorting = true;
        own.SortingOrder = 500;
        return badge;
    }
}
