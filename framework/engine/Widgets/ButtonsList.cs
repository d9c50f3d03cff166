using System;
using Engine;

namespace Korvel.Framework.Widgets;

/// <summary>A buttons list whose buttons are copies of a template placed in a grid.</summary>
public sealed class ButtonsList<TItem, TButton> : Korvel.Framework.ButtonsList<TItem, TButton>
    where TItem : notnull
    where TButton : Button<TItem>
{
    private readonly TButton m_prefab;
    private readonly GridLayoutGroup m_container;

    public ButtonsList(TButton prefab, GridLayoutGroup container)
    {
        m_prefab = prefab ?? throw new ArgumentNullException(nameof(prefab));
        m_container = container ?? throw new ArgumentNullException(nameof(container));
    }

    /// <summary>Copies the template, shows the copy, binds it to the item and puts it in the grid.</summary>
    protected override TButton GenerateButton(TItem item)
    {
        TButton button = SceneObject.Instantiate(m_prefab);
        button.SceneObject.SetActive(true);
        button.Init(item);
        button.Transform.SetParent(m_container.Transform, worldPositionStays: false);
        return button;
    }
}
