using System;
using Engine;

namespace Korvel.Framework;

/// <summary>A two-state switch: an image shows while it is off, and a listener hears every flip.</summary>
/// <remarks>When <c>m_button</c> is set, its clicks call <see cref="OnToggle"/>.</remarks>
public sealed class Toggle : Component
{
    private static readonly Action<bool> s_noListener = static _ => { };

    private bool m_isOn;
    private Image? m_imageDisabled;
    private Action<bool> m_listener = s_noListener;
    private Engine.UI.Button? m_button;
    private Action? m_onToggle;

    public bool IsOn => m_isOn;

    /// <summary>Sets the state without telling the listener (screens restoring a saved setting).</summary>
    public void SetIsOn(bool isOn)
    {
        m_isOn = isOn;
        ShowState();
    }

    public void AddToggleListener(Action<bool> callback) => m_listener += callback;

    public void RemoveToggleListener(Action<bool> callback) => m_listener = (m_listener - callback) ?? s_noListener;

    public void OnToggle() => Flip();

    public void Flip()
    {
        m_isOn = !m_isOn;
        ShowState();
        m_listener(m_isOn);
    }

    /// <summary>Tells the listener the current state without changing it.</summary>
    public void BroadcastToggle() => m_listener(m_isOn);

    protected override void OnCreate()
    {
        ShowState();
        if (m_button is not null)
        {
            m_onToggle = OnToggle;
            m_button.AddListener(m_onToggle);
        }
    }

    protected override void OnDestroy()
    {
        if (m_button is not null && m_onToggle is not null)
        {
            m_button.RemoveListener(m_onToggle);
        }
    }

    private void ShowState() => m_imageDisabled?.SceneObject.SetActive(!m_isOn);
}
