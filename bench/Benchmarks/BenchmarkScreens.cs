/*
 * Builds a fixed list screen and hands back the components of each row that a benchmark may want
 * to animate. BuildList makes the root canvas, one vertical list and a horizontal group per row,
 * and Add names and parents everything below the root. The texts depend only on the row index, so
 * repeated builds give the same content.
 */
using System.Globalization;
using System.Numerics;
using Engine;

namespace Benchmarks;

/// <summary>The screen the frame benchmarks share: rows of an icon, a label and a buy button, in layout groups.</summary>
internal static class BenchmarkScreens
{
    public const int Rows = 100;
    /// <summary>
    /// Counts the row itself, Icon, Label, Buy and Price, so it must change together with
    /// BuildList. ObjectCount is then 500, which leaves out the canvas and the list.
    /// </summary>
    public const int ObjectsPerRow = 5;
    public const int ObjectCount = Rows * ObjectsPerRow;

    /// <summary>One row's parts, for benchmarks that animate some of them.</summary>
    public readonly record struct Row(Image Icon, Text Label, Button Buy);

    /// <summary>Builds the screen under a new root canvas and returns its rows.</summary>
    public static Row[] BuildList()
    {
        var canvas = new SceneObject("Screen");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<PointerReceiver>();
        SceneObject list = Add(canvas, "List");
        list.Transform.SizeDelta = new Vector2(1000, 1800);
        VerticalLayoutGroup column = list.AddComponent<VerticalLayoutGroup>();
        column.ControlChildWidth = true;
        column.ControlChildHeight = true;
        column.Spacing = 2;
        var rows = new Row[Rows];
        for (int i = 0; i < Rows; i++)
        {
            SceneObject row = Add(list, "Row" + i.ToString(CultureInfo.InvariantCulture));
            HorizontalLayoutGroup rowGroup = row.AddComponent<HorizontalLayoutGroup>();
            rowGroup.ControlChildWidth = true;
            rowGroup.ControlChildHeight = true;
            rowGroup.Spacing = 4;
            Image icon = Add(row, "Icon").AddComponent<Image>();
            Text label = Add(row, "Label").AddComponent<Text>();
            label.Value = "Item number " + i.ToString(CultureInfo.InvariantCulture);
            label.FontSize = 14;
            SceneObject buy = Add(row, "Buy");
            Button button = buy.AddComponent<Button>();
            button.TargetGraphic = buy.AddComponent<Image>();
            // Row 7 shows 70. The price text is not part of Row, so callers get only the icon,
            // label and button.
            Add(buy, "Price").AddComponent<Text>().Value = (i * 10).ToString(CultureInfo.InvariantCulture);
            rows[i] = new Row(icon, label, button);
        }

        return rows;
    }

    public static SceneObject Add(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }
}
