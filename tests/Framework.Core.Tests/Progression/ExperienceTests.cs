/*
 * Checks how experience points become levels and how a bar displays them. ExperienceManager works
 * on running totals held in an ExperienceProgress, and ExperienceController pushes its state into
 * FakeUi on Refresh. LevelManager is a separate counter that starts at level 0 and subtracts the
 * cost of a level as it passes it. Both are driven to their numeric limits.
 */
using System;
using System.Collections.Generic;
using Korvel.Framework;
using Xunit;

namespace Framework.Core.Tests.Progression;

public sealed class ExperienceTests
{
    private static readonly Dictionary<int, int> s_table = new() { [1] = 100, [2] = 250, [3] = 500 };

    /// <summary>
    /// The table holds running totals, so level 2 spans 100 to 250: 180 points show as 80 / 150. A
    /// total below the level's start (90) clamps to 0, and level 7 is displayed as the maximum, 3.
    /// </summary>
    [Theory]
    // level, points, shown level, text, fill
    [InlineData(1, 0, "1", "0 / 100", 0f)]
    [InlineData(1, 40, "1", "40 / 100", 0.4f)]
    [InlineData(2, 180, "2", "80 / 150", 0.53333336f)]
    [InlineData(2, 90, "2", "0 / 150", 0f)]
    [InlineData(3, 500, "3", "250 / 250", 1f)]
    [InlineData(7, 900, "3", "250 / 250", 1f)]
    public void TheBarShowsThePointsWithinTheLevelAgainstItsWidth(int level, int points, string shownLevel, string text, float fill)
    {
        var ui = new FakeUi();
        var manager = new ExperienceManager(new ExperienceLevelStrategyLevelMapping(s_table), new ExperienceProgress(level, points, level), 3, true, false);

        new ExperienceController(manager, ui, null).Refresh();

        Assert.Equal((shownLevel, text, fill), (ui.level, ui.text, ui.fill));
    }

    [Fact]
    public void PointsRaiseSeveralLevelsAtOnceAndEachLevelUpIsShownOnce()
    {
        var progress = new ExperienceProgress();
        var manager = new ExperienceManager(new ExperienceLevelStrategyLevelMapping(s_table), progress, 3, true, false);
        var shown = new List<Action>();
        var controller = new ExperienceController(manager, new FakeUi(), shown.Add);

        manager.AddPoints(0);
        manager.AddPoints(-10);
        // 300 passes 100 and 250 but not 500, giving level 3; the total of 300 shows that the 0
        // and -10 before it added nothing.
        manager.AddPoints(300);
        Assert.Equal((3, 300), (manager.GetLevel(), progress.points));

        controller.Refresh();
        // Running the handed-over action confirms one level-up, so the second stays pending until
        // the next Refresh delivers it.
        shown[0]();
        Assert.True(manager.HasPendingLevelUpFeedback());
        controller.Refresh();
        shown[1]();
        controller.Refresh();
        Assert.False(manager.HasPendingLevelUpFeedback());
        Assert.Equal(2, shown.Count);
    }

    [Fact]
    public void TotalsStopAtTheLargestValueInsteadOfTurningNegative()
    {
        // Five below the limit, so adding 1000 would wrap to a negative int without a cap.
        var progress = new ExperienceProgress(1, int.MaxValue - 5, 1);
        var manager = new ExperienceManager(new ExperienceLevelStrategyCurveMapping(level => level == 1 ? int.MaxValue : int.MaxValue), progress, 10, true, false);

        manager.AddPoints(1000);

        Assert.Equal(int.MaxValue, progress.points);
        Assert.Equal(int.MaxValue, new LevelManager(new MathFunctionLinear(1e12f, 0f), int.MaxValue).GetPoints());
    }

    [Fact]
    public void TheLevelCounterCarriesPointsThroughLevelsAndRaisesOneLevelUp()
    {
        var levels = new LevelManager(new MathFunctionLinearConfig(100f, 0f).ToFunction(), 0);
        int levelUps = 0;
        int updates = 0;
        levels.AddLevelUpListener(() => levelUps++);
        levels.AddPointsUpdatedListener(() => updates++);

        // Levels cost 100, 200 and 300: 350 - 100 - 200 leaves 50 at level 2. Two levels are
        // crossed, yet the listener fires once.
        levels.AddPoints(350);

        Assert.Equal((2, 50, 300, 1, 1), (levels.GetLevel(), levels.GetCurrentLevelPoints(), levels.GetNextLevelPointsRequirement(), levelUps, updates));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-50f, 20f)]
    public void ALevelFunctionThatAsksNothingIsRefusedRatherThanLoopingForEver(float slope, float intercept)
    {
        Assert.Throws<ArgumentException>(() => new LevelManager(new MathFunctionLinear(slope, intercept), 10));
    }

    [Fact]
    public void ALaterLevelThatAsksNothingFailsWithoutChangingTheCounter()
    {
        // 100 for level 1, then nothing from level 2 on.
        var levels = new LevelManager(new MathFunctionLinear(-100f, 200f), 0);

        // The first 100 points would pay for level 1, but the throw at level 2 must leave even
        // that step unapplied.
        Assert.Throws<InvalidOperationException>(() => levels.AddPoints(150));
        Assert.Equal((0, 0), (levels.GetLevel(), levels.GetCurrentLevelPoints()));
    }

    private sealed class FakeUi : IUIExperience
    {
        public string level = string.Empty;
        public string text = string.Empty;
        /// <summary>
        /// Starts outside 0 to 1, so a bar that was not refreshed cannot pass for an empty one.
        /// </summary>
        public float fill = -1f;

        public void RefreshLevel(string level) => this.level = level;

        public void RefreshProgress(float fillValue, string progressText) => (fill, text) = (fillValue, progressText);
    }
}
