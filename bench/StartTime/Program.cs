using System;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Threading;
using Bench;
using Engine;
using Game;
using Game.Slots;
using PackBuilder;

namespace StartTime;

/// <summary>
/// Measures the headless start: from the process's start to the first frame of the slot play, less the title's
/// own length as it played: the game time of the frames before the slot play, during which the title runs its
/// intro, bar, hold and outro. "prepare DIR" builds the packs and the configuration into DIR (untimed); "run DIR" times a start
/// with frames paced in real time as the headless program paces them, then reports frames by play phase;
/// "run-window DIR" does both in the real window; "empty" does nothing, for the runtime's own start as a baseline.
/// </summary>
public static class Program
{
    private static readonly bool s_traceSteps = Environment.GetEnvironmentVariable("START_TIME_STEPS") == "1";
    private static readonly bool s_startOnly = Environment.GetEnvironmentVariable("START_TIME_START_ONLY") == "1";
    private static readonly bool s_traceFrames = Environment.GetEnvironmentVariable("START_TIME_FRAMES") == "1";

    // When Main began: the runtime's own start ends there.
    private static long s_mainEntered;

    public static int Main(string[] args)
    {
        s_mainEntered = Stopwatch.GetTimestamp();
        if (args.Length == 1 && args[0] == "empty")
        {
            return 0;
        }

        if (args.Length != 2 || (args[0] != "prepare" && args[0] != "run" && args[0] != "run-window"))
        {
            Console.Error.WriteLine("usage: StartTime prepare DIR | run DIR | run-window DIR | empty");
            return 2;
        }

        string folder = Path.GetFullPath(args[1]);
        return args[0] switch
        {
            "prepare" => Prepare(folder),
            "run-window" => RunWindow(folder),
            _ => Run(folder),
        };
    }

    private static int Prepare(string folder)
    {
        string data = PackBuild.FindDataDirectory();
        if (!GameFolder.BuildPacks(data, Path.Combine(folder, "StreamingAssets")))
        {
            return 1;
        }

        GameFolder.CopyConfig(data, Path.Combine(folder, "app"));
        return 0;
    }

    // The prepared folder's packs and configuration, saves in their own folder.
    private static HostOptions HostOptionsFor(string folder, string saves) => new()
    {
        RethrowExceptions = false,
        Platform = new PlatformOptions
        {
            DataDirectory = saves,
            StreamingAssetsDirectory = Path.Combine(folder, "StreamingAssets"),
            AppDataDirectory = Path.Combine(folder, "app"),
        },
    };

    private static int Run(string folder)
    {
        string saves = Path.Combine(Path.GetTempPath(), "start-time-" + Environment.ProcessId);
        long hostStart = Stopwatch.GetTimestamp();
        var host = new HeadlessHost(HostOptionsFor(folder, saves));
        TimeSpan hostBuilt = Stopwatch.GetElapsedTime(hostStart);
        long hostReady = Stopwatch.GetTimestamp();
        var boot = Stopwatch.StartNew();
        using (GameBoot.LoadScene(host.Scene))
        {
            GameManager manager = host.Scene.Find("GameManager")!.GetComponent<GameManager>()!;
            double bootMs = boot.Elapsed.TotalMilliseconds;

            // Paced from the loaded scene on, as the headless program paces its frames.
            var pace = Stopwatch.StartNew();
            long frame = 0;
            while (!GameFolder.IsSlotPlay(manager))
            {
                host.Step();
                frame++;
                double ahead = (frame * host.Options.FixedDeltaTime) - pace.Elapsed.TotalSeconds;
                if (ahead > 0)
                {
                    Thread.Sleep(TimeSpan.FromSeconds(ahead));
                }

                if (frame > 6000)
                {
                    Console.Error.WriteLine("the slot play did not start within 100 s of frames");
                    return 1;
                }
            }

            // The first frame of the slot play is the one after the state was set.
            double titleMs = host.Scene.Time.Time * 1000;
            host.Step();
            long slotFrame = Stopwatch.GetTimestamp();
            double total = SinceProcessStart(slotFrame);
            double sinceStartAtHost = SinceProcessStart(hostReady);
            string? steps = s_traceSteps ? DescribeSteps(manager, hostBuilt, bootMs) : null;
            string startFigures = string.Create(CultureInfo.InvariantCulture,
                $"process start to the first slot-play frame: {total:F0} ms; title {titleMs:F0} ms; start-up less the title: {total - titleMs:F0} ms (process start to a ready host {sinceStartAtHost:F0} ms, boot list {bootMs:F0} ms, {frame + 1} frames)");
            if (s_startOnly)
            {
                Console.WriteLine(startFigures);
                Console.Write(steps);
                host.Quit();
                Directory.Delete(saves, recursive: true);
                return 0;
            }

            // Steady frames of the running game, unpaced: what each one allocates.
            for (int i = 0; i < 120; i++)
            {
                host.Step();
            }

            long before = GC.GetAllocatedBytesForCurrentThread();
            const int c_frames = 600;
            for (int i = 0; i < c_frames; i++)
            {
                host.Step();
            }

            double bytesPerFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)c_frames;
            string spinFigures = MeasureSpins(host, manager);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{startFigures}; steady frames allocate {bytesPerFrame:F1} bytes each; {spinFigures}"));
            var phases = new PlayPhases(host, () =>
            {
                host.Step();
                return true;
            }, manager);
            if (!phases.Run())
            {
                return 1;
            }

            Console.Write(steps);

            Console.WriteLine("headless frames by phase (unpaced):");
            Console.Write(phases.Report());
        }

