using System;
using System.Buffers.Binary;
using System.Collections.Generic;
using System.IO;
using BenchmarkDotNet.Attributes;
using Engine;
using Game;
using Game.Slots;
using Game.Slots.Simulation;
using Korvel.Framework;

namespace Benchmarks;

/// <summary>
/// Frames of the shipped machine view driven by the real machine: while the five reels spin, and while the
/// fifty pay lines of a full grid flash one after another. Figures are per frame; steady frames allocate nothing.
/// </summary>
/// <remarks>
/// A spin's own start and stop (new strips, the grid read, the matches) and the final fade-in are outside the
/// measured frames. <see cref="Symbol"/> picks the full grid's symbol: the rarest one's running payout passes
/// 65,535 coins, past which the payout text is a new string at each line.
/// </remarks>
[MemoryDiagnoser]
public class ReelBenchmarks
{
    private const float c_frame = 1f / 60f;

    // The last reel stops on the hundredth frame of a spin; the fifty flashes of 0.1 s take 300 frames.
    private const int c_spinFrames = 99;
    private const int c_flashFrames = 299;

    private HeadlessHost m_host = null!;
    private SlotMachine m_machine = null!;
    private SlotMachineVisual m_visual = null!;
    private int[,] m_fullGrid = new int[0, 0];

    [Params(0, 4)]
    public int Symbol { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        m_host = new HeadlessHost(new HostOptions { Seed = 5 });
        var screen = new SceneObject("Screen", m_host.Scene);
        screen.AddComponent<Canvas>().SortingOrder = 100;
        string root = FindRoot();
        var assets = new DataFolderAssets(root);
        string prefab = Path.Combine(root, "data", "Application", "Prefabs", "Machine", "SlotMachine.prefab");
        TemplateAsset template = TemplateLoader.LoadPrefab(prefab, File.ReadAllBytes(prefab), assets, new ComponentTypes(new[]
        {
            typeof(Component).Assembly, typeof(LocalizedTextComponent).Assembly, typeof(SlotMachineVisual).Assembly,
        }));
        m_visual = template.Instantiate(screen.Transform).GetComponent<SlotMachineVisual>()!;

        var configuration = new Configuration();
        var random = new SimulationRandom(9);
        ConfigData config = SimulationSetup.ReadConfig(Path.Combine(root, SimulationSetup.c_configPath));
        PayTable payTable = SimulationSetup.BuildPayTable(config, configuration, 0, random);
        var symbols = new SymbolsManager(config, new SymbolsManagerPlayerData(), new ManualClock(new DateTime(2026, 1, 1)), random, assetBundleManager: null);
        var slots = new SlotsManager(payTable.payLines, new List<int> { 1, 3, 10 }, symbols, new SlotsManagerPlayerData());
        var sprites = new List<Sprite>();
        foreach (string id in new[] { "cherry", "lemon", "clover", "bell", "seven" })
        {
            sprites.Add((Sprite)assets.Load($"assets/application/textures/symbols/{id}.png", typeof(Sprite))!);
        }

        m_visual.Init(configuration, sprites, payTable.payLines.Count);
        m_machine = new SlotMachine(configuration, payTable, new OutcomeGenerator(configuration, payTable, slots, random), m_visual, 10, random);
        screen.AddComponent<MachineDriver>().Machine = m_machine;

        m_fullGrid = new int[configuration.numReels, configuration.numDisplayedRows];
        for (int reel = 0; reel < configuration.numReels; reel++)
        {
            for (int row = 0; row < configuration.numDisplayedRows; row++)
            {
                m_fullGrid[reel, row] = Symbol;
            }
        }

        // Two whole spins and a whole payout warm every list, cache and pool before measuring.
        for (int i = 0; i < 2; i++)
        {
            StartSpin();
            FinishPath();
        }

        StartFlashing();
        FinishPath();
    }

    [IterationSetup(Target = nameof(SpinningFrame))]
    public void StartSpin()
    {
        FinishPath();
        if (m_machine.TrySpin(int.MaxValue, out _) != SlotMachine.SpinResult.Success)
        {
            throw new InvalidOperationException("the machine refused the spin");
        }
    }

    [IterationSetup(Target = nameof(FlashingFrame))]
    public void StartFlashing()
    {
        FinishPath();
        m_visual.ClearPayLines();
        m_machine.CheckPayout(m_fullGrid);
    }

    [Benchmark(OperationsPerInvoke = c_spinFrames)]
    [InvocationCount(1)]
    public void SpinningFrame()
    {
        for (int i = 0; i < c_spinFrames; i++)
        {
            m_host.Step(c_frame);
        }
    }

    [Benchmark(OperationsPerInvoke = c_flashFrames)]
    [InvocationCount(1)]
    public void FlashingFrame()
    {
        for (int i = 0; i < c_flashFrames; i++)
        {
            m_host.Step(c_frame);
        }
    }

    /// <summary>Runs frames until the machine rests, so the next measurement starts from a whole spin.</summary>
    private void FinishPath()
    {
        for (int i = 0; i < 2000 && m_machine.state != SlotMachine.State.Idle; i++)
        {
            m_host.Step(c_frame);
        }
    }

    private static string FindRoot()
    {
        for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, SimulationSetup.c_configPath)))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("the repository's data folder was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Forwards each frame to the machine, as the slot play state does.</summary>
    private sealed class MachineDriver : Component
    {
        public SlotMachine? Machine { get; set; }

        protected override void OnUpdate(float deltaTime) => Machine?.Update(deltaTime);
    }

    /// <summary>The template's pictures and fonts from data/, by their lower-cased names in the pack.</summary>
    private sealed class DataFolderAssets : IAssetResolver
    {
        private readonly Dictionary<string, string> m_files = new(StringComparer.Ordinal);

        public DataFolderAssets(string root)
        {
            Add(Path.Combine(root, "data", "art", "png"), "assets/application/textures/");
            Add(Path.Combine(root, "data", "fonts"), "assets/application/fonts/");
        }

        public object? Load(string name, Type type)
        {
            if (!m_files.TryGetValue(name, out string? path))
            {
                throw new FileNotFoundException($"the template names '{name}', which data/ does not hold");
            }

            byte[] bytes = File.ReadAllBytes(path);
            if (type == typeof(Font))
            {
                return new Font(name, bytes);
            }

            int width = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16));
            int height = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20));
            return new Sprite(new Texture(name, width, height, bytes));
        }

        private void Add(string folder, string prefix)
        {
            foreach (string file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
            {
                m_files[prefix + Path.GetRelativePath(folder, file).Replace('\\', '/').ToLowerInvariant()] = file;
            }
        }
    }
}
