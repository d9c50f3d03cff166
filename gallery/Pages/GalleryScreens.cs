using Engine;
using Korvel.Framework;

namespace Gallery.Pages;

/// <summary>A card screen of the states page: its title and its Push and Pop buttons, offset by its depth.</summary>
public sealed class ScreenGalleryCard : Screen
{
    private Transform? m_panel;
    private Text? m_textTitle;

    public void Show(string title, int depth)
    {
        if (m_textTitle is not null)
        {
            m_textTitle.Value = title;
        }

        if (m_panel is not null)
        {
            m_panel.AnchoredPosition += new System.Numerics.Vector2(depth * 50f, -depth * 90f);
        }
    }
}

/// <summary>The yes-or-no screen of the prompts page.</summary>
public sealed class ScreenGalleryPrompt : Screen
{
    private Text? m_textQuestion;

    public void Ask(string question)
    {
        if (m_textQuestion is not null)
        {
            m_textQuestion.Value = question;
        }
    }
}

/// <summary>The tutorial overlay of the tutorials page, with one panel of directions per step.</summary>
public sealed class ScreenGalleryTutorial : ScreenTutorial
{
    private SceneObject? m_stepOne;
    private SceneObject? m_stepTwo;
    private SceneObject? m_stepThree;

    public override SceneObject? GetContainer(string containerID) => containerID switch
    {
        "StepOne" => m_stepOne,
        "StepTwo" => m_stepTwo,
        "StepThree" => m_stepThree,
        _ => null,
    };
}
