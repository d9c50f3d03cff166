/*
 * Runs the real machine view on MachineViewRig and checks what it shows: turning reels, the glow
 * of a reel that spins on, paying lines, reuse of objects and the fit of the readouts. The
 * spinning tests start a spin, step the host to the moment of interest and compare positions,
 * sprites or colours with values worked out from the reels and the window. Several rely on a new
 * save's first spin filling the grid with one symbol, so each builds its own rig. The reel's
 * motion curve is tested alone, by calling ReelMotion with positions.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Numerics;
using Engine;
using Game.Slots;
using Game.Slots.Simulation;
using Korvel.Framework;
using Xunit;

namespace Game.Tests.Slots.Visuals;

public class SlotMachineVisualTests
{
    /// <summary>
    /// Allowed difference in world units, for positions that pass through several float
    /// calculations.
    /// </summary>
    private const float c_tolerance = 0.01f;

    /// <summary>
    /// Three clearly different colours, so a line drawn in another line's colour fails the
    /// comparison.
    /// </summary>
    private static readonly Color s_red = new(0.9f, 0.15f, 0.25f);
    private static readonly Color s_green = new(0.16f, 0.75f, 0.4f);
    private static readonly Color s_blue = new(0.2f, 0.4f, 1f);

    /// <summary>
    /// The cases run from less than one symbol in a frame to more than the five cells a reel has,
    /// where the whole queue is replaced at once.
    /// </summary>
    [Theory]
    [InlineData(0.4f)]
    [InlineData(1.5f)]
    [InlineData(3.5f)]
    [InlineData(7.25f)]
    public void A_frame_recycles_one_cell_per_symbol_passed_and_keeps_the_window(float symbolsInFrame)
    {
        var rig = new MachineViewRig();
        rig.Spin();
        ReelVisual reel = rig.Visual.GetReelVisuals()[0];

        // Past the wind-up the column turns at least as fast as the machine's reel.
        rig.Host.Step(ReelMotion.c_windUpTime + 0.05f);
        // A copy is needed, because the next step changes the queue itself.
        var before = reel.symbolsQueue.ToList();
        float shownBefore = reel.shownPosition;

        // reelSpeed is in symbols per second, so the division gives the time for that many
        // symbols. It is passed as one long frame, which makes several cells recycle in a single
        // update.
        rig.Host.Step(symbolsInFrame / rig.Configuration.reelSpeed);

        // A cell is recycled each time the position crosses a whole number: from 10.6 to 12.1 that
        // is 2 cells for 1.5 symbols, hence the lower bound in the next check and no exact count.
        int recycled = (int)MathF.Floor(reel.shownPosition) - (int)MathF.Floor(shownBefore);
        Assert.True(recycled >= (int)symbolsInFrame, $"{recycled} cells recycled for {symbolsInFrame} symbols");
        List<SymbolVisual> after = reel.symbolsQueue.ToList();
        Assert.Equal(5, after.Count);

        // The cells that stay move down the queue by the number recycled; the recycled ones go on top.
        Assert.Equal(before.Skip(recycled), after.Take(Math.Max(0, 5 - recycled)));

        // The column shows the strip around the position, scrolled down by its fraction, without gaps:
        // the cell of the middle visible row sits at the window's centre when the fraction is 0.
        Reel model = rig.Machine.reels[0];
        // The whole part is the strip index in the middle visible row; the fraction is how far the
        // column has scrolled past it.
        int middle = (int)MathF.Floor(reel.shownPosition);
        float fraction = reel.shownPosition - middle;
        Rect window = Find<RectMask>(rig, "ReelWindow").Transform.WorldRect;
        float h = window.Height / 3f;
        for (int i = 0; i < after.Count; i++)
        {
            // Cells between the window the reel left and the one it lands on show the symbol blurred.
            Image image = after[i].SceneObject.GetComponent<Image>()!;
            // The queue runs from the bottom up, two cells below the middle to two above: at
            // middle 20 its cells show strip entries 18 to 22.
            int strip = middle - 2 + i;
            // The first five and last five entries of the strip stay sharp. On a strip of 60,
            // entries 5 to 54 are blurred.
            bool passing = strip >= after.Count && strip < model.symbols!.Length - after.Count;
            string sharp = rig.Sprites[model.symbols![strip]].Name;
            Assert.Equal(passing ? sharp.Replace("/symbols/", "/symbols/blur/", StringComparison.Ordinal) : sharp, image.Sprite!.Name);
            // Cell 2 sits at the centre when the fraction is 0; a fraction of 0.25 lowers each
            // cell by a quarter of its height.
            Assert.Equal(window.Center.Y + ((i - 2 - fraction) * h), after[i].Transform.Position.Y, c_tolerance);
            Assert.Equal(reel.rectTransform.WorldRect.Center.X, after[i].Transform.Position.X, c_tolerance);
            Assert.Equal(h, after[i].GetDimensions().Y, c_tolerance);
        }
    }

    /// <summary>
    /// At 60 symbols per second, a travel of 60 lasts one second, while a travel of 3 lasts only
    /// 0.05 s and leaves little room for wind-up and landing.
    /// </summary>
    [Theory]
    [InlineData(60)]
    [InlineData(100)]
    [InlineData(250)]
    [InlineData(3)]
    public void A_reel_winds_up_turns_and_lands_past_its_row_then_rests_on_it_when_it_stops(int travel)
    {
        const float start = 2f;
        const float speed = 60f;
        float end = start + travel;
        float total = travel / speed;
        var shown = new List<float>();
        // Samples the curve once per millisecond, feeding it the machine's even motion: 2 at 0 ms,
        // 2.06 at 1 ms, 8 at 100 ms.
        for (int ms = 0; ms <= (int)(total * 1000f); ms++)
        {
            shown.Add(ReelMotion.GetShownPosition(start + (ms * speed / 1000f), start, end, speed));
        }

        // The loop can stop short of the end: a travel of 100 takes 1666.7 ms and the last sample
        // is at 1666, so the final position is added by hand.
        shown.Add(ReelMotion.GetShownPosition(end, start, end, speed));
        Assert.Equal(start, shown[0]);
        Assert.Equal(end, shown[^1], 0.001f);
        // A position beyond the end must still show the end row.
        Assert.Equal(end, ReelMotion.GetShownPosition(end + 5f, start, end, speed), 0.001f);

        // No jump between milliseconds: it moves on smoothly through the wind-up, the turning and the landing, never
        // faster than three times the machine's speed.
        for (int i = 1; i < shown.Count; i++)
        {
            // The bound is 3 * 60 / 1000 = 0.18 symbols per millisecond, against 0.06 for the
            // machine itself.
            Assert.True(MathF.Abs(shown[i] - shown[i - 1]) < 3f * speed / 1000f, $"a jump from {shown[i - 1]} to {shown[i]} at {i} ms");
        }

        // Long enough spins ease back a visible part of a symbol and land past their row by about as much.
        float back = start - shown.Min();
        float past = shown.Max() - end;
        // The lower bound of 0.15 applies only from one second of travel on. Shorter spins may
        // ease back and overshoot less, even not at all, but never more than 0.45.
        if (travel >= 60)
        {
            Assert.InRange(back, 0.15f, 0.45f);
            Assert.InRange(past, 0.15f, 0.45f);
        }
        else
        {
            Assert.InRange(back, 0f, 0.45f);
            Assert.InRange(past, 0f, 0.45f);
        }

        // Between the two it only moves forward, and the dip and the pass come at the ends.
        int lowest = shown.IndexOf(shown.Min());
        // IndexOf returns the first sample with that value, and its index is also the time in
        // milliseconds.
        int highest = shown.IndexOf(shown.Max());
        Assert.True(lowest < shown.Count / 2 && highest > shown.Count / 2, $"lowest at {lowest} ms, highest at {highest} ms");
        // Only the stretch from the lowest to the highest sample must rise; easing back before it
        // and settling after it do move backwards.
        for (int i = lowest + 1; i <= highest; i++)
        {
            Assert.True(shown[i] >= shown[i - 1], $"moved back at {i} ms");
        }
    }

    [Fact]
    public void A_reel_that_spins_on_lights_up_over_its_own_cells_until_it_stops()
    {
        // A new save's first spin is the jackpot: reels 2 to 4 spin on, each lit in turn.
        var rig = new MachineViewRig();
        IReadOnlyList<ReelVisual> reels = rig.Visual.GetReelVisuals();
        var landed = new List<int>();
        // Subscribed before the spin, so the first landing is recorded as well.
        rig.Visual.OnReelLandedEvent += landed.Add;
        rig.Spin();
        // Once reel 1 is idle, reel 2 is the next to land and so the one that must be lit.
        rig.Host.RunUntil(() => rig.Machine.reels[1].state == Reel.State.Idle, 5f);

        // The ring is drawn above every reel and the frame, centred on its own reel.
        Transform glow = reels[2].glow!.Transform;
        Transform frame = Find<Image>(rig, "Machine/Frame").Transform;
        Assert.True(glow.SceneObject.ActiveInHierarchy);
        Assert.True(reels[2].rectTransform.Find("Light")!.SceneObject.ActiveInHierarchy);
        // The glow's parent is a sibling of the frame, which is what makes the sibling indexes in
        // the next check comparable; the higher one is drawn later and so on top.
        Assert.Same(frame.Parent, glow.Parent!.Parent);
        Assert.True(glow.Parent.GetSiblingIndex() > frame.GetSiblingIndex());
        AssertNear(reels[2].rectTransform.WorldRect.Center, glow.Position);
        // Only one reel is lit at a time, so reels 3 and 4 stay dark although they will spin on as
        // well.
        Assert.All(new[] { 0, 1, 3, 4 }, i => Assert.False(reels[i].glow!.SceneObject.ActiveInHierarchy));

        rig.RunUntilStopped();
        Assert.All(reels, reel => Assert.False(reel.isAnticipating));
        Assert.All(reels, reel => Assert.False(reel.glow!.SceneObject.ActiveInHierarchy));
        Assert.All(reels, reel => Assert.False(reel.rectTransform.Find("Light")!.SceneObject.ActiveInHierarchy));
        // Each reel reports its landing exactly once, from left to right.
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, landed);
    }

    [Fact]
    public void Three_paying_lines_flash_one_after_another_fade_in_together_and_stay_until_the_next_spin()
    {
        var lines = new List<PayLine>
        {
            new(new[] { 1, 1, 1, 1, 1 }, s_red),
            new(new[] { 2, 2, 2, 2, 2 }, s_green),
            new(new[] { 0, 0, 0, 0, 0 }, s_blue),
        };
        var rig = new MachineViewRig(lines);
        // Starts at -1, a value no payout has, so a missing event shows up when the readout is
        // compared below.
        int total = -1;
        rig.Machine.OnPayoutCompleteEvent += payout => total = payout;

        // A new save's first spin fills the grid with one symbol, so all three lines pay.
        rig.Spin();
        rig.RunUntilStopped();
        var phases = new List<(string Phase, int Frames)>();
        // Looks at the view before each step and merges equal neighbours: three frames of "flash
        // 0" become one entry with a count of 3. A phase that came back later would get a second
        // entry and break the expected sequence.
        while (rig.Machine.state == SlotMachine.State.Paying)
        {
            string phase = DescribeAnimations(rig.Visual, lines);
            if (phases.Count > 0 && phases[^1].Phase == phase)
            {
                phases[^1] = (phase, phases[^1].Frames + 1);
            }
            else
            {
                phases.Add((phase, 1));
            }

            rig.Host.Step();
        }

        Assert.Equal(new[] { "flash 0", "flash 1", "flash 2", "fade 0 1 2" }, phases.Select(p => p.Phase));
        // A phase need not end exactly on a frame, so two neighbouring counts are accepted, the
        // same two for a flash and for the fade.
        Assert.All(phases, p => Assert.InRange(p.Frames, 42, 43));
        // Each active renderer must belong to a paying line; one left on by mistake would raise
        // the count.
        Assert.Equal(rig.Visual.payLineRenderers.Count, CountActive<PayLineRenderer>(rig));
        Assert.Equal(NumberFormatter.Format(total, DeviceLanguage.English), Find<Text>(rig, "Payout/Value").Value);

        // They stay in their colours, at the fade's last alpha, so the symbols read through them.
        rig.Host.RunFor(2f);
        // The curve's value at 1 is the alpha at which the fade ends, so the check follows the
        // curve if it is edited.
        float kept = rig.Visual.curveFadeIn.Evaluate(1f);
        for (int i = 0; i < lines.Count; i++)
        {
            LineRenderer drawn = rig.Visual.payLineRenderers[lines[i]].lineRenderer;
            Assert.True(drawn.IsActiveAndEnabled);
            Assert.Equal(lines[i].color.WithAlpha(kept), drawn.StartColor);
            Assert.Equal(lines[i].color.WithAlpha(kept), drawn.EndColor);
            // One above the canvas order, so the lines are drawn over the machine's pictures.
            Assert.Equal(MachineViewRig.c_canvasOrder + 1, drawn.SortingOrder);
        }

        rig.Spin();
        // No frame is stepped after Spin, so the lines must be gone by the time the call returns.
        Assert.Empty(rig.Visual.payLineRenderers);
        Assert.Equal(0, CountActive<PayLineRenderer>(rig));
    }

    /// <summary>
    /// A valley, a zigzag that jumps two rows, and a flat line.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2, 1, 0, 1, 2 })]
    [InlineData(new[] { 0, 2, 1, 2, 0 })]
    [InlineData(new[] { 1, 1, 1, 1, 1 })]
    public void A_drawn_line_runs_through_the_centres_of_its_cells_with_half_reel_ends(int[] rows)
    {
        var line = new PayLine(rows, s_red);
        var rig = new MachineViewRig(new List<PayLine> { line });
        rig.Spin();
        rig.RunUntilStopped();

        ReadOnlySpan<Vector3> points = rig.Visual.payLineRenderers[line].lineRenderer.GetPositions();
        IReadOnlyList<ReelVisual> reels = rig.Visual.GetReelVisuals();
        // One point per reel plus one at each end: 7 points for 5 reels, so the centre of reel i
        // is points[i + 1].
        Assert.Equal(reels.Count + 2, points.Length);
        Rect window = Find<RectMask>(rig, "ReelWindow").Transform.WorldRect;
        for (int i = 0; i < reels.Count; i++)
        {
            // Row 0 is the lowest of the three rows the reel window shows.
            Rect reel = reels[i].rectTransform.WorldRect;
            // In a window 300 high, row 2 lies at 2.5 * 300 / 3 = 250 above the lower edge.
            var centre = new Vector2(reel.Center.X, window.Y + ((rows[i] + 0.5f) * window.Height / 3f));
            AssertNear(centre, points[i + 1]);
            Assert.True(window.Contains(centre), $"reel {i} row {rows[i]} at {centre} lies outside the reel window {window}");
        }

        // The ends lie on the outer edges of the first and last reel, at the height of the
        // neighbouring centre, so both end pieces are level and half a reel wide.
        AssertNear(new Vector2(reels[0].rectTransform.WorldRect.X, points[1].Y), points[0]);
        AssertNear(new Vector2(reels[^1].rectTransform.WorldRect.XMax, points[reels.Count].Y), points[reels.Count + 1]);
    }

    /// <summary>
    /// Covers both ways of starting an animation, Flash and FadeIn, against one that is already
    /// running.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_renderer_whose_animation_runs_ignores_a_new_one(bool flash)
    {
        var line = new PayLine(new[] { 1, 1, 1, 1, 1 }, s_red);
        var rig = new MachineViewRig(new List<PayLine> { line });
        rig.Spin();
        rig.RunUntilStopped();
        // Stops part way into the line's animation, so its time is above zero and a restart would
        // be noticed.
        rig.Host.RunFor(0.2f);
        PayLineRenderer renderer = rig.Visual.payLineRenderers[line];
        // The forgiving operator hides a missing animation from the compiler only; reading its
        // time next would then throw.
        PayLineRenderer.Animation running = renderer.animation!;
        (float time, float duration, Color color) = (running.time, running.duration, renderer.lineRenderer.StartColor);

        if (flash)
        {
            renderer.Flash(5f, rig.Visual.curveFadeIn);
        }
        else
        {
            renderer.FadeIn(5f, rig.Visual.curveFadeIn);
        }

        Assert.Same(running, renderer.animation);
        // No frame runs between the snapshot and this check, so time and duration must match
        // exactly. A duration of 5 here would mean the new call took over.
        Assert.Equal((time, duration), (running.time, running.duration));
        Assert.Equal(color, renderer.lineRenderer.StartColor);
    }

    [Fact]
    public void Spins_and_payouts_of_fifty_lines_create_no_object()
    {
        var rig = new MachineViewRig();
        int objects = rig.CountSceneObjects();
        // Inactive objects are counted too, and one more of each kind exists than the 25 cells (5
        // reels of 5) and the 50 lines, hence the subtraction.
        Assert.Equal(25, CountAll<SymbolVisual>(rig) - 1);
        Assert.Equal(50, CountAll<PayLineRenderer>(rig) - 1);

        // The second spin has to clear and reuse what the first one showed.
        for (int spin = 0; spin < 2; spin++)
        {
            rig.Spin();
            do
            {
                rig.Host.Step();
                // Checked after every frame, so an object created and destroyed within one spin is
                // caught as well; a check at the end would miss it.
                Assert.Equal(objects, rig.CountSceneObjects());
            }
            while (rig.Machine.state != SlotMachine.State.Idle);
        }
    }

    [Fact]
    public void The_readouts_fit_their_pills_in_every_language_and_numbers_up_to_a_full_payout()
    {
        var rig = new MachineViewRig();
        string fonts = Path.Combine(MachineViewRig.RepositoryRoot, "data", "fonts");
        // Texts are measured with the real font files. The second one is a fallback, for
        // characters the default font lacks.
        rig.Host.Scene.FontFallbacks.DefaultFont = new Font("gametext", File.ReadAllBytes(Path.Combine(fonts, "GameText.ttf")));
        rig.Host.Scene.FontFallbacks.Add(new Font("gamecjk", File.ReadAllBytes(Path.Combine(fonts, "GameCJK.ttf"))));
        string configPath = Path.Combine(MachineViewRig.RepositoryRoot, SimulationSetup.c_configPath);
        var texts = (IDictionary<string, object?>)SimulationSetup.ReadConfig(configPath).localizationManagerData!["localizations"]!;
        var localization = new LocalizationManager(texts);
        var labels = new List<LocalizedTextComponent>();
        rig.Canvas.SceneObject.GetComponentsInChildren(labels);
        // Guards the search itself: with no labels found, changing the language below would alter
        // nothing and the test would prove little.
        Assert.Equal(2, labels.Count);

        // Fifty lines of the rarest symbol at the highest bet is the largest payout a spin shows.
        rig.Visual.RefreshBet(10);
        // 250000 is 50 lines times base payout 50, bet 10 and the top multiplier 10.
        rig.Visual.RefreshPayout(250000);
        // Faults are gathered over all languages, so one failing run lists each text that does not
        // fit.
        var faults = new List<string>();
        foreach (DeviceLanguage language in LocalizationManager.s_supportedLanguages)
        {
            localization.LoadLanguage(language);
            foreach (LocalizedTextComponent label in labels)
            {
                label.Localize();
            }

            // The frame comes after the labels have changed, so the layouts are measured for the
            // new language's text.
            rig.Host.Step();
            var all = new List<Text>();
            rig.Canvas.SceneObject.GetComponentsInChildren(all);
            foreach (Text text in all)
            {
                // A text that wraps onto a second line counts as a fault even if it still fits its
                // box.
                if (text.IsOverflowing || text.Layout.Lines.Count != 1)
                {
                    faults.Add($"{language}: '{text.Value}' in {text.Transform.GetPath()}");
                }
            }
        }

        Assert.Empty(faults);
    }

    /// <summary>
    /// Names the running animations by line index: "flash 0" for one flashing line, "fade 0 1 2"
    /// for three fading together, "flash 0 | fade 1" for a mix, and an empty string when none runs.
    /// </summary>
    private static string DescribeAnimations(SlotMachineVisual visual, List<PayLine> lines)
    {
        var flashing = new List<int>();
        var fading = new List<int>();
        for (int i = 0; i < lines.Count; i++)
        {
            // A line without a renderer is skipped, since it is not being shown.
            if (visual.payLineRenderers.TryGetValue(lines[i], out PayLineRenderer? renderer))
            {
                switch (renderer.animation)
                {
                    case PayLineRenderer.FlashAnimation:
                        flashing.Add(i);
                        break;
                    case PayLineRenderer.FadeInAnimation:
                        fading.Add(i);
                        break;
                }
            }
        }

        return string.Join(" | ", new[] { Phase("flash", flashing), Phase("fade", fading) }.Where(p => p.Length > 0));
    }

    /// <summary>
    /// An empty result lets the caller drop a kind that has no lines.
    /// </summary>
    private static string Phase(string kind, List<int> lines) => lines.Count == 0 ? string.Empty : kind + " " + string.Join(' ', lines);

    /// <summary>
    /// Single throws for no match and for several, so pathEnd must pick out exactly one component.
    /// Inactive objects are searched too, so hidden parts can be found.
    /// </summary>
    private static T Find<T>(MachineViewRig rig, string pathEnd) where T : Component
    {
        var all = new List<T>();
        rig.Canvas.SceneObject.GetComponentsInChildren(all, includeInactive: true);
        return all.Single(c => c.Transform.GetPath().EndsWith(pathEnd, StringComparison.Ordinal));
    }

    /// <summary>
    /// Leaves out includeInactive, unlike CountAll, so pooled objects that are switched off do not
    /// count.
    /// </summary>
    private static int CountActive<T>(MachineViewRig rig) where T : Component
    {
        var all = new List<T>();
        rig.Canvas.SceneObject.GetComponentsInChildren(all);
        return all.Count;
    }

    private static int CountAll<T>(MachineViewRig rig) where T : Component
    {
        var all = new List<T>();
        rig.Canvas.SceneObject.GetComponentsInChildren(all, includeInactive: true);
        return all.Count;
    }

    /// <summary>
    /// Compares X and Y only; the depth of the drawn point is ignored.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, c_tolerance);
        Assert.Equal(expected.Y, actual.Y, c_tolerance);
    }
}
