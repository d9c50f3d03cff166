/*
 * Checks what the information screen draws and how it responds to input, using the prepared symbol
 * collection of InfoRun. Each test opens its own run, pushes the information state and reads the
 * widgets of the resulting screen. The display tests compare pay line grids and symbol panels with
 * the data that was pushed. The others press arrows, leave the screen or start a payout count,
 * then advance the host until the movement or count has ended.
 */
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Slots;
using Game.Tests.Core;
using Xunit;

namespace Game.Tests.Info;

/// <summary>
/// The collection shares one GamePacks instance between its test classes, and xUnit does not run
/// those classes in parallel with each other.
/// </summary>
[Collection(GamePacksCollection.Name)]
public sealed class SlotsInfoTests
{
    private readonly GamePacks m_packs;

    public SlotsInfoTests(GamePacks packs)
    {
        m_packs = packs;
    }

    [Fact]
    public void EveryLineIsAFiveByThreePictureHeadedByItsNumberWithOneCellInItsColourPerReel()
    {
        using var run = new InfoRun(m_packs);
        ScreenSlotsInfo screen = run.PushInfo().screen!;
        List<PayLine> lines = InfoRun.ColouredLines();

        List<UIPayLine> pictures = InfoRun.ActiveChildren<UIPayLine>(screen.payLinesParent!);
        Assert.Equal(50, pictures.Count);
        for (int k = 0; k < pictures.Count; k++)
        {
            Assert.Equal((k + 1).ToString(CultureInfo.InvariantCulture), pictures[k].textHeader!.Value);
            List<Image> cells = InfoRun.ActiveChildren<Image>(pictures[k].gridCellsParent!);
            Assert.Equal(15, cells.Count);
            // The lit colour is read from the screen on reel 0 rather than taken from the line,
            // because the screen may lighten a line's colour. The other lit cells must then match
            // it.
            Color lit = cells[(lines[k].line[0] * 5) + 0].Color;
            Assert.NotEqual(pictures[k].colorEmpty, lit);
            for (int i = 0; i < cells.Count; i++)
            {
                // Cell 7 is row 1, reel 2. A cell is lit only when the line crosses its reel in
                // that row, which gives one lit cell per reel.
                int row = i / 5;
                int reel = i % 5;
                Color expected = lines[k].line[reel] == row ? lit : pictures[k].colorEmpty;
                Assert.Equal(expected, cells[i].Color);
            }
        }

        // Row 0 is drawn lowest, as on the reels.
        List<Image> first = InfoRun.ActiveChildren<Image>(pictures[0].gridCellsParent!);
        // Cells 0 and 10 are both on reel 0, in rows 0 and 2, so only their height differs.
        Assert.True(first[0].Transform.WorldRect.Y < first[10].Transform.WorldRect.Y);
    }

    /// <summary>
    /// Rows are matched to panels by position, so they must keep the order of the owned counts in
    /// the test. With 7 copies, level 3 has 4 of the 5 it needs. With 12792 one copy is missing,
    /// and 12793 reaches the top level, where the text is empty and the bar full.
    /// </summary>
    public static TheoryData<int, string, string, float, bool> Collections => new()
    {
        // owned, shown level, progress text, fill, max-level label
        { 0, "1", "0 / 1", 0f, false },
        { 7, "3", "4 / 5", 0.8f, false },
        { 12792, "13", "6399 / 6400", 6399f / 6400f, false },
        { 12793, "14", "", 1f, true },
    };

    [Fact]
    public void EachSymbolsPanelShowsItsPictureLevelProgressAndThePayTablesPayouts()
    {
        int[] owned = { 0, 7, 12792, 12793, 1 };
        using var run = new InfoRun(m_packs, DeviceLanguage.English, owned);
        ScreenSlotsInfo screen = run.PushInfo().screen!;
        Dictionary<int, Dictionary<int, int>> payouts = run.Slots.GetPayouts();

        List<UIPayouts> panels = InfoRun.ActiveChildren<UIPayouts>(screen.payoutsParent!);
        Assert.Equal(5, panels.Count);
        int row = 0;
        foreach (object[] expected in Collections)
        {
            UIPayouts panel = panels[row];
            Assert.Equal((string)expected[1], panel.textLevel!.Value);
            Text progress = panel.progressBar!.SceneObject.Transform.Find("Progress")!.SceneObject.GetComponent<Text>()!;
            Image fill = panel.progressBar.SceneObject.Transform.Find("Fill")!.SceneObject.GetComponent<Image>()!;
            Assert.Equal((string)expected[2], progress.Value);
            // Four decimals are needed to tell 6399 / 6400, which rounds to 0.9998, from a full
            // bar.
            Assert.Equal((float)expected[3], fill.FillAmount, 4);
            Assert.Equal((bool)expected[4], panel.maxLevelLabel!.ActiveSelf);
            Assert.Same(run.Symbols.GetSprite(run.Symbols.symbols[row]), panel.imageSymbol!.Sprite);
            // The comparison above would also pass if both sprites were null.
            Assert.NotNull(panel.imageSymbol.Sprite);

            // The row for three matches is used only to reach its parent, which holds the rows for
            // 3, 4 and 5 matches.
            List<UIPayout> rows = InfoRun.ActiveChildren<UIPayout>(panel.matchUIMap[3].Transform.Parent!);
            Assert.Equal(new[] { "3", "4", "5" }, rows.ConvertAll(r => r.textMatch!.Value));
            Assert.Equal(
                new[] { payouts[row][3], payouts[row][4], payouts[row][5] },
                rows.ConvertAll(r => int.Parse(r.textPayout!.Value, CultureInfo.InvariantCulture)));
            row++;
        }
    }

