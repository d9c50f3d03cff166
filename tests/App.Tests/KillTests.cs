using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Text.Json.Nodes;
using System.Threading;
using Xunit;

namespace App.Tests;

/// <summary>
/// The program, headless, killed with SIGKILL at random instants of a new save's first spin and of a chest: the
/// next start holds everything the spin won, and every coin and copy of the chest with its price taken.
/// </summary>
public sealed class KillTests
{
    private const int c_kills = 10;

    // The first "state" marks the instant after which the program is killed: the spin has just been accepted, the
    // chest just bought.
    private const string c_firstSpin = "wait 4\nclick Spin\nstate\nwait 25\nstate\n";
    private const string c_toChest = "wait 4\nclick Spin\nwait 22.1\nclick No\nwait 0.3\nclick Store\nwait 0.8\nscroll -8\nwait 0.5\nclick chest_wooden/Buy\nwait 0.1\n";
    private const string c_chest = c_toChest + "state\nclick OK\nwait 1.2\nclick OK\nwait 8\nstate\n";
    private const string c_check = "wait 4\nstate\n";

    [Fact]
    public void AKillAtAnyInstantOfTheFirstSpinLeavesItsWholePayout()
    {
        using var folder = new KillFolder();
        (JsonNode accepted, JsonNode end, double seconds) = folder.RunToEnd(c_firstSpin);
        string expected = end["inventory"]!.ToJsonString();
        Assert.Equal("{\"Credits\":0,\"Coins\":1075000}", expected);
        Assert.Equal(expected, accepted["inventory"]!.ToJsonString());

        foreach (double delay in folder.Delays(seconds, seed: 1))
        {
            JsonNode next = folder.KillAndRestart(c_firstSpin, delay);
            Assert.True(expected == next["inventory"]!.ToJsonString(), $"killed {delay:0.000} s into the spin: the next start holds {next["inventory"]!.ToJsonString()}");
        }
    }

    [Fact]
    public void AKillAtAnyInstantOfAChestsRevealLeavesItsPriceTakenAndItsPrizeGiven()
    {
        using var folder = new KillFolder();
        (JsonNode bought, JsonNode end, double seconds) = folder.RunToEnd(c_chest);
        string expected = end["inventory"]!.ToJsonString() + end["symbols"]!.ToJsonString();
        Assert.Equal(expected, bought["inventory"]!.ToJsonString() + bought["symbols"]!.ToJsonString());

        foreach (double delay in folder.Delays(seconds, seed: 2))
        {
            JsonNode next = folder.KillAndRestart(c_chest, delay);
            Assert.Equal(expected, next["inventory"]!.ToJsonString() + next["symbols"]!.ToJsonString());
        }
    }

    /// <summary>A folder of data folders and scripts, and the program run in it.</summary>
    private sealed class KillFolder : IDisposable
    {
        private readonly string m_root = Path.Combine(Path.GetTempPath(), "kill-tests-" + Guid.NewGuid().ToString("N"));
        private int m_runs;

        public KillFolder() => Directory.CreateDirectory(m_root);

        /// <summary>Delays spread over the run's length after its mark, shuffled by the seed.</summary>
        public IEnumerable<double> Delays(double seconds, int seed)
        {
            var random = new Random(seed);
            for (int i = 0; i < c_kills; i++)
            {
                yield return seconds * (i + random.NextDouble()) / c_kills;
            }
        }

        /// <summary>Runs the script to its end: the state at its mark, at its end, and the seconds between them.</summary>
        public (JsonNode Mark, JsonNode End, double Seconds) RunToEnd(string script)
        {
            string data = NewDataFolder();
            using Process program = Start(script, data);
            JsonNode mark = ReadState(program);
            var clock = Stopwatch.StartNew();
            JsonNode end = ReadState(program);
            double seconds = clock.Elapsed.TotalSeconds;
            Assert.True(program.WaitForExit(30_000), "the program did not end");
            Assert.Equal(0, program.ExitCode);
            return (mark, end, seconds);
        }

        /// <summary>Runs the script to its mark, kills the program <paramref name="delay"/> seconds later, and starts it again on the same data.</summary>
        public JsonNode KillAndRestart(string script, double delay)
        {
            string data = NewDataFolder();
            using (Process program = Start(script, data))
            {
                ReadState(program);
                Thread.Sleep(TimeSpan.FromSeconds(delay));
                if (!program.HasExited)
                {
                    // SIGKILL: no quit, no pause, no handler runs.
                    program.Kill();
                }

                Assert.True(program.WaitForExit(30_000), "the killed program did not go");
            }

            using Process check = Start(c_check, data);
            JsonNode state = ReadState(check);
            Assert.True(check.WaitForExit(30_000), "the program did not end");
            return state;
        }

        public void Dispose()
        {
            if (Directory.Exists(m_root))
            {
                Directory.Delete(m_root, recursive: true);
            }
        }

        private string NewDataFolder()
        {
            string data = Path.Combine(m_root, "data-" + m_runs++);
            Directory.CreateDirectory(data);
            return data;
        }

        private Process Start(string script, string data)
        {
            string scriptFile = Path.Combine(m_root, "script-" + m_runs++ + ".script");
            File.WriteAllText(scriptFile, script);
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (string argument in new[] { Program, "--headless", "--script", scriptFile, "--data-dir", data, "--seed", "1", "--language", "en" })
            {
                info.ArgumentList.Add(argument);
            }

            Process program = Process.Start(info) ?? throw new InvalidOperationException("the program did not start");
            program.ErrorDataReceived += (_, _) => { };
            program.BeginErrorReadLine();
            return program;
        }

        private static JsonNode ReadState(Process program)
        {
            string? line = program.StandardOutput.ReadLine();
            Assert.True(line is not null, "the program ended without printing its state");
            return JsonNode.Parse(line!)!;
        }

        // The program as built beside this test, with its packs in StreamingAssets: app/bin/<configuration>/<framework>.
        private static string Program
        {
            get
            {
                var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
                string framework = here.Name;
                string configuration = here.Parent!.Name;
                DirectoryInfo? root = here;
                while (root is not null && !File.Exists(Path.Combine(root.FullName, "SlotGame.slnx")))
                {
                    root = root.Parent;
                }

                string program = Path.Combine(root?.FullName ?? ".", "app", "bin", configuration, framework, "SlotGame.dll");
                Assert.True(File.Exists(program), $"the program is not built at {program}");
                return program;
            }
        }
    }
}
