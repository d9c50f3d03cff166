/*
 * Drives the slot machine through whole spins without a screen, and checks its states, timing and
 * events. Each test builds a Rig, which joins a real machine, pay table and outcome generator to a
 * RecordingView that notes every call. A spin goes from Idle to Spinning, where Update moves the
 * reels, and then to Paying if lines won, where the machine waits for the view. The tests play the
 * view's part by completing the flashes and the fade-in themselves. Some call CheckPayout directly
 * with a chosen grid to skip the spin.
 */
using System;
using System.Collections.Generic;
using Game.Slots;
using Game.Slots.Simulation;
using Xunit;

namespace Game.Tests.Slots;

public class SlotMachineTests
{
    private static readonly Configuration s_configuration = new();

    /// <summary>
    /// Without other data a Rig is a fresh save, so its first spin is always the jackpot. Its
    /// Events list keeps the machine's events as text in the order they were raised, which lets a
    /// test check order and amounts together.
    /// </summary>
    private sealed class Rig
    {
        public Rig(int bet = 10, SlotsManagerPlayerData? data = null)
        {
            Data = data ?? new SlotsManagerPlayerData();
            Slots = SlotsFixture.Slots(Data);
            PayTable table = Slots.GetPayTable();
            View = new RecordingView();
            var random = new SimulationRandom(11);
            // The generator and the machine draw from the same random source, so an extra draw in
            // either changes what the other gets afterwards.
            Machine = new SlotMachine(s_configuration, table, new OutcomeGenerator(s_configuration, table, Slots, random), View, bet, random);

            // The machine's own rules, strip lengths and stop times; the tests of anticipation turn it on.
            Machine.isAnticipationEnabled = false;
            Machine.OnSlotResultEvent += result => Events.Add($"result {result}");
            Machine.OnPayoutCompleteEvent += payout => Events.Add($"payout {payout}");
            Machine.OnSpinCompleteEvent += () => Events.Add("complete");
        }

        public SlotsManagerPlayerData Data { get; }

        public SlotsManager Slots { get; }

        public RecordingView View { get; }

        public SlotMachine Machine { get; }

        public List<string> Events { get; } = new();

        /// <summary>Plays out the flashes and the fade-in as the view would.</summary>
        public void FinishPaying()
        {
            // Completing a flash makes the machine start the next one, or the fade-in after the
            // last, so the number of lines need not be known here. The state check ends the loop
            // when the machine is not paying at all.
            while (Machine.state == SlotMachine.State.Paying && View.FadedIn is null)
            {
                View.CompleteFlash();
            }

            View.CompleteFadeIn();
        }
    }

