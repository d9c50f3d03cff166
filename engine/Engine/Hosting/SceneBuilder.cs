using Engine.Audio;
using Engine.Pointer;
using Engine.Templates;
using Engine.Tweening;
using Engine.Typography;
using Engine.UI;

namespace Engine.Hosting;

/// <summary>Builds scenes with the engine's systems: the one place that decides what a scene is given.</summary>
public static class SceneBuilder
{
    /// <summary>
    /// A scene with pointer input, tweens, layout, a sound output (silent until the host sets one) and font
    /// fallbacks, run in that frame order.
    /// </summary>
    /// <remarks>The JSON reader's one-time set-up starts on a worker here: scenes are filled from templates.</remarks>
    public static Scene CreateDefault(IPlatform platform, EngineLog log, EngineRandom random)
    {
        TemplateReader.PrepareInBackground();
        var scene = new Scene(platform, log, random);
        scene.AddSystem(new PointerDispatcher(scene));
        scene.AddSystem(new TweenEngine(scene));
        scene.AddSystem(new SceneLayout(scene));
        scene.AddSystem(new SceneAudio());
        scene.AddSystem(new FontFallbacks());
        return scene;
    }
}
