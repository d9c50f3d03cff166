using System;
using System.Collections.Generic;
using System.IO;
using SharpFuzz;

namespace Fuzz;

/// <summary>
/// Runs one fuzz target under AFL++ (persistent, in process), replays inputs, or writes the seed corpora.
/// </summary>
/// <remarks>
/// A failure is any exception other than the reader's documented error type; AFL++ sees it as a crash.
/// Hangs are AFL++'s time-out; memory past a bound is the runtime's heap limit (DOTNET_GCHeapHardLimit, set by
/// fuzz.sh), which turns it into an <see cref="OutOfMemoryException"/> and so a crash.
/// </remarks>
public static class Program
{
    private const string c_usage =
        "usage: Fuzz TARGET              run TARGET under afl-fuzz (input on the file AFL++ names)\n" +
        "       Fuzz TARGET --replay FILE...   run TARGET once on each file and print what escaped\n" +
        "       Fuzz seeds REPO DIR        write each target's seed corpus from the shipped files into DIR/TARGET\n" +
        "       Fuzz list                  print the target names";

    public static int Main(string[] args)
    {
        if (args.Length == 1 && args[0] == "list")
        {
            Console.WriteLine(string.Join('\n', Targets.Names));
            return 0;
        }

        if (args.Length == 3 && args[0] == "seeds")
        {
            Seeds.Write(args[1], args[2]);
            return 0;
        }

        if (args.Length == 0 || !Targets.TryGet(args[0], out Action<byte[]>? target))
        {
            Console.Error.WriteLine(c_usage);
            return 2;
        }

        if (args.Length >= 2 && args[1] == "--replay")
        {
            return Replay(target, args[2..]);
        }

        Fuzzer.Run(stream =>
        {
            using var buffer = new MemoryStream();
            stream.CopyTo(buffer);
            target(buffer.ToArray());
        });
        return 0;
    }

    private static int Replay(Action<byte[]> target, IReadOnlyList<string> files)
    {
        int failures = 0;
        foreach (string file in files)
        {
            try
            {
                target(File.ReadAllBytes(file));
            }
#pragma warning disable CA1031 // Replaying reports every escaped exception, whatever its type.
            catch (Exception exception)
#pragma warning restore CA1031
            {
                failures++;
                Console.WriteLine($"{file}: {exception}");
            }
        }

        Console.WriteLine($"{files.Count} inputs, {failures} failed");
        return failures == 0 ? 0 : 1;
    }
}
