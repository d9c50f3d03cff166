/*
 * Measures the contrast between the lit cells of each pay line and the two colours around them.
 * One test pins the contrast formula to known ratios. The other pushes the information screen with
 * lines from one of three sources, then compares every lit cell with the tile, the empty cells and
 * the line's configured colour. A colour that is already readable must be shown unchanged, while
 * others may only be mixed with white.
 */
using System.Collections.Generic;
using Engine;
using Game.Slots;
using Game.Slots.Simulation;
using Game.Tests.Core;
using Xunit;

namespace Game.Tests.Info;

/// <summary>Every pay line's cells stand out on the information screen's grids, whatever the line's colour.</summary>
[Collection(GamePacksCollection.Name)]
public sealed class PayLineContrastTests
{
    // Below this ratio a line's cells blur into the tile or the empty cells.
    private const float c_readable = 2.5f;

    private readonly GamePacks m_packs;

    public PayLineContrastTests(GamePacks packs)
    {
        m_packs = packs;
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 0f, 0f, 0f, 21f)]
    [InlineData(0f, 0f, 0f, 1f, 1f, 1f, 21f)]
    [InlineData(0.5f, 0.2f, 0.9f, 0.5f, 0.2f, 0.9f, 1f)]
    [InlineData(0x77 / 255f, 0x77 / 255f, 0x77 / 255f, 1f, 1f, 1f, 4.48f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, 0f, 2.44f)]
    public void TheContrastRatioWeighsTheChannelsAsTheEyeDoes(float r1, float g1, float b1, float r2, float g2, float b2, float ratio)
    {
        Assert.Equal(ratio, ColorContrast.Ratio(new Color(r1, g1, b1), new Color(r2, g2, b2)), 2);
    }

    public static TheoryData<string> Sources => new() { "configured", "generated", "extremes" };

    [Theory]
    [MemberData(nameof(Sources))]
    public void EveryLinesCellsReadAgainstTheTileAndTheEmptyCellsAndReadableColoursStayAsTheyAre(string source)
    {
        using var run = new InfoRun(m_packs);
        List<PayLine> lines = Lines(run, source);
        ScreenSlotsInfo screen = run.PushInfo(lines).screen!;

        List<UIPayLine> pictures = InfoRun.ActiveChildren<UIPayLine>(screen.payLinesParent!);
        // Pictures and lines are paired by index below, which holds only if every line has an
        // active picture.
        Assert.Equal(lines.Count, pictures.Count);
        for (int k = 0; k < pictures.Count; k++)
        {
            UIPayLine picture = pictures[k];
            Color line = lines[k].color;
            List<Image> cells = InfoRun.ActiveChildren<Image>(picture.gridCellsParent!);
            for (int reel = 0; reel < 5; reel++)
            {
                // Cells are stored row by row, five to a row, and the line holds one row per reel.
                // Row 2 on reel 3 is cell 2 * 5 + 3 = 13.
                Color lit = cells[(lines[k].line[reel] * 5) + reel].Color;
                string where = $"line {k + 1} {line}, cell {lit}";
                Assert.True(ColorContrast.Ratio(lit, picture.colorGround) >= c_readable, where + " on the tile");
                Assert.True(ColorContrast.Ratio(lit, picture.colorEmpty) >= c_readable, where + " beside the empty cells");
                AssertLightenedToward(line, lit, where);
                // Both contrasts must already pass before the colour has to stay exact; failing
                // either one permits lightening.
                if (ColorContrast.Ratio(line, picture.colorGround) >= c_readable && ColorContrast.Ratio(line, picture.colorEmpty) >= c_readable)
                {
                    Assert.Equal(line, lit);
                }
            }
        }
    }

    private static List<PayLine> Lines(InfoRun run, string source)
    {
        switch (source)
        {
            case "configured":
                // Copied from the running game's own manager, so these are the colours the game is
                // configured with.
                var configured = new List<PayLine>(run.Run.Manager.slotsManager!.payLines);
                Assert.Equal(50, configured.Count);
                return configured;
            case "generated":
                return SlotsManager.GeneratePayLines(new SimulationRandom(7));
            default:
                // Black, pure blue, the tile's own violet, the empty cells' colour and white.
                Color[] colors = { Color.Black, Color.Blue, new(0.1f, 0.02f, 0.25f), new(0.24f, 0.19f, 0.44f), Color.White };
                // Only the first five grids are used, one per colour, since the colours are what
                // matters here.
                List<int[]> grids = SlotsManager.GeneratePayLineGrids();
                var lines = new List<PayLine>(colors.Length);
                for (int i = 0; i < colors.Length; i++)
                {
                    lines.Add(new PayLine(grids[i], colors[i]));
                }

                return lines;
        }
    }

    /// <summary>The cell keeps the line's hue: it is the line's colour mixed with some white.</summary>
    private static void AssertLightenedToward(Color line, Color lit, string where)
    {
        float[] from = { line.R, line.G, line.B };
        float[] to = { lit.R, lit.G, lit.B };
        // Holds the share of white found in the first channel below full; the remaining channels
        // must agree with it.
        float? share = null;
        for (int c = 0; c < 3; c++)
        {
            // A full channel cannot get lighter and would make the divisor below zero, so it only
            // has to stay at 1. For white, all three channels end here.
            if (from[c] >= 0.999f)
            {
                Assert.Equal(1f, to[c], 3);
                continue;
            }

            // Solves lit = from + t * (1 - from) for t. A channel going from 0.2 to 0.6 and one
            // going from 0.5 to 0.75 both give 0.5, so the hue is kept.
            float t = (to[c] - from[c]) / (1f - from[c]);
            Assert.InRange(t, -0.001f, 1.001f);
            share ??= t;
            Assert.True(System.Math.Abs(share.Value - t) < 0.01f, where + " changes its hue");
        }
    }
}
