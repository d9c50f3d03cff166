using System;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Threading;

namespace Game.Slots.Simulation;

/// <summary>What to simulate.</summary>
public sealed record SimulationSettings(long Spins, int Bet, int Level, ulong Seed, int Threads);

/// <summary>The totals of a run.</summary>
public sealed class SimulationReport
{
    public SimulationReport(SimulationSettings settings, long[] classCounts, long[] classCoins, long[] winBandCounts, long coins, double sumOfSquares, long largestWin, long firstSpinCoins, TimeSpan elapsed, TimeSpan processorTime)
    {
        Settings = settings;
        ClassCounts = classCounts;
        ClassCoins = classCoins;
        WinBandCounts = winBandCounts;
        Coins = coins;
        SumOfSquares = sumOfSquares;
        LargestWin = largestWin;
        FirstSpinCoins = firstSpinCoins;
        Elapsed = elapsed;
        ProcessorTime = processorTime;
    }

    public SimulationSettings Settings { get; }

    /// <summary>Spins per result class, indexed by <see cref="SlotMachine.SlotResult"/>.</summary>
    public long[] ClassCounts { get; }

    /// <summary>Coins won per result class.</summary>
    public long[] ClassCoins { get; }

    /// <summary>Winning spins per size band, as <see cref="SimulationWorker.WinBands"/>.</summary>
    public long[] WinBandCounts { get; }

    public long Spins => Settings.Spins;

    public long Coins { get; }

    public double SumOfSquares { get; }

    public long LargestWin { get; }

    /// <summary>Coins of a new save's first spin, the jackpot with its bonus.</summary>
    public long FirstSpinCoins { get; }

    /// <summary>The spinning's wall time, from the threads' start to the last one's end.</summary>
    public TimeSpan Elapsed { get; }

    /// <summary>
    /// Processor time the process used meanwhile, on all its threads. Against <see cref="Elapsed"/> it says how many
    /// cores the run really had, which a busy machine shares with other programs.
    /// </summary>
    public TimeSpan ProcessorTime { get; }

    /// <summary>Cores busy on average while spinning: the threads' number when nothing else wanted the processor.</summary>
    public double CoresBusy => Elapsed.TotalSeconds <= 0 ? 0 : ProcessorTime.TotalSeconds / Elapsed.TotalSeconds;

    /// <summary>Share of spins that won anything.</summary>
    public double HitFrequency => Spins == 0 ? 0 : (double)(Spins - ClassCounts[(int)SlotMachine.SlotResult.Lose]) / Spins;

    /// <summary>Mean coins won per credit bet.</summary>
    public double CoinsPerCredit => Spins == 0 ? 0 : (double)Coins / Settings.Bet / Spins;

    /// <summary>The same without the first spin's jackpot: what a player gets over the long run.</summary>
    public double CoinsPerCreditAfterFirstSpin => Spins <= 1 ? 0 : (double)(Coins - FirstSpinCoins) / Settings.Bet / (Spins - 1);

    /// <summary>Standard deviation of one spin's coins per credit bet.</summary>
    public double StandardDeviation
    {
        get
        {
            if (Spins == 0)
            {
                return 0;
            }

            double mean = CoinsPerCredit;
            return Math.Sqrt(Math.Max(0, (SumOfSquares / Spins) - (mean * mean)));
        }
    }

    public double SpinsPerSecond => Elapsed.TotalSeconds <= 0 ? 0 : Spins / Elapsed.TotalSeconds;

    /// <summary>Spins a busy core played a second: one thread's speed, whatever share of the machine the run had.</summary>
    public double SpinsPerProcessorSecond => ProcessorTime.TotalSeconds <= 0 ? 0 : Spins / ProcessorTime.TotalSeconds;

