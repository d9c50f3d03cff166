namespace Engine.Audio;

/// <summary>Holds the sound device a scene's audio sources play through; the host sets it and updates it after its frames.</summary>
public sealed class SceneAudio : ISceneSystem
{
    private IAudioOutput m_output = NullAudioOutput.Instance;

    /// <summary>The sound device the host gives; the headless host's plays nothing.</summary>
    public IAudioOutput Output
    {
        get => m_output;
        set => m_output = value ?? NullAudioOutput.Instance;
    }

    public FramePhase Phase => FramePhase.None;

    public string Name => "sound";

    void ISceneSystem.RunFrame()
    {
    }
}

/// <summary>The scene's sound device as a member of the scene.</summary>
public static class SceneAudioMembers
{
    extension(Scene scene)
    {
        /// <summary>The sound device the host gives; the headless host's plays nothing.</summary>
        public IAudioOutput AudioOutput
        {
            get => scene.GetSystem<SceneAudio>().Output;
            set => scene.GetSystem<SceneAudio>().Output = value;
        }
    }
}
