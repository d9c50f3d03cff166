using System;
using System.IO;
using Engine;
using Korvel.Framework;

namespace Fuzz;

/// <summary>What the targets share in one fuzzing process: a headless host, a scratch folder and the component types.</summary>
internal sealed class Harness
{
    public Harness()
    {
        // The scratch files are rewritten on every input: a memory-backed folder keeps that off the disk.
        string parent = Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath();
        DataFolder = Directory.CreateDirectory(Path.Combine(parent, "fuzz-" + Guid.NewGuid().ToString("N"))).FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Directory.Delete(DataFolder, recursive: true);
        Directory.CreateDirectory(Path.Combine(DataFolder, Path.GetDirectoryName(Game.GameManager.CONFIG_DATA_PATH)!));
        Host = new HeadlessHost(new HostOptions
        {
            Platform = new PlatformOptions { DataDirectory = DataFolder, AppDataDirectory = DataFolder },
            Seed = 1,
            RethrowExceptions = true,
        });
        Host.Log.Output = null;
        Log = Host.Log;
        Debug.SetLogger(new SilentLogger());
        // The game's and the framework's component types are known once their assemblies are loaded.
        _ = typeof(Game.GameManager).Assembly;
        _ = typeof(Korvel.Framework.LocalizationManager).Assembly;
        Types = ComponentTypes.FromLoadedAssemblies();
    }

    public string DataFolder { get; }

    public HeadlessHost Host { get; }

    public EngineLog Log { get; }

    public ComponentTypes Types { get; }

    private sealed class SilentLogger : ILogger
    {
        public void Log(string message)
        {
        }

        public void LogWarning(string message)
        {
        }

        public void LogError(string message)
        {
        }

        public void LogException(string message)
        {
        }
    }
}
