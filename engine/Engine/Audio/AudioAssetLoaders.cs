/*
 * Maps file suffixes to an asset type and the function that builds it; the runtime calls Register
 * as a module initializer.
 */
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Engine.Assets;

namespace Engine.Audio;

/// <summary>Teaches asset packs to load sound clips and mixers.</summary>
internal static class AudioAssetLoaders
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The engine's folders register their asset types with the packs' registry, below them, when the engine loads.")]
    internal static void Register()
    {
        // Binds to the overload taking a load context, which can leave the sound unread until
        // first use.
        AssetLoaders.Register(".wav", typeof(AudioClip), AudioClip.FromWav);
        AssetLoaders.Register(".ogg", typeof(AudioClip), static c => AudioClip.FromOgg(c.Name, c.Bytes));
        AssetLoaders.Register(".mp3", typeof(AudioClip), static c => AudioClip.FromMp3(c.Name, c.Bytes));
        AssetLoaders.Register(".mixer.json", typeof(AudioMixer), static c => AudioMixer.Parse(c.Name, c.ReadText()));
    }
}
