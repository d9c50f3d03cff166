using System.Collections.Generic;
using System;
using Engine.Assets;

namespace Engine.Animation;

/// <summary>What a clip does when it reaches its end.</summary>
public enum AnimationWrapMode
{
    /// <summary>Applies the end and stops.</summary>
    Once = 0,

    /// <summary>Starts again from 0, raising its events again each time round.</summary>
    Loop = 1,

    /// <summary>Holds the end and keeps playing (events do not repeat).</summary>
    ClampForever = 2,
}

/// <summary>A curve that drives one property of one object below the animator.</summary>
/// <param name="Path">Object path relative to the animator's object; "" is that object itself.</param>
/// <param name="ComponentType">A component type name ("Transform", "Image"), or "SceneObject".</param>
/// <param name="Property">The property, with a dotted part for a vector or colour channel ("localScale.x", "color.a").</param>
public sealed record AnimationCurveBinding(string Path, string ComponentType, string Property, AnimationCurve Curve);

/// <summary>A named call at a time of a clip, with one string argument.</summary>
public readonly record struct AnimationEvent(float Time, string FunctionName, string Parameter);

/// <summary>
/// A named animation: curves that drive properties of an object tree, and events at given times.
/// </summary>
public sealed class AnimationClip : Asset
{
    private readonly List<AnimationCurveBinding> m_curves = new();
    private readonly List<AnimationEvent> m_events = new();
    private float m_length;

    /// <param name="name">The asset's name (its path in a pack, or any name for a clip made in code).</param>
    /// <param name="clipName">The name <see cref="Animator.Play(string)"/> knows it by; the file name without folders and extensions when null.</param>
    public AnimationClip(string name, float length = 0f, AnimationWrapMode wrapMode = AnimationWrapMode.Once, string? clipName = null)
        : base(name)
    {
        ClipName = string.IsNullOrEmpty(clipName) ? NameFromPath(name) : clipName;
        Length = length;
        WrapMode = wrapMode;
    }

    /// <summary>The name an animator plays the clip by, such as "TitleIntro".</summary>
    public string ClipName { get; }

    /// <summary>Seconds from start to end.</summary>
    public float Length
    {
        get => m_length;
        set => m_length = value < 0f ? 0f : value;
    }

    public AnimationWrapMode WrapMode { get; set; }

    public IReadOnlyList<AnimationCurveBinding> Curves => m_curves;

    /// <summary>The events in time order (events of the same time in the order they were added).</summary>
    public IReadOnlyList<AnimationEvent> Events => m_events;

    public AnimationCurveBinding AddCurve(string path, string componentType, string property, AnimationCurve curve)
    {
        var binding = new AnimationCurveBinding(path ?? string.Empty, componentType, property, curve ?? throw new ArgumentNullException(nameof(curve)));
        m_curves.Add(binding);
        return binding;
    }

    public void AddEvent(float time, string functionName, string? parameter = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(functionName);
        var animationEvent = new AnimationEvent(time, functionName, parameter ?? string.Empty);
        int index = m_events.Count;
        while (index > 0 && m_events[index - 1].Time > time)
        {
            index--;
        }

        m_events.Insert(index, animationEvent);
    }

    private static string NameFromPath(string path)
    {
        int slash = path.LastIndexOfAny(['/', '\\']);
        string file = slash < 0 ? path : path[(slash + 1)..];
        int dot = file.IndexOf('.', StringComparison.Ordinal);
        return dot <= 0 ? file : file[..dot];
    }
}
