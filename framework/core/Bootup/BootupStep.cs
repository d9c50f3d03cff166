using System;

namespace Korvel.Framework;

/// <summary>
/// One step of a <see cref="BootupSequence"/>. Once started it raises <see cref="OnCompleteEvent"/> exactly once,
/// with an empty error on success, either inside <see cref="Start"/> or later on the main thread.
/// </summary>
public abstract class BootupStep
{
    /// <summary>Raised with the step and its error; an empty or absent error means success.</summary>
    public event Action<BootupStep, string?>? OnCompleteEvent;

    public abstract void Start();

    /// <summary>Runs the step again.</summary>
    public void Retry() => Start();

    protected void OnComplete(string? error) => OnCompleteEvent?.Invoke(this, error);
}
