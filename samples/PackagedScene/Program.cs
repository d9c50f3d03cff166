using System;
using System.Numerics;
using Engine;
using Korvel.Framework;

namespace PackagedScene;

/// <summary>
/// A small scene built from the packages alone: a canvas with a button whose clicks count, a framework state
/// that shows the count, and a tween. Headless by default (prints what happened); "--window" opens it on the desktop.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        bool window = args.Length > 0 && args[0] == "--window";
        if (window)
        {
            using var desktop = new Engine.Desktop.DesktopHost(new HostOptions(), new Engine.Desktop.DesktopWindowOptions { Title = "Packaged scene" });
            desktop.Open();
            Build(desktop.Scene);
            desktop.Run();
            return 0;
        }

        var host = new HeadlessHost(new HostOptions { Seed = 1 });
        (Button button, CountState state) = Build(host.Scene);
        host.Step();
        host.Click(button.SceneObject.Name);
        host.Click(button.SceneObject.Name);
        float tweened = 0f;
        Tween.FloatTo(0f, 1f, 0.5f, value => tweened = value, Ease.OutQuad);
        host.RunFor(0.6f);
        Console.WriteLine($"packaged scene: clicks {state.clicks}, tween {tweened:0.0}");
        host.Quit();
        return state.clicks == 2 && tweened == 1f ? 0 : 1;
    }

    private static (Button Button, CountState State) Build(Scene scene)
    {
        scene.MakeActive();
        var canvas = new SceneObject("Canvas", scene);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<PointerReceiver>();
        var press = new SceneObject("Press", scene);
        press.Transform.SetParent(canvas.Transform, false);
        press.Transform.SizeDelta = new Vector2(400f, 200f);
        Image image = press.AddComponent<Image>();
        image.Color = new Color(0.2f, 0.35f, 0.7f);
        Button button = press.AddComponent<Button>();
        button.TargetGraphic = image;

        var machine = new StateMachine();
        var state = new CountState(button);
        machine.PushState(state);
        return (button, state);
    }

    /// <summary>A framework state that counts the button's clicks while it has the focus.</summary>
    private sealed class CountState : State
    {
        private readonly Button m_button;
        private int m_clicks;

        public CountState(Button button) => m_button = button;

        public int clicks => m_clicks;

        protected override void InternalEnter() => m_button.AddListener(OnClick);

        protected override void InternalFocus(bool isFocused)
        {
        }

        protected override void InternalExit() => m_button.RemoveListener(OnClick);

        private void OnClick() => m_clicks++;
    }
}
