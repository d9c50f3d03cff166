using Engine;

namespace Game;

/// <summary>How one chest of the store looks in its reveal: closed, then open. Set per box on the store screen.</summary>
public sealed class ChestLook
{
    private string m_productId = string.Empty;
    private Sprite? m_closed;
    private Sprite? m_open;

    public ChestLook()
    {
    }

    public ChestLook(string productId, Sprite? closed, Sprite? open)
    {
        m_productId = productId ?? string.Empty;
        m_closed = closed;
        m_open = open;
    }

    /// <summary>The id of the box product this look belongs to.</summary>
    public string productId => m_productId;

    public Sprite? closed => m_closed;

    public Sprite? open => m_open;
}
