/*
 * Keeps a click count for one button and mirrors it to a label, the log and the script state.
 * OnCreate subscribes OnClicked and shows the starting count; OnDestroy removes the same listener.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Engine;

namespace App;

/// <summary>The sample scene's one behaviour: counts clicks on its button, shows the count and reports it to scripts.</summary>
public sealed class ClickCounter : Component, IStateReporter
{
    private Button? m_button;
    private Text? m_label;
    private int m_clicks;

    public int clicks => m_clicks;

    protected override void OnCreate()
    {
        m_button?.AddListener(OnClicked);
        Refresh();
    }

    protected override void OnDestroy()
    {
        m_button?.RemoveListener(OnClicked);
    }

    public void ReportState(JsonObject state)
    {
        state["clicks"] = m_clicks;
    }

    private void OnClicked()
    {
        m_clicks++;
        Scene.Log.Log("clicked " + m_clicks.ToString(CultureInfo.InvariantCulture));
        Refresh();
    }

    private void Refresh()
    {
        // The label is optional: without one, clicks are still counted, logged and reported.
        if (m_label is not null)
        {
            m_label.Value = "Clicks: " + m_clicks.ToString(CultureInfo.InvariantCulture);
        }
    }
}
