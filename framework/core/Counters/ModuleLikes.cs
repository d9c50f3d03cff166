/*
 * Joins a like button's view to the switching logic in ModuleToggleCount. A click runs the
 * inherited OnButtonClicked, which calls back into the overrides here to redraw the view.
 * Construction fetches nothing, so the starting state and count appear only after QueryIsLiked and
 * QueryLikesCount are called.
 */
using System;

namespace Korvel.Framework;

#pragma warning disable IDE1006 // The view interfaces keep their established names without the I prefix.
/// <summary>The view of a like button.</summary>
public interface ModuleLikesUI
#pragma warning restore IDE1006
{
    void RegisterButtonClickedCallback(Action callback);

    void UnregisterButtonClickedCallback();

    void RefreshStatus(bool isLiked);

    void RefreshCount(string count);
}

/// <summary>The controller of one like button with its count.</summary>
public sealed class ModuleLikes : ModuleToggleCount
{
    private readonly ModuleLikesUI m_ui;

    public ModuleLikes(ModuleLikesUI ui, Func<long, string> funcCountFormatter, Action<Action<bool>, Action<string>> onQueryIsLiked,
        Action<Action<long>, Action<string>> onQueryLikesCount, Action<Action, Action<string>> onLike, Action<Action, Action<string>> onUnlike)
        : base(funcCountFormatter, onQueryIsLiked, onQueryLikesCount, onLike, onUnlike)
    {
        ArgumentNullException.ThrowIfNull(ui);
        m_ui = ui;
        // Registered last, because a click redraws through m_ui.
        m_ui.RegisterButtonClickedCallback(OnButtonClicked);
    }

    /// <summary>
    /// Changes at the click, before the server answers, and flips back if the switch fails.
    /// </summary>
    public bool isLiked => isOn;

    public void QueryIsLiked() => RunQueryIsOn();

    public void QueryLikesCount() => RunQueryCount();

    protected override void RefreshStatus(bool on) => m_ui.RefreshStatus(on);

    protected override void RefreshCount(string text) => m_ui.RefreshCount(text);

    protected override void Unregister() => m_ui.UnregisterButtonClickedCallback();
}
