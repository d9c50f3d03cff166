/*
 * Draws small scenes in a real window and checks the pixels that reach the canvas. A typical test
 * opens a host with Scenes.Open, places objects in canvas units with y up, and calls Scenes.Shoot,
 * which runs frames, saves a screenshot and returns it as a Shot to sample at chosen points.
 * Sample points lie just inside or outside an expected edge, so their positions depend on the
 * rectangles set up earlier in the same test. Some tests also question the renderer, the atlas or
 * the memory account directly.
 */
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Engine.Desktop;
using Xunit;

namespace Desktop.Tests;

/// <summary>
/// Tests of one xunit collection run one after another, which keeps these tests from having their
/// windows open at the same time.
/// </summary>
[Collection(WindowCollection.Name)]
public class RenderingTests
{
    /// <summary>
    /// Equals the clear colour given to the renderers, so it stands for "nothing was drawn here".
    /// </summary>
    private static readonly Raylib_cs.Color s_black = new(0, 0, 0, 255);
    private static readonly Raylib_cs.Color s_darkGreen = new(0, 90, 0, 255);
    private static readonly Raylib_cs.Color s_green = new(0, 255, 0, 255);

    [WindowFact]
    public void SampleSceneShowsEachImageInItsColourWhereItIs()
    {
        // Locals are disposed in reverse order: the host closes before the folder holding its data
        // and screenshots goes away. Keep the folder declared first.
        using var folder = new TempFolder();
        using DesktopHost host = Scenes.Open(folder, new CanvasRenderer(new Color(0f, 0f, 0f, 1f)));
        Transform canvas = Scenes.Canvas(host.Scene);
        Scenes.Image(canvas, "Red", 100, 1500, 300, 200, new Color(1f, 0f, 0f, 1f));

        // A 32 px frame with 8 px dark borders: sliced, the borders keep 8 px on a 400 x 200 image (stretched, 100 px).
        Texture frame = Scenes.Png("textures/frame.png", 32, 32, s_green, border: 8, frame: s_darkGreen);
        Image sliced = Scenes.Image(canvas, "Sliced", 500, 1500, 400, 200, Color.White);
        // The vector gives the border widths within the 32 px picture, matching the dark frame
        // painted above.
        sliced.Sprite = new Sprite("frame", frame, new Rect(0, 0, 32, 32), new Vector4(8, 8, 8, 8));
        sliced.Type = ImageType.Sliced;

        Image blue = Scenes.Image(canvas, "Blue", 100, 1000, 400, 200, new Color(0f, 0f, 1f, 1f));
        blue.Type = ImageType.Filled;
        blue.FillMethod = FillMethod.Horizontal;
        // Half of a bar from x 100 to 500 ends at 300, so the samples at 200 and 400 fall on
        // either side.
        blue.FillAmount = 0.5f;

        // A long bar turned a quarter turn about its centre stands upright; the tint colours the white picture.
        Image bar = Scenes.Image(canvas, "Bar", 340, 560, 400, 80, new Color(1f, 1f, 0f, 1f));
        bar.Sprite = new Sprite(Scenes.Png("textures/white.png", 4, 4, new Raylib_cs.Color(255, 255, 255, 255)));
        // Unturned, the bar covers x 340 to 740 and y 560 to 640, with its centre at (540, 600).
        // Turned, it covers x 500 to 580 and y 400 to 800, so (540, 750) is yellow and (700, 600),
        // inside the unturned bar, is black.
        bar.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);

        // Half-transparent white over the black canvas: the canvas must hold the plain blend, fully opaque.
        Scenes.Image(canvas, "Veil", 600, 1000, 300, 200, new Color(1f, 1f, 1f, 0.5f));

        Shot shot = Scenes.Shoot(host, "sample");

