using System;
using System.Collections.Generic;

namespace Engine.UI;

/// <summary>A checkbox-like control: clicking flips <see cref="IsOn"/>; its graphic shows while on.</summary>
public sealed class ToggleControl : Selectable
{
    private readonly List<Action<bool>> m_listeners = new();
    private bool m_isOn = true;
    private Graphic? m_graphic;

    /// <summary>Raised with the new value after the listeners whenever the value changes.</summary>
    public event Action<bool>? OnValueChanged;

    public bool IsOn
    {
        get => m_isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Shown while on, hidden while off.</summary>
    public Graphic? Graphic
    {
        get => m_graphic;
        set
        {
            m_graphic = value;
            ShowGraphic();
        }
    }

    /// <summary>Sets the value without telling the listeners.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void AddListener(Action<bool> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        m_listeners.Add(listener);
    }

    public void RemoveListener(Action<bool> listener) => m_listeners.Remove(listener);

    public void RemoveAllListeners() => m_listeners.Clear();

    protected override void OnClicked() => IsOn = !m_isOn;

    protected override void OnEnable()
    {
        base.OnEnable();
        ShowGraphic();
    }

    private void Set(bool value, bool notify)
    {
        if (m_isOn == value)
        {
            return;
        }

        m_isOn = value;
        ShowGraphic();
        if (!notify)
        {
            return;
        }

        for (int i = 0; i < m_listeners.Count; i++)
        {
            m_listeners[i](value);
        }

        OnValueChanged?.Invoke(value);
    }

    private void ShowGraphic()
    {
        if (m_graphic is not null && m_graphic.Enabled != m_isOn)
        {
            m_graphic.Enabled = m_isOn;
        }
    }
}
