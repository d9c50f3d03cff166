using Engine;

namespace Game;

/// <summary>A store section: its header ribbon and the container its tiles are laid out in.</summary>
public sealed class UIStoreSection : Component
{
    private Transform? m_contentContainer;
    private Text? m_textHeader;

    public string header => m_textHeader?.Value ?? string.Empty;

    public Transform contentContainer => m_contentContainer ?? Transform;

    public void Init(string header)
    {
        if (m_textHeader is not null)
        {
            m_textHeader.Value = header ?? string.Empty;
        }
    }

    /// <summary>Places the tile at the end of the section's container.</summary>
    public void AddItem(UIStoreItem item)
    {
        System.ArgumentNullException.ThrowIfNull(item);
        item.Transform.SetParent(contentContainer, worldPositionStays: false);
        item.Transform.SetAsLastSibling();
    }
}
