/*
 * Runs a 20 by 20 board on which a walker shuttles between two fixed flags while the reader paints
 * walls. Each frame Update paints, then walks, then places the walker's image, so a wall drawn in
 * a frame already counts for that frame's step. Grid changes go through SetCell, which keeps the
 * occupancy values, the cell colours and the walker's current step in agreement, and the caller
 * then replans once for the whole batch. Searches go through Ask, which fills m_path and redraws
 * the line and status from it. Build must come first, as it creates the nodes the rest draws on.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using Korvel.Framework;

namespace Gallery.Pages;

/// <summary>
/// Path finding: a grid the reader draws walls on (press on a cell and drag; a press on a wall erases) and a walker
/// that walks between two flags along the path <see cref="PathFinderAStar"/> finds, asking again at every cell, so a
/// changed grid is a new path at once.
/// </summary>
public sealed class PathFindingPage : GalleryPage
{
    public const int Columns = 20;
    public const int Rows = 20;
    private const float c_cell = 50f;
    private const float c_boardTop = 120f;
    private const float c_cellsPerSecond = 5f;

    private static readonly Vector2 s_flagA = new(1, 2);
    private static readonly Vector2 s_flagB = new(18, 17);
    private static readonly Color s_floor = Ui.Panel;
    private static readonly Color s_wall = Ui.Hex("#7D89B0");

    /// <summary>
    /// Indexed by column, then row, with row 0 at the top; 0 is open and 1 is a wall. ReportState
    /// counts walls by summing the cells, so any other non-zero value would spoil that count.
    /// </summary>
    private readonly int[,] m_grid = new int[Columns, Rows];
    private readonly Image[,] m_cells = new Image[Columns, Rows];
    private readonly PathFinderAStar m_finder = new();
    private readonly List<Vector2> m_path = new();
    /// <summary>
    /// Reused for each drawing of the line: room for a path through all 400 cells plus one leading
    /// point for the walker's own position.
    /// </summary>
    private readonly Vector3[] m_points = new Vector3[(Columns * Rows) + 1];
    private readonly Dictionary<PathFinderHeuristic, Button> m_heuristicButtons = new();
    private PathFinderHeuristic m_heuristic = PathFinderHeuristic.Manhattan;
    private Scene? m_scene;
    private Transform? m_board;
    private Transform? m_walker;
    private LineRenderer? m_line;
    private Text? m_status;

    // The walker leaves m_at for m_next; m_progress runs from 0 to 1 between them.
    private Vector2 m_at = s_flagA;
    private Vector2 m_next = s_flagA;
    private float m_progress;
    private Vector2 m_target = s_flagB;
    /// <summary>
    /// Seconds of rest left at a flag; Walk moves nothing while this is above zero.
    /// </summary>
    private float m_restLeft;
    private int m_arrivals;
    /// <summary>
    /// Counts calls to Replan only, not the searches Walk makes as the walker moves.
    /// </summary>
    private int m_replans;

    // The pointer painting walls, the value it paints and where it was last frame.
    private int m_paintingPointer = -1;
    private int m_paintValue;
    private Vector2 m_lastPaintPoint;

    /// <summary>The cells from the walker's next cell to its flag; empty when there is no way.</summary>
    public IReadOnlyList<Vector2> Path => m_path;

    public override string Name => "PathFinding";

    public override string Title => "Path finding";

    public override string Summary => "PathFinderAStar over an occupancy grid: draw walls with the mouse, the walker replans as you draw.";

    public override void Build(PageContext context)
    {
        m_scene = context.Scene;
        Ui ui = context.Ui;
        float x = 0f;
        foreach (PathFinderHeuristic heuristic in new[] { PathFinderHeuristic.Manhattan, PathFinderHeuristic.Diagonal, PathFinderHeuristic.Euclidean })
        {
            m_heuristicButtons[heuristic] = ui.Button(context.Content, heuristic.ToString(), heuristic.ToString(), x, 0f, 230f, 90f,
                () => SetHeuristic(heuristic), 34, Ui.PanelLight);
            x += 240f;
        }

        ui.Button(context.Content, "Maze", "Maze", 730f, 0f, 130f, 90f, LayMaze, 34);
        ui.Button(context.Content, "ClearWalls", "Clear", 870f, 0f, 130f, 90f, ClearWalls, 34, Ui.Bad);

        m_board = Ui.Node(context.Content, "Board", 0f, c_boardTop, Columns * c_cell, Rows * c_cell);
        Ui.Rect(m_board, "Lines", 0f, 0f, Columns * c_cell, Rows * c_cell, Ui.Background);
        for (int i = 0; i < Columns; i++)
        {
            for (int j = 0; j < Rows; j++)
            {
                // Each rectangle is inset by 2 on every side, so neighbours leave a gap of 4
                // through which the background shows as grid lines.
                m_cells[i, j] = Ui.Rect(m_board, FormattableString.Invariant($"Cell{i}.{j}"), (i * c_cell) + 2f, (j * c_cell) + 2f, c_cell - 4f, c_cell - 4f, s_floor);
            }
        }

        Flag(m_board, "FlagA", s_flagA, Ui.Good);
        Flag(m_board, "FlagB", s_flagB, Ui.Bad);
        m_line = Ui.Node(m_board, "Path", 0f, 0f, Columns * c_cell, Rows * c_cell).SceneObject.AddComponent<LineRenderer>();
        // The points come from Local, in the board's own units, so the line has to read them
        // relative to its node.
        m_line.UseWorldSpace = false;
        m_line.Width = 8f;
        m_line.StartColor = Ui.Accent;
        m_line.EndColor = Ui.Accent.WithAlpha(0.6f);
        m_line.SortingOrder = 1;
        Image walker = Ui.Rect(m_board, "Walker", 0f, 0f, 38f, 38f, Ui.Accent);
        walker.Sprite = context.Assets.Sprite("buttons/round.png");
        m_walker = walker.Transform;

        m_status = ui.Label(context.Content, "Status", string.Empty, 0f, c_boardTop + (Rows * c_cell) + 20f, 1000f, 180f, 34, TextAnchor.UpperLeft);
        ui.Label(context.Content, "Hint", "Press on a cell and drag to draw walls; press on a wall to erase. The walker asks the finder again at every cell: an unchanged grid answers without a search.",
            0f, 1330f, 1000f, 170f, 30, TextAnchor.UpperLeft, Ui.Muted).HorizontalOverflow = HorizontalWrapMode.Wrap;
        // Has to follow the creation of the line and the status text, because the replan it
        // triggers writes to both. That first plan is not the reader's doing, so the counter is
        // set back to zero and the text written again.
        SetHeuristic(m_heuristic);
        m_replans = 0;
        UpdateStatus();
    }

    public override void Update(float deltaTime)
    {
        if (m_board is null)
        {
            return;
        }

        Paint();
        Walk(deltaTime);
        PlaceWalker();
    }

    public override void ReportState(JsonObject state)
    {
        int walls = 0;
        foreach (int cell in m_grid)
        {
            walls += cell;
        }

        state["heuristic"] = m_heuristic.ToString();
        state["walls"] = walls;
        state["pathFound"] = m_path.Count > 0;
        state["pathCells"] = m_path.Count;
        state["pathCost"] = Math.Round(PathCost(), 2);
        state["expanded"] = m_finder.Search.ExpandedCount;
        state["replans"] = m_replans;
        state["arrivals"] = m_arrivals;
        // The cell the walker last left, even when it is already nearer to the next one.
        state["walker"] = new JsonArray((int)m_at.X, (int)m_at.Y);
    }

    /// <summary>The cell under a canvas point, or null outside the board.</summary>
    public Vector2? CellAt(Vector2 canvasPoint)
    {
        (Vector2 min, Vector2 max) = Ui.CanvasBounds(m_board!);
        Vector2 size = max - min;
        // Dividing by the measured size makes the result independent of how the board is scaled.
        // On a board 1000 wide, a point 125 from the left gives 2.5, so column 2; a point exactly
        // on the right edge gives 20 and is rejected below.
        float column = MathF.Floor((canvasPoint.X - min.X) / size.X * Columns);
        // Canvas y grows upwards while rows count downwards, so the row is measured from the top
        // edge.
        float row = MathF.Floor((max.Y - canvasPoint.Y) / size.Y * Rows);
        return column < 0f || row < 0f || column >= Columns || row >= Rows ? null : new Vector2(column, row);
    }

    /// <summary>The centre of a cell in canvas units, where a press on it lands.</summary>
    public Vector2 CellCentre(int column, int row) =>
        m_board!.TransformPoint(new Vector2((column + 0.5f) * c_cell, -((row + 0.5f) * c_cell)));

    private static void Flag(Transform board, string name, Vector2 cell, Color color) =>
        Ui.Rect(board, name, (cell.X * c_cell) + 6f, (cell.Y * c_cell) + 6f, c_cell - 12f, c_cell - 12f, color);

    /// <summary>
    /// Also runs for a press on the heuristic already chosen, which still counts as a replan.
    /// </summary>
    private void SetHeuristic(PathFinderHeuristic heuristic)
    {
        m_heuristic = heuristic;
        foreach ((PathFinderHeuristic each, Button button) in m_heuristicButtons)
        {
            ((Image)button.TargetGraphic!).Color = each == heuristic ? Ui.ButtonColor : Ui.PanelLight;
        }

        Replan();
    }

    /// <summary>
    /// Column 5 is walled from the top down to row 15 and column 14 from the bottom up to row 4, so
    /// the way bends below the first wall and above the second. Cells that SetCell refuses, such as
    /// the one under the walker, stay open.
    /// </summary>
    private void LayMaze()
    {
        ClearCells();
        for (int j = 0; j < Rows - 4; j++)
        {
            SetCell(5, j, 1);
            SetCell(14, Rows - 1 - j, 1);
        }

        for (int i = 7; i < 13; i++)
        {
            SetCell(i, 9, 1);
        }

        SetCell(9, 10, 1);
        SetCell(9, 11, 1);
        Replan();
    }

    private void ClearWalls()
    {
        ClearCells();
        Replan();
    }

    /// <summary>
    /// Leaves m_path as it was; the caller replans once its whole change is in place.
    /// </summary>
    private void ClearCells()
    {
        for (int i = 0; i < Columns; i++)
        {
            for (int j = 0; j < Rows; j++)
            {
                SetCell(i, j, 0);
            }
        }
    }

    // The flags and the cell the walker is on stay open; a wall drawn on the cell it is bound for turns it back.
    private bool SetCell(int column, int row, int value)
    {
        var cell = new Vector2(column, row);
        // The walker counts as being on whichever end of its step is nearer, so a wall can close
        // the cell behind it once it is halfway.
        Vector2 occupied = m_progress < 0.5f ? m_at : m_next;
        // Returns false when nothing changes, which lets Paint skip the search. Erasing is never
        // refused; only walls are kept off the protected cells.
        if (m_grid[column, row] == value || (value != 0 && (cell == s_flagA || cell == s_flagB || cell == occupied)))
        {
            return false;
        }

        m_grid[column, row] = value;
        m_cells[column, row].Color = value == 0 ? s_floor : s_wall;
        if (value != 0 && cell == m_next && m_next != m_at)
        {
            (m_at, m_next) = (m_next, m_at);
            // Swapping the ends and mirroring the progress keeps the walker where it stands: 0.3
            // of the way from A to B becomes 0.7 of the way from B to A. A is then still the
            // nearer end, so it stays protected.
            m_progress = 1f - m_progress;
        }

        return true;
    }

    private void Paint()
    {
        IReadOnlyList<TouchPoint> touches = m_scene!.Input.Touches;
        bool changed = false;
        for (int t = 0; t < touches.Count; t++)
        {
            TouchPoint touch = touches[t];
            // A stroke can only start with a press inside the board; one that begins outside is
            // ignored even if it is dragged in.
            if (m_paintingPointer < 0 && touch.Phase == TouchPhase.Began && CellAt(touch.Position) is Vector2 first)
            {
                m_paintingPointer = touch.PointerId;
                // Chosen once from the first cell and kept for the whole stroke, so a drag that
                // starts on open floor never erases the walls it crosses.
                m_paintValue = m_grid[(int)first.X, (int)first.Y] == 0 ? 1 : 0;
                m_lastPaintPoint = touch.Position;
                changed |= SetCell((int)first.X, (int)first.Y, m_paintValue);
                continue;
            }

            if (touch.PointerId != m_paintingPointer)
            {
                continue;
            }

            // Every cell the pointer crossed since last frame, so a quick stroke leaves no gaps.
            float distance = Vector2.Distance(m_lastPaintPoint, touch.Position);
            // Samples lie at most a quarter of a cell (12.5 units) apart: a move of 100 units
            // takes 8 steps. The minimum of 1 keeps the division below valid for a pointer that
            // did not move.
            int steps = Math.Max(1, (int)MathF.Ceiling(distance / (c_cell * 0.25f)));
            for (int s = 1; s <= steps; s++)
            {
                // Samples outside the board are skipped without ending the stroke, so it resumes
                // when the pointer comes back.
                if (CellAt(Vector2.Lerp(m_lastPaintPoint, touch.Position, s / (float)steps)) is Vector2 cell)
                {
                    changed |= SetCell((int)cell.X, (int)cell.Y, m_paintValue);
                }
            }

            m_lastPaintPoint = touch.Position;
            // Checked after painting, so the last stretch before the release is drawn too.
            if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                m_paintingPointer = -1;
            }
        }

        // One search for the frame, however many cells the strokes changed.
        if (changed)
        {
            Replan();
        }
    }

    // A new grid or heuristic: the way on from the cell the walker is bound for.
    private void Replan()
    {
        m_replans++;
        // A step under way is finished first, so the search starts where that step ends rather
        // than at m_at.
        Ask(m_next);
    }

    // The path drawn starts at the walker and goes on through the cells the finder gives.
    private void Ask(Vector2 from)
    {
        m_finder.FindPath(m_grid, from, m_target, m_heuristic, m_path);
        if (m_line is null)
        {
            return;
        }

        // With no path the count is 0 and the empty span below clears the line; otherwise one
        // point is added for the walker.
        int count = m_path.Count == 0 ? 0 : m_path.Count + 1;
        if (count > 0)
        {
            m_points[0] = Local(Vector2.Lerp(m_at, m_next, m_progress));
            for (int i = 0; i < m_path.Count; i++)
            {
                m_points[i + 1] = Local(m_path[i]);
            }
        }

        m_line.SetPositions(m_points.AsSpan(0, count));
        UpdateStatus();
    }

    private void Walk(float deltaTime)
    {
        if (m_restLeft > 0f)
        {
            m_restLeft -= deltaTime;
            return;
        }

        // A straight step takes 0.2 seconds at 5 cells a second. A diagonal is √2 times as long,
        // so its progress is slowed to about 0.28 seconds and the speed on the board stays the
        // same.
        m_progress += deltaTime * c_cellsPerSecond * (m_at.X != m_next.X && m_at.Y != m_next.Y ? 1f / MathF.Sqrt(2f) : 1f);
        // Equal ends mean the walker has no step to make, at the start or when no way is open, so
        // it falls through and searches again at once.
        if (m_progress < 1f && m_at != m_next)
        {
            Ask(m_next);
            return;
        }

        // Progress beyond 1 is dropped, so a long frame moves the walker by one cell at most.
        m_at = m_next;
        m_progress = 0f;
        if (m_at == m_target)
        {
            // At a flag: a short rest, then back to the other one.
            m_arrivals++;
            m_target = m_target == s_flagB ? s_flagA : s_flagB;
            m_restLeft = 0.6f;
        }

        Ask(m_at);
        // The first cell of a path is the one it was asked from, so the next step is at index 1.
        // Without a way the walker stays bound for its own cell, and the search repeats each frame
        // until a wall is opened.
        m_next = m_path.Count > 1 ? m_path[1] : m_at;
        if (m_path.Count > 1)
        {
            // The search above only chose the step; asking again from its end makes m_path start
            // at the cell the walker is bound for.
            Ask(m_next);
        }
    }

    private void PlaceWalker()
    {
        Vector2 at = Vector2.Lerp(m_at, m_next, m_progress);
        // The walker is 38 wide in a cell of 50, so an offset of 6 centres it; y is negated
        // because rows run downwards.
        m_walker!.AnchoredPosition = new Vector2((at.X * c_cell) + 6f, -((at.Y * c_cell) + 6f));
    }

    /// <summary>
    /// Cell (1, 2) gives (75, -125, 0). Fractional cells work too, which Ask uses for the walker
    /// between two cells.
    /// </summary>
    private static Vector3 Local(Vector2 cell) => new((cell.X + 0.5f) * c_cell, -((cell.Y + 0.5f) * c_cell), 0f);

    /// <summary>
    /// A straight step adds 1 and a diagonal about 1.41, so three cells joined by one of each cost
    /// 2.41. An empty or single-cell path costs 0.
    /// </summary>
    private double PathCost()
    {
        double cost = 0.0;
        for (int i = 1; i < m_path.Count; i++)
        {
            cost += Vector2.Distance(m_path[i - 1], m_path[i]);
        }

        return cost;
    }

    private void UpdateStatus()
    {
        string target = m_target == s_flagB ? "red" : "green";
        m_status!.Value = m_path.Count == 0
            ? $"No way to the {target} flag: the walker waits until you open one."
            : string.Format(CultureInfo.InvariantCulture,
                "To the {0} flag: {1} cells, length {2:0.0}\n{3}: the last search expanded {4} cells\nReplanned {5} for a changed grid or heuristic",
                target, m_path.Count, PathCost(), m_heuristic, m_finder.Search.ExpandedCount,
                m_replans == 1 ? "once" : m_replans + " times");
        m_status.Color = m_path.Count == 0 ? Ui.Bad : Ui.TextColor;
    }
}
