/*
 * Runs two self-repeating effects on a headless host and checks when, or where, each cycle begins.
 * Each test builds its object from a JSON template, advances the host in fixed steps and records
 * what the effect shows after every step. The recorded series is then compared with times or
 * positions worked out by hand.
 */
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Game.Tests.Widgets;
using Xunit;

namespace Game.Tests.Effects;

public sealed class LoopingEffectsTests
{
    private readonly HeadlessHost m_host = new();

    [Fact]
    public void ABounceFirstPunchesAfterItsInitialDelayThenEveryLoopDelayPlusThePunch()
    {
        BounceEffect bounce = TemplateFixture.Build("""
            { "name": "Tile", "components": [ { "type": "BounceEffect", "rectTransform": { "ref": "" } } ] }
            """, typeof(BounceEffect)).GetComponent<BounceEffect>()!;
        bounce.initialDelay = 5f;
        bounce.loopDelay = 10f;

        const float step = 0.05f;
        var punchStarts = new List<float>();
        BounceEffect.State last = bounce.CurrentState;
        // 560 steps of 0.05 s cover 28 s, enough for the third punch at 26 s but not a fourth near
        // 36.5 s.
        for (int frame = 1; frame <= 560; frame++)
        {
            m_host.Step(step);
            // Only the change into Bouncing counts, so a punch lasting several frames is recorded
            // once.
            if (bounce.CurrentState == BounceEffect.State.Bouncing && last != BounceEffect.State.Bouncing)
            {
                punchStarts.Add(frame * step);
            }

            last = bounce.CurrentState;
        }

        Assert.Equal(3, punchStarts.Count);
        // Each cycle is the 10 s delay plus a 0.5 s punch, giving 5, 15.5 and 26. The tolerance
        // grows by one 0.05 s step per cycle because each phase can end up to a frame late.
        Assert.Equal(5f, punchStarts[0], 0.06f);
        Assert.Equal(15.5f, punchStarts[1], 0.11f);
        Assert.Equal(26f, punchStarts[2], 0.16f);
    }

    [Fact]
    public void ASheenCrossesAtOneRootWidthASecondAndReentersAfterItsDelay()
    {
        SceneObject root = TemplateFixture.Build("""
            {
              "name": "Banner", "transform": { "sizeDelta": [1000, 200] },
              "components": [ { "type": "SheenEffect", "root": { "ref": "" }, "sheens": [ { "ref": "Sheen" } ], "delay": 1 } ],
              "children": [ { "name": "Sheen", "transform": { "sizeDelta": [100, 200], "localZ": 3 }, "components": [ { "type": "Image" } ] } ]
            }
            """, typeof(SheenEffect), typeof(Image));
        Transform sheen = root.Transform.Find("Sheen")!;
        // Y and Z get nonzero values so the loop can show that the sweep changes X alone.
        sheen.LocalPosition = new Vector3(0f, 20f, 3f);

        var xs = new List<float>();
        for (int frame = 0; frame < 11; frame++)
        {
            m_host.Step(0.25f);
            xs.Add(sheen.LocalPosition.X);
            Assert.Equal(20f, sheen.LocalPosition.Y, 3);
            Assert.Equal(3f, sheen.LocalPosition.Z, 3);
        }

        // Past x = 550 (its left edge off the root's right edge) it goes back 1000 + 100 + 1000 × 1.
        float[] expected = { 250, 500, -1350, -1100, -850, -600, -350, -100, 150, 400, -1450 };
        // A 0.25 s step moves 250 units. The third step would reach 750, past 550, so 2100 is
        // subtracted and the overshoot is kept: 750 - 2100 = -1350.
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], xs[i], 2);
        }
    }
}
