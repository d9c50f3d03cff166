using System;
using System.Diagnostics;
using System.Threading;
using Korvel.Framework;

namespace Backends.Conformance;

/// <summary>The outcome of one callback operation: its value, or the error text.</summary>
public readonly record struct Outcome<T>(T? Value, string? Error)
{
    public bool IsError => Error is not null;

    public T Ok => Error is null ? Value! : throw new Xunit.Sdk.XunitException($"expected success but got \"{Error}\"");
}

/// <summary>Runs callback operations the way a game does: start them, then pump the callback queue frame by frame until they end.</summary>
public static class Pump
{
    private static readonly TimeSpan s_limit = TimeSpan.FromSeconds(60);

    /// <summary>Starts the operation and pumps until one of its callbacks has run.</summary>
    public static Outcome<T> Run<T>(ServerCallbackQueue queue, Action<Action<T>, Action<string>> start)
    {
        ArgumentNullException.ThrowIfNull(queue);
        ArgumentNullException.ThrowIfNull(start);
        Outcome<T>? outcome = null;
        start(value => outcome = new Outcome<T>(value, null), error => outcome = new Outcome<T>(default, error));
        Until(queue, () => outcome is not null);
        return outcome!.Value;
    }

    /// <summary>The same for operations whose completion carries nothing.</summary>
    public static Outcome<bool> Run(ServerCallbackQueue queue, Action<Action, Action<string>> start) =>
        Run<bool>(queue, (done, error) => start(() => done(true), error));

    /// <summary>Pumps the queue, as frames would, until the condition holds; fails after a minute.</summary>
    public static void Until(ServerCallbackQueue queue, Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(queue);
        ArgumentNullException.ThrowIfNull(condition);
        Stopwatch clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (queue.Update() == 0)
            {
                if (clock.Elapsed > s_limit)
                {
                    throw new TimeoutException("the operation did not end within a minute");
                }
                Thread.Sleep(1);
            }
        }
    }
}
