/*
 * Tests stat counters and the toggle on object trees built from template text. For counters, a
 * container receives a tween factory and a click callback, and the recording tween logs each
 * request and finishes it at once, so no frames need to run. The toggle test walks through a fixed
 * series of flips and compares the icon and the states its listener heard after them.
 */
using System;
using System.Collections.Generic;
using Engine;
using Korvel.Framework;
using Xunit;

namespace Framework.Engine.Tests.Widgets;

public sealed class StatsAndToggleTests
{
    private readonly HeadlessHost m_host = new();

    [Fact]
    public void ACounterAnimatesThroughItsTweenEvenToTheSameAmountAndPunchesWhereItLands()
    {
        // Both children carry the stat name "Gems", and the container lists "Old" first, which
        // sets up the duplicate name.
        SceneObject root = TemplateFixture.Build("""
            {
              "name": "Store",
              "components": [ { "type": "UIStatsContainer", "uis": [ { "ref": "Old", "component": "UIStat" }, { "ref": "Gems", "component": "UIStat" } ] } ],
              "children": [
                { "name": "Old", "components": [ { "type": "UIStat", "stat": "Gems", "textAmount": { "ref": "Old" } }, { "type": "Text" } ] },
                { "name": "Gems", "components": [ { "type": "UIStat", "stat": "Gems", "textAmount": { "ref": "Gems" } }, { "type": "Text" } ] }
              ]
            }
            """, typeof(UIStatsContainer), typeof(UIStat), typeof(Text));
        var container = root.GetComponent<UIStatsContainer>()!;
        var tweens = new List<RecordingTween>();
        var clicked = new List<string>();
        // The factory runs once per counter in list order, so tweens[0] belongs to "Old" and
        // tweens[1] to "Gems".
        container.Init(() => { var tween = new RecordingTween(); tweens.Add(tween); return tween; }, clicked.Add);
        Text gems = root.Transform.Find("Gems")!.SceneObject.GetComponent<Text>()!;

        container.AnimateAmount("Gems", 30, 30);
        // No counter has the name "Coins", so this call and the next must be ignored without an
        // exception.
        container.AnimateAmount("Coins", 1, 2);
        container.RefreshAmount("Coins", "9");
        root.Transform.Find("Gems")!.SceneObject.GetComponent<UIStat>()!.OnButtonClicked();

        // The later counter of a name wins; the earlier one is never driven.
        Assert.Empty(tweens[0].Calls);
        // Counting from 30 to 30 still starts a tween. The recorder reports 30 twice, for the
        // start and the end, yet only one punch follows, and it comes after the count was
        // requested.
        Assert.Equal(new[] { "FloatTo 30 30 0.5 InOutQuad", "PunchScale Gems 1 1 1 0.5 8 0.7" }, tweens[1].Calls);
        Assert.Equal("30", gems.Value);
        Assert.Equal(new[] { "Gems" }, clicked);
    }

    [Fact]
    public void AToggleFlipsItsImageAndTellsItsListenerEveryState()
    {
        SceneObject root = TemplateFixture.Build("""
            {
              "name": "Music",
              "components": [ { "type": "Button" }, { "type": "Toggle", "isOn": true, "imageDisabled": { "ref": "Off" }, "button": { "ref": "" } } ],
              "children": [ { "name": "Off", "components": [ { "type": "Image" } ] } ]
            }
            """, typeof(Toggle), typeof(Button), typeof(Image));
        var toggle = root.GetComponent<Toggle>()!;
        SceneObject off = root.Transform.Find("Off")!.SceneObject;
        var heard = new List<bool>();
        Action<bool> listener = heard.Add;
        // Adding a listener does not report the current state: the toggle starts on, but the first
        // value heard is false, from the flip.
        toggle.AddToggleListener(listener);

        Assert.False(off.ActiveSelf);
        toggle.Flip();
        Assert.True(off.ActiveSelf);
        root.GetComponent<Button>()!.Press();
        Assert.False(off.ActiveSelf);
        // Repeats the current state without changing it, which gives the second true in the list.
        // The last flip comes after the removal, so it turns the toggle off unheard.
        toggle.BroadcastToggle();
        toggle.RemoveToggleListener(listener);
        toggle.Flip();

        Assert.Equal(new[] { false, true, true }, heard);
        Assert.False(toggle.IsOn);
    }

    /// <summary>Records what a counter asks of its tween and finishes a count at once.</summary>
    private sealed class RecordingTween : ITween
    {
        public List<string> Calls { get; } = new();

        public void FloatTo(float from, float to, float duration, Action<float> updateCallback, Ease ease)
        {
            // Invariant formatting keeps the decimal point, so the expected strings match under
            // any culture.
            Calls.Add(FormattableString.Invariant($"FloatTo {from} {to} {duration} {ease}"));
            // Both ends are reported before this method returns, so the caller's landing code runs
            // inside its own call.
            updateCallback(from);
            updateCallback(to);
        }

        public void PunchScale(object? theObject, int scaleX, int scaleY, int scaleZ, float duration, int vibrato, float elasticity, Action? callback)
        {
            // The punched object must be a Transform, and its name in the log shows which counter
            // was punched.
            Calls.Add(FormattableString.Invariant($"PunchScale {((Transform)theObject!).Name} {scaleX} {scaleY} {scaleZ} {duration} {vibrato} {elasticity}"));
            callback?.Invoke();
        }
    }
}
