/*
 * Checks that a maintenance flag in remote configuration holds the boot sequence at its step, and
 * that the running manager polls for the flag and raises an event for each completed fetch that
 * finds it set. StubRemoteConfig takes the place of the remote source. Its FetchData only records
 * the request, so a test sets Values and then calls CompleteFetch to deliver an answer.
 */
using System;
using System.Collections.Generic;
using Korvel.Framework;
using Xunit;

namespace Framework.Engine.Tests;

public sealed class ServerMaintenanceTests
{
    private readonly StubRemoteConfig m_source = new();

    [Fact]
    public void TheBootGoesOnWhileTheFlagIsClear()
    {
        var sequence = new BootupSequence();
        int callbacks = 0;
        sequence.Add(new BootupStepCheckServerMaintenance(m_source, () => callbacks++));
        bool complete = false;
        sequence.OnCompleteEvent += () => complete = true;

        sequence.Start();

        Assert.True(complete);
        Assert.Equal(0, callbacks);
    }

    [Fact]
    public void TheBootHoldsAtTheStepWhileTheFlagIsSet()
    {
        // Set before Start, and no fetch completes in this test, so the step has to decide from
        // the value already held.
        m_source.Values[ServerMaintenanceManager.SERVER_MAINTENANCE_KEY] = true;
        var sequence = new BootupSequence();
        int callbacks = 0;
        bool laterStepRan = false;
        sequence.Add(new BootupStepCheckServerMaintenance(m_source, () => callbacks++));
        sequence.Add(() => laterStepRan = true);
        bool complete = false;
        sequence.OnCompleteEvent += () => complete = true;

        sequence.Start();

        Assert.Equal(1, callbacks);
        Assert.False(laterStepRan);
        Assert.False(complete);
    }

    [Fact]
    public void FetchesComeEveryFiveMinutesOfRealTimeFromStartUp()
    {
        float realtime = 0f;
        using var manager = new ServerMaintenanceManager(m_source, () => realtime);
        var fetchesAt = new List<float>();
        m_source.Fetched += () => fetchesAt.Add(realtime);

        // The loop variable is the clock the manager reads. Steps of 0.5 are exact in a float, so
        // the fetch times can be compared for equality, and the run ends just after the third
        // interval. Nothing is fetched at time 0.
        for (realtime = 0f; realtime < 901f; realtime += 0.5f)
        {
            manager.Update(0.5f);
        }

        Assert.Equal(new[] { 300f, 600f, 900f }, fetchesAt);
        Assert.Equal(TimeSpan.FromMinutes(5), m_source.LastCacheExpiration);
    }

    [Fact]
    public void EachFetchWithTheFlagSetRaisesTheEventAndOneWithItClearRaisesNothing()
    {
        // The clock stands still and Update is not called, so only CompleteFetch drives the
        // manager.
        using var manager = new ServerMaintenanceManager(m_source, () => 0f);
        int raised = 0;
        manager.OnServerMaintenanceEvent += () => raised++;

        // The key is absent here, so GetValue gives null, which must count as clear.
        m_source.CompleteFetch();
        Assert.Equal(0, raised);

        m_source.Values[ServerMaintenanceManager.SERVER_MAINTENANCE_KEY] = true;
        m_source.CompleteFetch();
        // A second answer with the flag still set raises the event again: the manager reports each
        // fetch, not just a change.
        m_source.CompleteFetch();
        Assert.Equal(2, raised);

        // Disposing must end the subscription to the source. The using declaration disposes once
        // more at the end, so a second call has to be harmless.
        manager.Dispose();
        m_source.CompleteFetch();
        Assert.Equal(2, raised);
    }

    /// <summary>A remote-configuration source whose values the test sets and whose fetches it completes.</summary>
    private sealed class StubRemoteConfig : IRemoteConfigDataManager
    {
        /// <summary>
        /// Starts with an empty handler, so it can be raised without a null check when nobody
        /// listens.
        /// </summary>
        public event Action<Dictionary<string, object?>> OnFetchDataCompleteEvent = delegate { };

        public event Action Fetched = delegate { };

        public Dictionary<string, object?> Values { get; } = new();

        public TimeSpan? LastCacheExpiration { get; private set; }

        public void SetDefaultValues(Dictionary<string, object?> defaultValues)
        {
        }

        public void AddDefaultValue(string key, object? value, bool set)
        {
        }

        public void FetchData(TimeSpan cacheExpiration)
        {
            LastCacheExpiration = cacheExpiration;
            Fetched();
        }

        public object? GetValue(string key) => Values.GetValueOrDefault(key);

        public void CompleteFetch() => OnFetchDataCompleteEvent(Values);
    }
}
