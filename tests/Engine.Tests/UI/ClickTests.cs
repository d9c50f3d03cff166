/*
 * Drives buttons and toggles through a HeadlessHost and checks which callbacks run and how the
 * graphics react. Every test creates the host first, builds a small canvas tree with the Ui
 * helpers, then acts through host.Click or by queueing a pointer event and calling host.Step.
 * Callbacks append to a local list, so the final comparison covers both which listeners ran and in
 * what order. No state is shared between tests.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.UI;

public sealed class ClickTests
{
    [Theory]
    [InlineData("Tile3/Buy", "Tile3")]
    [InlineData("Store/Grid/Tile1/Buy", "Tile1")]
    [InlineData("Tile2", "Tile2")]
    public void ClickFindsAButtonByNameOrPathEnding(string nameOrPath, string expectedTile)
    {
        var host = new HeadlessHost();
        var clicks = new List<string>();
        Transform grid = Ui.Rect(Ui.Canvas("Store"), "Grid", 0, 0, 1080, 1920);
        for (int i = 1; i <= 3; i++)
        {
            // Declared inside the loop so that each lambda captures its own name; capturing i
            // instead would make all three callbacks see its final value, 4.
            string tile = "Tile" + i;
            Transform tileObject = Ui.Rect(grid, tile, i * 300, 100, 250, 250);
            Ui.Button(tileObject, "Buy", 0, 0, 250, 100, () => clicks.Add(tile));
        }

        // A button named like a tile shows that a bare name matches the object itself.
        Ui.Button(grid, "Tile2", 0, 1500, 100, 100, () => clicks.Add("Tile2"));

        // Three buttons are called "Buy", so the path ending has to tell them apart. A wrong match
        // would log another tile, and a double match would log two entries.
        host.Click(nameOrPath);

        Assert.Equal(new[] { expectedTile }, clicks);
    }

    [Fact]
    public void ClickOnANameNothingCanReachNamesItAndListsTheClickableButtons()
    {
        var host = new HeadlessHost();
        Transform canvas = Ui.Canvas("Screen");
        Ui.Button(canvas, "Spin", 0, 0, 100, 100);
        Ui.Button(canvas, "Hidden", 500, 0, 100, 100).SceneObject.SetActive(false);

        InvalidOperationException error = Assert.Throws<InvalidOperationException>(() => host.Click("Hidden"));

        Assert.Contains("'Hidden'", error.Message);
        Assert.Contains("Screen/Spin", error.Message);
    }

    [Fact]
    public void ListenersCanBeRemovedAndTheEventStillFires()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        Action first = () => log.Add("first");
        Button button = Ui.Button(Ui.Canvas("Screen"), "Spin", 0, 0, 100, 100, first);
        button.AddListener(() => log.Add("second"));
        button.OnClick += () => log.Add("event");

        // With all listeners present a click logs first, second, event; after removing one it logs
        // second, event; after removing all it logs event alone, which gives the six entries
        // below.
        host.Click("Spin");
        button.RemoveListener(first);
        host.Click("Spin");
        button.RemoveAllListeners();
        host.Click("Spin");

        Assert.Equal(new[] { "first", "second", "event", "second", "event", "event" }, log);
    }

    [Fact]
    public void ToggleFlipsOnClickAndShowsItsGraphicWhileOn()
    {
        var host = new HeadlessHost();
        Image background = Ui.Image(Ui.Canvas("Settings"), "Sound", 0, 0, 100, 100);
        Image check = Ui.Image(background.Transform, "Check", 0, 0, 100, 100);
        // The check mark covers the same 100 x 100 area as its parent, so it is taken out of hit
        // testing to leave the click to the background.
        check.RaycastTarget = false;
        ToggleControl toggle = background.SceneObject.AddComponent<ToggleControl>();
        toggle.TargetGraphic = background;
        toggle.Graphic = check;
        var values = new List<bool>();
        toggle.AddListener(values.Add);

        host.Click("Sound");
        // The toggle starts on, so the first click turns it off and reports false; the second
        // reports true.
        Assert.False(toggle.IsOn);
        Assert.False(check.Enabled);
        host.Click("Sound");
        // Turns the toggle off silently: the graphic must still follow, but no third value may
        // reach the listener.
        toggle.SetIsOnWithoutNotify(false);

        Assert.Equal(new[] { false, true }, values);
        Assert.False(check.Enabled);
    }

    [Fact]
    public void HighlightFollowsTheHoveringPointer()
    {
        var host = new HeadlessHost();
        Button button = Ui.Button(Ui.Canvas("Screen"), "Spin", 0, 0, 100, 100);

        host.Scene.Input.QueuePointer(new PointerEvent(PointerEventKind.Move, new Vector2(50, 50)));
        host.Step();
        Assert.Equal(button.HighlightedColor, button.TargetGraphic!.TintMultiplier);
        // The button spans 100 x 100, so this point lies outside it and the tint must return to
        // normal on the next step.
        host.Scene.Input.QueuePointer(new PointerEvent(PointerEventKind.Move, new Vector2(500, 500)));
        host.Step();
        Assert.Equal(button.NormalColor, button.TargetGraphic.TintMultiplier);
    }
}
