/*
 * Calls the subscribers synchronously with the name given, unchecked, so they must filter names
 * themselves.
 */
using System;
using Engine;

namespace Korvel.Framework;

/// <summary>Relays animation events by name.</summary>
public sealed class AnimationEventHandler : Component
{
    /// <summary>
    /// Starts with an empty handler, so raising it without subscribers needs no null check.
    /// </summary>
    public event Action<string> OnAnimationEvent = delegate { };

    public void HandleAnimationEvent(string animationName) => OnAnimationEvent(animationName);
}
