/*
 * Checks which object a pointer reaches when canvases and images overlap, and when a press becomes
 * a click. Tests place a button and something that covers it, then ask host.ClickableButtons or
 * Pointer.HitTest, call host.Click, or queue raw Down and Up events that take effect on host.Step.
 * The raw events matter because host.Click throws for a button it cannot reach, so they are the
 * way to show that a blocked press has no effect. Click counts or name logs confirm the outcome.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.UI;

public sealed class HitTestTests
{
    [Theory]
    [InlineData(100, 200, "Upper")]
    [InlineData(300, 200, "Lower")]
    [InlineData(200, 200, "Upper")] // equal orders: the later canvas in the tree draws on top
    public void ClickReachesTheButtonOfTheHigherCanvas(int lowerOrder, int upperOrder, string expected)
    {
        var host = new HeadlessHost();
        var clicks = new List<string>();
        // Both buttons share a name and a rectangle, so sorting order and tree position are all
        // that can decide which one receives the click.
        Ui.Button(Ui.Canvas("Lower", lowerOrder), "Spin", 100, 100, 200, 200, () => clicks.Add("Lower"));
        Ui.Button(Ui.Canvas("Upper", upperOrder), "Spin", 100, 100, 200, 200, () => clicks.Add("Upper"));

        host.Click("Spin");

        Assert.Equal(new[] { expected }, clicks);
    }

    [Fact]
    public void OverridingNestedCanvasStaysClickableAboveAnOverlay()
    {
        var host = new HeadlessHost();
        var clicks = 0;
        Transform screen = Ui.Canvas("Screen", 100);
        Button spin = Ui.Button(screen, "Spin", 100, 100, 200, 200, () => clicks++);
        Ui.Image(Ui.Canvas("Overlay", 200), "Scrim", 0, 0, 1080, 1920);
        // The scrim at order 200 covers the whole canvas, so the button at 100 is out of reach
        // before it gets its own canvas.
        Assert.Empty(host.ClickableButtons());

        // Its own canvas above the overlay, with its own receiver, lifts it over the scrim.
        Canvas own = spin.SceneObject.AddComponent<Canvas>();
        own.OverrideSorting = true;
        own.SortingOrder = 300;
        // An overriding canvas needs a receiver of its own to be hit; with the canvas alone the
        // button would draw above the scrim but not take the pointer.
        spin.SceneObject.AddComponent<PointerReceiver>();
        host.Click("Spin");

        Assert.Equal(1, clicks);
        Assert.Equal(new[] { "Screen/Spin" }, host.ClickableButtons());
    }

    [Fact]
    public void NestedCanvasWithoutOverrideDrawsInlineWithItsParent()
    {
        var host = new HeadlessHost();
        Transform screen = Ui.Canvas("Screen", 100);
        Button spin = Ui.Button(screen, "Spin", 100, 100, 200, 200);
        // OverrideSorting stays unset, so 999 must have no effect. If it counted, the button would
        // beat the overlay's 200 and the hit below would not be the scrim.
        spin.SceneObject.AddComponent<Canvas>().SortingOrder = 999;
        spin.SceneObject.AddComponent<PointerReceiver>();
        Ui.Image(Ui.Canvas("Overlay", 200), "Scrim", 0, 0, 1080, 1920);

        Assert.Equal("Scrim", host.Scene.Pointer.HitTest(new Vector2(200, 200))?.Name);
    }

    /// <summary>
    /// Supplies the test below with a label for failure messages, a change to apply to the cover,
    /// and whether the button underneath should then be clickable.
    /// </summary>
    public static IEnumerable<object[]> Blockers()
    {
        // Each case changes the covering panel so the button below can or cannot be clicked.
        yield return new object[] { "nothing changed", new System.Action<Image>(_ => { }), false };
        yield return new object[] { "cover inactive", new System.Action<Image>(i => i.SceneObject.SetActive(false)), true };
        yield return new object[] { "cover not a raycast target", new System.Action<Image>(i => i.RaycastTarget = false), true };
        yield return new object[] { "cover disabled", new System.Action<Image>(i => i.Enabled = false), true };
        // The receiver sits on the cover's parent, the popup canvas, so removing it stops the
        // cover from blocking although it is still drawn.
        yield return new object[] { "cover's canvas has no receiver", new System.Action<Image>(i =>
            SceneObject.DestroyComponent(i.Transform.Parent!.SceneObject.GetComponent<PointerReceiver>()!)), true };
        // The group is added to the canvas object, not to the cover, so this also shows that its
        // settings reach its descendants.
        yield return new object[] { "group lets rays through", new System.Action<Image>(i =>
            i.Transform.Parent!.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false), true };
        yield return new object[] { "group fully transparent", new System.Action<Image>(i =>
            i.Transform.Parent!.SceneObject.AddComponent<CanvasGroup>().Alpha = 0f), true };
    }

    [Theory]
    [MemberData(nameof(Blockers))]
    public void CoveredButtonIsClickableOnlyWhenTheCoverLetsThePointerThrough(string what, System.Action<Image> change, bool clickable)
    {
        var host = new HeadlessHost();
        int clicks = 0;
        Ui.Button(Ui.Canvas("Screen", 100), "Buy", 100, 100, 200, 200, () => clicks++);
        Image cover = Ui.Image(Ui.Canvas("Popup", 200), "Cover", 0, 0, 500, 500);

        change(cover);
        // Read before any event is queued, so that the query and the real pointer path are two
        // independent checks of the same expectation.
        bool reached = new List<string>(host.ClickableButtons()).Contains("Screen/Buy");
        host.Scene.Input.QueuePointer(new PointerEvent(PointerEventKind.Down, new Vector2(200, 200)));
        host.Scene.Input.QueuePointer(new PointerEvent(PointerEventKind.Up, new Vector2(200, 200)));
        // One step handles both queued events in order, which is enough for a complete click.
        host.Step();

        // Uses Assert.True with a message instead of Assert.Equal so that a failure names the
        // case.
        Assert.True(reached == clickable, what);
        Assert.Equal(clickable ? 1 : 0, clicks);
    }

    [Fact]
    public void NonInteractableButtonIgnoresClicksAndStillCoversWhatIsBelow()
    {
        var host = new HeadlessHost();
        var clicks = new List<string>();
        Transform canvas = Ui.Canvas("Screen");
        Ui.Button(canvas, "Below", 100, 100, 200, 200, () => clicks.Add("Below"));
        // Added after "Below" with the same rectangle, so it draws on top and takes the pointer.
        Button above = Ui.Button(canvas, "Above", 100, 100, 200, 200, () => clicks.Add("Above"));
        above.Interactable = false;

        InvalidOperationException error = Assert.Throws<InvalidOperationException>(() => host.Click("Above"));
        Assert.Contains("'Above'", error.Message);
        // "Below" is interactable, yet it cannot be clicked because the disabled button over it
        // still absorbs the pointer.
        Assert.Throws<InvalidOperationException>(() => host.Click("Below"));
        host.Scene.Input.QueuePointer(new PointerEvent(PointerEventKind.Down, new Vector2(200, 200)));
        host.Scene.Input.QueuePointer(new PointerEvent(PointerEventKind.Up, new Vector2(200, 200)));
        host.Step();
        // Neither callback may run: the press lands on "Above", which ignores it, and is not
        // passed down to "Below".
        Assert.Empty(clicks);
        Assert.Equal(above.DisabledColor, above.TargetGraphic!.TintMultiplier);

        // Turning interaction back on makes the same button clickable again, which shows that the
        // flag alone blocked it.
        above.Interactable = true;
        host.Click("Above");
        Assert.Equal(new[] { "Above" }, clicks);
    }

    [Fact]
    public void PressAndReleaseMustLandOnTheSameButton()
    {
        var host = new HeadlessHost();
        var clicks = new List<string>();
        Transform canvas = Ui.Canvas("Screen");
        Button a = Ui.Button(canvas, "A", 0, 0, 100, 100, () => clicks.Add("A"));
        Ui.Button(canvas, "B", 500, 0, 100, 100, () => clicks.Add("B"));

        host.Scene.Input.QueuePointer(new PointerEvent(PointerEventKind.Down, new Vector2(50, 50)));
        // Stepping between press and release exposes the intermediate state: A is held and tinted
        // before the pointer goes up.
        host.Step();
        Assert.True(a.IsPressed);
        Assert.Equal(a.PressedColor, a.TargetGraphic!.TintMultiplier);
        // The release at x = 550 is inside B (500 to 600). B saw no press and A no release, so
        // neither may click, but A must still drop its pressed state.
        host.Scene.Input.QueuePointer(new PointerEvent(PointerEventKind.Up, new Vector2(550, 50)));
        host.Step();

        Assert.Empty(clicks);
        Assert.False(a.IsPressed);
        Assert.Equal(a.NormalColor, a.TargetGraphic.TintMultiplier);
    }

    [Fact]
    public void ButtonInsideANonInteractableGroupCannotBeClicked()
    {
        var host = new HeadlessHost();
        Transform canvas = Ui.Canvas("Screen");
        Transform panel = Ui.Rect(canvas, "Panel", 0, 0, 1080, 1920);
        CanvasGroup group = panel.SceneObject.AddComponent<CanvasGroup>();
        Ui.Button(panel, "Buy", 100, 100, 200, 200);

        // The flag is on the panel rather than the button, so the button has to take it from its
        // ancestor. Setting it back restores the button without rebuilding anything.
        group.Interactable = false;
        Assert.Empty(host.ClickableButtons());
        group.Interactable = true;
        Assert.Equal(new[] { "Screen/Panel/Buy" }, host.ClickableButtons());
    }
}
