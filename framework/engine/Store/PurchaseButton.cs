using System;
using Engine;

namespace Korvel.Framework;

/// <summary>A buy button whose label and clickability follow its purchase state; clicks count only while it is ready.</summary>
/// <remarks>The state changes only when the owner calls <see cref="Refresh"/>.</remarks>
public sealed class PurchaseButton : Component
{
    public const string c_normalKey = "PURCHASE";

    private LocalizedTextComponent? m_localizedTextComponent;
    private Engine.UI.Button? m_button;
    private State m_state = State.Normal;
    private Action? m_clickListener;

    public enum State
    {
        Normal = 0,
        Purchasing = 1,
        Purchased = 2,
        OutOfStock = 3,
    }

    /// <summary>Raised on a click in state <see cref="State.Normal"/>.</summary>
    public event Action? OnButtonClickedEvent;

    public State state => m_state;

    /// <summary>The label's key of a state: "PURCHASE" when ready, else the state's name in upper case with underscores.</summary>
    public static string GetLabelKey(State state) => state == State.Normal ? c_normalKey : state.ToString().ToUnderscoreUpperCase();

    public void Refresh(State state)
    {
        m_state = state;
        m_localizedTextComponent?.UpdateText(GetLabelKey(state));
        if (m_button is not null)
        {
            m_button.Interactable = state == State.Normal;
        }
    }

    public void OnButtonClicked()
    {
        if (m_state == State.Normal)
        {
            OnButtonClickedEvent?.Invoke();
        }
    }

    protected override void OnCreate()
    {
        if (m_button is not null)
        {
            m_clickListener ??= OnButtonClicked;
            m_button.AddListener(m_clickListener);
        }
    }

    protected override void OnDestroy()
    {
        if (m_button is not null && m_clickListener is not null)
        {
            m_button.RemoveListener(m_clickListener);
        }
    }
}