    public string Format()
    {
        CultureInfo c = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        text.AppendLine(c, $"spins {Spins:N0}, bet {Settings.Bet}, level {Settings.Level}, seed {Settings.Seed}, threads {Settings.Threads}");
        foreach (SlotMachine.SlotResult result in new[] { SlotMachine.SlotResult.Lose, SlotMachine.SlotResult.Win, SlotMachine.SlotResult.BigWin, SlotMachine.SlotResult.Jackpot })
        {
            long count = ClassCounts[(int)result];
            double average = count == 0 ? 0 : (double)ClassCoins[(int)result] / count;
            text.AppendLine(c, $"  {result,-8} {count,14:N0}  {(Spins == 0 ? 0 : 100.0 * count / Spins),8:F4} %   {average,12:N1} coins on average");
        }

        ReadOnlySpan<int> bands = SimulationWorker.WinBands;
        for (int i = 0; i < bands.Length; i++)
        {
            string band = i + 1 < bands.Length ? $"{bands[i]:N0} to {bands[i + 1] - 1:N0}" : $"{bands[i]:N0} or more";
            long count = WinBandCounts[i];
            text.AppendLine(c, $"  wins of {band,-16} per credit {count,12:N0}  {(Spins == 0 ? 0 : 100.0 * count / Spins),8:F4} %");
        }

        text.AppendLine(c, $"hit frequency          {100.0 * HitFrequency:F2} % (one spin in {(HitFrequency > 0 ? 1 / HitFrequency : 0):F2})");
        text.AppendLine(c, $"coins per credit bet   {CoinsPerCredit:F4} (spread {StandardDeviation:F2})");
        text.AppendLine(c, $"  after the first spin {CoinsPerCreditAfterFirstSpin:F4}");
        text.AppendLine(c, $"first spin (jackpot)   {FirstSpinCoins:N0} coins");
        text.AppendLine(c, $"largest win            {LargestWin:N0} coins");
        text.AppendLine(c, $"spins per second       {SpinsPerSecond:N0} ({Elapsed.TotalSeconds:F2} s)");
        text.AppendLine(c, $"  per busy core        {SpinsPerProcessorSecond:N0} ({ProcessorTime.TotalSeconds:F2} s of processor time, {CoresBusy:F2} cores busy)");
        return text.ToString();
    }
}

/// <summary>
/// Plays many spins on several threads. The spins are cut into chunks, each played from a generator stream of its
/// own and a save that draws its first deck; chunk 0 begins a new save. Threads take the next chunk from a shared
/// counter, so none waits on a slower one, and the totals depend on the seed alone, not on the number of threads.
/// </summary>
public static class SlotSimulator
{
    private const long c_chunk = 1 << 16;

    /// <param name="progress">Called on the calling thread about ten times a second with the spins done so far.</param>
    public static SimulationReport Run(Configuration configuration, PayTable payTable, SimulationSettings settings, Action<long>? progress = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (settings.Threads < 1 || settings.Spins < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(settings), "spins must be 0 or more and threads 1 or more");
        }

        long chunks = Math.Max(1, (settings.Spins + c_chunk - 1) / c_chunk);
        int threads = (int)Math.Min(settings.Threads, chunks);
        var workers = new SimulationWorker[threads];

        long done = 0;
        long nextChunk = -1;

        // NOTE: the placer's and the pays' tables are made once and only read while playing, so threads share them.
        // Making them is set-up, not spinning: the clock starts after.
        var placer = new MaskPlacer(configuration);
        var pays = new LinePays(payTable, configuration);
        TimeSpan processorAtStart = Environment.CpuUsage.TotalTime;
        var stopwatch = Stopwatch.StartNew();
        var running = new Thread[threads];
        for (int t = 0; t < threads; t++)
        {
            int index = t;
            running[t] = new Thread(() =>
            {
                // NOTE: each thread builds its own worker, so its changing state sits in that thread's own memory.
                var worker = new SimulationWorker(configuration, placer, pays, settings.Bet, new SimulationRandom(settings.Seed), newSave: false);
                workers[index] = worker;
                long chunk;
                while ((chunk = Interlocked.Increment(ref nextChunk)) < chunks)
                {
                    long step = Math.Min(c_chunk, settings.Spins - (chunk * c_chunk));
                    worker.Restart(settings.Seed, (ulong)chunk, newSave: chunk == 0);
                    worker.Play(step);
                    Interlocked.Add(ref done, step);
                }
            })
            { IsBackground = true, Name = $"simulator {t}" };
            running[t].Start();
        }

        foreach (Thread thread in running)
        {
            while (!thread.Join(100))
            {
                progress?.Invoke(Interlocked.Read(ref done));
            }
        }

        stopwatch.Stop();
        TimeSpan processorTime = Environment.CpuUsage.TotalTime - processorAtStart;
        progress?.Invoke(Interlocked.Read(ref done));

        var classCounts = new long[4];
        var classCoins = new long[4];
        var winBands = new long[SimulationWorker.WinBands.Length];
        long coins = 0;
        long wholeSquares = 0;
        double fractionSquares = 0;
        long largest = 0;
        long firstSpinCoins = 0;
        foreach (SimulationWorker worker in workers)
        {
            firstSpinCoins = Math.Max(firstSpinCoins, worker.FirstSpinCoins);
            for (int i = 0; i < classCounts.Length; i++)
            {
                classCounts[i] += worker.ClassCounts[i];
                classCoins[i] += worker.ClassCoins[i];
            }

            for (int i = 0; i < winBands.Length; i++)
            {
                winBands[i] += worker.WinBandCounts[i];
            }

            coins += worker.Coins;
            wholeSquares += worker.WholeSquares;
            fractionSquares += worker.FractionSquares;
            largest = Math.Max(largest, worker.LargestWin);
        }

        return new SimulationReport(settings, classCounts, classCoins, winBands, coins, wholeSquares + fractionSquares, largest, firstSpinCoins, stopwatch.Elapsed, processorTime);
    }
}
