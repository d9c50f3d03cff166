using Engine;

namespace Game;

/// <summary>A titled group with a "see all" label over a container of its own.</summary>
public sealed class UISection : Component
{
    private Text? m_textTitle;
    private Text? m_textSeeAll;
    private Transform? m_container;

    public Transform? container => m_container;

    public void Init(string title, string seeAll)
    {
        if (m_textTitle is not null)
        {
            m_textTitle.Value = title ?? string.Empty;
        }

        if (m_textSeeAll is not null)
        {
            m_textSeeAll.Value = seeAll ?? string.Empty;
        }
    }
}
