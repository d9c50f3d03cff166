using System;
using System.IO;
using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>Loads the game's one scene; its "GameManager" object starts everything when created.</summary>
public static class GameBoot
{
    public const string SCENE_PACK_NAME = "scene";
    public const string SCENE_PATH = "Assets/Application/Scenes/Game.scene";

    /// <summary>
    /// Opens the scene pack in the streaming-assets folder and copies the game's scene into <paramref name="scene"/>.
    /// The pack stays open for the assets the scene refers to; the caller disposes it when the app ends.
    /// </summary>
    /// <exception cref="AssetPackException">The scene pack is missing or unreadable.</exception>
    /// <exception cref="InvalidOperationException">The pack holds no game scene.</exception>
    public static AssetPack LoadScene(Scene scene) => LoadScene(scene, SCENE_PACK_NAME, SCENE_PATH);

    /// <summary>The same for any scene of any pack (tools and samples use it).</summary>
    public static AssetPack LoadScene(Scene scene, string packName, string scenePath)
    {
        ArgumentNullException.ThrowIfNull(scene);

        // The calls whose signatures name no scene (a new object by name, the tween starters) mean this one from now on.
        scene.MakeActive();
        string path = Path.Combine(scene.Platform.Folders.StreamingAssetsPath, AssetBundleManager.GetPlatformBundleName(packName, scene.Platform.Device.Platform));
        AssetPack pack = AssetPack.Open(path, scene.Log);
        SceneDefinition definition = pack.Load<SceneDefinition>(scenePath)
            ?? throw new InvalidOperationException($"{path}: the pack holds no scene '{scenePath}' (or it could not be read; see the log above).");
        definition.Instantiate(scene);
        return pack;
    }
}
