/*
 * Ties a button to an action: OnCreate subscribes to the button, and Init, called by
 * ScreenDebugMenu after copying the template, sets the label and the action.
 */
using System;
using Engine;

namespace Game;

/// <summary>One debug command: a label and the action its button runs.</summary>
public sealed class UIDebugMenuItem : Component
{
    private Text? m_text;
    [NonSerialized]
    private Action? m_command;

    public string label => m_text?.Value ?? string.Empty;

    public void Init(string commandName, Action command)
    {
        if (m_text is not null)
        {
            m_text.Value = commandName ?? string.Empty;
        }

        m_command = command ?? throw new ArgumentNullException(nameof(command));
    }

    /// <summary>
    /// A click before Init does nothing, as no command is set.
    /// </summary>
    public void OnButtonClicked() => m_command?.Invoke();

    protected override void OnCreate() => GetComponent<Button>()?.AddListener(OnButtonClicked);
}
