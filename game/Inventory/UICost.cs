using Engine;

namespace Game;

/// <summary>A store tile's price: the text and the currency icon, which stays hidden once a tile has none.</summary>
/// <remarks>Each widget is initialized once per tile, so a hidden icon is never shown again.</remarks>
public sealed class UICost : Component
{
    private Text? m_textCost;
    private Image? m_imageIcon;

    public void Init(string cost, Sprite? icon)
    {
        if (m_textCost is not null)
        {
            m_textCost.Value = cost ?? string.Empty;
        }

        if (m_imageIcon is null)
        {
            return;
        }

        m_imageIcon.Sprite = icon;
        if (icon is null)
        {
            m_imageIcon.SceneObject.SetActive(false);
        }
    }

    /// <summary>Colours the price, for example red while the player cannot pay it.</summary>
    public void SetColor(Color color)
    {
        if (m_textCost is not null)
        {
            m_textCost.Color = color;
        }
    }
}
