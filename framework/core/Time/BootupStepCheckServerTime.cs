using System;

namespace Korvel.Framework;

/// <summary>A boot step that anchors the clock to the time server; its error is the request's, so the boot can retry.</summary>
public class BootupStepCheckServerTime : BootupStep
{
    private readonly TimeManager m_manager;
    private readonly Action m_onQueryComplete;
    private readonly Action<string> m_onQueryError;

    public BootupStepCheckServerTime(TimeManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        m_manager = manager;
        m_onQueryComplete = () => OnComplete(string.Empty);
        m_onQueryError = OnQueryError;
    }

    public override void Start() => m_manager.QueryServerTime(m_onQueryComplete, m_onQueryError);

    private void OnQueryError(string error)
    {
        // NOTE: an empty error would read as success and let the boot go on without a clock.
        OnComplete(string.IsNullOrEmpty(error) ? "The server time could not be fetched." : error);
    }
}
