/*
 * Shows points turning into levels, with a timed banner for a level gained. A button adds points
 * to the manager and calls Refresh, through which the controller updates the bar and can call
 * ShowLevelUp with a callback. ShowLevelUp keeps that callback and opens the banner; Update counts
 * the time down, calls it, and asks the controller for the next level. A non-null m_bannerDone is
 * the sign that a banner is showing, so code that opens, ends or resets the banner must change
 * both together.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text.Json.Nodes;
using Engine;
using Korvel.Framework;

namespace Gallery.Pages;

/// <summary>
/// Experience and levels: points fill the bar of <see cref="UIExperience"/>, a full level rises on its own, and
/// every level gained is shown once by the controller's level-up callback.
/// </summary>
public sealed class ExperiencePage : GalleryPage
{
    /// <summary>
    /// Each level below this needs an entry in s_requirements, because the table in Build reads it
    /// by key and a missing one throws.
    /// </summary>
    private const int c_maxLevel = 6;
    private const float c_bannerSeconds = 1.2f;

    // The total points to rise from each level.
    private static readonly IReadOnlyDictionary<int, int> s_requirements = new Dictionary<int, int>
    {
        [1] = 100,
        [2] = 250,
        [3] = 450,
        [4] = 700,
        [5] = 1000,
        [6] = 1400,
    };

    private ExperienceManager? m_manager;
    private ExperienceController? m_controller;
    private ExperienceProgress? m_progress;
    private SceneObject? m_banner;
    private Text? m_bannerText;
    private Text? m_totals;
    /// <summary>
    /// The controller's callback for the level on the banner, null while none shows. The value of
    /// m_bannerLeft matters only while this is set.
    /// </summary>
    private Action? m_bannerDone;
    private float m_bannerLeft;
    private int m_levelUpsShown;

    public override string Name => "Experience";

    public override string Title => "Experience and levels";

    public override string Summary => "ExperienceManager and ExperienceController fill UIExperience; a full bar levels up on its own.";

    public override void Build(PageContext context)
    {
        Ui ui = context.Ui;
        m_progress = new ExperienceProgress(1, 0, 1);
        m_manager = new ExperienceManager(new ExperienceLevelStrategyLevelMapping(s_requirements), m_progress, c_maxLevel, true, true);

        Ui.Rect(context.Content, "BarPanel", 0f, 0f, 1000f, 260f, Ui.Panel);
        SceneObject bar = context.Assets.Instantiate("Experience", context.Content);
        Ui.Place(bar.Transform, 30f, 30f, 1000f, 200f);
        m_controller = new ExperienceController(m_manager, bar.GetComponent<UIExperience>()!, ShowLevelUp);

        ui.Button(context.Content, "AddSmall", "+40 points", 0f, 300f, 320f, 110f, () => Add(40));
        ui.Button(context.Content, "AddLarge", "+300 points", 340f, 300f, 320f, 110f, () => Add(300));
        ui.Button(context.Content, "ResetLevels", "Start over", 680f, 300f, 320f, 110f, Reset, 40, Ui.Bad);
        m_totals = ui.Label(context.Content, "Totals", string.Empty, 0f, 440f, 1000f, 60f, 34, color: Ui.Muted);

        ui.Label(context.Content, "TableTitle", "Points to rise from each level (totals)", 0f, 540f, 1000f, 60f, 34, color: Ui.Accent);
        for (int level = 1; level <= c_maxLevel; level++)
        {
            // Rows are 60 high at a step of 70, so level 3 sits at 750 and level 6 ends at 1020,
            // above the banner at 1080.
            float y = 610f + ((level - 1) * 70f);
            Ui.Rect(context.Content, "Row" + level.ToString(CultureInfo.InvariantCulture), 0f, y, 1000f, 60f, level % 2 == 0 ? Ui.Panel : Ui.PanelLight);
            ui.Label(context.Content, "RowLevel" + level.ToString(CultureInfo.InvariantCulture),
                string.Format(CultureInfo.InvariantCulture, "Level {0}", level), 30f, y, 400f, 60f, 32);
            ui.Label(context.Content, "RowPoints" + level.ToString(CultureInfo.InvariantCulture),
                level == c_maxLevel ? "the top level" : string.Format(CultureInfo.InvariantCulture, "{0:N0} points", s_requirements[level]),
                500f, y, 470f, 60f, 32, TextAnchor.MiddleRight, Ui.Muted);
        }

        m_banner = Ui.Rect(context.Content, "LevelUpBanner", 100f, 1080f, 800f, 200f, Ui.Accent).SceneObject;
        m_bannerText = ui.Title(m_banner.Transform, "LevelUpText", string.Empty, 0f, 0f, 800f, 200f, 88);
        m_bannerText.Alignment = TextAnchor.MiddleCenter;
        m_bannerText.Color = Ui.Background;
        m_banner.SetActive(false);
        // Comes last because it writes to m_totals and may open the banner, so both must exist by
        // now.
        Refresh();
    }

    public override void Update(float deltaTime)
    {
        if (m_bannerDone is null)
        {
            return;
        }

        m_bannerLeft -= deltaTime;
        if (m_bannerLeft <= 0f)
        {
            Action done = m_bannerDone;
            // Cleared before the callback runs: ShowLevelUp turns a request away while the field
            // is set, so one raised by done or CheckLevelUp would be refused.
            m_bannerDone = null;
            m_banner!.SetActive(false);
            done();

            // The next level gained, if several came at once, shows after this one.
            m_controller!.CheckLevelUp();
        }
    }

    public override void ReportState(JsonObject state)
    {
        state["level"] = m_manager?.GetLevel();
        state["points"] = m_progress?.points;
        state["levelPoints"] = m_manager?.GetCurrentLevelPoints();
        state["levelUpsShown"] = m_levelUpsShown;
        state["showingLevelUp"] = m_bannerDone is not null;
    }

    private void Add(int points)
    {
        // One call can gain several levels. From 0, +300 passes the totals 100 and 250 and reaches
        // level 3, so "Level 2!" and "Level 3!" show in turn, 1.2 seconds each.
        m_manager!.AddPoints(points);
        Refresh();
    }

    private void Reset()
    {
        m_manager!.DebugResetProgress();
        // Dropped without being called, so a level-up from before the reset is not confirmed
        // against the new progress.
        m_bannerDone = null;
        m_banner!.SetActive(false);
        Refresh();
    }

    // The controller asks for each pending level-up in turn; only one banner shows at a time.
    private void Refresh()
    {
        m_controller!.Refresh();
        m_totals!.Value = string.Format(CultureInfo.InvariantCulture, "{0:N0} points in all  -  level {1} of {2}{3}",
            m_progress!.points, m_manager!.GetLevel(), c_maxLevel, m_manager.GetLevel() >= c_maxLevel ? ": the top" : string.Empty);
    }

    private void ShowLevelUp(Action done)
    {
        // Points can be added while a banner is up, and the controller may then ask again.
        // Returning without calling done leaves that request unconfirmed, and Update asks the
        // controller again when the banner ends.
        if (m_bannerDone is not null)
        {
            return;
        }

        m_levelUpsShown++;
        m_bannerDone = done;
        m_bannerLeft = c_bannerSeconds;
        // Names the level after the last one confirmed, not the level reached: 2 comes first even
        // when the manager is already at 3.
        m_bannerText!.Value = string.Format(CultureInfo.InvariantCulture, "Level {0}!", m_progress!.lastFeedbackLevel + 1);
        m_banner!.SetActive(true);
    }
}
