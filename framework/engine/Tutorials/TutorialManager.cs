using System;

namespace Korvel.Framework;

/// <summary>
/// Runs one tutorial at a time and records finished ones in the player data under the tutorial's class name.
/// </summary>
/// <remarks>Main thread only. Callers check <see cref="IsTutorialComplete{T}"/> before beginning one.</remarks>
public sealed class TutorialManager
{
    private readonly TutorialUserData m_data;
    private readonly Action m_onTutorialComplete;
    private Tutorial? m_activeTutorial;

    /// <summary>Raised with a tutorial once it has finished and been recorded.</summary>
    public event Action<Tutorial>? OnTutorialCompleteEvent;

    public TutorialManager(TutorialUserData data)
    {
        m_data = data ?? throw new ArgumentNullException(nameof(data));
        m_onTutorialComplete = OnTutorialComplete;
    }

    /// <summary>The running tutorial, or null when idle.</summary>
    public Tutorial? activeTutorial => m_activeTutorial;

    /// <summary>Starts <paramref name="tutorial"/> from its first step; ignored while another runs (nothing is queued).</summary>
    public void BeginTutorial(Tutorial tutorial)
    {
        ArgumentNullException.ThrowIfNull(tutorial);
        if (m_activeTutorial is not null)
        {
            return;
        }

        m_activeTutorial = tutorial;
        tutorial.OnCompleteEvent += m_onTutorialComplete;
        tutorial.Begin();
    }

    public bool IsTutorialComplete<T>() where T : Tutorial =>
        m_data.statuses.TryGetValue(GetKey<T>(), out bool complete) && complete;

    /// <summary>The class's short name, without namespace.</summary>
    public static string GetKey(Type tutorialType)
    {
        ArgumentNullException.ThrowIfNull(tutorialType);
        return tutorialType.Name;
    }

    public static string GetKey<T>() where T : Tutorial => GetKey(typeof(T));

    /// <summary>Makes T eligible again; a running T is not touched.</summary>
    public void ResetTutorial<T>() where T : Tutorial => m_data.statuses.Remove(GetKey<T>());

    public void ResetAllTutorials() => m_data.statuses.Clear();

    private void OnTutorialComplete()
    {
        Tutorial tutorial = m_activeTutorial
            ?? throw new InvalidOperationException("A tutorial reported completion while none was running.");
        tutorial.OnCompleteEvent -= m_onTutorialComplete;
        m_data.statuses[GetKey(tutorial.GetType())] = true;
        m_activeTutorial = null;
        OnTutorialCompleteEvent?.Invoke(tutorial);
    }
}
