namespace Engine.UI;

/// <summary>Lays out the scene's root canvases and layout groups once per frame, after late updates.</summary>
public sealed class SceneLayout : ISceneSystem
{
    private readonly Scene m_scene;

    public SceneLayout(Scene scene)
    {
        m_scene = scene ?? throw new System.ArgumentNullException(nameof(scene));
    }

    public FramePhase Phase => FramePhase.AfterLateUpdate;

    public string Name => "layout";

    public void RunFrame() => LayoutSystem.Run(m_scene);
}
