/*
 * Shared helpers for the progression tests: a clock moved by hand, a state that does nothing, and
 * short texts for remaining time. Time passes when a test calls Pass, and server time is known
 * once it calls Anchor, so countdowns run without waiting.
 */
using System;
using System.Collections.Generic;
using Korvel.Framework;

namespace Framework.Engine.Tests.Progression;

/// <summary>A clock the test moves by hand, anchored or not.</summary>
internal sealed class HandClock : IServerTimestampRequest
{
    private float m_realtime;

    public HandClock()
    {
        // The manager reads m_realtime through the lambda, so it sees a later Pass at its next
        // reading without being told.
        timeManager = new TimeManager(() => m_realtime, this, false, false);
    }

    public TimeManager timeManager { get; }

    public void Anchor(long serverSeconds) => timeManager.RefreshServerTime(serverSeconds);

    public void Pass(float seconds) => m_realtime += seconds;

    /// <summary>
    /// Fails at once, so a request never supplies a server time and Anchor remains the way to set
    /// one.
    /// </summary>
    public void Get(Action<long> completeCallback, Action<string> errorCallback) => errorCallback("offline");
}

/// <summary>A state that only records that it was pushed.</summary>
internal sealed class MarkerState : State
{
    public MarkerState(string name, Action? ok = null)
    {
        this.name = name;
        this.ok = ok;
    }

    public string name { get; }

    public Action? ok { get; }

    protected override void InternalEnter()
    {
    }

    protected override void InternalFocus(bool isFocused)
    {
    }

    protected override void InternalExit()
    {
    }
}

internal static class RemainingTexts
{
    /// <summary>
    /// English is the one language given; each text is its number and a unit letter, so 5 minutes
    /// reads "5m".
    /// </summary>
    public static readonly Dictionary<string, object?> s_texts = new()
    {
        ["DAYS"] = new Dictionary<string, object?> { ["en"] = "{0}d" },
        ["HOURS"] = new Dictionary<string, object?> { ["en"] = "{0}h" },
        ["MINUTES"] = new Dictionary<string, object?> { ["en"] = "{0}m" },
        ["SECONDS"] = new Dictionary<string, object?> { ["en"] = "{0}s" },
    };
}
