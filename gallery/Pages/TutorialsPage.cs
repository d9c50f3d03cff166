/*
 * Runs a short guided tour over two coin buttons and shows its progress in a status line. Begin
 * creates a GalleryTutorial, has it push its screen and passes it to the manager; ExecuteStep then
 * points at one button per step until the steps run out, when it lets go of the screen and
 * completes. The completion event leads back to Refresh, which builds the status from the
 * manager's state and the coin count.
 */
using System;
using System.Globalization;
using System.Text.Json.Nodes;
using Engine;
using Korvel.Framework;

namespace Gallery.Pages;

/// <summary>Tutorials: a three-step tutorial that shades the page, lifts one control at a time above the shade and records completion.</summary>
public sealed class TutorialsPage : GalleryPage
{
    private PageScreens? m_screens;
    private TutorialManager? m_manager;
    private TutorialUserData? m_data;
    private Button? m_earn;
    private Button? m_spend;
    private Text? m_status;
    private int m_coins;

    public override string Name => "Tutorials";

    public override string Title => "Tutorials";

    public override string Summary => "TutorialManager, Tutorial and ScreenTutorial: directions step by step over a shade.";

    public override void Build(PageContext context)
    {
        m_screens = new PageScreens(context.Assets);
        m_data = new TutorialUserData();
        m_manager = new TutorialManager(m_data);
        // Completion happens inside the tutorial and not through a button of this page, so the
        // event is what updates the status line.
        m_manager.OnTutorialCompleteEvent += _ => Refresh();
        Ui ui = context.Ui;
        ui.Button(context.Content, "BeginTutorial", "Begin the tutorial", 0f, 0f, 460f, 100f, Begin, color: Ui.Good);
        ui.Button(context.Content, "ResetTutorial", "Reset", 480f, 0f, 200f, 100f, () =>
        {
            // The button changes the manager's record, which raises no redraw of its own here,
            // hence the explicit Refresh.
            m_manager.ResetTutorial<GalleryTutorial>();
            Refresh();
        }, color: Ui.PanelLight);
        m_status = ui.Label(context.Content, "Status", string.Empty, 0f, 130f, 1000f, 60f, 36, color: Ui.Muted);
        m_earn = ui.Button(context.Content, "Earn", "Earn 10", 100f, 400f, 340f, 140f, () => Count(10), 48);
        m_spend = ui.Button(context.Content, "Spend", "Spend 5", 560f, 400f, 340f, 140f, () => Count(-5), 48, Ui.Bad);
        Refresh();
    }

    public override void ReportState(JsonObject state)
    {
        // The step is zero-based here but one-based in the status label: a reported 1 matches
        // "step 2". It is null when no GalleryTutorial is active.
        state["active"] = m_manager?.activeTutorial is GalleryTutorial tutorial ? tutorial.stepNum : null;
        state["complete"] = m_manager?.IsTutorialComplete<GalleryTutorial>() ?? false;
        state["coins"] = m_coins;
        state["screens"] = m_screens?.Names() ?? new JsonArray();
    }

    public override void Close()
    {
        m_screens?.Dispose();
        // Set to null so that a later report gives an empty screen list and does not query
        // disposed screens.
        m_screens = null;
    }

    private void Begin()
    {
        var tutorial = new GalleryTutorial(m_screens!, m_earn!, m_spend!);
        // The screen is pushed before the manager begins the tutorial, because the steps show
        // their directions on it.
        tutorial.InitScreen();
        m_manager!.BeginTutorial(tutorial);
        Refresh();
    }

    private void Count(int amount)
    {
        // Coins stop at zero: spending 5 with none left gives max(0, -5) = 0.
        m_coins = Math.Max(0, m_coins + amount);
        Refresh();
    }

    private void Refresh()
    {
        // The status label is made after the manager and the first buttons, so an earlier call
        // returns without drawing.
        if (m_status is null || m_manager is null)
        {
            return;
        }

        // An active tutorial takes priority over the completion record, so a repeat run reads as
        // running even if an earlier one was completed.
        string progress = m_manager.activeTutorial is { } active
            ? "running, step " + (active.stepNum + 1).ToString(CultureInfo.InvariantCulture)
            : m_manager.IsTutorialComplete<GalleryTutorial>() ? "complete" : "not begun";
        m_status.Value = "Tutorial: " + progress + "   Coins: " + m_coins.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Points at Earn, then Spend, then Earn again, two seconds each, and completes.</summary>
    private sealed class GalleryTutorial : Tutorial
    {
        private const float c_stepSeconds = 2f;

        private readonly PageScreens m_screens;
        private readonly Button m_earn;
        private readonly Button m_spend;

        public GalleryTutorial(PageScreens screens, Button earn, Button spend)
            : base(screens.Manager)
        {
            m_screens = screens;
            m_earn = earn;
            m_spend = spend;
        }

        /// <summary>
        /// Keeps the pushed screen in the base class's m_screen; the final step needs it there to
        /// hand it to Forget.
        /// </summary>
        public override void InitScreen() => m_screen = m_screens.Push<ScreenGalleryTutorial>();

        public override void ExecuteStep()
        {
            // Each case only starts its directions; the step number is advanced outside this
            // method.
            switch (m_stepNum)
            {
                case 0:
                    ShowDirections("StepOne", m_earn.SceneObject, c_stepSeconds);
                    break;
                case 1:
                    ShowDirections("StepTwo", m_spend.SceneObject, c_stepSeconds);
                    break;
                case 2:
                    ShowDirections("StepThree", m_earn.SceneObject, c_stepSeconds);
                    break;
                // Reached at step 3, after cases 0 to 2. A new step needs its own case before this
                // one, or the tutorial ends early.
                default:
                    m_screens.Forget(m_screen!);
                    Complete();
                    break;
            }
        }
    }
}
