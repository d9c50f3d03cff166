using System;
using System.Collections.Generic;
using System.IO;
using System.Reflection;
using Engine;
using Korvel.Framework;

namespace App;

/// <summary>Finds the scene in its pack and brings it into the engine's scene.</summary>
public static class GameScene
{
    public const string PackName = "sample";
    public const string ScenePath = "Assets/Sample/Sample.scene";

    /// <summary>Opens the pack from the streaming-assets folder and instantiates the scene's objects.</summary>
    /// <exception cref="InvalidDataException">The pack or the scene is missing or broken; the message says which.</exception>
    public static void Load(Scene scene, string packName, string scenePath)
    {
        LoadReferencedAssemblies();
        string packFile = Path.Combine(scene.Platform.Folders.StreamingAssetsPath, AssetBundleManager.GetPlatformBundleName(packName));
        AssetPack pack;
        try
        {
            pack = AssetPack.Open(packFile, scene.Log);
        }
        catch (AssetPackException exception)
        {
            throw new InvalidDataException($"The scene's pack could not be opened: {exception.Message}", exception);
        }

        SceneDefinition definition = pack.Load<SceneDefinition>(scenePath)
            ?? throw new InvalidDataException($"{packFile}: no scene '{scenePath}' (or it could not be read; see the log above)");
        definition.Instantiate(scene);
    }

    /// <summary>
    /// Loads every assembly the program references, so that the component types a scene names are known
    /// before its template is read.
    /// </summary>
    private static void LoadReferencedAssemblies()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Stack<Assembly>();
        pending.Push(Assembly.GetEntryAssembly() ?? typeof(GameScene).Assembly);
        while (pending.Count > 0)
        {
            Assembly assembly = pending.Pop();
            foreach (AssemblyName reference in assembly.GetReferencedAssemblies())
            {
                if (reference.Name is null || !seen.Add(reference.Name) || reference.Name.StartsWith("System", StringComparison.Ordinal))
                {
                    continue;
                }

                try
                {
                    pending.Push(Assembly.Load(reference));
                }
                catch (FileNotFoundException)
                {
                    // A reference the runtime resolves lazily (or never needs) is not a component source.
                }
            }
        }
    }
}
