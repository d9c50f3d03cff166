/*
 * Checks how layout groups place and size children, when layout runs again, and that a root canvas
 * takes the reference size. Layout happens in host.Step, so tests build a tree, step, and then
 * read world rectangles. The placement cases come from Cases, whose entries pair a group built by
 * Row, Column, Grid or Balanced with expected rectangles, and Arrange produces the actual ones.
 * SizeProbe reveals whether a step laid out again by counting reads of its preferred height. World
 * y grows upwards, so a first row or child at the top has the largest y.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Engine;
using Xunit;

namespace Engine.Tests.UI;

public sealed class LayoutGroupTests
{
    /// <summary>Lays out a group with children of the given sizes and returns their world rectangles as "x,y,w,h".</summary>
    private static string[] Arrange(Vector2 groupSize, Vector2 childSize, int children, Func<SceneObject, LayoutGroup> addGroup)
    {
        var host = new HeadlessHost();
        Transform group = Ui.Rect(Ui.Canvas("Screen"), "Group", 0, 0, groupSize.X, groupSize.Y);
        addGroup(group.SceneObject);
        var items = new List<Transform>();
        for (int i = 0; i < children; i++)
        {
            // All children start at the same position, so any spread in the results comes from the
            // group.
            items.Add(Ui.Rect(group, "Child" + i, 0, 0, childSize.X, childSize.Y));
        }

        host.Step();
        var rects = new string[items.Count];
        for (int i = 0; i < items.Count; i++)
        {
            Rect r = items[i].WorldRect;
            // The invariant culture keeps the decimal point the same on machines with other
            // regional settings; values are rounded to one decimal.
            rects[i] = string.Create(CultureInfo.InvariantCulture, $"{r.X:0.#},{r.Y:0.#},{r.Width:0.#},{r.Height:0.#}");
        }

        return rects;
    }

    public static IEnumerable<object[]> Cases()
    {
        // 10 on the left and right, 5 at the top and bottom.
        var padding = new RectPadding(10, 10, 5, 5);
        // x starts at the padding and advances by width plus spacing: 10, 130, 250. y is 100 - 5 -
        // 50 = 45.
        yield return Case("row, upper left", new(600, 100), new(100, 50), 3, o => Row(o, padding, TextAnchor.UpperLeft),
            "10,45,100,50", "130,45,100,50", "250,45,100,50");
        // The row needs 3 x 100 + 2 x 20 = 340 of the 580 inside the padding. Half of the spare
        // 240 plus the padding gives x = 130; vertically, 5 + (90 - 50) / 2 = 25.
        yield return Case("row, middle centre", new(600, 100), new(100, 50), 3, o => Row(o, padding, TextAnchor.MiddleCenter),
            "130,25,100,50", "250,25,100,50", "370,25,100,50");
        // The children share the inner width less spacing, (580 - 40) / 3 = 180, and take the full
        // inner height of 90, so their own 100 x 50 no longer matters.
        yield return Case("row, controlled and expanded", new(600, 100), new(100, 50), 3, o =>
            {
                HorizontalLayoutGroup g = Row(o, padding, TextAnchor.UpperLeft);
                g.ControlChildWidth = true;
                g.ControlChildHeight = true;
                g.ChildForceExpandWidth = true;
                g.ChildForceExpandHeight = true;
                return g;
            },
            "10,5,180,90", "210,5,180,90", "410,5,180,90");
        // The first child touches the top, 600 - 100 = 500, and each next one is 110 lower.
        yield return Case("column, upper left", new(100, 600), new(80, 100), 3, o => Column(o, TextAnchor.UpperLeft),
            "0,500,80,100", "0,390,80,100", "0,280,80,100");
        // Order still runs downwards: the last child rests on the bottom at y = 0 and the first is
        // at 220. x is 100 - 80 = 20.
        yield return Case("column, lower right", new(100, 600), new(80, 100), 3, o => Column(o, TextAnchor.LowerRight),
            "20,220,80,100", "20,110,80,100", "20,0,80,100");
        // Three cells need 320 and four would need 430, more than 400, so the grid wraps after
        // three. Cells are 100 x 100 whatever the children's own 10 x 10.
        yield return Case("grid, flexible columns", new(400, 400), new(10, 10), 5, o => Grid(o, GridConstraint.Flexible, 0),
            "0,300,100,100", "110,300,100,100", "220,300,100,100", "0,190,100,100", "110,190,100,100");
        // A third column would fit, but the constraint wraps after two, which leaves the fifth
        // child alone at y = 80.
        yield return Case("grid, two columns", new(400, 400), new(10, 10), 5, o => Grid(o, GridConstraint.FixedColumnCount, 2),
            "0,300,100,100", "110,300,100,100", "0,190,100,100", "110,190,100,100", "0,80,100,100");
        // The row is 320 wide and 100 high, so centring gives x = (400 - 320) / 2 = 40 and y =
        // (400 - 100) / 2 = 150.
        yield return Case("grid, one row, centred", new(400, 400), new(10, 10), 3, o =>
            {
                GridLayoutGroup g = Grid(o, GridConstraint.FixedRowCount, 1);
                g.ChildAlignment = TextAnchor.MiddleCenter;
                return g;
            },
            "40,150,100,100", "150,150,100,100", "260,150,100,100");
        // Balancing gives rows of 2 and 2 instead of 3 and 1. A row of two is 210 wide, so it
        // starts at (400 - 210) / 2 = 95.
        yield return Case("grid, four in balanced rows of three", new(400, 400), new(10, 10), 4, o => Balanced(o, 3),
            "95,300,100,100", "205,300,100,100", "95,190,100,100", "205,190,100,100");
        // Rows of 3, 2 and 2 rather than 3, 3 and 1; full rows start at 40 and rows of two at 95.
        yield return Case("grid, seven in balanced rows of three", new(400, 400), new(10, 10), 7, o => Balanced(o, 3),
            "40,300,100,100", "150,300,100,100", "260,300,100,100", "95,190,100,100", "205,190,100,100", "95,80,100,100", "205,80,100,100");
        // Already 3 and 2, so balancing has nothing to move and the shorter row is just centred.
        yield return Case("grid, five in balanced rows of three", new(400, 400), new(10, 10), 5, o => Balanced(o, 3),
            "40,300,100,100", "150,300,100,100", "260,300,100,100", "95,190,100,100", "205,190,100,100");
    }

    /// <summary>
    /// Here columns is the upper limit for a row. The centred alignment makes a short row visible
    /// in the results by its larger starting x.
    /// </summary>
    private static GridLayoutGroup Balanced(SceneObject o, int columns)
    {
        GridLayoutGroup g = Grid(o, GridConstraint.FixedColumnCount, columns);
        g.ChildAlignment = TextAnchor.UpperCenter;
        g.BalanceRows = true;
        return g;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void GroupsPlaceTheirChildren(string name, Vector2 groupSize, Vector2 childSize, int children, Func<SceneObject, LayoutGroup> addGroup, string[] expected)
    {
        // Catches a case whose expected list does not match its child count, and names it, before
        // the rectangles are compared.
        Assert.True(expected.Length == children, name);
        Assert.Equal(expected, Arrange(groupSize, childSize, children, addGroup));
    }

    [Fact]
    public void InactiveAndIgnoringChildrenAreSkippedAndAFitterGrowsTheGroup()
    {
        var host = new HeadlessHost();
        Transform column = Ui.Rect(Ui.Canvas("Screen"), "Log", 0, 0, 300, 10);
        VerticalLayoutGroup group = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Spacing = 10;
        group.ControlChildHeight = true;
        group.ChildForceExpandHeight = false;
        // The fitter sets the column's height from its content, so the starting height of 10 does
        // not limit the children.
        column.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        Transform first = Ui.Rect(column, "First", 0, 0, 300, 10);
        first.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 100;
        Transform hidden = Ui.Rect(column, "Hidden", 0, 0, 300, 10);
        hidden.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 500;
        hidden.SceneObject.SetActive(false);
        Transform free = Ui.Rect(column, "Free", 0, 0, 300, 77);
        free.SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        Text line = Ui.Rect(column, "Line", 0, 0, 300, 10).SceneObject.AddComponent<Text>();
        line.Value = "one two";
        line.FontSize = 20;

        host.Step();

        // 100 for First, 10 spacing and 20 for one line of text. Hidden's 500 and Free's 77 must
        // add neither height nor spacing.
        Assert.Equal(130f, column.Size.Y, 3);
        // First at the top edge and Line at the bottom edge show that the column fits its laid-out
        // children exactly.
        Assert.Equal(column.WorldRect.YMax, first.WorldRect.YMax, 3);
        Assert.Equal(column.WorldRect.Y, line.Transform.WorldRect.Y, 3);
        Assert.Equal(20f, line.Transform.Size.Y, 3);
        Assert.Equal(77f, free.Size.Y, 3);

        // Growing the text grows the column in the next layout; a settled layout changes nothing.
        line.Value = "one two three four five six seven eight nine ten eleven twelve thirteen";
        host.Step();
        // First and the spacing still take 110; the longer text wraps to three lines of 20, for
        // 170 in total.
        Assert.Equal(110f + (3 * 20f), column.Size.Y, 3);
        // Version serves as a change marker: a step with nothing to do must leave it untouched, or
        // a settled screen would keep reporting changes.
        int version = column.Version;
        host.Step();
        Assert.Equal(version, column.Version);
    }

    /// <summary>
    /// Each entry holds a label, a change to the column or its child, and whether that change must
    /// cause another layout.
    /// </summary>
    public static TheoryData<string, Action<Transform, Transform>, bool> Changes => new()
    {
        // Layout reads sizes and positions only, so turning or scaling leaves it settled.
        { "a punch on the child", (_, child) => child.LocalScale = new Vector3(1.3f, 1.3f, 1f), false },
        { "a turn of the column", (column, _) => column.LocalEulerAngles = new Vector3(0f, 0f, 30f), false },
        { "a scale of the canvas", (column, _) => column.Parent!.LocalScale = new Vector3(0.5f, 0.5f, 1f), false },
        { "the column's size", (column, _) => column.SizeDelta += new Vector2(40f, 0f), true },
        { "the child's position", (_, child) => child.AnchoredPosition += new Vector2(0f, 15f), true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void OnlyRectangleChangesLayTheScreenOutAgain(string change, Action<Transform, Transform> apply, bool laysOut)
    {
        var host = new HeadlessHost();
        Transform column = Ui.Rect(Ui.Canvas("Screen"), "Column", 100, 100, 300, 600);
        VerticalLayoutGroup group = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        // Makes the group depend on the child's preferred height, which is what lets SizeProbe
        // notice a layout.
        group.ControlChildHeight = true;
        SizeProbe probe = Ui.Rect(column, "Child", 0, 0, 300, 50).SceneObject.AddComponent<SizeProbe>();
        host.Step();
        host.Step();
        // The baseline is taken after two steps, so reads made by the initial layout do not count
        // as a reaction to the change.
        int reads = probe.Reads;
        Rect before = probe.Transform.WorldRect;

        apply(column, probe.Transform);
        host.Step();

        // Compares with "more than before" and not an exact number, so the test does not depend on
        // how often one layout reads the height.
        Assert.True(laysOut == (probe.Reads > reads), change);
        if (!laysOut)
        {
            // The world still sees the turn or scale: drawing and hit testing follow it.
            Assert.NotEqual(before, probe.Transform.WorldRect);
        }
    }

    [Fact]
    public void RootCanvasCoversTheReferenceCanvas()
    {
        var host = new HeadlessHost();
        var canvas = new SceneObject("Screen");
        canvas.AddComponent<Canvas>();
        // A deliberately wrong size that the step must replace with the full 1080 x 1920.
        canvas.Transform.SizeDelta = new Vector2(5, 5);

        host.Step();

        Assert.Equal(new Rect(0, 0, 1080, 1920), canvas.Transform.WorldRect);
    }

    /// <summary>
    /// Packs the arguments in the parameter order of GroupsPlaceTheirChildren, since xUnit matches
    /// them by position. The expected strings stay together as one array argument.
    /// </summary>
    private static object[] Case(string name, Vector2 size, Vector2 child, int count, Func<SceneObject, LayoutGroup> add, params string[] expected) =>
        new object[] { name, size, child, count, add, expected };

    /// <summary>
    /// Expansion is switched off so that children keep their size and spacing stays at 20; the
    /// expanded case turns it back on for itself.
    /// </summary>
    private static HorizontalLayoutGroup Row(SceneObject o, RectPadding padding, TextAnchor alignment)
    {
        HorizontalLayoutGroup g = o.AddComponent<HorizontalLayoutGroup>();
        g.Padding = padding;
        g.Spacing = 20;
        g.ChildAlignment = alignment;
        g.ChildForceExpandWidth = false;
        g.ChildForceExpandHeight = false;
        return g;
    }

    private static VerticalLayoutGroup Column(SceneObject o, TextAnchor alignment)
    {
        VerticalLayoutGroup g = o.AddComponent<VerticalLayoutGroup>();
        g.Spacing = 10;
        g.ChildAlignment = alignment;
        g.ChildForceExpandWidth = false;
        g.ChildForceExpandHeight = false;
        return g;
    }

    private static GridLayoutGroup Grid(SceneObject o, GridConstraint constraint, int count)
    {
        GridLayoutGroup g = o.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(100, 100);
        g.Spacing = new Vector2(10, 10);
        g.Constraint = constraint;
        // Flexible grids pass 0, which leaves the component's own ConstraintCount in place.
        if (count > 0)
        {
            g.ConstraintCount = count;
        }

        return g;
    }

    /// <summary>A graphic that counts how often layout asks for its preferred size.</summary>
    private sealed class SizeProbe : Graphic
    {
        /// <summary>
        /// Grows with each read of PreferredHeight, so tests compare two readings instead of
        /// relying on a single value.
        /// </summary>
        public int Reads { get; private set; }

        public override float PreferredHeight
        {
            get
            {
                // The getter has a side effect on purpose: the returned height stays at 80, so
                // repeated reads cannot themselves change the layout.
                Reads++;
                return 80f;
            }
        }
    }
}