        Shot.Near(new Raylib_cs.Color(255, 0, 0, 255), shot.At(250, 1600));
        Shot.Near(s_darkGreen, shot.At(504, 1600));
        // This point tells slicing from stretching: it is 30 units in from the left edge at 500,
        // past an 8 px border but still within a 100 px one.
        Shot.Near(s_green, shot.At(530, 1600));
        Shot.Near(s_green, shot.At(700, 1600));
        // Four units below the top edge at 1700, within the upper border.
        Shot.Near(s_darkGreen, shot.At(700, 1696));
        Shot.Near(new Raylib_cs.Color(0, 0, 255, 255), shot.At(200, 1100));
        Shot.Near(s_black, shot.At(400, 1100));
        Shot.Near(new Raylib_cs.Color(255, 255, 0, 255), shot.At(540, 750));
        Shot.Near(s_black, shot.At(700, 600));
        // Half white over black is about 128. Near compares alpha too: blending alpha like the
        // colours would give 0.5 * 0.5 + 0.5 * 1 = 0.75, about 191, and fail.
        Shot.Near(new Raylib_cs.Color(128, 128, 128, 255), shot.At(750, 1100), tolerance: 2);
        Shot.Near(s_black, shot.At(50, 50));
    }

    /// <summary>An object with one still, green, 100 unit particle at its pivot.</summary>
    private static SceneObject Emitter(Scene scene, ParticleSimulationSpace space, Vector3 position)
    {
        var emitter = new SceneObject("Sparks " + space, scene);
        // Set before Emit, so that the particle in world space is born at this position.
        emitter.Transform.LocalPosition = position;
        ParticleSystem system = emitter.AddComponent<ParticleSystem>();

        // Created playing: left on, it would emit more particles as the real frame times add up, some after the move.
        system.Stop();
        system.SimulationSpace = space;
        // Equal minimum and maximum leave no room for chance. Zero speed keeps the particle at its
        // pivot, and the long lifetime below outlasts the few frames a test runs.
        system.StartSpeedMin = system.StartSpeedMax = 0f;
        system.StartSizeMin = system.StartSizeMax = 100f;
        system.StartLifetimeMin = system.StartLifetimeMax = 100f;
        system.StartColorMin = system.StartColorMax = new Color(0f, 1f, 0f, 1f);
        emitter.AddComponent<ParticleRenderer>();
        // Comes after the settings above, so that the single particle is created with them.
        system.Emit(1);
        return emitter;
    }

    /// <summary>
    /// Each row holds the method, origin, amount, then a point that must be filled and one that
    /// must be empty, as fractions of the rectangle with y up. Origin 0 fills from the left or
    /// bottom and origin 1 from the right or top: Vertical, 1, 0.3 covers heights 0.7 to 1, so 0.85
    /// is filled and 0.5 is not. Three quarters of a turn leave only the lower-right quarter empty.
    /// </summary>
    public static TheoryData<FillMethod, int, float, Vector2, Vector2> Fills => new()
    {
        { FillMethod.Horizontal, 0, 0.5f, new Vector2(0.25f, 0.5f), new Vector2(0.75f, 0.5f) },
        { FillMethod.Horizontal, 1, 0.5f, new Vector2(0.75f, 0.5f), new Vector2(0.25f, 0.5f) },
        { FillMethod.Vertical, 0, 0.3f, new Vector2(0.5f, 0.15f), new Vector2(0.5f, 0.5f) },
        { FillMethod.Vertical, 1, 0.3f, new Vector2(0.5f, 0.85f), new Vector2(0.5f, 0.5f) },

        // Clockwise from the bottom edge, half a turn covers the left half.
        { FillMethod.Radial360, 0, 0.5f, new Vector2(0.25f, 0.5f), new Vector2(0.75f, 0.5f) },
        { FillMethod.Radial360, 0, 0.75f, new Vector2(0.5f, 0.9f), new Vector2(0.75f, 0.25f) },

        // Clockwise about the lower-left corner, half of the quarter is the upper-left triangle.
        { FillMethod.Radial90, 0, 0.5f, new Vector2(0.2f, 0.8f), new Vector2(0.8f, 0.2f) },
    };

    [WindowTheory]
    [MemberData(nameof(Fills))]
    public void FilledImageShowsOnlyItsFilledPart(FillMethod method, int origin, float amount, Vector2 filled, Vector2 empty)
    {
        using var folder = new TempFolder();
        using DesktopHost host = Scenes.Open(folder, new CanvasRenderer(new Color(0f, 0f, 0f, 1f)));
        // Width and height differ, so swapping the axes would move the sample points.
        var rect = new Rect(200, 400, 600, 800);
        Image image = Scenes.Image(Scenes.Canvas(host.Scene), "Fill", rect.X, rect.Y, rect.Width, rect.Height, new Color(0f, 0f, 1f, 1f));
        image.Sprite = new Sprite(Scenes.Png("textures/white.png", 8, 8, new Raylib_cs.Color(255, 255, 255, 255)));
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillClockwise = true;
        image.FillAmount = amount;

        Shot shot = Scenes.Shoot(host, "fill");

        // Turns the fraction into a canvas point: (0.25, 0.5) becomes (200 + 150, 400 + 400) =
        // (350, 800).
        Vector2 at = rect.Min + (filled * rect.Size);
        Vector2 away = rect.Min + (empty * rect.Size);
        Shot.Near(new Raylib_cs.Color(0, 0, 255, 255), shot.At(at.X, at.Y));
        Shot.Near(s_black, shot.At(away.X, away.Y));
    }

    [WindowFact]
    public void MaskClipsChildrenToItsRectangle()
    {
        using var folder = new TempFolder();
        using DesktopHost host = Scenes.Open(folder, new CanvasRenderer(new Color(0f, 0f, 0f, 1f)));
        Transform window = Scenes.Rect(Scenes.Canvas(host.Scene), "Window", 200, 200, 300, 300);
        window.SceneObject.AddComponent<RectMask>();
        // Child positions count from the window's lower-left corner, so this covers x 100 to 900
        // and y 300 to 400 on the canvas, overhanging the window's 200 to 500 on both sides.
        Scenes.Image(window, "Wide", -100, 100, 800, 100, new Color(1f, 0f, 0f, 1f));

        Shot shot = Scenes.Shoot(host, "mask");

        Shot.Near(new Raylib_cs.Color(255, 0, 0, 255), shot.At(210, 350));
        Shot.Near(new Raylib_cs.Color(255, 0, 0, 255), shot.At(490, 350));
        // This point and the one at 560 lie on the child but outside the window, so only clipping
        // can leave them black.
        Shot.Near(s_black, shot.At(150, 350));
        Shot.Near(s_black, shot.At(560, 350));
    }

    [WindowFact]
    public void LineIsDrawnAtItsWidthWithItsJointCoveredAndItsColoursAlongIt()
    {
        using var folder = new TempFolder();
        using DesktopHost host = Scenes.Open(folder, new CanvasRenderer(new Color(0f, 0f, 0f, 1f)));
        LineRenderer line = new SceneObject("Line", host.Scene).AddComponent<LineRenderer>();
        line.Width = 40f;
        line.StartColor = new Color(1f, 0f, 0f, 1f);
        line.EndColor = new Color(0f, 0f, 1f, 1f);
        // At width 40 the first stretch covers y 980 to 1020 and the second x 480 to 520. The
        // samples at y 1018 and 1024 therefore lie just inside and just outside the edge.
        line.SetPositions(new[] { new Vector3(100, 1000, 0), new Vector3(500, 1000, 0), new Vector3(500, 1400, 0) });

        Shot shot = Scenes.Shoot(host, "line");

        Assert.True(shot.At(110, 1000).R > 200, "the line starts in its start colour");
        Assert.True(shot.At(500, 1390).B > 200, "the line ends in its end colour");
        // The colour here is a blend of both ends, so the test only asks that something was drawn.
        Assert.NotEqual(s_black, shot.At(300, 1018));
        Shot.Near(s_black, shot.At(300, 1024));

        // The outer corner of the bend lies in the wedge two plain quads leave open.
        Assert.NotEqual(s_black, shot.At(512, 988));
    }

    [WindowFact]
    public void ParticlesFollowTheirObjectOnlyInLocalSpaceAndWorldSpritesDrawWhereTheyAre()
    {
        using var folder = new TempFolder();
        using DesktopHost host = Scenes.Open(folder, new CanvasRenderer(new Color(0f, 0f, 0f, 1f)));
        SceneObject local = Emitter(host.Scene, ParticleSimulationSpace.Local, new Vector3(300, 300, 0));
        SceneObject world = Emitter(host.Scene, ParticleSimulationSpace.World, new Vector3(550, 300, 0));
        var sprite = new SceneObject("Coin", host.Scene);
        sprite.Transform.LocalPosition = new Vector3(800, 300, 0);
        SpriteRenderer renderer = sprite.AddComponent<SpriteRenderer>();
        renderer.Sprite = new Sprite(Scenes.Png("textures/coin.png", 16, 16, new Raylib_cs.Color(255, 200, 0, 255)));
        renderer.Size = new Vector2(120, 120);
        // One frame runs before the move, so both particles have been through a frame at their
        // first positions.
        Assert.True(host.RunFrame());

        // The local particle must go along to y 700, while the world one must stay at 300 although
        // its object moves just as far.
        local.Transform.LocalPosition += new Vector3(0, 400, 0);
        world.Transform.LocalPosition += new Vector3(0, 400, 0);
        Shot shot = Scenes.Shoot(host, "world");

        var green = new Raylib_cs.Color(0, 255, 0, 255);
        Shot.Near(green, shot.At(300, 700), tolerance: 6);
        Shot.Near(s_black, shot.At(300, 300));
        Shot.Near(green, shot.At(550, 300), tolerance: 6);
        Shot.Near(s_black, shot.At(550, 700));
        Shot.Near(s_black, shot.At(550, 420));
        Shot.Near(new Raylib_cs.Color(255, 200, 0, 255), shot.At(800, 300));
        // The coin spans x 740 to 860 and y 240 to 360, so this is 5 units inside its upper-left
        // corner, and (800, 370) is 10 above its top. Together they check both centre and size.
        Shot.Near(new Raylib_cs.Color(255, 200, 0, 255), shot.At(745, 355));
        Shot.Near(s_black, shot.At(800, 370));
    }

    [WindowTheory]
    [InlineData("Hello, world")]
    [InlineData("こんにちは世界")]
    public void TextRectangleHoldsGlyphPixelsOnceItsCodepointsArrive(string value)
    {
        using var folder = new TempFolder();
        var renderer = new CanvasRenderer(new Color(0f, 0f, 0f, 1f));
        using DesktopHost host = Scenes.Open(folder, renderer);
        Engine.Assets.Font latin = Scenes.Font("DejaVuSans-Latin.ttf");
        Engine.Assets.Font japanese = Scenes.Font("DroidSansFallback-Hello.ttf");
        host.Scene.FontFallbacks.DefaultFont = latin;
        // The Japanese text needs this second font when the default one has no glyph for a
        // character.
        host.Scene.FontFallbacks.Add(japanese);
        var rect = new Rect(100, 900, 880, 200);
        Text text = Scenes.Rect(Scenes.Canvas(host.Scene), "Title", rect.X, rect.Y, rect.Width, rect.Height).SceneObject.AddComponent<Text>();
        text.FontSize = 90;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Color.White;
        // Frames with only "A" come first, so the atlases are already in use when the new text
        // arrives and has a single frame to appear.
        text.Value = "A";
        Scenes.Shoot(host, "before");

        // New codepoints reach the atlases on the frame they first show.
        text.Value = value;
        Shot shot = Scenes.Shoot(host, "text", frames: 1);

        int inside = shot.CountDiffering(rect, s_black);
        Assert.True(inside > 2000, $"only {inside} glyph pixels inside the text's rectangle");
        // The text's rectangle covers y 900 to 1100. These full-width bands above and below it
        // must stay empty, so misplaced glyphs are caught even if enough ink falls inside.
        Assert.Equal(0, shot.CountDiffering(new Rect(0, 1150, 1080, 300), s_black));
        Assert.Equal(0, shot.CountDiffering(new Rect(0, 500, 1080, 350), s_black));
        var missing = new List<int>();
        foreach (GlyphPlacement glyph in text.Glyphs)
        {
            // A pixel count could hide one missing character, so each placed glyph is looked up in
            // the atlas of the font it was laid out with. A space has no ink and is exempt.
            bool found = renderer.AtlasFor(glyph.Font, host.Scene).TryGetGlyph(glyph.Codepoint, out AtlasGlyph atlasGlyph);
            if (glyph.Codepoint != ' ' && !(found && atlasGlyph.Source.Width > 0f))
            {
                missing.Add(glyph.Codepoint);
            }
        }

        Assert.Empty(missing);
    }

    [WindowFact]
    public void GlyphSitsOnTheBaselineAtTheSizeTheLayoutMeasuresWith()
    {
        using var folder = new TempFolder();
        using DesktopHost host = Scenes.Open(folder, new CanvasRenderer(new Color(0f, 0f, 0f, 1f)));
        host.Scene.FontFallbacks.DefaultFont = Scenes.Font("DejaVuSans-Latin.ttf");
        var rect = new Rect(100, 800, 800, 400);
        Text text = Scenes.Rect(Scenes.Canvas(host.Scene), "H", rect.X, rect.Y, rect.Width, rect.Height).SceneObject.AddComponent<Text>();
        text.FontSize = 200;
        text.Color = Color.White;
        text.Value = "H";

        Shot shot = Scenes.Shoot(host, "glyph");

        // This font's H: left bearing 201, height 1493 and width 1138 units of a 2048 em, resting on the baseline.
        GlyphPlacement glyph = text.Glyphs[0];
        // The glyph's position is in the text's own space; the transform brings it into the canvas
        // units that InkBounds reports.
        Vector2 pen = Vector2.Transform(new Vector2(glyph.X, glyph.Y), text.Transform.LocalToWorld);
        (float left, float bottom, float right, float top) = shot.InkBounds(rect, new Raylib_cs.Color(0, 0, 0, 255));
        // One font unit is about 0.098 canvas units at size 200: the height comes to about 145.8,
        // the left bearing to 19.6 and the width to 111.1.
        float unit = 200f / 2048f;
        // The float third argument is an allowed difference, not a number of decimals; it absorbs
        // edge smoothing and rounding to whole pixels.
        Assert.Equal(pen.Y, bottom, 2f);
        Assert.Equal(1493 * unit, top - bottom, 3f);
        Assert.Equal(pen.X + (201 * unit), left, 2f);
        Assert.Equal(1138 * unit, right - left, 3f);
    }

    [WindowFact]
    public void TextureOfAnUnloadedPackIsFreedAndNoLongerDrawn()
    {
        using var folder = new TempFolder();
        string packPath = System.IO.Path.Combine(folder.Path, "art.pack");
        // The archive must be closed before the pack is opened, because the zip directory is
        // written on disposal.
        using (var archive = System.IO.Compression.ZipFile.Open(packPath, System.IO.Compression.ZipArchiveMode.Create))
        using (System.IO.Stream entry = archive.CreateEntry("textures/coin.png").Open())
        {
            entry.Write(Scenes.Png("coin", 8, 8, new Raylib_cs.Color(255, 0, 0, 255)).Encoded);
        }

        var renderer = new CanvasRenderer(new Color(0f, 0f, 0f, 1f));
        using DesktopHost host = Scenes.Open(folder, renderer);
        using AssetPack pack = AssetPack.Open(packPath, host.Log);
        Image image = Scenes.Image(Scenes.Canvas(host.Scene), "Coin", 100, 100, 200, 200, Color.White);
        image.Sprite = new Sprite(pack.Load<Texture>("textures/coin.png")!);
        Shot shown = Scenes.Shoot(host, "shown");
        // Counts and memory are read before the unload, as the assertions come only after both
        // screenshots.
        int loaded = renderer.TextureCount;
        long loadedBytes = renderer.TextureBytes;
        MemoryAccount account = host.MeasureMemory();

        // The image keeps its sprite, so the renderer meets a texture whose pack is gone and has
        // to skip it.
        pack.Unload();
        Shot gone = Scenes.Shoot(host, "gone");

        Shot.Near(new Raylib_cs.Color(255, 0, 0, 255), shown.At(200, 200));
        Assert.Equal(1, loaded);
        // Four bytes per pixel: 256 for the picture here, and 8,294,400 for the 1080 x 1920 canvas
        // below.
        Assert.Equal(8 * 8 * 4, loadedBytes);
        Assert.Equal(loadedBytes, account.TextureBytes);
        Assert.Equal(1080L * 1920 * 4, account.CanvasBytes);
        Assert.True(account.ManagedHeapBytes > 0);
        // The resident figures are checked only on Linux, where the current value must be positive
        // and no higher than the peak.
        if (System.OperatingSystem.IsLinux())
        {
            Assert.InRange(account.ResidentBytes, 1, account.PeakResidentBytes);
        }

        Shot.Near(s_black, gone.At(200, 200));
        // Read after the second screenshot, so the renderer has had frames in which to let the
        // texture go.
        Assert.Equal(0, renderer.TextureCount);
        Assert.Equal(0, renderer.TextureBytes);
    }

    [WindowFact]
    public void LargeAtlasKeepsAPictureForEveryGlyphAskedFor()
    {
        using var folder = new TempFolder();
        using DesktopHost host = Scenes.Open(folder);
        using var atlas = new FontAtlas(Scenes.Font("DejaVuSans-Latin.ttf"));
        var asked = new List<int>();
        // The 94 visible ASCII characters; the space at 0x20 is left out because it has no
        // picture.
        for (int codepoint = 0x21; codepoint <= 0x7E; codepoint++)
        {
            asked.Add(codepoint);
        }

        foreach (int codepoint in asked)
        {
            // Asking for each glyph at the largest size makes the atlas hold as much as this
            // character set can demand.
            atlas.Request(codepoint, FontAtlas.MaxSize);
        }

        // Requests are gathered first and served by one rebuild, after which the atlas must be
        // drawable and no longer stale.
        atlas.Rebuild(host.Log);

        Assert.True(atlas.CanDraw);
        Assert.False(atlas.IsStale);
        // Being found is not enough: an entry with zero width would be a glyph without a picture.
        Assert.All(asked, codepoint => Assert.True(atlas.TryGetGlyph(codepoint, out AtlasGlyph glyph) && glyph.Source.Width > 0f, $"U+{codepoint:X4} has no picture"));
    }
}
