using Engine.Assets;

namespace Engine.Audio;

/// <summary>The host's sound device, as audio sources drive it.</summary>
/// <remarks>
/// Every call comes on the main thread, from a source's own calls or from its per-frame update, in the
/// frame; the host calls <see cref="Update"/> once after each frame. When it starts a sound the host
/// reads the rest from the source: <see cref="AudioSource.Clip"/>, <see cref="AudioSource.Loop"/>,
/// <see cref="AudioSource.Pitch"/> and <see cref="AudioSource.EffectiveGain"/>. The model keeps each
/// source's time itself and calls <see cref="Stop"/> when a one-shot clip ends, so the device never
/// decides when a sound is over. A clip whose <see cref="Asset.IsUnloaded"/> became true is dropped.
/// </remarks>
public interface IAudioOutput
{
    /// <summary>False when there is no device: nothing is heard, sources still keep time.</summary>
    bool IsAvailable { get; }

    /// <summary>Starts (or restarts) the source's clip at <paramref name="startTime"/> seconds.</summary>
    void Play(AudioSource source, float startTime);

    void Stop(AudioSource source);

    void Pause(AudioSource source);

    void Resume(AudioSource source);

    /// <summary>The source's linear gain changed: its volume times its mixer group chain's gain.</summary>
    void SetGain(AudioSource source, float linearGain);

    void SetPitch(AudioSource source, float pitch);

    /// <summary>Called by the host once per frame, after the scene's frame, on the main thread.</summary>
    void Update();
}

/// <summary>A sound device that plays nothing; sources still keep time.</summary>
public sealed class NullAudioOutput : IAudioOutput
{
    public static readonly NullAudioOutput Instance = new();

    public bool IsAvailable => false;

    public void Play(AudioSource source, float startTime)
    {
    }

    public void Stop(AudioSource source)
    {
    }

    public void Pause(AudioSource source)
    {
    }

    public void Resume(AudioSource source)
    {
    }

    public void SetGain(AudioSource source, float linearGain)
    {
    }

    public void SetPitch(AudioSource source, float pitch)
    {
    }

    public void Update()
    {
    }
}
