/*
 * Checks the quadratic curve twice: as plain arithmetic, and through a scene built from a
 * template, where the renderer samples the curve of three child objects into a LineRenderer on
 * each host step.
 */
using System.Numerics;
using Engine;
using Game.Tests.Widgets;
using Xunit;

namespace Game.Tests.Curves;

public sealed class BezierCurveTests
{
    /// <summary>
    /// Four segments need five points, so index 2 is the middle of the curve (t = 0.5) and index 4
    /// its end.
    /// </summary>
    private const string c_template = """
        {
          "name": "Curve",
          "components": [ { "type": "LineRenderer" }, { "type": "BezierCurveQuadraticLineRenderer", "numSegments": 4 } ],
          "children": [
            { "name": "Start", "transform": { "anchoredPosition": [0, 0] } },
            { "name": "Middle", "transform": { "anchoredPosition": [50, 100] } },
            { "name": "End", "transform": { "anchoredPosition": [100, 0] } }
          ]
        }
        """;

    private readonly HeadlessHost m_host = new();

    [Fact]
    public void TheLineFollowsTheCurveOfItsThreeChildrenAndRedrawsOnlyWhenOneMoves()
    {
        SceneObject root = TemplateFixture.Build(c_template, typeof(LineRenderer), typeof(BezierCurveQuadraticLineRenderer));
        var line = root.GetComponent<LineRenderer>()!;
        Vector3 origin = root.Transform.Position;

        m_host.Step();
        Assert.Equal(5, line.PositionCount);
        // At t = 0.5 the weights are 1/4, 1/2 and 1/4: x = 25 + 25 = 50, y = 100 / 2 = 50.
        Assert.Equal(origin + new Vector3(50f, 50f, 0f), line.GetPosition(2));
        Assert.Equal(origin + new Vector3(100f, 0f, 0f), line.GetPosition(4));
        Assert.Equal(Color.Blue, line.StartColor);
        int drawn = line.Version;
        m_host.Step();
        // An unchanged Version after a step without movement shows that the line was not rebuilt.
        Assert.Equal(drawn, line.Version);

        root.Transform.Find("Middle")!.LocalPosition += new Vector3(0f, 100f, 0f);
        m_host.Step();
        // Middle now stands at y = 200, and half of that is 100.
        Assert.Equal(origin + new Vector3(50f, 100f, 0f), line.GetPosition(2));
    }

    [Fact]
    public void ACurveEvaluatesTheQuadraticBetweenItsPoints()
    {
        var curve = new BezierCurveQuadratic(Vector3.Zero, new Vector3(10f, 20f, 0f), new Vector3(20f, 0f, 4f));

        Assert.Equal(Vector3.Zero, curve.Evaluate(0f));
        // By the same weights z is 4 / 4 = 1.
        Assert.Equal(new Vector3(10f, 10f, 1f), curve.Evaluate(0.5f));
        Assert.Equal(new Vector3(20f, 0f, 4f), curve.Evaluate(1f));
    }
}
