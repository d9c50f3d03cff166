/*
 * Hides the "Level up!" banner on creation and again in Init, which GameStateSymbol calls right
 * after pushing the screen. That state then drives the panel through uiPayouts and calls
 * ShowLevelUp for each level gained, whose tween scales the banner step by step through
 * OnLevelUpStep.
 */
using System;
using System.Numerics;
using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>The symbol detail screen: the symbol's name, one big payouts panel, a back button and a "Level up!" banner.</summary>
public sealed class ScreenSymbol : Screen
{
    private const float c_levelUpPopDuration = 0.6f;
    private const float c_levelUpPopFrom = 0.3f;

    private UIPayouts? m_uiPayouts;
    private Text? m_textTitle;
    private SceneObject? m_levelUp;

    [NonSerialized]
    private Korvel.Framework.Tween? m_levelUpTween;
    [NonSerialized]
    private Action<float>? m_onLevelUpStep;

    public UIPayouts? uiPayouts => m_uiPayouts;

    public string title => m_textTitle?.Value ?? string.Empty;

    public void Init(string title)
    {
        if (m_textTitle is not null)
        {
            m_textTitle.Value = title ?? string.Empty;
        }

        m_levelUp?.SetActive(false);
    }

    /// <summary>Pops the "Level up!" banner in, again for each further level.</summary>
    public void ShowLevelUp()
    {
        if (m_levelUp is null)
        {
            return;
        }

        m_levelUp.SetActive(true);
        // Step delegate and tween are created once and reused, so a further level does not add a
        // second tween scaling the same banner.
        m_onLevelUpStep ??= OnLevelUpStep;
        m_levelUpTween ??= new Korvel.Framework.Tween(Scene.Tweens);
        ((ITween)m_levelUpTween).FloatTo(c_levelUpPopFrom, 1f, c_levelUpPopDuration, m_onLevelUpStep, Ease.OutBack);
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        m_levelUp?.SetActive(false);
    }

    /// <summary>
    /// Scale starts at 0.3 and, with OutBack easing, briefly overshoots 1 before settling there.
    /// </summary>
    private void OnLevelUpStep(float scale)
    {
        if (m_levelUp is not null && !m_levelUp.IsDestroyed)
        {
            m_levelUp.Transform.LocalScale = new Vector3(scale, scale, 1f);
        }
    }
}
