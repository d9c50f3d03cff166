using System.Numerics;
using Engine;
using Framework.Engine.Tests.Widgets;
using Korvel.Framework;
using Xunit;

namespace Framework.Engine.Tests.Effects;

public sealed class TurningEffectsTests
{
    private readonly HeadlessHost m_host = new();

    [Fact]
    public void AClockHandTicksAQuarterTurnBackEveryResetTimeAfterItsFirstSecond()
    {
        SceneObject root = TemplateFixture.Build("""
            { "name": "Clock", "components": [ { "type": "UIClock", "hand": { "ref": "Hand" } } ], "children": [ { "name": "Hand", "transform": { "localEulerAngles": [5, 6, 0] } } ] }
            """, typeof(UIClock));
        Transform hand = root.Transform.Find("Hand")!;

        Step(0.95f);
        Assert.Equal(0f, hand.LocalEulerAngles.Z);
        Step(0.45f);
        Assert.Equal(-90f, hand.LocalEulerAngles.Z, 3);
        Step(0.85f);
        Assert.Equal(-90f, hand.LocalEulerAngles.Z, 3);
        Step(0.4f);

        Assert.Equal(new Vector3(5f, 6f, -180f), hand.LocalEulerAngles);
    }

    [Fact]
    public void GodRaysTurnAgainstEachOtherAndLiftAboveTheScreensOrder()
    {
        SceneObject root = TemplateFixture.Build("""
            {
              "name": "Rays",
              "components": [
                { "type": "GodRayEffect2", "godRaysClockwise": { "ref": "Cw" }, "godRaysCounterClockwise": { "ref": "Ccw" } },
                { "type": "RotationComponent", "rate": [0, 0, 10] },
                { "type": "Canvas", "sortingOrder": 1 },
                { "type": "GodRayEffect", "canvasSupernova": { "ref": "" }, "godRays1": { "ref": "Cw" }, "godRays2": { "ref": "Ccw" }, "burst": { "ref": "Burst" } }
              ],
              "children": [
                { "name": "Cw", "components": [ { "type": "SpriteRenderer", "sortingOrder": 2 } ] },
                { "name": "Ccw", "components": [ { "type": "SpriteRenderer", "sortingOrder": 3 } ] },
                { "name": "Burst", "components": [ { "type": "SpriteRenderer", "sortingOrder": 4 } ] }
              ]
            }
            """, typeof(GodRayEffect2), typeof(RotationComponent), typeof(Canvas), typeof(GodRayEffect), typeof(SpriteRenderer));

        root.GetComponent<GodRayEffect>()!.Init(20);
        Step(2f);

        Assert.Equal(-60f, root.Transform.Find("Cw")!.LocalEulerAngles.Z, 3);
        Assert.Equal(30f, root.Transform.Find("Ccw")!.LocalEulerAngles.Z, 3);
        Assert.Equal(20f, root.Transform.LocalEulerAngles.Z, 3);
        Assert.Equal(21, root.GetComponent<Canvas>()!.SortingOrder);
        Assert.Equal(new[] { 22, 23, 24 }, new[] { Order(root, "Cw"), Order(root, "Ccw"), Order(root, "Burst") });
    }

    private static int Order(SceneObject root, string child) => root.Transform.Find(child)!.SceneObject.GetComponent<SpriteRenderer>()!.SortingOrder;

    private void Step(float seconds)
    {
        int frames = (int)System.MathF.Round(seconds / 0.05f);
        for (int i = 0; i < frames; i++)
        {
            m_host.Step(0.05f);
        }
    }
}
