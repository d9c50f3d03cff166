using System;

namespace Korvel.Framework;

/// <summary>
/// The controller of a button that switches a relation on and off beside a count (a like, a follow): it shows
/// the change at once, and puts the display back when the server refuses.
/// </summary>
/// <remarks>Runs on the game's thread. Dispose unregisters it from its view.</remarks>
public abstract class ModuleToggleCount : IDisposable
{
    private readonly Action<Action<bool>, Action<string>> m_onQueryIsOn;
    private readonly Action<Action<long>, Action<string>> m_onQueryCount;
    private readonly Action<Action, Action<string>> m_onSwitchOn;
    private readonly Action<Action, Action<string>> m_onSwitchOff;
    private readonly Func<long, string> m_funcCountFormatter;
    private bool m_isOn;
    private long m_count;
    private bool m_isProcessingUserAction;
    private bool m_isDisposed;

    protected ModuleToggleCount(Func<long, string> funcCountFormatter, Action<Action<bool>, Action<string>> onQueryIsOn,
        Action<Action<long>, Action<string>> onQueryCount, Action<Action, Action<string>> onSwitchOn, Action<Action, Action<string>> onSwitchOff)
    {
        ArgumentNullException.ThrowIfNull(funcCountFormatter);
        ArgumentNullException.ThrowIfNull(onQueryIsOn);
        ArgumentNullException.ThrowIfNull(onQueryCount);
        ArgumentNullException.ThrowIfNull(onSwitchOn);
        ArgumentNullException.ThrowIfNull(onSwitchOff);
        m_funcCountFormatter = funcCountFormatter;
        m_onQueryIsOn = onQueryIsOn;
        m_onQueryCount = onQueryCount;
        m_onSwitchOn = onSwitchOn;
        m_onSwitchOff = onSwitchOff;
    }

    protected bool isOn => m_isOn;

    /// <summary>The count shown.</summary>
    public long count => m_count;

    /// <summary>True while a switch waits for the server; clicks are ignored then.</summary>
    public bool isProcessingUserAction => m_isProcessingUserAction;

    public void OnButtonClicked()
    {
        if (m_isProcessingUserAction)
        {
            return;
        }
        bool switchOn = !m_isOn;
        m_isProcessingUserAction = true;
        Show(switchOn);
        (switchOn ? m_onSwitchOn : m_onSwitchOff)(() => m_isProcessingUserAction = false, error =>
        {
            Show(!switchOn);
            m_isProcessingUserAction = false;
            Debug.LogWarning(error);
        });
    }

    public void Dispose()
    {
        if (!m_isDisposed)
        {
            m_isDisposed = true;
            Unregister();
        }
        GC.SuppressFinalize(this);
    }

    protected void RunQueryIsOn() => m_onQueryIsOn(answer =>
    {
        m_isOn = answer;
        RefreshStatus(answer);
    }, Debug.LogWarning);

    protected void RunQueryCount() => m_onQueryCount(answer =>
    {
        m_count = answer;
        RefreshCount(m_funcCountFormatter(answer));
    }, Debug.LogWarning);

    protected abstract void RefreshStatus(bool on);

    protected abstract void RefreshCount(string text);

    protected abstract void Unregister();

    private void Show(bool on)
    {
        m_isOn = on;
        m_count += on ? 1 : -1;
        RefreshStatus(on);
        RefreshCount(m_funcCountFormatter(m_count));
    }
}
