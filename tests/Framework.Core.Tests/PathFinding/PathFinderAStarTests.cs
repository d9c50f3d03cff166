/*
 * Checks the A* path finder against an independent search and on small grids worked out by hand.
 * Grids are indexed [x, y], with 0 for a free cell and 1 for a wall. FloodCost computes the
 * cheapest possible cost, while WalkCost verifies the returned path step by step and adds up its
 * cost; the two must agree. The Euclidean heuristic permits diagonal steps, while Manhattan and
 * Diagonal walk along the axes only. Other tests keep one finder across calls, to show that
 * earlier results do not distort later ones.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Korvel.Framework;
using Xunit;

namespace Framework.Core.Tests.PathFinding;

public sealed class PathFinderAStarTests
{
    [Theory]
    [InlineData(8, 0.0, PathFinderHeuristic.Manhattan, 1)]
    [InlineData(20, 0.2, PathFinderHeuristic.Manhattan, 2)]
    [InlineData(20, 0.35, PathFinderHeuristic.Diagonal, 3)]
    [InlineData(40, 0.3, PathFinderHeuristic.Euclidean, 4)]
    [InlineData(64, 0.45, PathFinderHeuristic.Manhattan, 5)]
    [InlineData(64, 0.25, PathFinderHeuristic.Euclidean, 6)]
    [InlineData(33, 0.4, PathFinderHeuristic.Diagonal, 7)]
    [InlineData(2100, 0.2, PathFinderHeuristic.Manhattan, 8)]
    public void PathsAreAsShortAsAFloodFindsAndWalkOnlyFreeCells(int size, double density, PathFinderHeuristic heuristic, int seed)
    {
        // A fixed seed repeats the same grids and endpoints on every run, so a failure can be
        // reproduced.
        var random = new System.Random(seed);
        // The grid of 2100 by 2100 has over four million cells, so it is searched once, from
        // corner to corner.
        int pairs = size > 200 ? 1 : 30;
        for (int pair = 0; pair < pairs; pair++)
        {
            int[,] grid = RandomGrid(size, size, density, random);
            (int x, int y) from = size > 200 ? (0, 0) : (random.Next(size), random.Next(size));
            (int x, int y) to = size > 200 ? (size - 1, size - 1) : (random.Next(size), random.Next(size));
            // Only the start is cleared. The goal may fall on a wall, which the flood reports as
            // infinity and the finder as an empty path.
            grid[from.x, from.y] = 0;
            double expected = FloodCost(grid, from, to, heuristic == PathFinderHeuristic.Euclidean);

            List<Vector2> path = new PathFinderAStar().GetShortestPath(grid, new Vector2(from.x, from.y), new Vector2(to.x, to.y), heuristic);

            // For equal endpoints the flood gives 0, but the finder returns no positions at all,
            // not even the start.
            if (from == to || double.IsPositiveInfinity(expected))
            {
                Assert.Empty(path);
                continue;
            }

            Assert.Equal(new Vector2(from.x, from.y), path[0]);
            Assert.Equal(new Vector2(to.x, to.y), path[^1]);
            // Costs are compared rather than cells, because several paths can be equally short.
            // Nine decimals absorb the rounding of summed square roots.
            Assert.Equal(expected, WalkCost(grid, path, heuristic == PathFinderHeuristic.Euclidean), 9);
        }
    }

    [Fact]
    public void AnOpenGridIsCrossedAlongTheAxesOrStraightAcrossTheDiagonal()
    {
        var grid = new int[3, 3];

        List<Vector2> axes = new PathFinderAStar().GetShortestPath(grid, Vector2.Zero, new Vector2(2, 2), PathFinderHeuristic.Manhattan);
        List<Vector2> octile = new PathFinderAStar().GetShortestPath(grid, Vector2.Zero, new Vector2(2, 2), PathFinderHeuristic.Diagonal);
        List<Vector2> straight = new PathFinderAStar().GetShortestPath(grid, Vector2.Zero, new Vector2(2, 2), PathFinderHeuristic.Euclidean);

        // Four steps visit five positions, as the start is included.
        Assert.Equal(5, axes.Count);
        Assert.Equal(4.0, WalkCost(grid, axes, diagonal: false));
        // Despite its name, the Diagonal heuristic yields a path without diagonal steps, hence the
        // same cost of 4.
        Assert.Equal(4.0, WalkCost(grid, octile, diagonal: false));
        Assert.Equal(new[] { Vector2.Zero, Vector2.One, new Vector2(2, 2) }, straight);
    }

    [Theory]
    [InlineData("x.", new[] { 0, 0, 0, 1, 1, 1 })] // the wall on one side: round by the other
    [InlineData(".x", new[] { 0, 0, 1, 0, 1, 1 })]
    [InlineData("xx", new int[0])] // walls on both sides close the diagonal
    public void DiagonalStepsDoNotCutTheCornerOfAWall(string walls, int[] expected)
    {
        // walls[0] is the cell (1, 0), walls[1] the cell (0, 1).
        var grid = new int[2, 2];
        grid[1, 0] = walls[0] == 'x' ? 1 : 0;
        grid[0, 1] = walls[1] == 'x' ? 1 : 0;

        // With one wall the way round costs 2 instead of 1.41; with two walls no step out of the
        // start is left.
        List<Vector2> path = new PathFinderAStar().GetShortestPath(grid, Vector2.Zero, Vector2.One, PathFinderHeuristic.Euclidean);

        Assert.Equal(Positions(expected), path);
    }

    [Theory]
    [InlineData(2, 2)] // the goal's own cell is blocked
    [InlineData(4, 0)] // the goal is walled off
    public void AGoalThatCannotBeStoodOnIsNotReached(int x, int y)
    {
        // The last string is y = 0, so (4, 0) has walls at (3, 0), (3, 1) and (4, 1), its only
        // neighbours, while (2, 2) is a wall itself.
        int[,] grid = Parse(
            ".....",
            ".....",
            "..x..",
            "...xx",
            "...x.");

        foreach (PathFinderHeuristic heuristic in Enum.GetValues<PathFinderHeuristic>())
        {
            Assert.Empty(new PathFinderAStar().GetShortestPath(grid, Vector2.Zero, new Vector2(x, y), heuristic));
        }
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 1f)]
    [InlineData(-0.5f, 0f, 2f, 2f)]
    [InlineData(0f, 0f, 3f, 0f)]
    [InlineData(0f, 0f, 0f, 3.5f)]
    public void TheSamePointOrAPointOutsideTheGridHasNoPath(float fromX, float fromY, float toX, float toY)
    {
        // A grid of size 3 has cells 0 to 2, so 3 is already outside. A plain cast to int would
        // turn -0.5 into cell 0, so that case shows the range is checked on the position itself.
        Assert.Empty(new PathFinderAStar().GetShortestPath(new int[3, 3], new Vector2(fromX, fromY), new Vector2(toX, toY), PathFinderHeuristic.Manhattan));
    }

    [Fact]
    public void AWalkerAskingFromItsNextCellGetsTheRestOfThePathAndItsCopyIsItsOwn()
    {
        var grid = new int[1, 5];
        var finder = new PathFinderAStar();
        var goal = new Vector2(0, 4);

        List<Vector2> first = finder.GetShortestPath(grid, Vector2.Zero, goal, PathFinderHeuristic.Manhattan);
        // Emptying the returned list must not reach anything the finder keeps, or the next call
        // would come back empty.
        first.Clear();
        List<Vector2> again = finder.GetShortestPath(grid, Vector2.Zero, goal, PathFinderHeuristic.Manhattan);
        // The start is now the second cell of the earlier path, so the answer is that path without
        // its first position.
        List<Vector2> next = finder.GetShortestPath(grid, new Vector2(0, 1), goal, PathFinderHeuristic.Manhattan);

        Assert.Equal(Positions(new[] { 0, 0, 0, 1, 0, 2, 0, 3, 0, 4 }), again);
        Assert.Equal(Positions(new[] { 0, 1, 0, 2, 0, 3, 0, 4 }), next);
    }

    [Fact]
    public void AChangedGridIsSearchedAgainInsteadOfReusingTheOldPath()
    {
        int[,] grid = Parse(
            ".....",
            ".xxx.",
            ".....");
        var finder = new PathFinderAStar();
        var from = new Vector2(0, 1);
        var to = new Vector2(4, 1);
        // One step up or down, four across and one back make six steps, so seven positions.
        Assert.Equal(7, finder.GetShortestPath(grid, from, to, PathFinderHeuristic.Manhattan).Count);

        // A wall on the path walked so far: the walker at its second cell is sent round it.
        List<Vector2> walked = finder.GetShortestPath(grid, from, to, PathFinderHeuristic.Manhattan);
        // The same array is altered in place, so the finder cannot notice the change by comparing
        // references.
        grid[(int)walked[3].X, (int)walked[3].Y] = 1;
        List<Vector2> detour = finder.GetShortestPath(grid, walked[1], to, PathFinderHeuristic.Manhattan);
        Assert.DoesNotContain(walked[3], detour);
        // From its second cell the walker goes back two cells, four across on the other side and
        // one to the goal: seven steps, eight positions.
        Assert.Equal(8, detour.Count);

        // The wall in the middle taken away: the straight way is found.
        grid[1, 1] = grid[2, 1] = grid[3, 1] = 0;
        // Four cells across and one up or down are five steps, so six positions.
        Assert.Equal(6, finder.GetShortestPath(grid, walked[1], to, PathFinderHeuristic.Manhattan).Count);
    }

    /// <summary>
    /// Positions are cut down to cells first: (1.9, 1.2) and (4.5, 5) become (1, 1) and (4, 5), 3
    /// and 4 apart. Manhattan gives 3 + 4 = 7 and Euclidean the square root of 9 + 16 = 5. Diagonal
    /// replaces three pairs of straight steps with diagonal ones, about 5.24. A value outside the
    /// enum gives infinity.
    /// </summary>
    [Theory]
    [InlineData(PathFinderHeuristic.Manhattan, 7.0)]
    [InlineData(PathFinderHeuristic.Diagonal, 7.0 - (3 * (2 - 1.4142135623730951)))]
    [InlineData(PathFinderHeuristic.Euclidean, 5.0)]
    [InlineData((PathFinderHeuristic)9, double.PositiveInfinity)]
    public void HeuristicsEstimateTheWayBetweenCells(PathFinderHeuristic heuristic, double expected)
    {
        Assert.Equal(expected, PathFinderAStar.GetHeuristicValue(new Vector2(1.9f, 1.2f), new Vector2(4.5f, 5f), heuristic), 9);
    }

    /// <summary>Rows from the top: the first string is the highest y.</summary>
    private static int[,] Parse(params string[] rows)
    {
        // The width is taken from the first row, so the rows must be equally long.
        var grid = new int[rows[0].Length, rows.Length];
        for (int row = 0; row < rows.Length; row++)
        {
            for (int x = 0; x < rows[row].Length; x++)
            {
                // Turns the row order round: of three rows, row 0 becomes y = 2.
                grid[x, rows.Length - 1 - row] = rows[row][x] == 'x' ? 1 : 0;
            }
        }

        return grid;
    }

    /// <summary>
    /// Reads the numbers as x, y pairs: { 0, 1, 0, 2 } becomes (0, 1) and (0, 2), and an empty
    /// array gives no positions.
    /// </summary>
    private static Vector2[] Positions(int[] xy)
    {
        var positions = new Vector2[xy.Length / 2];
        for (int i = 0; i < positions.Length; i++)
        {
            positions[i] = new Vector2(xy[2 * i], xy[(2 * i) + 1]);
        }

        return positions;
    }

    private static int[,] RandomGrid(int width, int height, double density, System.Random random)
    {
        var grid = new int[width, height];
        for (int x = 0; x < width; x++)
        {
            for (int y = 0; y < height; y++)
            {
                // NextDouble is at least 0 and below 1, so a density of 0 leaves every cell free.
                grid[x, y] = random.NextDouble() < density ? 1 : 0;
            }
        }

        return grid;
    }

    /// <summary>The cost of a path, failing on a step that is not one cell, enters a wall or cuts a wall's corner.</summary>
    private static double WalkCost(int[,] grid, List<Vector2> path, bool diagonal)
    {
        double cost = 0;
        for (int i = 1; i < path.Count; i++)
        {
            int x = (int)path[i - 1].X;
            int y = (int)path[i - 1].Y;
            int dx = (int)path[i].X - x;
            int dy = (int)path[i].Y - y;
            // Compared with (0, 0) as well, since standing still would otherwise pass as a step.
            Assert.True(Math.Abs(dx) <= 1 && Math.Abs(dy) <= 1 && (dx, dy) != (0, 0), $"step {i} jumps");
            Assert.Equal(0, grid[x + dx, y + dy]);
            if (dx != 0 && dy != 0)
            {
                Assert.True(diagonal, $"step {i} is diagonal");
                // Both cells beside a diagonal step must be free; one wall is enough to forbid it.
                Assert.True(grid[x + dx, y] == 0 && grid[x, y + dy] == 0, $"step {i} cuts a corner");
                cost += Math.Sqrt(2.0);
            }
            else
            {
                cost += 1;
            }
        }

        return cost;
    }

    /// <summary>
    /// The cheapest cost from one cell to another by a flood from the start (a plain breadth-first flood for unit
    /// steps; with diagonals, the same flood repeated until no cell improves); infinity when the goal is out of reach.
    /// </summary>
    private static double FloodCost(int[,] grid, (int x, int y) from, (int x, int y) to, bool diagonal)
    {
        int width = grid.GetLength(0);
        int height = grid.GetLength(1);
        // Walls are never entered below, so a blocked goal would stay at infinity anyway; this
        // saves the flood.
        if (grid[to.x, to.y] != 0)
        {
            return double.PositiveInfinity;
        }

        var cost = new double[width, height];
        for (int x = 0; x < width; x++)
        {
            for (int y = 0; y < height; y++)
            {
                cost[x, y] = double.PositiveInfinity;
            }
        }

        cost[from.x, from.y] = 0;
        var queue = new Queue<(int x, int y)>();
        // Marks the cells waiting in the queue, so that none is in it twice.
        var queued = new bool[width, height];
        queue.Enqueue(from);
        queued[from.x, from.y] = true;
        while (queue.Count > 0)
        {
            (int x, int y) = queue.Dequeue();
            // Cleared on removal, so a cell that is improved later can be queued again. With
            // diagonals this happens: five diagonal steps (7.07) arrive before seven straight ones
            // (7), though they cost more.
            queued[x, y] = false;
            for (int dx = -1; dx <= 1; dx++)
            {
                for (int dy = -1; dy <= 1; dy++)
                {
                    bool isDiagonal = dx != 0 && dy != 0;
                    int nx = x + dx;
                    int ny = y + dy;
                    // The bounds are tested before the grid is read, so the order of these
                    // conditions matters.
                    if ((dx, dy) == (0, 0) || (isDiagonal && !diagonal) || nx < 0 || ny < 0 || nx >= width || ny >= height || grid[nx, ny] != 0)
                    {
                        continue;
                    }

                    if (isDiagonal && (grid[nx, y] != 0 || grid[x, ny] != 0))
                    {
                        continue;
                    }

                    double next = cost[x, y] + (isDiagonal ? Math.Sqrt(2.0) : 1.0);
                    // The margin keeps equal costs summed in a different order from counting as
                    // improvements. A cell not reached yet passes, as infinity less the margin is
                    // still infinity.
                    if (next < cost[nx, ny] - 1e-9)
                    {
                        cost[nx, ny] = next;
                        if (!queued[nx, ny])
                        {
                            queued[nx, ny] = true;
                            queue.Enqueue((nx, ny));
                        }
                    }
                }
            }
        }

        // Still infinity when the flood never reached the goal.
        return cost[to.x, to.y];
    }
}
