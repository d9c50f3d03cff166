/*
 * Registers, when the module initialises, a loader that turns a ".anim.json" asset's text into an
 * AnimationClip through AnimationClipReader, passing the asset's name for errors and default clip
 * naming.
 */
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Engine.Assets;

namespace Engine.Animation;

/// <summary>Teaches asset packs to load animation clips.</summary>
internal static class AnimationAssetLoaders
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The engine's folders register their asset types with the packs' registry, below them, when the engine loads.")]
    internal static void Register() =>
        AssetLoaders.Register(".anim.json", typeof(AnimationClip), static c => AnimationClipReader.Read(c.Name, c.ReadText()));
}
