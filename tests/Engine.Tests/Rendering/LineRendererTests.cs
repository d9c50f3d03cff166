/*
 * Checks that a LineRenderer converts its points between local and world space, and that later
 * changes raise its Version.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.Rendering;

public sealed class LineRendererTests
{
    [Fact]
    public void LocalPointsFollowTheObjectAndChangesBumpTheVersion()
    {
        _ = new HeadlessHost();
        var line = new SceneObject("PayLine").AddComponent<LineRenderer>();
        line.Transform.LocalPosition = new Vector3(100f, 200f, 0f);
        line.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        line.SetPositions([new Vector3(0f, 0f, 0f), new Vector3(10f, 5f, 0f)]);
        // Taken after SetPositions, so only the changes made below count towards the final
        // comparison.
        int version = line.Version;

        Assert.Equal(new Vector3(10f, 5f, 0f), line.GetWorldPosition(1));
        line.UseWorldSpace = false;
        // Scale applies before the offset: 10 * 2 + 100 = 120 and 5 * 2 + 200 = 210.
        Assert.Equal(new Vector3(120f, 210f, 0f), line.GetWorldPosition(1));

        line.Width = 8f;
        // Growing from two points to three adds one at the origin.
        line.PositionCount = 3;
        Assert.Equal(Vector3.Zero, line.GetPosition(2));
        Assert.Equal((8f, 8f), (line.StartWidth, line.EndWidth));
        Assert.True(line.Version > version);
    }
}
