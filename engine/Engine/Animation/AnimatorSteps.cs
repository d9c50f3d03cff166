using System;

namespace Engine.Animation;

/// <summary>Scheduled steps that wait for an animator.</summary>
public static class AnimatorSteps
{
    extension(Scheduler scheduler)
    {
        /// <summary>Runs <paramref name="step"/> once <paramref name="animator"/> has stopped playing.</summary>
        public ScheduledStep WhenDone(Component owner, Animator animator, Action step)
        {
            ArgumentNullException.ThrowIfNull(animator);
            return scheduler.WhenDone(owner, animator, 0, step);
        }
    }
}
