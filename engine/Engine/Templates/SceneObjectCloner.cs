/*
 * Copies a scene object tree in passes that must keep their order. CopyStructure first builds all
 * objects and components, detached from any scene, and records each original with its copy. Only
 * then are fields copied, so a reference to any part of the tree can be mapped, even one that
 * comes later in the tree. Cloned callbacks follow, and attaching to the parent or scene comes
 * last. The maps live in a CloneContext made for a single copy.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Numerics;

namespace Engine.Templates;

/// <summary>
/// Deep copies of scene object trees: references into the copied tree point to the copies, references
/// outside it and assets are shared, nested plain objects and lists are copied.
/// </summary>
internal static class SceneObjectCloner
{
    internal static SceneObject Clone(SceneObject original, Scene scene, Transform? parent, bool worldPositionStays)
    {
        var context = new CloneContext();
        SceneObject copy = context.Copy(original, scene, parent, worldPositionStays);
        return copy;
    }

    internal static T CloneComponent<T>(T original, Scene scene, Transform? parent, bool worldPositionStays) where T : Component
    {
        // CopyStructure skips destroyed components, so the lookup at the end would find no entry
        // for one.
        if (original.IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot copy the destroyed {original.GetType().Name} of '{original.SceneObject.Name}'.");
        }

        var context = new CloneContext();
        // The whole object and its descendants are copied, not just the component; the map then
        // gives the matching copy.
        context.Copy(original.SceneObject, scene, parent, worldPositionStays);
        return (T)context.Components[original];
    }

    private sealed class CloneContext
    {
        /// <summary>
        /// The maps compare by reference, so a type that overrides Equals cannot merge two distinct
        /// originals.
        /// </summary>
        private readonly Dictionary<SceneObject, SceneObject> m_objects = new(ReferenceEqualityComparer.Instance);
        private readonly Dictionary<object, object> m_plain = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// Keeps the order of creation, parents before children, for the field and callback passes.
        /// </summary>
        private readonly List<(Component Original, Component Copy)> m_pairs = new();

        public Dictionary<Component, Component> Components { get; } = new(ReferenceEqualityComparer.Instance);

        public SceneObject Copy(SceneObject original, Scene scene, Transform? parent, bool worldPositionStays)
        {
            // Only a destroyed root is an error; destroyed descendants are left out of the copy.
            if (original.IsDestroyed)
            {
                throw new InvalidOperationException($"Cannot copy the destroyed object '{original.Name}'.");
            }

            SceneObject root = CopyStructure(original);
            foreach ((Component source, Component target) in m_pairs)
            {
                // A transform's layout was copied with the structure; its links belong to the new tree.
                if (source is Transform)
                {
                    continue;
                }

                CopyFields(source, target, FieldCatalog.For(source.GetType()));
            }

            // A separate loop, so that each callback sees a tree whose fields are all copied, not
            // just its own. Transforms get the callback too.
            foreach ((Component source, Component target) in m_pairs)
            {
                target.InvokeCloned(source);
            }

            Attach(root, original, scene, parent, worldPositionStays);
            return root;
        }

        private SceneObject CopyStructure(SceneObject original)
        {
            // The copy has no scene until Attach, so it is completed while detached.
            var copy = new SceneObject(original.Name, scene: null);
            copy.SetActive(original.ActiveSelf);
            copy.Transform.CopyLayoutFrom(original.Transform);
            m_objects.Add(original, copy);
            Components.Add(original.Transform, copy.Transform);
            m_pairs.Add((original.Transform, copy.Transform));
            IReadOnlyList<Component> components = original.Components;
            for (int i = 0; i < components.Count; i++)
            {
                Component component = components[i];
                // The new object already has its transform, which was mapped above; adding it
                // again would throw on the duplicate key.
                if (component is Transform || component.m_isDestroyed)
                {
                    continue;
                }

                // Needs a constructor without arguments, private or not. Fields that are not
                // copyable keep what that constructor gave them.
                var componentCopy = (Component)(Activator.CreateInstance(component.GetType(), nonPublic: true)
                    ?? throw new InvalidOperationException($"Could not create {component.GetType().FullName}."));
                copy.AddComponentSilently(componentCopy);
                Components.Add(component, componentCopy);
                m_pairs.Add((component, componentCopy));
            }

            Transform transform = original.Transform;
            for (int i = 0; i < transform.ChildCount; i++)
            {
                SceneObject child = transform.GetChild(i).SceneObject;
                if (child.IsDestroyed)
                {
                    continue;
                }

                copy.Transform.AttachChildSilently(CopyStructure(child).Transform);
            }

            return copy;
        }

        private static void Attach(SceneObject root, SceneObject original, Scene scene, Transform? parent, bool worldPositionStays)
        {
            if (parent is not null)
            {
                // The detached copy takes its parent's scene here and comes to life at the end of SetParent.
                Vector3 worldPosition = original.Transform.Position;
                // The parent is always set without keeping the world position. When the caller
                // wants it kept, only the position is then put back from the original; rotation
                // and scale are not restored here.
                root.Transform.SetParent(parent, worldPositionStays: false);
                if (worldPositionStays)
                {
                    root.Transform.Position = worldPosition;
                }

                return;
            }

            // With no parent, the steps are done by hand: the whole tree gets its scene, the root
            // is listed there, and liveness is refreshed last, when both are in place.
            root.SetSceneRecursive(scene);
            scene.AddRoot(root.Transform);
            root.RefreshLivenessInTree();
        }

        private void CopyFields(object source, object target, TypeFields fields)
        {
            FieldSlot[] slots = fields.Copyable;
            for (int i = 0; i < slots.Length; i++)
            {
                FieldSlot slot = slots[i];
                object? value = slot.Field.GetValue(source);
                // Overwrites whatever the constructor set, with null as well.
                slot.Field.SetValue(target, CopyValue(value, slot.Kind, slot.Type, slot.ElementKind, slot.ElementType));
            }
        }

        private object? CopyValue(object? value, ValueKind kind, Type type, ValueKind elementKind, Type? elementType)
        {
            if (value is null)
            {
                return null;
            }

            switch (kind)
            {
                case ValueKind.SceneObject:
                    // An object missing from the map lies outside the copied tree, so the
                    // reference is shared. For example, a field pointing to a child gets the
                    // child's copy, while one pointing to the root's parent still points to that
                    // parent.
                    return m_objects.TryGetValue((SceneObject)value, out SceneObject? mappedObject) ? mappedObject : value;
                case ValueKind.Transform:
                case ValueKind.Component:
                    return Components.TryGetValue((Component)value, out Component? mapped) ? mapped : value;
                case ValueKind.List:
                    return CopyList((IList)value, type, elementKind, elementType!);
                case ValueKind.Array:
                    return CopyArray((Array)value, elementKind, elementType!);
                case ValueKind.Plain:
                    return CopyPlain(value);
                default:
                    // Values, strings and shared assets.
                    return value;
            }
        }

        private IList CopyList(IList source, Type listType, ValueKind elementKind, Type elementType)
        {
            // The parameterless constructor, as the template reader does: one with a capacity is called through a
            // stub the runtime compiles for each list type.
            var copy = (IList)Activator.CreateInstance(listType)!;
            for (int i = 0; i < source.Count; i++)
            {
                // Elements are never lists or arrays themselves, as FieldCatalog rejects such
                // fields, so no inner element kind is passed on.
                copy.Add(CopyValue(source[i], elementKind, source[i]?.GetType() ?? elementType, ValueKind.Unsupported, null));
            }

            return copy;
        }

        private Array CopyArray(Array source, ValueKind elementKind, Type elementType)
        {
            // Created from the declared element type, so a base-typed array can still hold derived
            // items.
            Array copy = Array.CreateInstance(elementType, source.Length);
            for (int i = 0; i < source.Length; i++)
            {
                object? item = source.GetValue(i);
                copy.SetValue(CopyValue(item, elementKind, item?.GetType() ?? elementType, ValueKind.Unsupported, null), i);
            }

            return copy;
        }

        private object CopyPlain(object source)
        {
            // The runtime type is used, not the declared one, so a derived object in a base-typed
            // field keeps its class and fields.
            Type type = source.GetType();
            bool isClass = !type.IsValueType;
            // Structs have no identity to keep, and each boxed value is a new object, so only
            // classes are tracked. Two fields sharing one instance end up sharing one copy.
            if (isClass && m_plain.TryGetValue(source, out object? done))
            {
                return done;
            }

            object copy = Activator.CreateInstance(type, nonPublic: true)!;
            if (isClass)
            {
                // Registered before its fields so cycles and shared parts keep their shape.
                m_plain.Add(source, copy);
            }

            CopyFields(source, copy, FieldCatalog.For(type));
            return copy;
        }
    }
}
