/*
 * Turns one scene into batched quads per frame. Draw rebuilds a shared draw list, walks it once to
 * request glyphs from the font atlases, then walks it again in order, setting the clip and
 * dispatching on each item's source type. Both walks read a text's glyphs through the same helper,
 * so a broken font is handled alike in each. Clip state carries over from item to item and is
 * closed at the end of the frame. The texture cache, font cache and scratch buffers outlive the
 * frame; Dispose releases the caches and the soft square.
 */
using System;
using System.Collections.Generic;
using System.Numerics;
using Raylib_cs;
using Image = Engine.UI.Image;

namespace Engine.Desktop;

/// <summary>
/// Draws a scene's draw list into the canvas: images (simple, sliced, filled), texts, clips, lines,
/// particles and world sprites, in draw order. Textures and glyph atlases are made on first use and
/// kept, so steady frames only draw.
/// </summary>
/// <remarks>Window thread only; <see cref="Dispose"/> before the window closes.</remarks>
public sealed class CanvasRenderer : ICanvasRenderer, IDisposable
{
    /// <summary>
    /// Counted in Draw calls: the caches are swept on calls 120, 240 and so on.
    /// </summary>
    private const int c_sweepInterval = 120;
    private const float c_builtInGlyphScale = 0.8f;
    private readonly DrawList m_list = new();
    private readonly TextureCache m_textures = new();
    private readonly FontCache m_fonts = new();
    /// <summary>
    /// Scratch space for one sliced image, overwritten by the next; only the first entries, up to
    /// the count GetSlices returns, are valid. The two fill buffers below work the same way.
    /// </summary>
    private readonly ImageSlice[] m_slices = new ImageSlice[9];
    private readonly Vector2[] m_fillLocal = new Vector2[ImageGeometry.MaxFillVertices];
    private readonly Vector2[] m_fillUv = new Vector2[ImageGeometry.MaxFillVertices];
    /// <summary>
    /// Messages already logged. Entries stay for the renderer's lifetime, so a font that fails in
    /// every frame gives one warning.
    /// </summary>
    private readonly HashSet<string> m_reported = new();
    private readonly Raylib_cs.Color m_clear;
    private SoftSquare? m_softSquare;
    private int m_frame;
    /// <summary>
    /// Says whether the two fields below mean anything: EndClip resets this flag alone and leaves
    /// their old values in place.
    /// </summary>
    private bool m_isClipping;
    /// <summary>
    /// True when CanvasClip.Begin returned false for the current clip. Its items are skipped, and
    /// CanvasClip.End must not be called for it.
    /// </summary>
    private bool m_clipIsEmpty;
    private Rect m_clip;

    public CanvasRenderer()
        : this(ClearCanvasRenderer.DefaultColor)
    {
    }

    /// <param name="clearColor">What the canvas shows where nothing is drawn.</param>
    public CanvasRenderer(Engine.Color clearColor)
    {
        m_clear = RaylibColors.From(clearColor);
    }

    /// <summary>The textures made so far (for tests and diagnostics).</summary>
    public int TextureCount => m_textures.Count;

    /// <summary>The pixel bytes of the textures made from pictures so far and not freed.</summary>
    public long TextureBytes => m_textures.Bytes;

    /// <summary>The pixel bytes of the glyph atlases.</summary>
    public long FontAtlasBytes => m_fonts.Bytes;

    /// <summary>
    /// Needs an active drawing target, since it clears whatever is bound. The list must be built
    /// before fonts are prepared, because the glyph requests are read from it, and the atlases are
    /// rebuilt before the first quad is drawn.
    /// </summary>
    public void Draw(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        Raylib.ClearBackground(m_clear);
        DrawListBuilder.Build(scene, m_list);
        PrepareFonts(scene);
        if (++m_frame % c_sweepInterval == 0)
        {
            m_textures.DropUnloaded();
            m_fonts.DropUnloaded();
        }

        CanvasQuads.Begin();
        try
        {
            ReadOnlySpan<DrawItem> items = m_list.Items;
            for (int i = 0; i < items.Length; i++)
            {
                ref readonly DrawItem item = ref items[i];
                // Called for skipped items too, so the clip state follows the list order.
                if (!ApplyClip(item))
                {
                    continue;
                }

                switch (item.Source)
                {
                    case Image image:
                        DrawImage(item, image, scene.Log);
                        break;
                    case Text text:
                        DrawText(item, text, scene);
                        break;
                    case LineRenderer line:
                        DrawLine(line);
                        break;
                    case ParticleRenderer particles:
                        DrawParticles(item, particles, scene.Log);
                        break;
                    case SpriteRenderer sprite:
                        DrawSprite(item, sprite, scene.Log);
                        break;
                }
            }
        }
        finally
        {
            // Runs even when an item throws: no scissor leaks into later drawing, and the list
            // starts the next frame empty.
            EndClip();
            CanvasQuads.End();
            m_list.Clear();
        }
    }

