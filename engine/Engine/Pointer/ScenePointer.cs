namespace Engine.Pointer;

/// <summary>The scene's pointer dispatcher as a member of the scene.</summary>
public static class ScenePointer
{
    extension(Scene scene)
    {
        /// <summary>Delivers pointer events to what is drawn under them.</summary>
        public PointerDispatcher Pointer => scene.GetSystem<PointerDispatcher>();
    }
}
