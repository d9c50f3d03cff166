/*
 * Turns the arguments into PackBuildOptions, runs the build and prints its errors to standard
 * error, while progress lines go to standard output. The exit code is 0 only when no error was
 * recorded; usage faults and build errors both give 1.
 */
using System;
using System.IO;

namespace PackBuilder;

/// <summary>Command line: --data DIR --out DIR [--types DIR] [--platform android|ios|standalonewindows] [--force].</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string? data = null;
        string? output = null;
        string? types = null;
        string platform = "android";
        bool force = false;
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            // Handled before the check below because it is the one option that takes no value.
            if (arg == "--force")
            {
                force = true;
                continue;
            }

            // Also catches an option whose value is missing: a final "--out" is reported as
            // unexpected.
            if (i + 1 >= args.Length || !arg.StartsWith("--", StringComparison.Ordinal))
            {
                return Usage($"unexpected argument '{arg}'");
            }

            // Moves past the value, so the loop resumes at the next option; a repeated option
            // keeps its last value.
            string value = args[++i];
            switch (arg)
            {
                case "--data": data = value; break;
                case "--out": output = value; break;
                case "--types": types = value; break;
                case "--platform": platform = value; break;
                default: return Usage($"unknown option '{arg}'");
            }
        }

        if (data is null || output is null)
        {
            return Usage("--data and --out are required");
        }

        PackBuildResult result = PackBuild.Run(new PackBuildOptions
        {
            DataDirectory = Path.GetFullPath(data),
            OutputDirectory = Path.GetFullPath(output),
            TypesDirectory = types is null ? null : Path.GetFullPath(types),
            Platform = platform,
            Force = force,
            Log = Console.Out,
        });
        foreach (string error in result.Errors)
        {
            Console.Error.WriteLine(error);
        }

        return result.Succeeded ? 0 : 1;
    }

    /// <summary>
    /// Returns the exit code so Main can report a fault and leave in one statement.
    /// </summary>
    private static int Usage(string fault)
    {
        Console.Error.WriteLine($"PackBuilder: {fault}");
        Console.Error.WriteLine("usage: PackBuilder --data DIR --out DIR [--types DIR] [--platform android|ios|standalonewindows] [--force]");
        return 1;
    }
}
