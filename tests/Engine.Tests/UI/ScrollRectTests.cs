/*
 * Checks that a ScrollRect moves its content by drag, wheel and normalized position, and that
 * buttons outside its mask stop being clickable. Store builds the same scene for each test; the
 * tests then send input through the returned host and read the outcome as a shift of the content's
 * world top edge or as the list of clickable buttons. Scrolling down the list raises the content,
 * so a positive shift means further down.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.UI;

public sealed class ScrollRectTests
{
    /// <summary>A 400 x 400 masked viewport at (100, 100) with a 400 x 1200 column of buttons, top aligned.</summary>
    private static (HeadlessHost Host, ScrollRect Scroll, Transform Content) Store()
    {
        var host = new HeadlessHost();
        Transform canvas = Ui.Canvas("Store");
        Image viewport = Ui.Image(canvas, "Viewport", 100, 100, 400, 400);
        viewport.SceneObject.AddComponent<RectMask>();
        // The content spans y -800 to 400 in the viewport, so both top edges meet. In world space
        // that is -700 to 500, which puts Item0 at 300 to 500 and Item1 at 100 to 300.
        Transform content = Ui.Rect(viewport.Transform, "Content", 0, -800, 400, 1200);
        for (int i = 0; i < 6; i++)
        {
            Ui.Button(content, "Item" + i, 0, 1200 - ((i + 1) * 200), 400, 200);
        }

        ScrollRect scroll = viewport.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        // Without inertia a drag leaves the content exactly where the pointer stopped, which the
        // exact distances below rely on.
        scroll.Inertia = false;
        host.Step();
        return (host, scroll, content);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(300f, 300f)]
    [InlineData(5000f, 800f)] // past the end: stops with the content's bottom at the viewport's bottom
    [InlineData(-300f, 0f)] // past the start: the top stays at the top
    public void DragMovesTheContentWithinItsBounds(float dragUp, float expectedScroll)
    {
        (HeadlessHost host, _, Transform content) = Store();
        float startTop = content.WorldRect.YMax;

        // The press lands on Item1, so the drag has to scroll even when it begins on a button. The
        // furthest shift is 1200 - 400 = 800.
        host.Drag(new Vector2(300, 200), new Vector2(300, 200 + dragUp));

        Assert.Equal(expectedScroll, content.WorldRect.YMax - startTop, 2);
    }

    [Fact]
    public void ButtonScrolledOutOfTheMaskCannotBeClicked()
    {
        (HeadlessHost host, ScrollRect scroll, _) = Store();
        Assert.Equal(new[] { "Item0", "Item1" }, Leaves(host));

        scroll.VerticalNormalizedPosition = 0f;
        host.Step();

        Assert.Equal(new[] { "Item4", "Item5" }, Leaves(host));
        Assert.Throws<System.InvalidOperationException>(() => host.Click("Item0"));
        host.Click("Item5");
    }

    [Fact]
    public void WheelScrollsAndInertiaGlidesOnAfterADrag()
    {
        (HeadlessHost host, ScrollRect scroll, Transform content) = Store();
        float startTop = content.WorldRect.YMax;
        host.Scroll(new Vector2(300, 300), -2f);
        Assert.Equal(2 * scroll.ScrollSensitivity, content.WorldRect.YMax - startTop, 2);

        scroll.Inertia = true;
        host.Drag(new Vector2(300, 150), new Vector2(300, 250));
        float released = content.WorldRect.YMax;
        host.RunFor(0.25f);
        Assert.True(content.WorldRect.YMax > released);
    }

    private static string[] Leaves(HeadlessHost host)
    {
        var names = new System.Collections.Generic.List<string>();
        foreach (string path in host.ClickableButtons())
        {
            // For a path without a slash LastIndexOf gives -1, so the slice starts at 0 and keeps
            // the whole name.
            names.Add(path[(path.LastIndexOf('/') + 1)..]);
        }

        names.Sort(System.StringComparer.Ordinal);
        return names.ToArray();
    }
}