    public void Dispose()
    {
        m_textures.Dispose();
        m_fonts.Dispose();
        // Made only once particles without a sprite are drawn, so it may be null here; clearing it
        // makes a second call skip it.
        m_softSquare?.Dispose();
        m_softSquare = null;
    }

    /// <summary>The atlas glyphs of <paramref name="font"/> (null: the default) draw from; tests check its glyphs.</summary>
    internal FontAtlas AtlasFor(Engine.Assets.Font? font, Scene scene) => m_fonts.Resolve(font, scene.FontFallbacks);

    // Every codepoint on screen reaches its atlas before drawing, so a new one never shows as '?' for a frame.
    private void PrepareFonts(Scene scene)
    {
        ReadOnlySpan<DrawItem> items = m_list.Items;
        for (int i = 0; i < items.Length; i++)
        {
            // Texts are taken whatever their clip or alpha, so one that scrolls or fades into view
            // already has its glyphs.
            if (items[i].Source is not Text text || !TryGetGlyphs(text, scene.Log, out IReadOnlyList<GlyphPlacement>? glyphs))
            {
                continue;
            }

            FontAtlas? atlas = null;
            Engine.Assets.Font? atlasFont = null;
            for (int g = 0; g < glyphs.Count; g++)
            {
                GlyphPlacement glyph = glyphs[g];
                AtlasOf(glyph, ref atlasFont, ref atlas, scene).Request(glyph.Codepoint, glyph.Size);
            }
        }

        // Done once after all requests, so an atlas that several texts add to is rebuilt for them
        // together.
        m_fonts.RebuildStale(scene.Log);
    }

    /// <summary>The atlas of a glyph's font, looked up again only where the font changes along a text.</summary>
    private FontAtlas AtlasOf(in GlyphPlacement glyph, ref Engine.Assets.Font? font, ref FontAtlas? atlas, Scene scene)
    {
        // A null font is a valid key, the default font, so the null atlas is what marks the first
        // glyph. Comparing fonts alone would take a text in the default font as already looked up.
        if (atlas is null || glyph.Font != font)
        {
            font = glyph.Font;
            atlas = m_fonts.Resolve(font, scene.FontFallbacks);
        }

        return atlas;
    }

    /// <summary>
    /// Reading Glyphs may run the layout, which throws FormatException on a font it cannot read.
    /// Other exceptions pass through. On failure the list is empty rather than null.
    /// </summary>
    private bool TryGetGlyphs(Text text, EngineLog log, out IReadOnlyList<GlyphPlacement> glyphs)
    {
        try
        {
            glyphs = text.Glyphs;
            return true;
        }
        catch (FormatException exception)
        {
            // A broken font file: the layout cannot measure with it.
            Report(log, exception.Message + " Texts that use it are drawn as nothing.");
            glyphs = Array.Empty<GlyphPlacement>();
            return false;
        }
    }

    /// <summary>
    /// Makes the item's clip current and returns whether the item can show at all. Neighbouring
    /// items with an equal clip share one scissor; a change closes the old one before opening the
    /// new.
    /// </summary>
    private bool ApplyClip(in DrawItem item)
    {
        if (!item.HasClip)
        {
            EndClip();
            return true;
        }

        // An empty clip is remembered as well, so a run of items under it is rejected without
        // calling Begin again.
        if (m_isClipping && m_clip == item.Clip)
        {
            return !m_clipIsEmpty;
        }

        EndClip();
        m_isClipping = true;
        m_clip = item.Clip;
        m_clipIsEmpty = !CanvasClip.Begin(item.Clip);
        return !m_clipIsEmpty;
    }

