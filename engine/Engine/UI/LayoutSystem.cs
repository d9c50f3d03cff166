using System;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.UI;

/// <summary>Lays out root canvases and layout groups once per frame, after late updates.</summary>
/// <remarks>
/// Root canvases cover the reference canvas. Groups then run width first and height second (a text's
/// height depends on its width): sizes bottom-up, then children placed top-down. A hash of everything
/// the groups read (layout versions, which scale and rotation leave alone; settings; texts) skips the work
/// when nothing changed, and values are written only when they differ, so a settled screen changes no
/// transform and allocates nothing.
/// </remarks>
internal static class LayoutSystem
{
    private static readonly ConditionalWeakTable<Scene, State> s_states = new();

    [ThreadStatic]
    private static List<LayoutNode>? s_nodes;

    private readonly record struct LayoutNode(Transform Transform, LayoutGroup? Group, ContentSizeFitter? Fitter);

    private sealed class State
    {
        public int Hash;
        public bool IsValid;
    }

    internal static void Run(Scene scene)
    {
        List<LayoutNode> nodes = s_nodes ??= new List<LayoutNode>();
        nodes.Clear();
        IReadOnlyList<Transform> roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            Collect(roots[i], nodes, insideCanvas: false);
        }

        State state = s_states.GetValue(scene, static _ => new State());
        int hash = Hash(nodes);
        if (state.IsValid && state.Hash == hash)
        {
            nodes.Clear();
            return;
        }

        for (int i = 0; i < nodes.Count; i++)
        {
            nodes[i].Group?.CollectChildren();
        }

        for (int axis = 0; axis < 2; axis++)
        {
            for (int i = nodes.Count - 1; i >= 0; i--)
            {
                nodes[i].Group?.Calculate(axis);
            }

            for (int i = 0; i < nodes.Count; i++)
            {
                nodes[i].Fitter?.Fit(axis);
                nodes[i].Group?.Apply(axis);
            }
        }

        // What the pass wrote is part of the settled state the next frame compares against.
        state.Hash = Hash(nodes);
        state.IsValid = true;
        nodes.Clear();
    }

    private static int Hash(List<LayoutNode> nodes)
    {
        var hash = new HashCode();
        hash.Add(nodes.Count);
        for (int i = 0; i < nodes.Count; i++)
        {
            LayoutNode node = nodes[i];
            Transform transform = node.Transform;
            hash.Add(RuntimeHelpers.GetHashCode(transform));
            hash.Add(transform.LayoutVersion);
            hash.Add(node.Group?.SettingsHash() ?? 0);
            hash.Add(node.Fitter?.SettingsHash() ?? 0);
            AddLayoutInputs(ref hash, transform);
            for (int c = 0; c < transform.ChildCount; c++)
            {
                Transform child = transform.GetChild(c);
                hash.Add(RuntimeHelpers.GetHashCode(child));
                hash.Add(child.LayoutVersion);
                hash.Add(child.SceneObject.ActiveSelf);
                AddLayoutInputs(ref hash, child);
            }
        }

        return hash.ToHashCode();
    }

    private static void AddLayoutInputs(ref HashCode hash, Transform transform)
    {
        LayoutComponents found = Find(transform.SceneObject);
        LayoutElement? element = found.Element;
        hash.Add(element is not null && element.IsActiveAndEnabled ? element.SettingsHash() : 0);
        Graphic? graphic = found.Graphic;
        hash.Add(graphic is not null && graphic.IsActiveAndEnabled ? graphic.LayoutInputHash() : 0);
        LayoutGroup? group = found.Group;
        hash.Add(group is not null && group.IsActiveAndEnabled);
    }

    // The first live component of each kind the layout reads, as GetComponent finds them, in one walk over the
    // object's components: the layout visits every object of the scene each frame, and one walk with a plain type
    // test per component costs a fraction of a GetComponent call for each kind.
    private struct LayoutComponents
    {
        public Canvas? Canvas;
        public LayoutGroup? Group;
        public ContentSizeFitter? Fitter;
        public LayoutElement? Element;
        public Graphic? Graphic;
    }

    private static LayoutComponents Find(SceneObject sceneObject)
    {
        var found = default(LayoutComponents);
        IReadOnlyList<Component> components = sceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component component = components[i];
            if (component.m_isDestroyed)
            {
                continue;
            }

            switch (component)
            {
                case Graphic graphic:
                    found.Graphic ??= graphic;
                    break;
                case Canvas canvas:
                    found.Canvas ??= canvas;
                    break;
                case LayoutGroup group:
                    found.Group ??= group;
                    break;
                case ContentSizeFitter fitter:
                    found.Fitter ??= fitter;
                    break;
                case LayoutElement element:
                    found.Element ??= element;
                    break;
            }
        }

        return found;
    }

    private static void Collect(Transform node, List<LayoutNode> nodes, bool insideCanvas)
    {
        SceneObject sceneObject = node.SceneObject;
        if (!sceneObject.ActiveSelf || sceneObject.IsDestroyed)
        {
            return;
        }

        LayoutComponents found = Find(sceneObject);
        Canvas? canvas = found.Canvas;
        if (canvas is not null && canvas.IsActiveAndEnabled)
        {
            if (!insideCanvas)
            {
                CoverReference(node);
            }

            insideCanvas = true;
        }

        LayoutGroup? group = found.Group;
        ContentSizeFitter? fitter = found.Fitter;
        group = group is not null && group.IsActiveAndEnabled ? group : null;
        fitter = fitter is not null && fitter.IsActiveAndEnabled ? fitter : null;
        if (group is not null || fitter is not null)
        {
            nodes.Add(new LayoutNode(node, group, fitter));
        }

        for (int i = 0; i < node.ChildCount; i++)
        {
            Collect(node.GetChild(i), nodes, insideCanvas);
        }
    }
    private static void CoverReference(Transform canvas)
    {
        var size = new Vector2(Scene.ReferenceWidth, Scene.ReferenceHeight);
        var centre = size * 0.5f;
        if (canvas.Parent is null)
        {
            SetIfDifferent(canvas, size, centre);
            return;
        }

        // Under a plain object the canvas still covers the reference canvas in world units.
        if (canvas.Pivot != new Vector2(0.5f, 0.5f))
        {
            canvas.Pivot = new Vector2(0.5f, 0.5f);
        }

        if (canvas.Size != size)
        {
            canvas.Size = size;
        }

        Vector3 position = canvas.Position;
        if (Vector2.DistanceSquared(new Vector2(position.X, position.Y), centre) > 1e-6f)
        {
            canvas.Position = new Vector3(centre, position.Z);
        }
    }

    private static void SetIfDifferent(Transform canvas, Vector2 size, Vector2 centre)
    {
        var half = new Vector2(0.5f, 0.5f);
        if (canvas.AnchorMin != half || canvas.AnchorMax != half)
        {
            canvas.AnchorMin = half;
            canvas.AnchorMax = half;
        }

        if (canvas.Pivot != half)
        {
            canvas.Pivot = half;
        }

        if (canvas.SizeDelta != size)
        {
            canvas.SizeDelta = size;
        }

        if (canvas.AnchoredPosition != centre)
        {
            canvas.AnchoredPosition = centre;
        }
    }
}
