/*
 * Rebuilds the list from the scene tree in two passes. CollectLayers walks the tree from the roots
 * and records the sorting layers in the list's own scratch array, each with the DrawContext in
 * force above it. SortLayers then orders them, and Build turns each world renderer into one item
 * and hands each canvas to Visit, which adds the graphics of its subtree. DrawContext is a struct
 * passed by value, so what one object changes reaches its descendants but not its siblings.
 */
using System.Collections.Generic;
using System.Numerics;
using Engine.UI;

namespace Engine.Rendering;

/// <summary>
/// Fills a <see cref="DrawList"/> in draw order: sorting layers (root canvases, canvases that override
/// sorting, world renderers) by sorting order, ties in tree order; within a canvas, depth first.
/// </summary>
public static class DrawListBuilder
{
    public static void Build(Scene scene, DrawList list)
    {
        System.ArgumentNullException.ThrowIfNull(scene);
        System.ArgumentNullException.ThrowIfNull(list);
        list.Clear();
        // DrawList.Clear empties the items only, so the layers are dropped here. The old count
        // says how many slots hold references, so it must be reset after this call.
        System.Array.Clear(list.m_layers, 0, list.m_layerCount);
        list.m_layerCount = 0;
        int treeIndex = 0;
        IReadOnlyList<Transform> roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++)
        {
            CollectLayers(roots[i], list, insideCanvas: false, DrawContext.Root, ref treeIndex);
        }

