using System;
using Engine;

namespace Framework.Engine.Tests.Input;

/// <summary>Calls the given update every frame, as an owner updates its input managers.</summary>
internal sealed class FrameDriver : Component
{
    public Action<float> Tick { get; set; } = _ => { };

    public static void Attach(HeadlessHost host, Action<float> tick)
    {
        var driver = new SceneObject("Driver", host.Scene).AddComponent<FrameDriver>();
        driver.Tick = tick;
        host.Step();
    }

    protected override void OnUpdate(float deltaTime) => Tick(deltaTime);
}
