using System;
using Engine;

namespace Korvel.Framework;

/// <summary>Relays the named events of an object's animation clips to whoever listens.</summary>
public sealed class AnimationEventHandler : Component
{
    public event Action<string>? OnAnimationEvent;

    /// <summary>The method animation clips call through their named events.</summary>
    public void HandleAnimationEvent(string animationName) => OnAnimationEvent?.Invoke(animationName);
}
