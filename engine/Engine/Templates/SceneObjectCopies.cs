using System;

namespace Engine.Templates;

/// <summary>Copies of scene objects and templates, as <c>SceneObject.Instantiate</c>.</summary>
public static class SceneObjectCopies
{
    extension(SceneObject)
    {
        /// <summary>
        /// Copies <paramref name="original"/> and its descendants into the scene of <paramref name="parent"/> (or of the
        /// original, or the active one), remapping every reference that points inside the copied tree to the copy.
        /// </summary>
        public static SceneObject Instantiate(SceneObject original, Transform? parent = null, bool worldPositionStays = false)
        {
            ArgumentNullException.ThrowIfNull(original);

            // A template outside any scene with no parent names no scene: the call's signature leaves only the active one.
            Scene scene = parent?.SceneObject.Scene ?? original.Scene ?? Scene.Active;
            return SceneObjectCloner.Clone(original, scene, parent, worldPositionStays);
        }

        /// <summary>Copies the object that holds <paramref name="original"/> and returns the copy's matching component.</summary>
        public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : Component
        {
            ArgumentNullException.ThrowIfNull(original);

            // As above: a template's component with no parent names no scene but the active one.
            Scene scene = parent?.SceneObject.Scene ?? original.SceneObject.Scene ?? Scene.Active;
            return SceneObjectCloner.CloneComponent(original, scene, parent, worldPositionStays);
        }
    }
}
