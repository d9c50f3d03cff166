using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;

namespace Korvel.Framework;

/// <summary>
/// An occupancy grid of a rectangle of the ground: <c>m_partitionsPerUnit</c> cells per world unit, a cell blocked (1)
/// when a collider overlaps its column from 1 unit below the ground to 4 above. Cell (i, j) covers world x from
/// minimum x + i / p to minimum x + (i + 1) / p, and world z likewise from minimum y; its world position is its centre.
/// </summary>
public sealed class WorldGrid : Component
{
    private const float c_columnBottom = -1f;
    private const float c_columnHeight = 5f;

    private List<BoxCollider> m_ignoredColliders = new();
    private Rect m_boundaries;
    private int m_partitionsPerUnit = 1;
    private int[,] m_grid = new int[0, 0];
    private IOccupancyQuery? m_query;

    /// <summary>The occupancy grid, indexed [x, y]; a new array after each <see cref="GenerateGrid"/>.</summary>
    public int[,] grid => m_grid;

    /// <summary>Sets the rectangle (x, y: its minimum on the ground's x and z; width, height in world units), the cells per unit and what is asked about colliders (the scene's box colliders when null), then scans.</summary>
    public void Configure(Rect boundaries, int partitionsPerUnit, IOccupancyQuery? query = null, IEnumerable<BoxCollider>? ignoredColliders = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(partitionsPerUnit, 1);
        m_boundaries = boundaries;
        m_partitionsPerUnit = partitionsPerUnit;
        m_query = query;
        m_ignoredColliders = ignoredColliders is null ? new List<BoxCollider>() : new List<BoxCollider>(ignoredColliders);
        GenerateGrid();
    }

    /// <summary>Samples the ground again, leaving out the ignored colliders (the walker's own, for instance).</summary>
    public void GenerateGrid()
    {
        int p = m_partitionsPerUnit;
        int columns = (int)MathF.Ceiling(m_boundaries.Width * p);
        int rows = (int)MathF.Ceiling(m_boundaries.Height * p);
        var cells = new int[Math.Max(0, columns), Math.Max(0, rows)];
        var wasEnabled = new bool[m_ignoredColliders.Count];
        for (int i = 0; i < m_ignoredColliders.Count; i++)
        {
            wasEnabled[i] = m_ignoredColliders[i].Enabled;
            m_ignoredColliders[i].Enabled = false;
        }

        try
        {
            IOccupancyQuery query = m_query ?? SceneQuery();
            var halfExtents = new Vector3(0.5f / p, c_columnHeight * 0.5f, 0.5f / p);
            for (int i = 0; i < cells.GetLength(0); i++)
            {
                for (int j = 0; j < cells.GetLength(1); j++)
                {
                    Vector3 centre = GetWorldPosition(new Vector2(i, j)) + new Vector3(0f, c_columnBottom + (c_columnHeight * 0.5f), 0f);
                    cells[i, j] = query.IsOccupied(centre, halfExtents) ? 1 : 0;
                }
            }
        }
        finally
        {
            for (int i = 0; i < m_ignoredColliders.Count; i++)
            {
                m_ignoredColliders[i].Enabled = wasEnabled[i];
            }
        }

        m_grid = cells;
    }

    /// <summary>The cell holding a world position (outside the grid when the position is outside the rectangle).</summary>
    public Vector2 GetGridPosition(Vector3 worldPosition) => new(
        MathF.Floor((worldPosition.X - m_boundaries.X) * m_partitionsPerUnit),
        MathF.Floor((worldPosition.Z - m_boundaries.Y) * m_partitionsPerUnit));

    /// <summary>The centre of a cell on the ground (y = 0).</summary>
    public Vector3 GetWorldPosition(Vector2 gridPosition) => new(
        m_boundaries.X + ((MathF.Floor(gridPosition.X) + 0.5f) / m_partitionsPerUnit),
        0f,
        m_boundaries.Y + ((MathF.Floor(gridPosition.Y) + 0.5f) / m_partitionsPerUnit));

    protected override void OnCreate()
    {
        if (m_boundaries.Width > 0f && m_boundaries.Height > 0f)
        {
            GenerateGrid();
        }
    }

    private SceneColliders SceneQuery()
    {
        var colliders = new SceneColliders(Scene);
        colliders.Refresh();
        return colliders;
    }
}
