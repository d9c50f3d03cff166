using System;

namespace Korvel.Framework;

/// <summary>
/// A boot step that goes on only while the maintenance flag is clear; with it set it hands over to the
/// callback and never completes, so the boot stays at this step.
/// </summary>
public class BootupStepCheckServerMaintenance : BootupStep
{
    private readonly IRemoteConfigDataManager m_manager;
    private readonly Action m_serverMaintenanceCallback;

    public BootupStepCheckServerMaintenance(IRemoteConfigDataManager manager, Action serverMaintenanceCallback)
    {
        ArgumentNullException.ThrowIfNull(manager);
        ArgumentNullException.ThrowIfNull(serverMaintenanceCallback);
        m_manager = manager;
        m_serverMaintenanceCallback = serverMaintenanceCallback;
    }

    public override void Start()
    {
        if (ServerMaintenanceManager.IsServerMaintenance(m_manager))
        {
            m_serverMaintenanceCallback();
            return;
        }

        OnComplete(string.Empty);
    }
}
