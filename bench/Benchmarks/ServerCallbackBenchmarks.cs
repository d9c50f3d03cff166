using BenchmarkDotNet.Attributes;
using Korvel.Framework;

namespace Benchmarks;

/// <summary>What the database callbacks cost a frame: an idle frame's pump (goal: no allocation) and one delivered callback.</summary>
[MemoryDiagnoser]
public class ServerCallbackBenchmarks
{
    private readonly ServerCallbackQueue m_queue = new ServerCallbackQueue();
    private readonly System.Action m_callback = () => { };

    [Benchmark]
    public int IdleFrame() => m_queue.Update();

    [Benchmark]
    public int FrameWithOneCallback()
    {
        m_queue.Post(m_callback);
        return m_queue.Update();
    }
}
