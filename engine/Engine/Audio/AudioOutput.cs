namespace Engine;

/// <summary>The host's sound device, as the audio model drives it.</summary>
public interface IAudioOutput
{
}

/// <summary>A sound device that plays nothing; sources still keep time.</summary>
public sealed class NullAudioOutput : IAudioOutput
{
    public static readonly NullAudioOutput Instance = new();
}
