/*
 * Turns an experience manager's numbers into the level text, bar fill and "points / width" text of
 * a view. Refresh pushes level and progress, then ends in CheckLevelUp, which hands one pending
 * level-up to the optional callback. The callback's completion action marks that level shown;
 * until it runs, the next check offers the same level-up again.
 */
using System;
using System.Globalization;

namespace Korvel.Framework;

/// <summary>Shows an experience manager's level and progress, and one pending level-up per refresh.</summary>
public sealed class ExperienceController : IExperienceController
{
    private readonly IExperienceManager m_manager;
    private readonly IUIExperience m_ui;
    private readonly Action<Action>? m_displayLevelUpCallback;

    /// <param name="displayLevelUpCallback">Shows a level-up and calls the action it is given when done.</param>
    public ExperienceController(IExperienceManager manager, IUIExperience ui, Action<Action>? displayLevelUpCallback)
    {
        m_manager = manager ?? throw new ArgumentNullException(nameof(manager));
        m_ui = ui ?? throw new ArgumentNullException(nameof(ui));
        m_displayLevelUpCallback = displayLevelUpCallback;
    }

    public void Refresh()
    {
        int level = m_manager.GetLevel();
        m_ui.RefreshLevel(level.ToString(CultureInfo.InvariantCulture));

        long points = m_manager.GetCurrentLevelPoints();
        // Requirements are running totals, so a level's width is a difference; with totals 100 for
        // level 1 and 250 for level 2, 180 points at level 2 show "80 / 150". The long cast keeps
        // the subtraction from overflowing.
        long width = (long)m_manager.GetPointRequirement(level) - m_manager.GetPointRequirement(level - 1);
        // A zero or negative width shows a full bar instead of dividing by it.
        float fill = width > 0 ? Math.Clamp((float)points / width, 0f, 1f) : 1f;
        m_ui.RefreshProgress(fill, string.Format(CultureInfo.InvariantCulture, "{0} / {1}", points, width));
        CheckLevelUp();
    }

    public void CheckLevelUp()
    {
        if (m_displayLevelUpCallback is not null && m_manager.HasPendingLevelUpFeedback())
        {
            m_displayLevelUpCallback(OnDisplayLevelUpComplete);
        }
    }

    public void OnDisplayLevelUpComplete() => m_manager.MarkPendingLevelUpFeedbackComplete();
}
