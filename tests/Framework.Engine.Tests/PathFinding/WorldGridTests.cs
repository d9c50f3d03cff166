/*
 * Checks WorldGrid, which lays a grid over a rectangle of the ground plane and marks the cells
 * that box colliders cover, and then feeds such a grid to the A* path finder. Grid x follows world
 * x and grid y follows world z; height matters just for deciding whether a collider is in the way.
 * Tests place their colliders in the host's scene first and call Grid last, since the cells are
 * read straight after Configure.
 */
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Korvel.Framework;
using Xunit;

namespace Framework.Engine.Tests.PathFinding;

public sealed class WorldGridTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so colliders from one never
    /// appear in another's scene.
    /// </summary>
    private readonly HeadlessHost m_host = new();

    [Theory]
    [InlineData(1, 0f, 0f)]
    [InlineData(2, 0f, 0f)]
    [InlineData(2, -2.5f, 1.25f)]
    [InlineData(3, 0.7f, -4f)]
    [InlineData(4, 10f, 10f)]
    public void GridAndWorldPositionsRoundTripAndAPointLandsInTheCellHoldingIt(int partitions, float minX, float minY)
    {
        // The area is 3 by 2 units and a cell is 1/partitions wide, so 2 partitions give 6 by 4
        // cells of 0.5.
        WorldGrid world = Grid(new Rect(minX, minY, 3f, 2f), partitions);

        for (int i = 0; i < world.grid.GetLength(0); i++)
        {
            for (int j = 0; j < world.grid.GetLength(1); j++)
            {
                var cell = new Vector2(i, j);
                Vector3 centre = world.GetWorldPosition(cell);
                Assert.Equal(cell, world.GetGridPosition(centre));
                // Half a cell is 0.5/partitions, so 0.49 stays just inside the edge. It goes up in
                // x and down in z to try both directions.
                Assert.Equal(cell, world.GetGridPosition(centre + new Vector3(0.49f / partitions, 0f, -0.49f / partitions)));
            }
        }

        Assert.Equal((3 * partitions, 2 * partitions), (world.grid.GetLength(0), world.grid.GetLength(1)));
    }

    [Fact]
    public void CollidersBlockTheCellsTheyCoverButNotWhenIgnoredDisabledOrAboveTheColumn()
    {
        // With cells of 0.5, the wall spans x 1 to 2 and z 0 to 1, which is columns 2 and 3, rows
        // 0 and 1. Cells that merely touch its edges stay free.
        Collider("Wall", new Vector3(1.5f, 0.5f, 0.5f), new Vector3(1f, 1f, 1f));
        // The other three would block (0, 3), (5, 3) and (0, 0) if they counted. The lamp hangs
        // between 8.5 and 9.5, above the sampled column.
        BoxCollider walker = Collider("Walker", new Vector3(0.25f, 0.5f, 1.75f), new Vector3(0.5f, 1f, 0.5f));
        Collider("Lamp", new Vector3(2.75f, 9f, 1.75f), new Vector3(0.5f, 1f, 0.5f));
        Collider("Off", new Vector3(0.25f, 0.5f, 0.25f), new Vector3(0.5f, 1f, 0.5f)).Enabled = false;

        WorldGrid world = Grid(new Rect(0f, 0f, 3f, 2f), 2, ignored: new[] { walker });

        var blocked = new List<(int, int)>();
        for (int i = 0; i < world.grid.GetLength(0); i++)
        {
            for (int j = 0; j < world.grid.GetLength(1); j++)
            {
                if (world.grid[i, j] != 0)
                {
                    blocked.Add((i, j));
                }
            }
        }

        Assert.Equal(new[] { (2, 0), (2, 1), (3, 0), (3, 1) }, blocked);
        // Being ignored must not leave the collider switched off afterwards.
        Assert.True(walker.Enabled);
    }

    [Fact]
    public void APathIsFoundAroundTheSampledWalls()
    {
        // Blocks column 2 in rows 0 to 2, so the one gap is (2, 3). The way round is 3 up, 4
        // across and 3 down: 10 steps, or 11 cells with the start.
        Collider("Wall", new Vector3(2.5f, 0.5f, 1.5f), new Vector3(1f, 1f, 3f));
        WorldGrid world = Grid(new Rect(0f, 0f, 5f, 4f), 1);

        List<Vector2> path = new PathFinderAStar().GetShortestPath(world.grid, world.GetGridPosition(new Vector3(0.5f, 0f, 0.5f)), world.GetGridPosition(new Vector3(4.5f, 0f, 0.5f)), PathFinderHeuristic.Manhattan);

        Assert.Equal(11, path.Count);
        Assert.Contains(new Vector2(2, 3), path);
    }

    private WorldGrid Grid(Rect boundaries, int partitions, IEnumerable<BoxCollider>? ignored = null)
    {
        WorldGrid world = new SceneObject("World", m_host.Scene).AddComponent<WorldGrid>();
        world.Configure(boundaries, partitions, ignoredColliders: ignored);
        return world;
    }

    private BoxCollider Collider(string name, Vector3 centre, Vector3 size)
    {
        BoxCollider collider = new SceneObject(name, m_host.Scene).AddComponent<BoxCollider>();
        collider.Center = centre;
        collider.Size = size;
        return collider;
    }
}