    [Theory]
    [InlineData(10, true, false, 10)]
    [InlineData(9, true, true, 10)]
    [InlineData(1, false, false, 1)]
    [InlineData(2, false, true, 1)]
    public void The_bet_moves_in_steps_of_one_between_one_and_ten(int start, bool increase, bool accepted, int after)
    {
        var rig = new Rig(start);

        bool result = increase ? rig.Machine.TryIncreaseBet() : rig.Machine.TryDecreaseBet();

        Assert.Equal(accepted, result);
        Assert.Equal(after, rig.Machine.bet);
        // The last bet shown must be the real one even when the change was refused, so the view
        // has to be told of the bet in that case too.
        Assert.Equal($"bet {after}", rig.View.Calls.FindLast(c => c.StartsWith("bet", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(10, SlotMachine.SpinResult.Success)]
    [InlineData(9, SlotMachine.SpinResult.FailedInsufficientCredits)]
    public void A_spin_needs_credits_covering_the_bet(int credits, SlotMachine.SpinResult expected)
    {
        var rig = new Rig(10);

        // Credits equal to the bet are enough, and one less is not. The bet is handed back on
        // failure as well.
        Assert.Equal(expected, rig.Machine.TrySpin(credits, out int bet));
        Assert.Equal(10, bet);
        Assert.Equal(expected == SlotMachine.SpinResult.Success ? SlotMachine.State.Spinning : SlotMachine.State.Idle, rig.Machine.state);
    }

    [Fact]
    public void Outside_idle_spins_and_bet_changes_are_refused()
    {
        var rig = new Rig(5);
        rig.Machine.TrySpin(100, out _);

        Assert.Equal(SlotMachine.SpinResult.FailedNotReady, rig.Machine.TrySpin(100, out int bet));
        Assert.Equal(5, bet);
        Assert.False(rig.Machine.TryIncreaseBet());
        Assert.False(rig.Machine.TryDecreaseBet());
        Assert.Equal(5, rig.Machine.bet);
    }

    /// <summary>
    /// Each pair is the length of a frame in seconds and whether anticipation is on. The different
    /// lengths show that stop times do not depend on the frame rate beyond rounding up to a frame.
    /// </summary>
    public static TheoryData<float, bool> FrameSteps => new()
    {
        { 1f / 60f, false },
        { 1f / 30f, false },
        { 0.05f, false },
        { 1f / 60f, true },
        { 0.05f, true },
    };

    [Theory]
    [MemberData(nameof(FrameSteps))]
    public void Reels_stop_left_to_right_on_the_first_frame_at_or_after_their_time(float step, bool anticipation)
    {
        // A new save's first spin is the jackpot: with anticipation, reels 2 to 4 each spin on 72 symbols more than
        // the reel before them, lit from the stop of that reel to their own.
        var rig = new Rig();
        rig.Machine.isAnticipationEnabled = anticipation;
        var announced = new List<int>();
        rig.Machine.OnReelAnticipationEvent += announced.Add;
        rig.Machine.TrySpin(10, out _);
        // Times are symbols travelled divided by 60 a second. Reel 0 travels 60 and each later
        // reel 10 more, so reel 4 stops after 100 / 60 seconds, or 316 / 60 with the extra 3 * 72
        // symbols.
        double[] expected = anticipation
            ? new[] { 1.0, 70 / 60.0, (80 + 72) / 60.0, (90 + 144) / 60.0, (100 + 216) / 60.0 }
            : new[] { 1.0, 70 / 60.0, 80 / 60.0, 1.5, 100 / 60.0 };
        var stopped = new double[5];
        var litFrom = new double[5];
        var litUntil = new double[5];
        double time = 0;
        // The limit of 1000 frames keeps a machine that never stops from hanging the test; at the
        // shortest step it still allows over 16 seconds.
        for (int frame = 0; frame < 1000 && rig.Machine.state == SlotMachine.State.Spinning; frame++)
        {
            rig.Machine.Update(step);
            time += step;
            for (int reel = 0; reel < 5; reel++)
            {
                // Zero means not yet recorded, which is unambiguous because time has already
                // advanced by one step here.
                if (stopped[reel] == 0 && rig.Machine.reels[reel].state == Reel.State.Idle)
                {
                    stopped[reel] = time;
                }

                if (rig.View.Reel(reel).IsAnticipating)
                {
                    litFrom[reel] = litFrom[reel] == 0 ? time : litFrom[reel];
                    // The light is last seen one frame before the reel stops, so one step is added
                    // to get the time of the frame that put it out.
                    litUntil[reel] = time + step;
                }
            }
        }

        for (int reel = 0; reel < 5; reel++)
        {
            // A reel stops on the first frame that reaches its time, hence at most one step late.
            // The 1e-4 absorbs the error of adding up single-precision steps.
            Assert.InRange(stopped[reel], expected[reel] - 1e-4, expected[reel] + step - 1e-4);
            bool lit = anticipation && reel >= 2;
            Assert.Equal(lit ? stopped[reel - 1] : 0, litFrom[reel], 1e-6);
            Assert.Equal(lit ? stopped[reel] : 0, litUntil[reel], 1e-6);
        }

        Assert.Equal(anticipation ? new[] { 2, 3, 4 } : Array.Empty<int>(), announced);

        // Each time a reel begins to wait, every stopped cell of the jackpot still in reach draws the eye.
        for (int reel = 0; reel < 5; reel++)
        {
            // Reels 2, 3 and 4 wait, and each wait highlights the reels already stopped. Reels 0
            // and 1 see all three waits, reel 2 sees two, reel 3 one and reel 4 none, with three
            // cells each time.
            int waits = anticipation ? Math.Min(3, 4 - reel) : 0;
            Assert.Equal(waits * 3, rig.View.Reel(reel).Highlighted.Count);
        }
    }

    [Fact]
    public void A_frame_that_overshoots_stops_every_reel_exactly_at_its_end_showing_the_outcome()
    {
        var data = new SlotsManagerPlayerData(); // first spin: one symbol on every cell
        var rig = new Rig(10, data);
        rig.Machine.TrySpin(10, out _);

        // One frame of five seconds is far beyond the last stop at 100 / 60, so all the reels
        // finish within a single update.
        rig.Machine.Update(5f);

        for (int reel = 0; reel < 5; reel++)
        {
            Reel r = rig.Machine.reels[reel];
            // The position must be clamped to the end of the strip. Running past it would leave
            // the window without symbols or showing others than the outcome.
            Assert.Equal(r.symbols!.Length - 3, r.position);
            Assert.Equal(r.position, rig.View.Reel(reel).Position);
        }

        Assert.True(SlotMachine.IsJackpot(rig.Machine.GetSymbols()));
        Assert.Equal("result Jackpot", rig.Events[0]);
    }

    [Fact]
    public void A_reel_keeps_the_window_it_showed_and_appends_the_new_strip()
    {
        var rig = new Rig();
        // These are read before the spin because TrySpin replaces the strip.
        int[] before = rig.Machine.reels[2].GetDisplayedSymbols();
        int[] oldStrip = rig.Machine.reels[2].symbols!;

        rig.Machine.TrySpin(10, out _);

        int[] strip = rig.Machine.reels[2].symbols!;
        // Five symbols are kept from the old strip, followed by the 60 that any reel travels and
        // 10 for each reel to the left of this one.
        Assert.Equal(5 + 60 + 20, strip.Length);
        Assert.Equal(oldStrip[..5], strip[..5]);
        // The visible window is indexes 1 to 3, with one kept symbol on either side of it. As it
        // is unchanged, the picture does not jump when the new strip is put in.
        Assert.Equal(before, strip[1..4]);
        Assert.Same(strip, rig.View.Reel(2).Strip);
    }

    [Fact]
    public void Generated_strips_put_the_outcome_column_before_the_last_buffer_symbol()
    {
        var rig = new Rig();

        // The outcome 7, 8, 9 lies outside the real symbols 0 to 4, so it cannot be confused with
        // the random filling. In a strip of 8 it takes indexes 4 to 6, leaving index 7 as the
        // buffer.
        int[] strip = rig.Machine.GenerateSymbols(8, new[] { 7, 8, 9 });

        Assert.Equal(new[] { 7, 8, 9 }, strip[4..7]);
        Assert.All(strip[..4], s => Assert.InRange(s, 0, 4));
        Assert.InRange(strip[7], 0, 4);
    }

    /// <summary>
    /// In the second grid the first three reels are all 1, so each line pays, but the rest differ
    /// and it is a big win rather than a jackpot. In the third only lines that stay on one row for
    /// three reels pay. In the last, reels 0 and 1 share no symbol.
    /// </summary>
    public static TheoryData<string[], SlotMachine.SlotResult> Grids => new()
    {
        { new[] { "333", "333", "333", "333", "333" }, SlotMachine.SlotResult.Jackpot },
        { new[] { "111", "111", "111", "120", "341" }, SlotMachine.SlotResult.BigWin },
        { new[] { "012", "012", "012", "340", "341" }, SlotMachine.SlotResult.Win },
        { new[] { "000", "111", "234", "012", "012" }, SlotMachine.SlotResult.Lose },
    };

    [Theory]
    [MemberData(nameof(Grids))]
    public void Results_are_classed_by_the_paying_lines_and_the_grid(string[] reels, SlotMachine.SlotResult expected)
    {
        var rig = new Rig();

        rig.Machine.CheckPayout(SlotsFixture.Grid(reels));

        Assert.Equal($"result {expected}", rig.Events[0]);
    }

    [Fact]
    public void A_losing_spin_reports_its_result_then_completes()
    {
        var rig = new Rig();

        rig.Machine.CheckPayout(SlotsFixture.Grid("000", "111", "234", "012", "012"));

        // A loss goes straight back to Idle: there is no payout event and nothing to wait for from
        // the view.
        Assert.Equal(new[] { "result Lose", "complete" }, rig.Events);
        Assert.Equal(SlotMachine.State.Idle, rig.Machine.state);
    }

    [Fact]
    public void A_paying_spin_flashes_each_line_in_order_then_fades_all_in_and_pays_bet_times_the_sum()
    {
        var rig = new Rig(bet: 3);
        int[,] grid = SlotsFixture.Grid("012", "012", "012", "340", "341");
        List<PayLineMatch> matches = rig.Machine.payTable.FindMatches(grid, s_configuration);
        int sum = 0;
        foreach (PayLineMatch match in matches)
        {
            sum += rig.Machine.payTable.GetPayout(match);
        }

        rig.Machine.CheckPayout(grid);
        Assert.Equal(SlotMachine.State.Paying, rig.Machine.state);
        rig.View.CompleteFlash();
        rig.View.CompleteFlash();
        rig.View.CompleteFlash();
        // After three flashes the fade-in must not have begun, as this grid has more than three
        // paying lines and each must flash first.
        Assert.Null(rig.View.FadedIn);
        rig.FinishPaying();

        Assert.Equal(new[] { "result Win", $"payout {3 * sum}", "complete" }, rig.Events);
        Assert.Equal(matches.ConvertAll(m => m.payLine), rig.View.Flashed);
        // The fade-in gets all the lines that flashed, in the same order.
        Assert.Equal(rig.View.Flashed, rig.View.FadedIn);
        Assert.Equal($"payout {3 * sum}", rig.View.Calls.FindLast(c => c.StartsWith("payout", StringComparison.Ordinal)));
        Assert.Equal(SlotMachine.State.Idle, rig.Machine.state);
    }

    [Theory]
    [InlineData(1, 0.7f)]
    [InlineData(7, 0.7f)]
    [InlineData(8, 0.625f)]
    [InlineData(50, 0.1f)]
    public void Each_paying_line_flashes_for_its_share_of_five_seconds_up_to_point_seven(int lines, float expected)
    {
        // Five seconds are shared among the lines, with a cap of 0.7: seven lines would get 0.714
        // and are capped, eight get 0.625 and fifty get 0.1.
        Assert.Equal(expected, new Rig().Machine.GetFlashDuration(lines), 5);
    }

    [Fact]
    public void The_first_spin_of_a_save_pays_every_line_five_times_with_a_tenth_of_a_second_flash()
    {
        var rig = new Rig(10);
        rig.Machine.TrySpin(10, out _);
        // Two seconds are enough for every reel, since anticipation is off and the last stops
        // after 100 / 60 seconds.
        rig.Machine.Update(2f);

        rig.FinishPaying();

        Assert.Equal(50, rig.View.Flashed.Count);
        Assert.All(rig.View.FlashDurations, d => Assert.Equal(0.1f, d, 5));
        Assert.Equal("result Jackpot", rig.Events[0]);
        Assert.Equal("complete", rig.Events[^1]);
        // Exactly one result, one payout and one completion: the fifty lines are paid as a single
        // sum, not one by one.
        Assert.Equal(3, rig.Events.Count);
    }

    [Fact]
    public void After_disposal_the_view_events_no_longer_reach_the_machine()
    {
        var rig = new Rig();
        rig.Machine.CheckPayout(SlotsFixture.Grid("012", "012", "012", "340", "341"));
        rig.Machine.Dispose();

        rig.View.CompleteFlash();
        rig.View.CompleteFadeIn();

        // Only the flash begun before disposal is there. A machine still listening would have
        // answered the completed flash by starting the second line, and it would in time have left
        // Paying.
        Assert.Single(rig.View.Flashed);
        Assert.Equal(SlotMachine.State.Paying, rig.Machine.state);
    }
}
