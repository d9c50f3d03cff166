using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>
/// Steady frames of a screen of 500 UI objects (rows of images, texts and buttons in layout groups),
/// with the draw list built each frame as the desktop host does. A steady frame allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBenchmarks
{
    private const int c_rows = 100;
    private const int c_objectsPerRow = 5;
    public const int ObjectCount = c_rows * c_objectsPerRow;

    private HeadlessHost m_host = null!;
    private DrawList m_drawList = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_host = new HeadlessHost();
        m_drawList = new DrawList();
        var canvas = new SceneObject("Screen");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<PointerReceiver>();
        var list = new SceneObject("List");
        list.Transform.SetParent(canvas.Transform, false);
        list.Transform.SizeDelta = new Vector2(1000, 1800);
        VerticalLayoutGroup column = list.AddComponent<VerticalLayoutGroup>();
        column.ControlChildWidth = true;
        column.ControlChildHeight = true;
        column.Spacing = 2;
        for (int i = 0; i < c_rows; i++)
        {
            var row = new SceneObject("Row" + i);
            row.Transform.SetParent(list.Transform, false);
            HorizontalLayoutGroup rowGroup = row.AddComponent<HorizontalLayoutGroup>();
            rowGroup.ControlChildWidth = true;
            rowGroup.ControlChildHeight = true;
            rowGroup.Spacing = 4;
            Add(row, "Icon").AddComponent<Image>();
            Text label = Add(row, "Label").AddComponent<Text>();
            label.Value = "Item number " + i;
            label.FontSize = 14;
            SceneObject buy = Add(row, "Buy");
            Image buyImage = buy.AddComponent<Image>();
            buy.AddComponent<Button>().TargetGraphic = buyImage;
            Text price = Add(buy, "Price").AddComponent<Text>();
            price.Value = (i * 10).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        for (int i = 0; i < 10; i++)
        {
            Frame();
        }
    }

    [Benchmark(Description = "one frame of 500 UI objects")]
    public int Frame()
    {
        m_host.Step();
        DrawListBuilder.Build(m_host.Scene, m_drawList);
        return m_drawList.Count;
    }

    [Benchmark(Description = "per object", OperationsPerInvoke = ObjectCount)]
    public int FramePerObject() => Frame();

    private static SceneObject Add(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }
}
