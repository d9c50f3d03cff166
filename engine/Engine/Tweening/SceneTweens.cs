using System;

namespace Engine.Tweening;

/// <summary>The scene's tweens and steps that wait for one, as members of the scene and its scheduler.</summary>
public static class SceneTweens
{
    extension(Scene scene)
    {
        /// <summary>The tween engine the scene was given.</summary>
        public TweenEngine Tweens => scene.GetSystem<TweenEngine>();
    }

    extension(Scheduler scheduler)
    {
        /// <summary>Runs <paramref name="step"/> once <paramref name="tween"/> is no longer active (completed or killed).</summary>
        public ScheduledStep WhenDone(Component owner, TweenHandle tween, Action step) =>
            scheduler.WhenDone(owner, tween.Source, tween.Token, step);
    }
}
