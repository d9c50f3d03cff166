/*
 * Checks effects that turn scene objects over time: a clock hand, god rays and a component that
 * rotates about its own axes. Scene tests build objects from JSON with TemplateFixture, advance
 * m_host in frames of 0.05 seconds through Step, then read angles and sorting orders. The rotation
 * tests call RotationComponent.Turn directly with degrees and compare the results as quaternions
 * or plain sums, so they need no frames.
 */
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

        // The checks stand on either side of each tick: none at 0.95 s, one at 1.4 s, still one at
        // 2.25 s and two at 2.65 s. These margins keep small rounding in the summed frame times
        // from deciding the result.
        Step(0.95f);
        Assert.Equal(0f, hand.LocalEulerAngles.Z);
        Step(0.45f);
        Assert.Equal(-90f, hand.LocalEulerAngles.Z, 3);
        Step(0.85f);
        Assert.Equal(-90f, hand.LocalEulerAngles.Z, 3);
        Step(0.4f);

        // A tick changes z alone; the x and y set in the prefab survive.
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

        // After two seconds the children have averaged 30 degrees per second one way and 15 the
        // other. These are local angles, so the root's own 20 degrees, from its rate of 10, do not
        // add to them.
        Assert.Equal(-60f, root.Transform.Find("Cw")!.LocalEulerAngles.Z, 3);
        Assert.Equal(30f, root.Transform.Find("Ccw")!.LocalEulerAngles.Z, 3);
        Assert.Equal(20f, root.Transform.LocalEulerAngles.Z, 3);
        // Init(20) adds 20 to the orders set in the prefab, so 1 becomes 21 and 2, 3, 4 become 22,
        // 23, 24, keeping their relative order.
        Assert.Equal(21, root.GetComponent<Canvas>()!.SortingOrder);
        Assert.Equal(new[] { 22, 23, 24 }, new[] { Order(root, "Cw"), Order(root, "Ccw"), Order(root, "Burst") });
    }

    // A turn about one of the object's own axes leaves that axis where it was, however the object is turned.
    [Theory]
    [InlineData(0f, 0f, 90f, 45f, 0f, 0f)]
    [InlineData(30f, 0f, 0f, 0f, 0f, 60f)]
    [InlineData(20f, 40f, 10f, 0f, 25f, 0f)]
    [InlineData(-35f, 120f, 70f, 10f, 0f, 0f)]
    public void TheRotationTurnsAboutTheObjectsOwnAxes(float x, float y, float z, float turnX, float turnY, float turnZ)
    {
        var start = new System.Numerics.Vector3(x, y, z);
        var turn = new System.Numerics.Vector3(turnX, turnY, turnZ);
        // Each case turns about a single axis, so this gives that unit axis. A zero turn cannot be
        // used here, as normalising it gives NaN.
        System.Numerics.Vector3 axis = System.Numerics.Vector3.Normalize(turn);

        System.Numerics.Vector3 end = RotationComponent.Turn(start, turn);

        System.Numerics.Vector3 before = System.Numerics.Vector3.Transform(axis, Rotation(start));
        System.Numerics.Vector3 after = System.Numerics.Vector3.Transform(axis, Rotation(end));
        Assert.True(System.Numerics.Vector3.Distance(before, after) < 1e-4f, $"the turned axis moved from {before} to {after}");

        // And the object did turn: by the turn's angle about that axis.
        float angle = 2f * System.MathF.Acos(System.Math.Min(1f, System.MathF.Abs(System.Numerics.Quaternion.Dot(Rotation(start), Rotation(end))))) * 180f / System.MathF.PI;
        // The dot product of two unit quaternions is the cosine of half the angle between them.
        // Abs is needed because q and -q are the same rotation, and Min because rounding can lift
        // the value above 1, where Acos gives NaN.
        Assert.Equal(turn.Length(), angle, 2);
    }

    [Fact]
    public void InThePlaneTheTurnsSimplyAdd()
    {
        // The sum stays 370 and is not wrapped to 10, so readers of the angle must accept values
        // past 360.
        Assert.Equal(new System.Numerics.Vector3(0f, 0f, 370f), RotationComponent.Turn(new System.Numerics.Vector3(0f, 0f, 350f), new System.Numerics.Vector3(0f, 0f, 20f)));
    }

    // z first, then x, then y, as the component documents.
    private static System.Numerics.Quaternion Rotation(System.Numerics.Vector3 degrees) =>
        System.Numerics.Quaternion.CreateFromYawPitchRoll(degrees.Y * System.MathF.PI / 180f, degrees.X * System.MathF.PI / 180f, degrees.Z * System.MathF.PI / 180f);

    private static int Order(SceneObject root, string child) => root.Transform.Find(child)!.SceneObject.GetComponent<SpriteRenderer>()!.SortingOrder;

    private void Step(float seconds)
    {
        // Rounds because a quotient such as 0.95f / 0.05f can land just under 19, and the cast
        // alone would drop a frame. Durations should be multiples of 0.05.
        int frames = (int)System.MathF.Round(seconds / 0.05f);
        for (int i = 0; i < frames; i++)
        {
            m_host.Step(0.05f);
        }
    }
}
