/*
 * Holds the boot until one remote-configuration fetch reports back: Start subscribes and asks the
 * manager to fetch, and the handler unsubscribes and reports success.
 */
using System;
using System.Collections.Generic;

namespace Korvel.Framework;

/// <summary>Fetches remote configuration without using cached values and completes when the fetch has arrived.</summary>
public class BootupStepFetchRemoteConfigData : BootupStep
{
    private readonly IRemoteConfigDataManager m_manager;
    private readonly Action<Dictionary<string, object?>> m_onFetchDataComplete;

    public BootupStepFetchRemoteConfigData(IRemoteConfigDataManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        m_manager = manager;
        m_onFetchDataComplete = OnFetchDataComplete;
    }

    public override void Start()
    {
        // Subscribed before the fetch, so an answer raised inside FetchData still completes the
        // step.
        m_manager.OnFetchDataCompleteEvent += m_onFetchDataComplete;
        m_manager.FetchData(TimeSpan.Zero);
    }

    private void OnFetchDataComplete(Dictionary<string, object?> fetchedData)
    {
        // Unsubscribed first, so a later fetch on the same manager can't complete this step again.
        m_manager.OnFetchDataCompleteEvent -= m_onFetchDataComplete;
        OnComplete(string.Empty);
    }
}
