/*
 * Assembles a playable slot machine in a headless scene from the repository's template, pictures
 * and fonts, and hands its parts to tests. The constructor instantiates the template, initialises
 * the visual, creates the machine on top of it, attaches a MachineDriver and steps one frame. From
 * then on stepping the host updates the machine, so Spin only starts a spin and frames must follow
 * for it to get anywhere. DataFolderAssets resolves the template's asset names to files below
 * RepositoryRoot.
 */
using System;
using System.Buffers.Binary;
using System.Collections.Generic;
using System.IO;
using System.Reflection;
using Engine;
using Game.Slots;
using Game.Slots.Simulation;
using Korvel.Framework;

namespace Game.Tests.Slots.Visuals;

/// <summary>
/// The shipped machine template under a screen canvas in a headless scene, its view initialised and driven
/// by a real machine every frame, the way the slot screen holds it. The benchmarks build the same rig.
/// </summary>
internal sealed partial class MachineViewRig
{
    /// <summary>
    /// Known to the tests, which expect pay lines to be drawn at this order plus one.
    /// </summary>
    public const int c_canvasOrder = 100;
    private const string c_prefab = "data/Application/Prefabs/Machine/SlotMachine.prefab";

    /// <param name="payTable">The table the machine pays by; the slots manager's own when null.</param>
    public MachineViewRig(SlotsManager slots, PayTable? payTable, int seed)
    {
        ArgumentNullException.ThrowIfNull(slots);
        Host = new HeadlessHost(new HostOptions { Seed = seed });
        var screen = new SceneObject("Screen", Host.Scene);
        Canvas = screen.AddComponent<Canvas>();
        Canvas.SortingOrder = c_canvasOrder;

        var assets = new DataFolderAssets(RepositoryRoot);
        TemplateAsset template = TemplateLoader.LoadPrefab(
            c_prefab, File.ReadAllBytes(Path.Combine(RepositoryRoot, c_prefab)), assets, new ComponentTypes(ComponentAssemblies()));
        SceneObject machineObject = template.Instantiate(screen.Transform);
        // Looks at the template's root object and stops here with a clear message, where a null
        // Visual would fail later.
        Visual = machineObject.GetComponent<SlotMachineVisual>() ?? throw new InvalidOperationException("the template has no SlotMachineVisual on its root");

        var sprites = new List<Sprite>();
        // The order matters: the numbers on the reel strips index this list, so it follows the
        // symbol order of the configuration, with cherry as symbol 0.
        foreach (string id in new[] { "cherry", "lemon", "clover", "bell", "seven" })
        {
            sprites.Add((Sprite)assets.Load($"assets/application/textures/symbols/{id}.png", typeof(Sprite))!);
        }

        Sprites = sprites;
        PayTable = payTable ?? slots.GetPayTable();
        // The count comes from the table really used, so a payTable passed in decides it, not the
        // slots manager's own.
        Visual.Init(Configuration, sprites, PayTable.payLines.Count);
        // The generator and the machine get the same random source, seeded like the host, so one
        // seed argument covers all three.
        var random = new SimulationRandom((ulong)seed);
        Machine = new SlotMachine(Configuration, PayTable, new OutcomeGenerator(Configuration, PayTable, slots, random), Visual, 10, random);
        screen.AddComponent<MachineDriver>().Machine = Machine;
        // Runs a first frame, so tests start from a scene that has been updated once.
        Host.Step();
    }

    /// <summary>
    /// Set by a static initialiser, so a missing configuration surfaces as a
    /// TypeInitializationException with FindRoot's exception inside.
    /// </summary>
    public static string RepositoryRoot { get; } = FindRoot();

    public HeadlessHost Host { get; }

    public Canvas Canvas { get; }

    public SlotMachineVisual Visual { get; }

    public SlotMachine Machine { get; }

    public PayTable PayTable { get; }

    /// <summary>
    /// Initialisers run before the constructor body, which already uses this.
    /// </summary>
    public Configuration Configuration { get; } = new();

    public IReadOnlyList<Sprite> Sprites { get; }

    /// <summary>
    /// Throws on a refusal, so a test stops at the cause and not at a later assertion about a spin
    /// that never began.
    /// </summary>
    public void Spin()
    {
        if (Machine.TrySpin(1000, out _) != SlotMachine.SpinResult.Success)
        {
            throw new InvalidOperationException("the machine refused the spin");
        }
    }

    /// <summary>Steps frames until the reels have stopped (the machine leaves Spinning); a jackpot's anticipation takes over 5 s.</summary>
    public void RunUntilStopped() => Host.RunUntil(() => Machine.state != SlotMachine.State.Spinning, 10f);

    public int CountSceneObjects()
    {
        int count = 0;
        foreach (Transform root in Host.Scene.Roots)
        {
            count += CountBelow(root);
        }

        return count;
    }

    private static int CountBelow(Transform transform)
    {
        // Counts the transform itself, so a leaf gives 1 and a parent of two leaves gives 3.
        int count = 1;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            count += CountBelow(transform.GetChild(i));
        }

        return count;
    }

    private static string FindRoot()
    {
        string config = SimulationSetup.FindConfig()
            ?? throw new DirectoryNotFoundException($"{SimulationSetup.c_configPath} is not above {AppContext.BaseDirectory}");
        // Cuts the known relative path off the end: for "/repo/" followed by c_configPath,
        // "/repo/" is left and then trimmed to "/repo".
        return config[..^SimulationSetup.c_configPath.Length].TrimEnd('/', '\\');
    }

    /// <summary>
    /// One type stands for each assembly whose components the template may name.
    /// </summary>
    private static IEnumerable<Assembly> ComponentAssemblies() =>
        new[] { typeof(Component).Assembly, typeof(LocalizedTextComponent).Assembly, typeof(SlotMachineVisual).Assembly };

    /// <summary>Forwards each frame to the machine, as the slot play state does.</summary>
    private sealed class MachineDriver : Component
    {
        /// <summary>
        /// Null between AddComponent and the assignment that follows it, which is why OnUpdate
        /// tests for it.
        /// </summary>
        public SlotMachine? Machine { get; set; }

        protected override void OnUpdate(float deltaTime) => Machine?.Update(deltaTime);
    }

    /// <summary>Serves the template's pictures and fonts from data/, under the lower-cased names the pack builder gives them.</summary>
    private sealed class DataFolderAssets : IAssetResolver
    {
        /// <summary>
        /// Compares by exact case; this works because Add lower-cases the keys, so names passed to
        /// Load must be lower case too.
        /// </summary>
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
                throw new FileNotFoundException($"the template names '{name}', which no pack folder under data/ holds");
            }

            // Reads the file on each call and keeps nothing, so loading a name twice gives two
            // separate objects.
            byte[] bytes = File.ReadAllBytes(path);
            if (type == typeof(Font))
            {
                return new Font(name, bytes);
            }

            if (type == typeof(Sprite))
            {
                // In a PNG file the header chunk holds the width at byte 16 and the height at byte
                // 20, both big-endian, so the size is known without decoding the picture.
                int width = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16));
                int height = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20));
                return new Sprite(new Texture(name, width, height, bytes));
            }

            throw new InvalidOperationException($"the template asks for '{name}' as a {type.Name}");
        }

        private void Add(string folder, string prefix)
        {
            foreach (string file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
            {
                // For example, Symbols/Cherry.png below the art folder gets the key
                // assets/application/textures/symbols/cherry.png, with Windows separators turned
                // into slashes.
                m_files[prefix + Path.GetRelativePath(folder, file).Replace('\\', '/').ToLowerInvariant()] = file;
            }
        }
    }
}
