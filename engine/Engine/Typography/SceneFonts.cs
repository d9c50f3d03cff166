namespace Engine.Typography;

/// <summary>The scene's default and fallback fonts as a member of the scene.</summary>
public static class SceneFonts
{
    extension(Scene scene)
    {
        /// <summary>The default and fallback fonts of the scene's texts, set by the host or the game.</summary>
        public FontFallbacks FontFallbacks => scene.GetSystem<FontFallbacks>();
    }
}
