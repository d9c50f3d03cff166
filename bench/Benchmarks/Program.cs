using BenchmarkDotNet.Running;

namespace Benchmarks;

public static class Program
{
    /// <summary>
    /// Runs the benchmarks chosen on the command line, for example: dotnet run -c Release --project bench/Benchmarks -- --filter '*Frame*';
    /// <c>--desktop-draw</c> runs the window drawing loop instead (it needs a display).
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--desktop-draw")
        {
            return DesktopDrawBenchmarks.Run();
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
