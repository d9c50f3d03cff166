using System;

namespace Korvel.Framework;

/// <summary>Holds the boot while the app is older than the remote configuration's required version.</summary>
public sealed class BootupStepCheckAppUpdate : BootupStep
{
    private readonly AppUpdateManager m_manager;
    private readonly Action? m_updateRequiredCallback;

    /// <param name="updateRequiredCallback">Decides what to show when an update is required; the step then never completes.</param>
    public BootupStepCheckAppUpdate(AppUpdateManager manager, Action? updateRequiredCallback)
    {
        m_manager = manager ?? throw new ArgumentNullException(nameof(manager));
        m_updateRequiredCallback = updateRequiredCallback;
    }

    public override void Start()
    {
        if (!m_manager.IsUpdateRequired())
        {
            OnComplete(string.Empty);
            return;
        }

        m_updateRequiredCallback?.Invoke();
    }
}
