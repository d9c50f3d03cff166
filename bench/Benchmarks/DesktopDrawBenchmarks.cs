/*
 * Draws the same images and texts through the engine host and through plain raylib calls, and
 * prints the median and mean frame times, their ratio and the engine's allocation per frame. Run
 * opens the window, makes the shared textures, font and strings, builds the engine scene and a
 * PlainScene from them, warms both up and then times them in alternating rounds. ImageRect and
 * TextRect give both sides one layout in y-up canvas units. The host must be open before
 * PlainScene is created, because its textures and font are loaded into the window's graphics
 * context.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Numerics;
using Engine;
using Engine.Desktop;
using Raylib_cs;

namespace Benchmarks;

/// <summary>
/// Frame times of 500 images and 50 texts drawn through the engine's desktop host, against the same
/// sprites and texts drawn with plain raylib calls into the same canvas, in one window and one run;
/// and the bytes the engine's steady frames allocate. Needs a display (xvfb-run under CI).
/// </summary>
/// <remarks>
/// A custom loop rather than BenchmarkDotNet: every raylib call must come from the thread that opened
/// the window, and a frame ends with the window's buffer swap. Run with
/// <c>xvfb-run -s "-screen 0 1280x1024x24" dotnet run -c Release --project bench/Benchmarks -- --desktop-draw</c>.
/// </remarks>
public static class DesktopDrawBenchmarks
{
    private const int c_images = 500;
    private const int c_columns = 25;
    private const float c_imageSize = 40f;
    private const int c_texts = 50;
    private const int c_fontSize = 28;
    private const int c_rounds = 6;
    private const int c_framesPerRound = 100;

    /// <summary>
    /// Returns 2 before creating a window when DISPLAY is unset or empty, and 0 once the report is
    /// printed. The goals in the report are text only and do not change the exit code.
    /// </summary>
    public static int Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("--desktop-draw needs a display: run it under xvfb-run.");
            return 2;
        }

        var options = new HostOptions { Platform = new PlatformOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "desktop-draw-bench") } };
        // VSync is off because each timed frame includes the buffer swap, which would otherwise
        // wait for the display's refresh and hide the drawing cost.
        using var host = new DesktopHost(options, new DesktopWindowOptions { Title = "draw benchmark", VSync = false, Audio = false });
        host.Log.EchoPlainMessages = false;
        host.Open();
        Raylib.SetWindowSize(540, 960);

        Engine.Assets.Font font = new("fonts/dejavusans-latin.ttf", File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "DejaVuSans-Latin.ttf")));
        Texture[] textures = MakeTextures();
        string[] strings = MakeStrings();
        List<Text> texts = BuildScene(host.Scene, textures, font, strings);
        // Declared after the host, so it is disposed first and its raylib unloads run before the
        // host's own clean-up.
        using var plain = new PlainScene(textures, font, strings);

        // Warm up both paths: textures, atlases and the JIT's later tiers (which allocate once while they settle).
        for (int i = 0; i < 300; i++)
        {
            host.RunFrame();
            plain.Frame();
        }

        // Room for all 600 samples is reserved here, because engineTimes.Add runs inside the
        // allocation measurement and a growing list would be counted as engine bytes.
        var engineTimes = new List<double>(c_rounds * c_framesPerRound);
        var plainTimes = new List<double>(c_rounds * c_framesPerRound);
        long allocated = 0;
        var clock = new Stopwatch();
        // Short alternating rounds spread both sides over the whole run, so a slow change in
        // machine speed touches both rather than one.
        for (int round = 0; round < c_rounds; round++)
        {
            // Read around the engine's block only, so PlainScene's allocations stay out. The
            // counter covers this thread and misses bytes allocated on others.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < c_framesPerRound; i++)
            {
                clock.Restart();
                host.RunFrame();
                engineTimes.Add(clock.Elapsed.TotalMilliseconds);
            }

            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            for (int i = 0; i < c_framesPerRound; i++)
            {
                clock.Restart();
                plain.Frame();
                plainTimes.Add(clock.Elapsed.TotalMilliseconds);
            }
        }

        // Both paths must draw the same glyphs, or the comparison means nothing.
        int engineGlyphs = 0;
        // The strings are plain ASCII, so Length equals the number of codepoints drawn: 50 strings
        // of 21 characters give 1050. The two totals are printed for the reader to compare, and a
        // difference does not stop the run.
        int plainGlyphs = 0;
        for (int i = 0; i < texts.Count; i++)
        {
            engineGlyphs += texts[i].Glyphs.Count;
            plainGlyphs += strings[i].Length;
        }

        double engineMedian = Median(engineTimes);
        double plainMedian = Median(plainTimes);
        int frames = c_rounds * c_framesPerRound;
        Console.WriteLine($"{c_images} images and {c_texts} texts in a {Scene.ReferenceWidth} x {Scene.ReferenceHeight} canvas, {frames} frames each, median frame time:");
        Console.WriteLine($"  glyphs        {engineGlyphs} through the engine, {plainGlyphs} through raylib");
        Console.WriteLine($"  engine        {engineMedian:F3} ms (mean {Mean(engineTimes):F3} ms)");
        Console.WriteLine($"  plain raylib  {plainMedian:F3} ms (mean {Mean(plainTimes):F3} ms)");
        Console.WriteLine($"  ratio         {engineMedian / plainMedian:F3} (goal 1.25 or less)");
        // The cast keeps fractions: 300 bytes over 600 frames shows as 0.5, where integer division
        // would show 0.
        Console.WriteLine($"  allocated     {allocated / (double)frames:F1} bytes per engine frame (goal 0)");
        return 0;
    }

    /// <summary>
    /// Returns the text components so that Run can count their glyphs. Textures are picked by index
    /// modulo the texture count, the same rule PlainScene.Frame uses, so image i looks alike on
    /// both sides.
    /// </summary>
    private static List<Text> BuildScene(Scene scene, Texture[] textures, Engine.Assets.Font font, string[] strings)
    {
        var texts = new List<Text>(c_texts);
        var canvasObject = new SceneObject("Canvas", scene);
        canvasObject.AddComponent<Canvas>();
        Engine.Transform canvas = canvasObject.Transform;
        for (int i = 0; i < c_images; i++)
        {
            Engine.Rect rect = ImageRect(i);
            Engine.UI.Image image = Child(canvas, "Image" + i, rect).AddComponent<Engine.UI.Image>();
            image.Sprite = new Sprite(textures[i % textures.Length]);
        }

        for (int i = 0; i < c_texts; i++)
        {
            Text text = Child(canvas, "Text" + i, TextRect(i)).AddComponent<Text>();
            text.Font = font;
            text.FontSize = c_fontSize;
            text.Alignment = TextAnchor.MiddleLeft;
            text.Value = strings[i];
            texts.Add(text);
        }

        return texts;
    }

    /// <summary>
    /// Both anchors sit at (0, 0), so SizeDelta is the full size and the rectangle's centre serves
    /// as the position.
    /// </summary>
    private static SceneObject Child(Engine.Transform parent, string name, Engine.Rect rect)
    {
        var sceneObject = new SceneObject(name, parent.SceneObject.Scene);
        Engine.Transform t = sceneObject.Transform;
        t.SetParent(parent, false);
        t.AnchorMin = Vector2.Zero;
        t.AnchorMax = Vector2.Zero;
        t.SizeDelta = rect.Size;
        t.AnchoredPosition = rect.Center;
        return sceneObject;
    }

    /// <summary>
    /// Fills rows of 25 at a pitch of 42, using integer division for the row. Image 27 is column 2
    /// of row 1, at x = 104 and y = 142. The last row ends at y = 938, below the texts, which start
    /// at 1000.
    /// </summary>
    private static Engine.Rect ImageRect(int i) =>
        new(20f + (i % c_columns * (c_imageSize + 2f)), 100f + (i / c_columns * (c_imageSize + 2f)), c_imageSize, c_imageSize);

    /// <summary>
    /// Two columns 520 apart, with rows 34 apart: text 3 is at x = 560 and y = 1034.
    /// </summary>
    private static Engine.Rect TextRect(int i) => new(40f + (i % 2 * 520f), 1000f + (i / 2 * 34f), 500f, 40f);

    private static string[] MakeStrings()
    {
        var strings = new string[c_texts];
        for (int i = 0; i < c_texts; i++)
        {
            strings[i] = $"Line {i:D2}: score {(i * 7919) % 1000000:D6}";
        }

        return strings;
    }

    /// <summary>
    /// Encodes generated gradients as PNG, so the engine and PlainScene both decode identical
    /// bytes.
    /// </summary>
    private static unsafe Texture[] MakeTextures()
    {
        Raylib_cs.Color[] colours = { new(230, 80, 60, 255), new(60, 200, 90, 255), new(70, 110, 230, 255), new(240, 200, 40, 255) };
        var textures = new Texture[colours.Length];
        for (int t = 0; t < colours.Length; t++)
        {
            Raylib_cs.Image image = Raylib.GenImageGradientRadial(64, 64, 0.3f, colours[t], new Raylib_cs.Color(0, 0, 0, 0));
            int size;
            byte* bytes;
            // raylib reads the file type as a C string, hence the explicit zero at the end.
            fixed (byte* type = ".png\0"u8)
            {
                bytes = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            }

            // ToArray copies the bytes into managed memory, which must happen before MemFree
            // releases raylib's buffer.
            textures[t] = new Texture($"textures/ball{t}.png", 64, 64, new ReadOnlySpan<byte>(bytes, size).ToArray());
            Raylib.MemFree(bytes);
            Raylib.UnloadImage(image);
        }

        return textures;
    }

    /// <summary>
    /// Sorts the caller's list in place and takes the upper middle value for an even count: index
    /// 300 of 600. The list must not be empty.
    /// </summary>
    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    private static double Mean(List<double> values)
    {
        double sum = 0;
        foreach (double value in values)
        {
            sum += value;
        }

        return sum / values.Count;
    }

    /// <summary>The same frame with plain raylib calls: its own canvas texture, sprites and a font loaded at the text size.</summary>
    private sealed unsafe class PlainScene : IDisposable
    {
        private readonly Texture2D[] m_textures;
        private readonly Raylib_cs.Font m_font;
        private readonly int[][] m_codepoints;
        private readonly RenderTexture2D m_canvas;

        public PlainScene(Texture[] textures, Engine.Assets.Font font, string[] strings)
        {
            m_textures = new Texture2D[textures.Length];
            for (int i = 0; i < textures.Length; i++)
            {
                Raylib_cs.Image image = Raylib.LoadImageFromMemory(".png", textures[i].Encoded);
                m_textures[i] = Raylib.LoadTextureFromImage(image);
                Raylib.SetTextureFilter(m_textures[i], TextureFilter.Bilinear);
                Raylib.UnloadImage(image);
            }

            // Collects each distinct codepoint once, so the font atlas holds only the glyphs
            // needed. The question mark is included because raylib falls back to it for a missing
            // glyph.
            var all = new SortedSet<int> { ' ', '?' };
            m_codepoints = new int[strings.Length][];
            for (int i = 0; i < strings.Length; i++)
            {
                var points = new List<int>();
                foreach (System.Text.Rune rune in strings[i].EnumerateRunes())
                {
                    points.Add(rune.Value);
                    all.Add(rune.Value);
                }

                m_codepoints[i] = points.ToArray();
            }

            // Loaded at the size it is drawn at, so glyphs are not rescaled.
            m_font = Raylib.LoadFontFromMemory(".ttf", font.Data, c_fontSize, new List<int>(all).ToArray(), all.Count);
            Raylib.SetTextureFilter(m_font.Texture, TextureFilter.Bilinear);
            m_canvas = Raylib.LoadRenderTexture((int)Scene.ReferenceWidth, (int)Scene.ReferenceHeight);
        }

        public void Frame()
        {
            var white = new Raylib_cs.Color(255, 255, 255, 255);
            Raylib.BeginDrawing();
            Raylib.BeginTextureMode(m_canvas);
            Raylib.ClearBackground(new Raylib_cs.Color(20, 23, 31, 255));
            for (int i = 0; i < c_images; i++)
            {
                Engine.Rect rect = ImageRect(i);
                Texture2D texture = m_textures[i % m_textures.Length];
                // Turns the y-up rectangle into raylib's y-down one, whose y is the top edge.
                // Image 0 spans 100 to 140, so it starts at the reference height minus 140.
                var destination = new Rectangle(rect.X, Scene.ReferenceHeight - rect.YMax, rect.Width, rect.Height);
                Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), destination, Vector2.Zero, 0f, white);
            }

            for (int i = 0; i < c_texts; i++)
            {
                Engine.Rect rect = TextRect(i);
                fixed (int* points = m_codepoints[i])
                {
                    var position = new Vector2(rect.X, Scene.ReferenceHeight - rect.YMax);
                    Raylib.DrawTextCodepoints(m_font, points, m_codepoints[i].Length, position, c_fontSize, 0f, white);
                }
            }

            // Drawing goes back to the window from here, so the next clear paints the bars around
            // the canvas and not the canvas itself.
            Raylib.EndTextureMode();
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
            Letterbox letterbox = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            // Render textures are stored bottom-up, and the negative height flips the canvas
            // upright.
            var source = new Rectangle(0, 0, m_canvas.Texture.Width, -m_canvas.Texture.Height);
            var target = new Rectangle(letterbox.OffsetX, letterbox.OffsetY, letterbox.Width, letterbox.Height);
            // The canvas already holds blended colours, so premultiplied blending avoids applying
            // alpha a second time.
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            Raylib.DrawTexturePro(m_canvas.Texture, source, target, Vector2.Zero, 0f, white);
            Raylib.EndBlendMode();
            Raylib.EndDrawing();
        }

        public void Dispose()
        {
            foreach (Texture2D texture in m_textures)
            {
                Raylib.UnloadTexture(texture);
            }

            Raylib.UnloadFont(m_font);
            Raylib.UnloadRenderTexture(m_canvas);
        }
    }
}
