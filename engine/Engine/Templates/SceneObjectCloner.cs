namespace Engine;

/// <summary>Deep copies of scene object trees with inner references remapped.</summary>
internal static class SceneObjectCloner
{
    internal static SceneObject Clone(SceneObject original, Scene scene, Transform? parent, bool worldPositionStays)
    {
        throw new System.NotImplementedException();
    }

    internal static T CloneComponent<T>(T original, Scene scene, Transform? parent, bool worldPositionStays) where T : Component
    {
        throw new System.NotImplementedException();
    }
}
