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
    private HeadlessHost m_host = null!;
    private DrawList m_drawList = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_host = new HeadlessHost();
        m_drawList = new DrawList();
        BenchmarkScreens.BuildList();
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

    [Benchmark(Description = "per object", OperationsPerInvoke = BenchmarkScreens.ObjectCount)]
    public int FramePerObject() => Frame();
}
