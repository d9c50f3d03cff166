/*
 * Draws a small graph for each easing curve and animates a dot along it. Build samples every curve
 * once, scales it to its plot and keeps the dot together with the value range used. Play starts
 * one tween per dot. Two clocks work together from then on: Update advances m_time, which gives
 * the horizontal position, while the tween's value gives the vertical one. Both use c_duration, so
 * the dot reaches the end of the graph as its tween ends.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using System.Text.Json.Nodes;
using Engine;
using Korvel.Framework;

namespace Gallery.Pages;

/// <summary>Tweens and easing: every curve of <see cref="Ease"/> drawn over time, and a dot per curve that a tween drives along it.</summary>
public sealed class TweensPage : GalleryPage
{
    /// <summary>
    /// Five columns of 200 fill the 1000-wide grid, so the column count and cell width must change
    /// together.
    /// </summary>
    private const int c_columns = 5;
    private const float c_cell = 200f;
    private const float c_row = 196f;
    /// <summary>
    /// Width of a plot; its height is 20 less, 130, worked out separately in DrawCurve and
    /// PlaceDot.
    /// </summary>
    private const float c_plot = 150f;
    /// <summary>
    /// Number of segments; one more sample is taken so that both ends of the curve are included.
    /// </summary>
    private const int c_points = 120;
    private const float c_duration = 1.5f;

    /// <summary>
    /// Low and High are the range its curve was drawn with. The dot must use the same range or it
    /// would leave the line.
    /// </summary>
    private readonly List<(Ease Ease, Transform Dot, float Low, float High)> m_dots = new();
    private readonly List<Tween> m_tweens = new();
    private int m_plays;

    // Seconds into the play, or NaN when no play runs.
    private float m_time = float.NaN;

    public override string Name => "Tweens";

    public override string Title => "Tweens and easing";

    public override string Summary => "Every Ease drawn as a curve over time; Play runs a Tween with each one.";

    /// <summary>The curves a tween can use: every member but the unset and internal ones.</summary>
    public static IReadOnlyList<Ease> Curves { get; } = Array.FindAll(Enum.GetValues<Ease>(),
        ease => ease is not Ease.Unset and not Ease.INTERNAL_Zero and not Ease.INTERNAL_Custom);

    public override void Build(PageContext context)
    {
        Ui ui = context.Ui;
        ui.Button(context.Content, "Play", "Play", 0f, 0f, 240f, 90f, Play);
        ui.Label(context.Content, "Legend", "x: time, y: value; the dot follows its curve", 270f, 0f, 730f, 90f, 32, color: Ui.Muted);
        Transform grid = Ui.Node(context.Content, "Curves", 0f, 100f, 1000f, 1400f);
        for (int i = 0; i < Curves.Count; i++)
        {
            Ease ease = Curves[i];
            // Fills the grid row by row: curve 7 is in column 7 % 5 = 2 and row 7 / 5 = 1, so it
            // sits at x 400, y 196.
            float x = (i % c_columns) * c_cell;
            float y = (i / c_columns) * c_row;
            Ui.Rect(grid, ease + "Cell", x + 4f, y + 4f, c_cell - 8f, c_row - 8f, Ui.Panel);
            ui.Label(grid, ease + "Name", ease.ToString(), x + 12f, y + 8f, c_cell - 24f, 34f, 24, TextAnchor.MiddleLeft, Ui.Muted);
            Transform plot = Ui.Node(grid, ease + "Plot", x + 25f, y + 45f, c_plot, c_plot - 20f);
            (float low, float high) = DrawCurve(plot, ease);
            Image dot = Ui.Rect(plot, "Dot", -8f, 0f, 16f, 16f, Ui.Accent);
            m_dots.Add((ease, dot.Transform, low, high));
            PlaceDot(dot.Transform, 0f, 0f, low, high);
        }
    }

    public override void ReportState(JsonObject state)
    {
        state["curves"] = Curves.Count;
        state["plays"] = m_plays;
        // Follows the page's clock and not the tweens themselves.
        state["playing"] = !float.IsNaN(m_time);
    }

    /// <summary>
    /// Stops the tweens so that they do not go on calling back into a closed page.
    /// </summary>
    public override void Close()
    {
        foreach (Tween tween in m_tweens)
        {
            tween.Stop();
        }
    }

    // Curves that overshoot (back, elastic) are drawn smaller so all of them fits; the lines mark 0 and 1.
    private static (float Low, float High) DrawCurve(Transform plot, Ease ease)
    {
        float height = c_plot - 20f;
        var values = new float[c_points + 1];
        // The range starts at 0 to 1 and can only widen, so the two marker lines are always inside
        // the plot and Scale never divides by zero.
        float low = 0f;
        float high = 1f;
        for (int p = 0; p <= c_points; p++)
        {
            // The cast keeps the number and not the name, so it relies on Ease and Easing giving
            // the same curve the same value.
            values[p] = EasingFunctions.Evaluate((Easing)ease, p / (float)c_points);
            low = MathF.Min(low, values[p]);
            high = MathF.Max(high, values[p]);
        }

        // Rectangles are placed downwards from the top, so the scaled value is subtracted from the
        // height. With a range of 0 to 1, zero lands at 130 - 0 - 1 = 129 and one at 0.
        Ui.Rect(plot, "Zero", 0f, height - (Scale(0f, low, high) * height) - 1f, c_plot, 2f, Ui.Muted.WithAlpha(0.5f));
        Ui.Rect(plot, "One", 0f, height - (Scale(1f, low, high) * height), c_plot, 1f, Ui.Muted.WithAlpha(0.3f));
        LineRenderer line = plot.SceneObject.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.Width = 4f;
        line.StartColor = Ui.TextColor;
        line.EndColor = Ui.Accent;
        line.SortingOrder = 1;
        var points = new Vector3[c_points + 1];
        for (int p = 0; p <= c_points; p++)
        {
            // Line points count upwards, so the bottom of the plot is -height: value 0 in a 0 to 1
            // range gives y -130, value 1 gives 0.
            points[p] = new Vector3(p / (float)c_points * c_plot, -height + (Scale(values[p], low, high) * height), 0f);
        }

        line.SetPositions(points);
        return (low, high);
    }

    /// <summary>
    /// Maps low to 0 and high to 1. For a curve that dips to -0.25 and peaks at 1, the value 0
    /// becomes 0.25 / 1.25 = 0.2.
    /// </summary>
    private static float Scale(float value, float low, float high) => (value - low) / (high - low);

    private static void PlaceDot(Transform dot, float time, float value, float low, float high)
    {
        float height = c_plot - 20f;
        // The 8s are half the dot's size and put its centre on the curve: at 0.75 s the centre is
        // at 75 and the left edge at 67.
        dot.AnchoredPosition = new Vector2((time / c_duration * c_plot) - 8f, -height + (Scale(value, low, high) * height) + 8f);
    }

    private void Play()
    {
        // A second press restarts everything. Old tweens are stopped first, or two of them would
        // move the same dot.
        foreach (Tween running in m_tweens)
        {
            running.Stop();
        }

        m_tweens.Clear();
        m_plays++;
        foreach ((Ease ease, Transform dot, float low, float high) in m_dots)
        {
            m_tweens.Add(Tween.FloatTo(0f, 1f, c_duration, value =>
            {
                // A tween may still call back after its dot has been destroyed, so the dot is
                // checked on each call.
                if (!dot.IsDestroyed)
                {
                    // If Update has already ended the play, m_time is NaN; the tween's last value
                    // is then drawn at the right edge instead of at a NaN position.
                    PlaceDot(dot, float.IsNaN(m_time) ? c_duration : m_time, value, low, high);
                }
            }, ease));
        }

        m_time = 0f;
    }

    public override void Update(float deltaTime)
    {
        // The tweens place the dots: across by this clock, up by their curve.
        if (float.IsNaN(m_time))
        {
            return;
        }

        // Capped so that a long frame cannot carry the dots past the plot: 1.49 + 0.02 becomes
        // 1.5, which ends the play and sets the clock back to NaN.
        m_time = MathF.Min(c_duration, m_time + deltaTime);
        if (m_time >= c_duration)
        {
            m_time = float.NaN;
        }
    }
}
