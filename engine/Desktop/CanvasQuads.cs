using System;
using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Emits textured quads and fans into raylib's batch, transformed from a local space straight to
/// canvas render-texture pixels, so any rotation, scale or mirror of the world matrix is drawn as is.
/// </summary>
/// <remarks>Call between <see cref="Begin"/> and <see cref="End"/>, on the window's thread.</remarks>
public static class CanvasQuads
{
    private const int c_quads = 0x0007;
    private const int c_srcAlpha = 0x0302;
    private const int c_oneMinusSrcAlpha = 0x0303;
    private const int c_one = 1;
    private const int c_add = 0x8006;

    /// <summary>Maps canvas units (y up) to render-texture pixels (y down).</summary>
    public static readonly Matrix3x2 CanvasToPixels = new(1f, 0f, 0f, -1f, 0f, Scene.ReferenceHeight);

    /// <summary>
    /// Starts drawing: blending that keeps the canvas premultiplied (colour weighted by alpha, alpha
    /// accumulated without squaring), so the canvas shows on screen as if drawn straight to it; and no
    /// face culling, as mirrored transforms turn quads over.
    /// </summary>
    public static void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendFactorsSeparate(c_srcAlpha, c_oneMinusSrcAlpha, c_one, c_oneMinusSrcAlpha, c_add, c_add);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    public static void End()
    {
        Raylib.EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>The matrix from a local space to texture pixels, given its local-to-world matrix.</summary>
    public static Matrix3x2 ToPixels(in Matrix3x2 localToWorld) => localToWorld * CanvasToPixels;

    /// <summary>
    /// Draws <paramref name="local"/> (y up) showing <paramref name="source"/> of the texture (pixels from
    /// its top-left), so the rectangle's top edge shows the source's top row.
    /// </summary>
    public static void Rect(in Matrix3x2 toPixels, Rect local, in TextureRef texture, Rect source, Raylib_cs.Color color)
    {
        float u0 = source.X / texture.Width;
        float u1 = source.XMax / texture.Width;
        float vTop = source.Y / texture.Height;
        float vBottom = source.YMax / texture.Height;
        Vector2 bottomLeft = Vector2.Transform(new Vector2(local.X, local.Y), toPixels);
        Vector2 bottomRight = Vector2.Transform(new Vector2(local.XMax, local.Y), toPixels);
        Vector2 topRight = Vector2.Transform(new Vector2(local.XMax, local.YMax), toPixels);
        Vector2 topLeft = Vector2.Transform(new Vector2(local.X, local.YMax), toPixels);
        Quad(texture.Id, color, topLeft, new Vector2(u0, vTop), bottomLeft, new Vector2(u0, vBottom), bottomRight, new Vector2(u1, vBottom), topRight, new Vector2(u1, vTop));
    }

    /// <summary>
    /// Draws a convex triangle fan; <paramref name="uv"/> holds each vertex's place in
    /// <paramref name="source"/> from 0 to 1, y up.
    /// </summary>
    public static void Fan(in Matrix3x2 toPixels, ReadOnlySpan<Vector2> local, ReadOnlySpan<Vector2> uv, in TextureRef texture, Rect source, Raylib_cs.Color color)
    {
        if (local.Length < 3)
        {
            return;
        }

        Vector2 firstPoint = Vector2.Transform(local[0], toPixels);
        Vector2 firstUv = SourceUv(uv[0], texture, source);
        for (int i = 1; i + 1 < local.Length; i++)
        {
            Vector2 b = Vector2.Transform(local[i], toPixels);
            Vector2 c = Vector2.Transform(local[i + 1], toPixels);

            // A triangle as a quad with its last corner doubled keeps the batch in one drawing mode.
            Vector2 uvB = SourceUv(uv[i], texture, source);
            Vector2 uvC = SourceUv(uv[i + 1], texture, source);
            Quad(texture.Id, color, firstPoint, firstUv, b, uvB, c, uvC, c, uvC);
        }
    }

    /// <summary>Draws one quad in texture pixels with a colour per corner (for lines that fade along their length).</summary>
    public static void Gradient(Vector2 a, Raylib_cs.Color colorA, Vector2 b, Raylib_cs.Color colorB, Vector2 c, Raylib_cs.Color colorC, Vector2 d, Raylib_cs.Color colorD)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(TextureRef.White.Id);
        Rlgl.Begin(c_quads);
        Vertex(colorA, a, Vector2.Zero);
        Vertex(colorB, b, Vector2.Zero);
        Vertex(colorC, c, Vector2.Zero);
        Vertex(colorD, d, Vector2.Zero);
        Rlgl.End();
    }

    /// <summary>Draws a filled disc in texture pixels.</summary>
    public static void Disc(Vector2 centre, float radius, Raylib_cs.Color color)
    {
        const int segments = 16;
        Vector2 previous = centre + new Vector2(radius, 0f);
        for (int i = 1; i <= segments; i += 2)
        {
            float a1 = i * (MathF.Tau / segments);
            float a2 = (i + 1) * (MathF.Tau / segments);
            Vector2 p1 = centre + (radius * new Vector2(MathF.Cos(a1), MathF.Sin(a1)));
            Vector2 p2 = centre + (radius * new Vector2(MathF.Cos(a2), MathF.Sin(a2)));
            Quad(TextureRef.White.Id, color, centre, Vector2.Zero, previous, Vector2.Zero, p1, Vector2.Zero, p2, Vector2.Zero);
            previous = p2;
        }
    }

    private static Vector2 SourceUv(Vector2 uv, in TextureRef texture, Rect source) =>
        new((source.X + (uv.X * source.Width)) / texture.Width, (source.Y + ((1f - uv.Y) * source.Height)) / texture.Height);

    private static void Quad(uint textureId, Raylib_cs.Color color, Vector2 a, Vector2 uvA, Vector2 b, Vector2 uvB, Vector2 c, Vector2 uvC, Vector2 d, Vector2 uvD)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(c_quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(uvA.X, uvA.Y);
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.TexCoord2f(uvB.X, uvB.Y);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.TexCoord2f(uvC.X, uvC.Y);
        Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.TexCoord2f(uvD.X, uvD.Y);
        Rlgl.Vertex2f(d.X, d.Y);
        Rlgl.End();
    }

    private static void Vertex(Raylib_cs.Color color, Vector2 position, Vector2 uv)
    {
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.TexCoord2f(uv.X, uv.Y);
        Rlgl.Vertex2f(position.X, position.Y);
    }
}

/// <summary>A GPU texture as the quads need it: its id and size in pixels.</summary>
public readonly record struct TextureRef(uint Id, int Width, int Height)
{
    /// <summary>Raylib's 1 x 1 white texture, for plain colours.</summary>
    public static TextureRef White => new(Rlgl.GetTextureIdDefault(), 1, 1);
}
