using System.Collections.Generic;
using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>The boot screen: the title with its animator and event relay, and the progress bar.</summary>
public sealed class ScreenBootup : Screen
{
    private Animator? m_animator;
    private AnimationEventHandler? m_animationEventHandler;
    private UIProgressBar? m_uiProgressBar;

    public Animator? animator => m_animator;

    public AnimationEventHandler? animationEventHandler => m_animationEventHandler;

    public UIProgressBar? uiProgressBar => m_uiProgressBar;

    /// <summary>Shows the localized texts of the screen in the current language (it opens before the texts are loaded).</summary>
    public void Localize()
    {
        var texts = new List<LocalizedTextComponent>();
        SceneObject.GetComponentsInChildren(texts, includeInactive: true);
        foreach (LocalizedTextComponent text in texts)
        {
            text.Localize();
        }
    }
}
