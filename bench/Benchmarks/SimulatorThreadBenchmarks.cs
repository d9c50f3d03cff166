using BenchmarkDotNet.Attributes;
using Game.Slots;
using Game.Slots.Simulation;

namespace Benchmarks;

/// <summary>
/// A whole simulator run of the same spins on 1 to 12 threads: the time of a spin, and in the ratio column its share
/// of one thread's (the speed-up is one over it: 0.133 is 7.5 times one thread).
/// </summary>
/// <remarks>
/// The process plays warm code: the compiler's first code, which a lone run of the command also plays for its first
/// half second, is behind by the first measured call. The thread start and the report's merge are in every call.
/// </remarks>
[MemoryDiagnoser]
public class SimulatorThreadBenchmarks
{
    // Five seconds or so on one thread, half a second on twelve: long against what every call pays besides the spins
    // (the tables, about 2 ms; starting the threads, 1 to 10 ms on a busy machine).
    private const long c_spins = 1L << 27;

    private Configuration m_configuration = null!;
    private PayTable m_payTable = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_configuration = new Configuration();
        m_payTable = SpinBenchmarks.ShippedPayTable(m_configuration);
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = (int)c_spins)]
    public long OneThread() => Play(1);

    [Benchmark(OperationsPerInvoke = (int)c_spins)]
    public long TwoThreads() => Play(2);

    [Benchmark(OperationsPerInvoke = (int)c_spins)]
    public long FourThreads() => Play(4);

    [Benchmark(OperationsPerInvoke = (int)c_spins)]
    public long EightThreads() => Play(8);

    [Benchmark(OperationsPerInvoke = (int)c_spins)]
    public long TwelveThreads() => Play(12);

    private long Play(int threads) =>
        SlotSimulator.Run(m_configuration, m_payTable, new SimulationSettings(c_spins, m_configuration.initialBet, 0, 1, threads)).Coins;
}
