/*
 * Instantiates the "Widgets" asset under the page's content and adds titles and buttons in code to
 * drive it. Build finds the bar, stat and toggle inside that instance and keeps them in fields,
 * which the button callbacks, the toggle listener and ReportState then share. The coin total is
 * held by the page itself, while progress and the switch's state are read back from the widgets.
 */
using System.Text.Json.Nodes;
using Engine;
using Korvel.Framework;

namespace Gallery.Pages;

/// <summary>Widgets and counters: the progress bar that rises to its target, a stat that counts up and punches, and a toggle.</summary>
public sealed class WidgetsPage : GalleryPage
{
    private UIProgressBar? m_bar;
    private UIStat? m_stat;
    private Korvel.Framework.Toggle? m_toggle;
    private Text? m_toggleText;
    private int m_amount;

    public override string Name => "Widgets";

    public override string Title => "Widgets and counters";

    public override string Summary => "UIProgressBar, UIStat with its count-up and punch, and the framework's Toggle.";

    public override void Build(PageContext context)
    {
        Ui ui = context.Ui;
        SceneObject widgets = context.Assets.Instantiate("Widgets", context.Content);
        m_bar = widgets.GetComponentInChildren<UIProgressBar>();
        m_stat = widgets.GetComponentInChildren<UIStat>();
        m_toggle = widgets.GetComponentInChildren<Korvel.Framework.Toggle>();
        m_stat!.Init(new Tween(m_stat.Scene.Tweens), null);
        m_stat.RefreshAmount("0");
        m_bar!.Refresh(0f, "0%");

        ui.Label(context.Content, "BarTitle", "UIProgressBar: rises to its target at its fill speed", 40f, 40f, 960f, 60f, 34, color: Ui.Accent);
        // Adds to targetValue, not shownValue, so a press while the bar is still rising builds on
        // the goal and not on the partly filled position.
        ui.Button(context.Content, "AddProgress", "+25%", 40f, 200f, 200f, 90f, () => m_bar.SetProgress(m_bar.targetValue + 0.25f));
        ui.Button(context.Content, "ResetProgress", "Reset", 260f, 200f, 200f, 90f, () => m_bar.Refresh(0f, "0%"), color: Ui.PanelLight);

        ui.Label(context.Content, "StatTitle", "UIStat: counts up over 0.5 s, then punches", 40f, 300f, 960f, 60f, 34, color: Ui.Accent);
        ui.Button(context.Content, "CountUp", "+1,250 coins", 640f, 390f, 320f, 100f, CountUp);

        ui.Label(context.Content, "ToggleTitle", "Toggle: the switch reports its state to a listener", 40f, 560f, 960f, 60f, 34, color: Ui.Accent);
        m_toggleText = ui.Label(context.Content, "ToggleState", string.Empty, 280f, 640f, 600f, 100f, 40);
        m_toggle!.AddToggleListener(_ => RefreshToggle());
        // The label was created empty, so it is filled once here without waiting for the
        // listener's first call.
        RefreshToggle();
    }

    /// <summary>
    /// Before Build has run, the widget entries are null and coins is 0.
    /// </summary>
    public override void ReportState(JsonObject state)
    {
        state["progress"] = m_bar?.targetValue;
        state["shownProgress"] = m_bar?.shownValue;
        state["coins"] = m_amount;
        state["toggle"] = m_toggle?.IsOn;
    }

    private void CountUp()
    {
        int from = m_amount;
        // The total moves on before the animation starts, so a second press during the count runs
        // from 1250 to 2500, whatever number is showing.
        m_amount += 1250;
        m_stat!.AnimateAmount(from, m_amount);
    }

    private void RefreshToggle()
    {
        if (m_toggleText is not null && m_toggle is not null)
        {
            m_toggleText.Value = m_toggle.IsOn ? "The switch is on" : "The switch is off";
        }
    }
}