    private void EndClip()
    {
        if (m_isClipping)
        {
            if (!m_clipIsEmpty)
            {
                CanvasClip.End();
            }

            m_isClipping = false;
        }
    }

    private void DrawImage(in DrawItem item, Image image, EngineLog log)
    {
        Raylib_cs.Color color = RaylibColors.From(item.Color);
        // Tested after conversion to bytes, so an alpha too small to give a visible step is
        // skipped too.
        if (color.A == 0)
        {
            return;
        }

        Sprite? sprite = image.Sprite;
        TextureRef texture = TextureRef.White;
        // Without a sprite the image is a plain rectangle in its colour, drawn from the white
        // texture. A sprite whose texture cannot be had draws nothing instead of a white box.
        var source = new Rect(0f, 0f, 1f, 1f);
        if (sprite is not null)
        {
            if (!m_textures.TryGet(sprite.Texture, log, out texture))
            {
                return;
            }

            source = sprite.Region;
        }

        Matrix3x2 toPixels = CanvasQuads.ToPixels(item.World);
        switch (image.Type)
        {
            // A sliced image with no sprite or no border has nothing to slice and falls through to
            // the default case, a single stretched rectangle.
            case ImageType.Sliced when sprite is not null && sprite.HasBorder:
            {
                int count = ImageGeometry.GetSlices(sprite, item.LocalRect, m_slices);
                for (int s = 0; s < count; s++)
                {
                    CanvasQuads.Rect(toPixels, m_slices[s].Local, texture, m_slices[s].Source, color);
                }

                break;
            }

            case ImageType.Filled:
            {
                // The polygon's size depends on the fill, so only the first count vertices are
                // passed on; the rest of the buffers may hold an earlier image's points.
                int count = image.GetFillPolygon(image.GetDrawRect(item.LocalRect), m_fillLocal, m_fillUv);
                CanvasQuads.Fan(toPixels, m_fillLocal.AsSpan(0, count), m_fillUv.AsSpan(0, count), texture, source, color);
                break;
            }

            default:
                CanvasQuads.Rect(toPixels, image.GetDrawRect(item.LocalRect), texture, source, color);
                break;
        }
    }

    // The directions a glow and an outline are drawn in: a ring of copies of every glyph behind it.
    private static readonly Vector2[] s_ring = Ring(12);

