using BenchmarkDotNet.Running;

namespace Benchmarks;

public static class Program
{
    /// <summary>Runs the benchmarks chosen on the command line, for example: dotnet run -c Release --project bench/Benchmarks -- --filter '*Frame*'.</summary>
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
