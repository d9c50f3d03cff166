using System;
using System.IO;
using BenchmarkDotNet.Attributes;
using Bench;
using Engine;
using Game;
using Korvel.Framework;
using PackBuilder;

namespace Benchmarks;

/// <summary>
/// Opening the big-win celebration over the slot play of the whole game, headless: its state, its screen with the
/// headline, the count-up and the coin shower, and the frame that shows it. <c>Copied</c> opens it as the first
/// time (the screen copied from its template); <c>Kept</c> as every later time (the kept screen shown again).
/// </summary>
[MemoryDiagnoser]
public class CelebrationBenchmarks
{
    private string m_folder = string.Empty;
    private HeadlessHost m_host = null!;
    private AssetPack m_scenePack = null!;
    private GameManager m_manager = null!;

    [Params("Copied", "Kept")]
    public string Opening { get; set; } = "Kept";

    [GlobalSetup]
    public void Setup()
    {
        m_folder = Path.Combine(Path.GetTempPath(), "celebration-bench-" + Environment.ProcessId);
        string data = PackBuild.FindDataDirectory();
        if (!GameFolder.BuildPacks(data, Path.Combine(m_folder, "StreamingAssets")))
        {
            throw new InvalidOperationException("the game's packs do not build");
        }

        GameFolder.CopyConfig(data, Path.Combine(m_folder, "app"));
        m_host = new HeadlessHost(new HostOptions
        {
            Platform = new PlatformOptions
            {
                DataDirectory = Path.Combine(m_folder, "saves"),
                StreamingAssetsDirectory = Path.Combine(m_folder, "StreamingAssets"),
                AppDataDirectory = Path.Combine(m_folder, "app"),
            },
        });
        m_scenePack = GameBoot.LoadScene(m_host.Scene);
        m_manager = m_host.Scene.Find("GameManager")!.GetComponent<GameManager>()!;
        for (int frame = 0; !GameFolder.IsSlotPlay(m_manager); frame++)
        {
            if (frame > 6000)
            {
                throw new InvalidOperationException("the slot play did not start");
            }

            m_host.Step();
        }

        // Two openings and closings warm the state, the screen's pools and the text caches.
        for (int i = 0; i < 2; i++)
        {
            Open();
            Close();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_scenePack.Dispose();
        Directory.Delete(m_folder, recursive: true);
    }

    [IterationSetup]
    public void Close()
    {
        if (m_manager.StatesTopFirst[0] is GameStateSlotsResult)
        {
            m_manager.stateMachine!.PopState();
        }

        m_host.Step();
        if (Opening == "Copied")
        {
            // The kept screen goes, so the next opening copies the template as the first one does.
            ScreenSlotsResult? kept = null;
            foreach (Transform root in m_host.Scene.Roots)
            {
                kept ??= root.SceneObject.GetComponent<ScreenSlotsResult>();
            }

            if (kept is not null)
            {
                SceneObject.Destroy(kept.SceneObject);
            }

            m_host.Step();
        }
    }

    [Benchmark]
    [InvocationCount(1)]
    public void Open()
    {
        m_manager.stateMachine!.PushState(new GameStateSlotsResult("Huge Win!", false, string.Empty, null) { amount = 276_000, intensity = 0.65f });
        m_host.Step();
    }
}
