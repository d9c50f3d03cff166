using System;
using System.Collections.Generic;

namespace Korvel.Framework;

/// <summary>
/// Runs boot steps one at a time, each after the previous one reports success. Reports progress as the
/// fraction of steps finished, stops at a failing step until <see cref="RetryCurrentStep"/>, and completes after the last.
/// </summary>
public class BootupSequence
{
    private readonly List<BootupStep> m_steps;
    private readonly Action<BootupStep, string?> m_onStepComplete;
    private int m_stepIndex = -1;
    private bool m_isWaitingForRetry;

    public BootupSequence()
        : this(new List<BootupStep>())
    {
    }

    /// <summary>Runs the given list, held and not copied.</summary>
    public BootupSequence(List<BootupStep> steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        m_steps = steps;
        m_onStepComplete = OnStepComplete;
    }

    /// <summary>Raised with the error text of a step that failed.</summary>
    public event Action<string>? OnBootupStepErrorEvent;

    /// <summary>Raised with the progress from 0 to 1: before each step the fraction finished, then 1.</summary>
    public event Action<float>? OnUpdateEvent;

    /// <summary>Raised after the last step.</summary>
    public event Action? OnCompleteEvent;

    public void Add(BootupStep step)
    {
        ArgumentNullException.ThrowIfNull(step);
        m_steps.Add(step);
    }

    /// <summary>Appends a synchronous step around the command.</summary>
    public void Add(Action command) => m_steps.Add(new BootupStepCommand(command));

    public void Start()
    {
        if (m_steps.Count > 0)
        {
            GoToNextStep();
        }
        else
        {
            Complete();
        }
    }

    /// <summary>Starts the failed step again.</summary>
    /// <exception cref="InvalidOperationException">No step has failed.</exception>
    public void RetryCurrentStep()
    {
        if (!m_isWaitingForRetry)
        {
            throw new InvalidOperationException("RetryCurrentStep was called while no boot step had failed.");
        }
        m_isWaitingForRetry = false;
        BootupStep step = m_steps[m_stepIndex];
        step.OnCompleteEvent += m_onStepComplete;
        step.Retry();
    }

    private void GoToNextStep()
    {
        m_stepIndex++;
        if (m_stepIndex >= m_steps.Count)
        {
            Complete();
            return;
        }
        OnUpdateEvent?.Invoke((float)m_stepIndex / m_steps.Count);
        BootupStep step = m_steps[m_stepIndex];
        step.OnCompleteEvent += m_onStepComplete;
        step.Start();
    }

    private void OnStepComplete(BootupStep step, string? error)
    {
        step.OnCompleteEvent -= m_onStepComplete;
        if (string.IsNullOrEmpty(error))
        {
            GoToNextStep();
            return;
        }
        m_isWaitingForRetry = true;
        OnBootupStepErrorEvent?.Invoke(error);
    }

    private void Complete()
    {
        OnUpdateEvent?.Invoke(1f);
        OnCompleteEvent?.Invoke();
    }
}
