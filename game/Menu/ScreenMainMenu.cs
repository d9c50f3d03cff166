using System;
using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>The animated title: two lines of text and an animator whose clip events it passes on by name.</summary>
public sealed class ScreenMainMenu : Screen
{
    private Text? m_textTitlePart1;
    private Text? m_textTitlePart2;
    private Animator? m_animator;
    private AnimationEventHandler? m_animationEventHandler;
    [NonSerialized]
    private Action<string>? m_onAnimation;

    /// <summary>Raised with the name of each animation event the title's clips raise.</summary>
    public event Action<string>? OnAnimationEvent;

    public Animator? animator => m_animator;

    /// <summary>Shows the two title lines and starts relaying the clips' events.</summary>
    public void Init(string titlePart1, string titlePart2)
    {
        Required(m_textTitlePart1, "m_textTitlePart1").Value = titlePart1 ?? string.Empty;
        Required(m_textTitlePart2, "m_textTitlePart2").Value = titlePart2 ?? string.Empty;
        m_onAnimation ??= OnAnimation;
        Required(m_animationEventHandler, "m_animationEventHandler").OnAnimationEvent += m_onAnimation;
    }

    /// <summary>Stops relaying the clips' events.</summary>
    public void ShutDown()
    {
        if (m_animationEventHandler is not null && m_onAnimation is not null)
        {
            m_animationEventHandler.OnAnimationEvent -= m_onAnimation;
        }
    }

    public void PlayAnimation(string animationName) => Required(m_animator, "m_animator").Play(animationName);

    public void OnAnimation(string animationName) => OnAnimationEvent?.Invoke(animationName);

    private T Required<T>(T? field, string name) where T : class =>
        field ?? throw new InvalidOperationException($"ScreenMainMenu '{SceneObject.Name}' has no {name}; set it in the template.");
}
