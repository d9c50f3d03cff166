/*
 * Binds a follow button's view to the shared toggle-and-count logic of ModuleToggleCount. The
 * queries and the follow and unfollow actions arrive as delegates and go to the base, which also
 * handles clicks; the overrides here only pass its status, count text and unregistering on to the
 * view.
 */
using System;

namespace Korvel.Framework;

#pragma warning disable IDE1006 // The view interfaces keep their established names without the I prefix.
/// <summary>The view of a follow button.</summary>
public interface ModuleFollowersUI
#pragma warning restore IDE1006
{
    void RegisterButtonClickedCallback(Action callback);

    void UnregisterButtonClickedCallback();

    void RefreshStatus(bool isFollowing);

    void RefreshCount(string count);
}

/// <summary>The controller of one follow button with the follower count.</summary>
public sealed class ModuleFollowers : ModuleToggleCount
{
    private readonly ModuleFollowersUI m_ui;

    public ModuleFollowers(ModuleFollowersUI ui, Func<long, string> funcCountFormatter, Action<Action<bool>, Action<string>> onQueryIsFollowing,
        Action<Action<long>, Action<string>> onQueryFollowersCount, Action<Action, Action<string>> onFollow, Action<Action, Action<string>> onUnfollow)
        : base(funcCountFormatter, onQueryIsFollowing, onQueryFollowersCount, onFollow, onUnfollow)
    {
        ArgumentNullException.ThrowIfNull(ui);
        // The base constructor has already run by now, so it must not call the overrides below:
        // they need this field.
        m_ui = ui;
        // Registered last, so a click finds the view field set.
        m_ui.RegisterButtonClickedCallback(OnButtonClicked);
    }

    public bool isFollowing => isOn;

    public void QueryIsFollowing() => RunQueryIsOn();

    public void QueryFollowersCount() => RunQueryCount();

    protected override void RefreshStatus(bool on) => m_ui.RefreshStatus(on);

    protected override void RefreshCount(string text) => m_ui.RefreshCount(text);

    /// <summary>
    /// No callback is passed, so the view itself must know which one to drop.
    /// </summary>
    protected override void Unregister() => m_ui.UnregisterButtonClickedCallback();
}