        host.Quit();
        Directory.Delete(saves, recursive: true);
        return 0;
    }

    /// <summary>
    /// The process's age at <paramref name="timestamp"/> (a <see cref="Stopwatch"/> reading), worked out afterwards:
    /// the local clock and the process's start time cost milliseconds when first read (the time zone, the process's
    /// record), which the game itself does not spend, so they are read only once the moment has passed.
    /// </summary>
    private static double SinceProcessStart(long timestamp)
    {
        long now = Stopwatch.GetTimestamp();
        DateTime utcNow = DateTime.UtcNow;
        DateTime started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        return (utcNow - started).TotalMilliseconds - Stopwatch.GetElapsedTime(timestamp, now).TotalMilliseconds;
    }

    // Where the start went: the host, each boot step (with the methods the runtime compiled in it), and the rest of the
    // scene's loading (its pack, its objects); then the runtime's compiler over the whole start.
    private static string DescribeSteps(GameManager manager, TimeSpan hostBuilt, double bootMs)
    {
        var text = new System.Text.StringBuilder();
        text.AppendLine("start-up steps (ms, methods compiled):");
        text.AppendLine(string.Create(CultureInfo.InvariantCulture, $"  process start to Main: {SinceProcessStart(s_mainEntered):F1}"));
        text.AppendLine(string.Create(CultureInfo.InvariantCulture, $"  host built: {hostBuilt.TotalMilliseconds:F1}"));
        double steps = 0;
        foreach (BootStepTime step in manager.bootStepTimes)
        {
            steps += step.elapsed.TotalMilliseconds;
            text.AppendLine(string.Create(CultureInfo.InvariantCulture, $"  {step.step}: {step.elapsed.TotalMilliseconds:F1}, {step.compiledMethods}"));
        }

        text.AppendLine(string.Create(CultureInfo.InvariantCulture, $"  scene loading outside the steps: {bootMs - steps:F1}"));
        text.AppendLine(string.Create(CultureInfo.InvariantCulture,
            $"  compiled by the runtime up to the first slot-play frame: {System.Runtime.JitInfo.GetCompiledMethodCount()} methods in {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:F0} ms, of them on the game's thread {System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true)} in {System.Runtime.JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds:F0} ms (the rest: optimised again in the background)"));
        var assemblies = new System.Collections.Generic.List<string>();
        foreach (System.Reflection.Assembly assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            assemblies.Add(assembly.GetName().Name ?? "?");
        }

        assemblies.Sort(StringComparer.Ordinal);
        text.AppendLine($"  assemblies loaded by then ({assemblies.Count}): {string.Join(", ", assemblies)}");
        return text.ToString();
    }

    /// <summary>
    /// Plays spins after the first (whose jackpot path builds its celebration) and sums what the frames of each phase
    /// allocate: spinning (reels moving) and paying (lines flashing and fading in, coin sounds, counters).
    /// </summary>
    private static string MeasureSpins(HeadlessHost host, GameManager manager)
    {
        using var listener = Environment.GetEnvironmentVariable("START_TIME_ALLOCATIONS") == "1" ? new AllocationListener() : null;
        var slots = (GameStateSlots)manager.TopState!;
        manager.inventoryManager!.Add(GameStateSlots.CREDITS, 10000);
        long spinningBytes = 0, payingBytes = 0, spinningFrames = 0, payingFrames = 0, clickFrames = 0;
        for (int spin = 0; spin < 40; spin++)
        {
            for (int tries = 0; manager.TopState != slots && tries < 600; tries++)
            {
                // Answer a review or other prompt, or let a celebration run out.
                if (!AnswerNo(host))
                {
                    host.Step();
                }
            }

            host.Click(GameStateSlots.SPIN_BUTTON);
            clickFrames++;
            while (!slots.isInputEnabled || slots.slotMachine!.state != SlotMachine.State.Idle)
            {
                SlotMachine.State state = slots.slotMachine!.state;
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Step();
                long spent = GC.GetAllocatedBytesForCurrentThread() - before;
                if (s_traceFrames && spent > 0 && spin >= 5)
                {
                    Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"spin {spin} frame {host.Scene.Time.FrameCount} {state}->{slots.slotMachine!.state} result {slots.slotResult} allocated {spent}"));
                }

                if (spin < 5)
                {
                    continue;
                }

                if (state == SlotMachine.State.Spinning)
                {
                    spinningBytes += spent;
                    spinningFrames++;
                }
                else
                {
                    payingBytes += spent;
                    payingFrames++;
                }

                if (manager.TopState != slots)
                {
                    AnswerNo(host);
                }
            }
        }

        return string.Create(CultureInfo.InvariantCulture,
            $"after five warm-up spins, spinning frames allocate {spinningBytes / (double)Math.Max(1, spinningFrames):F1} B each ({spinningFrames} frames), paying and idle-until-input frames {payingBytes / (double)Math.Max(1, payingFrames):F1} B each ({payingFrames} frames)");
    }

    // Answers a prompt whose first button is "No" (the review prompt); false when none is open.
    private static bool AnswerNo(HeadlessHost host)
    {
        if (host.ClickableButtons().Count == 0 || !host.ClickableButtons()[0].EndsWith("/No", StringComparison.Ordinal))
        {
            return false;
        }

        host.Click("No");
        return true;
    }

    /// <summary>
    /// The same start in the real window, sound on, then the play phases of <see cref="PlayPhases"/>. Frames are not
    /// held to the display's refresh (no vertical sync), so a frame's time is what the game and its drawing cost.
    /// </summary>
    private static int RunWindow(string folder)
    {
        string saves = Path.Combine(Path.GetTempPath(), "start-time-window-" + Environment.ProcessId);
        using var host = new Engine.Desktop.DesktopHost(HostOptionsFor(folder, saves), new Engine.Desktop.DesktopWindowOptions { Audio = Environment.GetEnvironmentVariable("START_TIME_NO_SOUND") != "1", VSync = false });
        host.Open();
        long windowOpen = Stopwatch.GetTimestamp();
        using (GameBoot.LoadScene(host.Scene))
        {
            GameManager manager = host.Scene.Find("GameManager")!.GetComponent<GameManager>()!;
            long frame = 0;
            while (!GameFolder.IsSlotPlay(manager))
            {
                if (!host.RunFrame() || ++frame > 6000)
                {
                    Console.Error.WriteLine("the slot play did not start");
                    return 1;
                }
            }

            double titleMs = host.Scene.Time.Time * 1000;
            host.RunFrame();
            double total = SinceProcessStart(Stopwatch.GetTimestamp());
            double sinceStartAtWindow = SinceProcessStart(windowOpen);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"window: process start to the first slot-play frame: {total:F0} ms; title {titleMs:F0} ms; start-up less the title: {total - titleMs:F0} ms (process start to an open window {sinceStartAtWindow:F0} ms, {frame + 1} frames)"));
            if (s_startOnly)
            {
                host.Close();
                Directory.Delete(saves, recursive: true);
                return 0;
            }

            var phases = new PlayPhases(host, host.RunFrame, manager, () => DescribeAudio(host.Audio));
            if (!phases.Run())
            {
                Console.Error.WriteLine("the window's play phases did not finish");
                return 1;
            }

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"window frames by phase (canvas drawn at {host.Letterbox.Width:F0}x{host.Letterbox.Height:F0}, sound {(host.Audio is null ? "off" : "on")}):"));
            Console.Write(phases.Report());
        }

        host.Close();
        Directory.Delete(saves, recursive: true);
        return 0;
    }

    // For the frames that allocate: how many voices and clips the window's audio output holds (its pools grow to a high-water mark).
    private static string DescribeAudio(object? audio)
    {
        if (audio is null)
        {
            return "no audio";
        }

        var flags = System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance;
        string Count(string field) => (audio.GetType().GetField(field, flags)?.GetValue(audio) as System.Collections.ICollection)?.Count.ToString(CultureInfo.InvariantCulture) ?? "?";
        var aliases = new System.Text.StringBuilder();
        if (audio.GetType().GetField("m_clips", flags)?.GetValue(audio) is System.Collections.IDictionary clips)
        {
            foreach (object? sounds in clips.Values)
            {
                var list = sounds?.GetType().GetField("m_aliases", flags)?.GetValue(sounds) as System.Collections.IList;
                int capacity = list is null ? 0 : (int)(list.GetType().GetProperty("Capacity")?.GetValue(list) ?? 0);
                aliases.Append(CultureInfo.InvariantCulture, $" {list?.Count}/{capacity}");
            }
        }

        return $"audio voices playing {Count("m_voices")}, pooled {Count("m_voicePool")}, clips {Count("m_clips")}, aliases per clip (count/capacity){aliases}";
    }

    /// <summary>Prints the types behind the runtime's allocation samples (one about every 100 KB), to find per-frame garbage.</summary>
    private sealed class AllocationListener : System.Diagnostics.Tracing.EventListener
    {
        protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
            {
                EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
            }
        }

        protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
        {
            if (e.EventName != null && e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) && e.Payload is not null)
            {
                int index = e.PayloadNames!.IndexOf("TypeName");
                // The runtime raises these on its own thread, so a stack trace here would show that thread, not the allocating one.
                Console.Error.WriteLine("allocation sample: " + (index >= 0 ? e.Payload[index] : "?"));
            }
        }
    }
}