    [Fact]
    public void ArrowsMoveOnePagePerMovementAndDoNothingPastEitherEnd()
    {
        using var run = new InfoRun(m_packs);
        GameStateSlotsInfo state = run.PushInfo();
        UIPageNavigationController pages = state.screen!.pageNavigationController!;
        Transform container = pages.pagesContainer!;
        // Positions are compared with this starting point, so the test does not depend on where
        // the layout puts the container.
        float start = container.LocalPosition.X;
        Assert.Equal(3, pages.numPages);

        // The left arrow starts unusable; even a press that reaches the state does nothing on page 0.
        Assert.False(pages.buttonNavigationLeft!.Interactable);
        // Calling the state directly bypasses the disabled button, so the state's own limit is
        // what gets tested.
        state.OnButtonClicked(GameStateSlotsInfo.NAVIGATE_LEFT_BUTTON);
        run.Host.RunFor(1f);
        Assert.Equal((0, start), (pages.pageIndex, container.LocalPosition.X));

        // The second press comes while the first movement runs.
        run.Host.Click("NavigateRight");
        run.Host.Click("NavigateRight");
        run.Host.RunFor(1f);
        Assert.Equal(1, pages.pageIndex);
        // One page is 1000 units wide. Two presses moved only one page, so the press made during
        // the movement was dropped, not queued.
        Assert.Equal(start - 1000f, container.LocalPosition.X, 2);
        Assert.True(pages.buttonNavigationLeft.Interactable);

        run.Host.Click("NavigateRight");
        run.Host.RunFor(1f);
        Assert.Equal(2, pages.pageIndex);
        Assert.False(pages.buttonNavigationRight!.Interactable);
        // The same direct call at the other end: page 2 is the last of three.
        state.OnButtonClicked(GameStateSlotsInfo.NAVIGATE_RIGHT_BUTTON);
        run.Host.RunFor(1f);
        Assert.Equal((2, start - 2000f), (pages.pageIndex, container.LocalPosition.X));

        run.Host.Click("NavigateLeft");
        run.Host.RunFor(1f);
        Assert.Equal((1, start - 1000f), (pages.pageIndex, container.LocalPosition.X));
        // Leaving the last page makes the right arrow usable again.
        Assert.True(pages.buttonNavigationRight.Interactable);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BackOrTheBackKeyPopsTheStateAndItsScreen(bool useKey)
    {
        using var run = new InfoRun(m_packs);
        GameStateSlotsInfo state = run.PushInfo();
        // Kept before leaving, so the screen can still be checked once its state is gone.
        ScreenSlotsInfo screen = state.screen!;

        if (useKey)
        {
            run.Host.PressKey(Key.Escape);
        }
        else
        {
            run.Host.Click("Back");
        }

        Assert.IsType<GameStateSlots>(run.Run.Manager.StatesTopFirst[0]);
        Assert.True(screen.IsDestroyed);
    }

    [Fact]
    public void CountUpToTheShownValueCallsBackAtOnceAndOtherwiseAfterCounting()
    {
        using var run = new InfoRun(m_packs);
        UIPayouts panel = InfoRun.ActiveChildren<UIPayouts>(run.PushInfo().screen!.payoutsParent!)[0];
        UIPayout row = panel.matchUIMap[5];
        int shown = row.payout;
        int calls = 0;

        // When the target equals the shown value, the callback runs before CountUp returns, with
        // no frame needed.
        row.CountUp(shown, () => calls++);
        Assert.Equal(1, calls);
        run.Host.Step();
        // No scale animation starts when there is nothing to count.
        Assert.Equal(Vector3.One, row.textPayout!.Transform.LocalScale);

        row.CountUp(shown + 40, () => calls++);
        // After 0.25 s the count is still running, so the callback total stays at 1. By 0.75 s it
        // has ended and called back once more.
        run.Host.RunFor(0.25f);
        Assert.Equal(1, calls);
        run.Host.RunFor(0.5f);
        Assert.Equal(2, calls);
        Assert.Equal(shown + 40, row.payout);
        Assert.Equal((shown + 40).ToString(CultureInfo.InvariantCulture), row.textPayout.Value);
    }
}