        SortLayers(list.m_layers, list.m_layerCount);
        for (int i = 0; i < list.m_layerCount; i++)
        {
            DrawLayer layer = list.m_layers[i];
            if (layer.Source is Canvas canvas)
            {
                Visit(canvas.Transform, canvas, layer.Order, layer.Above, list);
            }
            else
            {
                Transform transform = layer.Source.Transform;
                // HasClip and IsRaycastTarget stay false and the colour stays white, so masks and
                // canvas groups above a renderer have no effect on it.
                list.Add(new DrawItem
                {
                    Kind = DrawItemKind.Renderer,
                    Source = layer.Source,
                    World = transform.LocalToWorld,
                    LocalRect = transform.Rect,
                    Color = Color.White,
                    SortingOrder = layer.Order,
                });
            }
        }
    }

    /// <summary>
    /// Finds the sorting layers in tree order. Each canvas layer keeps the alphas, raycast blocking and clips
    /// of the objects above it, carried down this walk so no layer looks up its parents again.
    /// </summary>
    private static void CollectLayers(Transform node, DrawList list, bool insideCanvas, DrawContext above, ref int treeIndex)
    {
        SceneObject sceneObject = node.SceneObject;
        if (!sceneObject.ActiveSelf || sceneObject.IsDestroyed)
        {
            return;
        }

        // Layers found on this object store above, while children get below. Visit applies this
        // object's own group again, so storing below would fade twice: a group of 0.5 would give
        // 0.25.
        DrawContext below = above;
        bool masks = false;
        IReadOnlyList<Component> components = sceneObject.Components;
        for (int c = 0; c < components.Count; c++)
        {
            switch (components[c])
            {
                // Must stay the first case, so that the ones after it see live components only.
                case { IsActiveAndEnabled: false }:
                    break;
                case Canvas canvas:
                    // A nested canvas without its own sorting adds no layer; Visit reaches it
                    // through the enclosing canvas.
                    if (!insideCanvas || canvas.OverrideSorting)
                    {
                        list.AddLayer(canvas, canvas.SortingOrder, treeIndex++, above);
                    }

                    insideCanvas = true;
                    break;
                case Renderer renderer:
                    list.AddLayer(renderer, renderer.SortingOrder, treeIndex++, above);
                    break;
                case CanvasGroup group:
                    below.Fade(group);
                    break;
                case RectMask:
                    masks = true;
                    break;
            }
        }

        if (masks)
        {
            below.ClipTo(node.WorldRect);
        }

        for (int i = 0; i < node.ChildCount; i++)
        {
            CollectLayers(node.GetChild(i), list, insideCanvas, below, ref treeIndex);
        }
    }

    // Insertion sort: stable, allocation-free, and the layer count is small.
    private static void SortLayers(DrawLayer[] layers, int count)
    {
        for (int i = 1; i < count; i++)
        {
            DrawLayer current = layers[i];
            int j = i - 1;
            // The strict comparison keeps ties in the order they were collected: orders 5, 0, 5
            // become 0, 5, 5 with the first 5 still ahead of the second.
            while (j >= 0 && layers[j].Order > current.Order)
            {
                layers[j + 1] = layers[j];
                j--;
            }

            layers[j + 1] = current;
        }
    }

    private static void Visit(Transform node, Canvas layerCanvas, int order, DrawContext context, DrawList list)
    {
        SceneObject sceneObject = node.SceneObject;
        if (!sceneObject.ActiveSelf || sceneObject.IsDestroyed)
        {
            return;
        }

        IReadOnlyList<Component> components = sceneObject.Components;

        // Canvas and group settings apply before this object's own graphics are drawn.
        for (int c = 0; c < components.Count; c++)
        {
            Component component = components[c];
            if (!component.IsActiveAndEnabled)
            {
                continue;
            }

            if (component is Canvas canvas)
            {
                // CollectLayers gave this canvas a layer of its own, so going on would draw its
                // subtree twice. The layer's own canvas has to pass, as it may override sorting
                // too.
                if (canvas != layerCanvas && canvas.OverrideSorting)
                {
                    return;
                }

                context.ReceivesPointer = canvas.ReceivesPointer;
            }
            else if (component is CanvasGroup group)
            {
                context.Fade(group);
            }
        }

        // Ends the whole branch, so nothing in it can be hit either. Only the groups' alpha
        // counts: a graphic whose own colour is transparent is still listed.
        if (context.Alpha <= 0f)
        {
            return;
        }

        bool masks = false;
        for (int c = 0; c < components.Count; c++)
        {
            Component component = components[c];
            if (!component.IsActiveAndEnabled)
            {
                continue;
            }

            if (component is Graphic graphic)
            {
                Color color = graphic.EffectiveColor;
                // A graphic at alpha 0.8 under two groups of 0.5 is drawn at 0.2.
                color.A *= context.Alpha;
                list.Add(new DrawItem
                {
                    Kind = graphic is Text ? DrawItemKind.Text : DrawItemKind.Image,
                    Source = graphic,
                    World = node.LocalToWorld,
                    LocalRect = node.Rect,
                    Color = color,
                    Clip = context.Clip,
                    HasClip = context.HasClip,
                    SortingOrder = order,
                    IsRaycastTarget = graphic.RaycastTarget && context.ReceivesPointer && context.BlocksRaycasts,
                });
            }
            else if (component is RectMask)
            {
                masks = true;
            }
        }

        // Narrowed only after this object's own graphics were added, so a mask clips its
        // descendants and not itself.
        if (masks)
        {
            context.ClipTo(node.WorldRect);
        }

        for (int i = 0; i < node.ChildCount; i++)
        {
            Visit(node.GetChild(i), layerCanvas, order, context, list);
        }
    }
}

/// <summary>What the objects above impose on a graphic: the product of group alphas, raycast blocking, the clip.</summary>
internal struct DrawContext
{
    public float Alpha;
    public bool BlocksRaycasts;
    public bool ReceivesPointer;
    public bool HasClip;
    public Rect Clip;

    /// <summary>
    /// ReceivesPointer starts false and is set when Visit meets the layer's canvas.
    /// </summary>
    public static DrawContext Root => new() { Alpha = 1f, BlocksRaycasts = true };

    public void Fade(CanvasGroup group)
    {
        Alpha *= group.Alpha;
        // One group that does not block turns off hits for all graphics below it in the layer, and
        // a deeper group cannot turn them back on.
        BlocksRaycasts &= group.BlocksRaycasts;
    }

    /// <summary>Narrows the clip to a mask's world rectangle; nested masks intersect.</summary>
    public void ClipTo(Rect rect)
    {
        // The first mask replaces the unset clip; later ones can only shrink it. Masks spanning x
        // 0 to 100 and 50 to 150 leave 50 to 100.
        Clip = HasClip ? Clip.Intersect(rect) : rect;
        HasClip = true;
    }
}