    /// <summary>
    /// Unit vectors at equal angles, starting along x; 12 of them lie 30 degrees apart. Callers
    /// multiply by a radius.
    /// </summary>
    private static Vector2[] Ring(int count)
    {
        var ring = new Vector2[count];
        for (int i = 0; i < count; i++)
        {
            float angle = 2f * MathF.PI * i / count;
            ring[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }

        return ring;
    }

    /// <summary>
    /// Paints back to front: glow, outline, then the glyphs themselves. With both effects on, each
    /// glyph is drawn 5 x 12 + 12 + 1 = 73 times, so effects on long texts are costly.
    /// </summary>
    private void DrawText(in DrawItem item, Text text, Scene scene)
    {
        Raylib_cs.Color color = RaylibColors.From(item.Color);
        // A text with no visible alpha loses its glow and outline too, as both are scaled by the
        // same alpha.
        if (color.A == 0 || !TryGetGlyphs(text, scene.Log, out IReadOnlyList<GlyphPlacement> glyphs))
        {
            return;
        }

        Matrix3x2 toPixels = CanvasQuads.ToPixels(item.World);
        float alpha = item.Color.A;
        if (text.GlowRadius > 0f && text.GlowColor.A > 0f)
        {
            // Rings a step apart, each as faint as the next: their overlap is a light that fades out from the glyphs.
            const int bands = 5;
            Color glow = text.GlowColor;
            var tint = RaylibColors.From(new Color(glow.R, glow.G, glow.B, glow.A * alpha * 0.12f));
            // Widest band first: a radius of 10 gives rings at 10, 8, 6, 4 and 2.
            for (int band = bands; band >= 1; band--)
            {
                DrawGlyphRing(toPixels, glyphs, scene, text.GlowRadius * band / bands, tint);
            }
        }

        if (text.OutlineWidth > 0f && text.OutlineColor.A > 0f)
        {
            Color rim = text.OutlineColor;
            DrawGlyphRing(toPixels, glyphs, scene, text.OutlineWidth, RaylibColors.From(new Color(rim.R, rim.G, rim.B, rim.A * alpha)));
        }

        DrawGlyphs(toPixels, glyphs, scene, Vector2.Zero, color);
    }

    private void DrawGlyphRing(Matrix3x2 toPixels, IReadOnlyList<GlyphPlacement> glyphs, Scene scene, float radius, Raylib_cs.Color color)
    {
        foreach (Vector2 direction in s_ring)
        {
            DrawGlyphs(toPixels, glyphs, scene, direction * radius, color);
        }
    }

    /// <summary>
    /// Draws one copy of the text, shifted by the offset in the text's local units, before the
    /// transform to pixels.
    /// </summary>
    private void DrawGlyphs(Matrix3x2 toPixels, IReadOnlyList<GlyphPlacement> glyphs, Scene scene, Vector2 offset, Raylib_cs.Color color)
    {
        FontAtlas? atlas = null;
        Engine.Assets.Font? atlasFont = null;
        for (int g = 0; g < glyphs.Count; g++)
        {
            GlyphPlacement placement = glyphs[g];
            atlas = AtlasOf(placement, ref atlasFont, ref atlas, scene);
            // Skipping a glyph leaves no shift in the rest, since each placement carries its own
            // position.
            if (!atlas.CanDraw || !atlas.TryGetGlyph(placement.Codepoint, out AtlasGlyph glyph) || glyph.Source.Width <= 0f)
            {
                continue;
            }

            // From atlas pixels to text units: size 24 from an atlas with an em of 48 gives 0.5.
            float scale = placement.Size / atlas.EmSize;
            float left;
            if (atlas.Source is null)
            {
                // The layout measures the built-in font with fixed cells: centre each glyph in its cell.
                scale *= c_builtInGlyphScale;
                // With an advance of 12 and a scaled width of 8, the glyph starts 2 units into its
                // cell.
                left = placement.X + ((placement.Advance - (glyph.Source.Width * scale)) * 0.5f);
            }
            else
            {
                left = placement.X + (glyph.Left * scale);
            }

            float width = glyph.Source.Width * scale;
            float height = glyph.Source.Height * scale;
            // Local y runs up, so Top is measured downwards from the placement, and the
            // rectangle's lower edge is one height below this.
            float top = placement.Y - (glyph.Top * scale);
            CanvasQuads.Rect(toPixels, new Rect(left + offset.X, top - height + offset.Y, width, height), atlas.Texture, glyph.Source, color);
        }
    }

    /// <summary>
    /// Draws each segment as a quad whose width and colour run between its ends. Points are already
    /// in world space, so the item's transform is not used. Fewer than two points draw nothing.
    /// </summary>
    private static void DrawLine(LineRenderer line)
    {
        int count = line.PositionCount;
        if (count < 2)
        {
            return;
        }

        // A loop has one more segment, back to the start: 4 points give 4 segments instead of 3,
        // and the modulo below turns index 4 into 0.
        int segments = line.Loop ? count : count - 1;
        float total = 0f;
        for (int i = 0; i < segments; i++)
        {
            total += Vector3.Distance(line.GetWorldPosition(i), line.GetWorldPosition((i + 1) % count));
        }

        float along = 0f;
        Vector2 start = Pixel(line.GetWorldPosition(0));
        for (int i = 0; i < segments; i++)
        {
            Vector2 end = Pixel(line.GetWorldPosition((i + 1) % count));
            float length = Vector2.Distance(start, end);
            // The fraction of the line behind this segment. Lengths 100 and 300 give 0 to 0.25,
            // then 0.25 to 1; each end matches the next start, so widths and colours meet. A zero
            // total would divide by zero, hence the fixed values.
            float t0 = total > 0f ? along / total : 0f;
            along += length;
            float t1 = total > 0f ? along / total : 1f;
            float w0 = line.WidthAt(t0) * 0.5f;
            float w1 = line.WidthAt(t1) * 0.5f;
            Raylib_cs.Color c0 = RaylibColors.From(line.ColorAt(t0));
            Raylib_cs.Color c1 = RaylibColors.From(line.ColorAt(t1));
            // Coinciding points have no direction to divide out; the joint below is still drawn.
            if (length > 0f)
            {
                Vector2 direction = (end - start) / length;
                var normal = new Vector2(-direction.Y, direction.X);
                // The corners go round the quad, both start corners first, then the end on the
                // same side as the last one; another order would cross its edges.
                CanvasQuads.Gradient(start + (normal * w0), c0, start - (normal * w0), c0, end - (normal * w1), c1, end + (normal * w1), c1);
            }

            // Cover the joint with the next segment, where the two quads leave a wedge open.
            if (i + 1 < segments || line.Loop)
            {
                CanvasQuads.Disc(end, w1, c1);
            }

            start = end;
        }
    }

    private void DrawParticles(in DrawItem item, ParticleRenderer renderer, EngineLog log)
    {
        ParticleSystem? system = renderer.ParticleSystem;
        if (system is null || system.ParticleCount == 0)
        {
            return;
        }

        TextureRef texture;
        Rect source;
        Sprite? sprite = renderer.Sprite;
        if (sprite is not null)
        {
            if (!m_textures.TryGet(sprite.Texture, log, out texture))
            {
                return;
            }

            source = sprite.Region;
        }
        else
        {
            // Particles without a sprite share one soft square, made on first need and kept until
            // Dispose.
            m_softSquare ??= new SoftSquare();
            texture = m_softSquare.Texture;
            source = new Rect(0f, 0f, texture.Width, texture.Height);
        }

        // Local particles move with the item's transform; in other spaces their positions are
        // taken as canvas positions, and applying the item's transform would move them twice.
        Matrix3x2 toPixels = system.SimulationSpace == ParticleSimulationSpace.Local ? CanvasQuads.ToPixels(item.World) : CanvasQuads.CanvasToPixels;
        ReadOnlySpan<Particle> particles = system.Particles;
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly Particle particle = ref particles[i];
            Raylib_cs.Color color = RaylibColors.From(particle.Color * renderer.Color);
            if (color.A == 0 || particle.Size <= 0f)
            {
                continue;
            }

            float half = particle.Size * 0.5f;
            // Applied left to right: turn about the particle's own centre, move to its position,
            // then go to pixels. Rotation is in degrees, hence the factor. Translating first would
            // swing the particle around the origin.
            Matrix3x2 placed = Matrix3x2.CreateRotation(particle.Rotation * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(particle.Position.X, particle.Position.Y) * toPixels;
            CanvasQuads.Rect(placed, new Rect(-half, -half, particle.Size, particle.Size), texture, source, color);
        }
    }

    /// <summary>
    /// Tints with the renderer's own colour, not the item's, and centres the picture on the item's
    /// origin.
    /// </summary>
    private void DrawSprite(in DrawItem item, SpriteRenderer renderer, EngineLog log)
    {
        Sprite? sprite = renderer.Sprite;
        Raylib_cs.Color color = RaylibColors.From(renderer.Color);
        if (sprite is null || color.A == 0 || !m_textures.TryGet(sprite.Texture, log, out TextureRef texture))
        {
            return;
        }

        Vector2 size = renderer.Size;
        Rect region = sprite.Region;

        // A negative source extent mirrors the picture.
        var source = new Rect(
            renderer.FlipX ? region.XMax : region.X,
            renderer.FlipY ? region.YMax : region.Y,
            renderer.FlipX ? -region.Width : region.Width,
            renderer.FlipY ? -region.Height : region.Height);
        // For a region from 64 to 128, FlipX makes the source start at 128 with width -64; the
        // destination stays the same.
        CanvasQuads.Rect(CanvasQuads.ToPixels(item.World), new Rect(size * -0.5f, size), texture, source, color);
    }

    /// <summary>
    /// Drops z: lines are drawn flat on the canvas.
    /// </summary>
    private static Vector2 Pixel(Vector3 world) => Vector2.Transform(new Vector2(world.X, world.Y), CanvasQuads.CanvasToPixels);

    private void Report(EngineLog log, string message)
    {
        if (m_reported.Add(message))
        {
            log.LogWarning(message);
        }
    }
}
