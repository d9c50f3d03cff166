using System;
using System.Collections.Generic;

namespace Engine.Animation;

/// <summary>
/// Plays named <see cref="AnimationClip"/>s on its object's tree: every frame it moves the clip's time on,
/// applies every curve and raises the events passed, each once and in time order.
/// </summary>
/// <remarks>
/// An event calls, on every component of this object, a public method of the event's name taking one
/// string (or nothing), then raises <see cref="AnimationEventRaised"/>. A handler may play another clip
/// or stop this one; the rest of the old clip's events are then dropped.
/// </remarks>
public sealed class Animator : Component, IStepCompletion
{
    private List<AnimationClip> m_clips = new();
    private float m_speed = 1f;
    private string m_playOnCreate = string.Empty;
    [NonSerialized]
    private Dictionary<AnimationClip, AnimatedProperty?[]>? m_bound;
    [NonSerialized]
    private AnimationClip? m_current;
    [NonSerialized]
    private AnimatedProperty?[]? m_currentProperties;
    [NonSerialized]
    private float m_time;
    [NonSerialized]
    private bool m_isPlaying;
    [NonSerialized]
    private bool m_includeStart;
    [NonSerialized]
    private int m_playCount;

    /// <summary>Raised for every event after the named methods were called: the function name and the parameter.</summary>
    public event Action<string, string>? AnimationEventRaised;

    /// <summary>The clips this animator can play by name; templates set them.</summary>
    public List<AnimationClip> Clips => m_clips ??= new List<AnimationClip>();

    /// <summary>Multiplies the frame time; 0 pauses. Clips play forward only.</summary>
    public float Speed
    {
        get => m_speed;
        set => m_speed = value < 0f ? 0f : value;
    }

    /// <summary>A clip name to start when the component is created (looping decorations); empty starts nothing.</summary>
    public string PlayOnCreate
    {
        get => m_playOnCreate ?? string.Empty;
        set => m_playOnCreate = value ?? string.Empty;
    }

    public bool IsPlaying => m_isPlaying;

    bool IStepCompletion.IsDone(long token) => !m_isPlaying;

    /// <summary>The clip last played, also after it stopped at its end.</summary>
    public AnimationClip? CurrentClip => m_current;

    /// <summary>Seconds into the current clip (within one round for a looping clip).</summary>
    public float Time => m_time;

    public AnimationClip? GetClip(string clipName)
    {
        List<AnimationClip> clips = Clips;
        for (int i = 0; i < clips.Count; i++)
        {
            AnimationClip? clip = clips[i];
            if (clip is not null && string.Equals(clip.ClipName, clipName, StringComparison.OrdinalIgnoreCase))
            {
                return clip;
            }
        }

        return null;
    }

    /// <summary>Starts the named clip from time 0, replacing the running one; its time-0 values apply at once.</summary>
    public void Play(string clipName)
    {
        ArgumentNullException.ThrowIfNull(clipName);
        AnimationClip? clip = GetClip(clipName);
        if (clip is null)
        {
            LogWarning($"Animator on '{PathOf(SceneObject)}' has no clip '{clipName}'.");
            return;
        }

        Play(clip);
    }

    /// <summary>Starts <paramref name="clip"/> from time 0 (it need not be in <see cref="Clips"/>).</summary>
    public void Play(AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        m_playCount++;
        m_current = clip;
        m_currentProperties = Bind(clip);
        m_time = 0f;
        m_isPlaying = true;
        m_includeStart = true;
        ApplyCurves(0f);
    }

    /// <summary>Stops where it is; the properties keep their current values.</summary>
    public void Stop()
    {
        m_playCount++;
        m_isPlaying = false;
    }

    protected override void OnCreate()
    {
        if (!string.IsNullOrEmpty(m_playOnCreate) && !m_isPlaying)
        {
            Play(m_playOnCreate);
        }
    }

    protected override void OnUpdate(float deltaTime)
    {
        if (m_isPlaying)
        {
            Advance(deltaTime * m_speed);
        }
    }

    private void Advance(float step)
    {
        AnimationClip clip = m_current!;
        float length = clip.Length;
        float from = m_time;
        float to = from + step;
        int play = m_playCount;
        if (clip.WrapMode == AnimationWrapMode.Loop && length > 0f)
        {
            // Each round raises its own events; a huge step is bounded so a tiny clip cannot stall the frame.
            int rounds = 0;
            bool includeStart = m_includeStart;
            m_includeStart = false;
            m_time = to % length;
            ApplyCurves(m_time);
            while (to >= length && rounds < 1000)
            {
                if (!RaiseEvents(clip, from, length, includeStart, play))
                {
                    return;
                }

                from = 0f;
                to -= length;
                includeStart = true;
                rounds++;
            }

            RaiseEvents(clip, from, to, includeStart, play);
            return;
        }

        bool ended = to >= length;
        if (ended)
        {
            to = length;
            if (clip.WrapMode == AnimationWrapMode.Once)
            {
                m_isPlaying = false;
            }
        }

        bool start = m_includeStart;
        m_includeStart = false;
        m_time = to;
        ApplyCurves(to);
        RaiseEvents(clip, from, to, start, play);
    }

    /// <summary>Raises the events in (from, to], or [from, to] when <paramref name="includeStart"/>; false once a handler replaced or stopped the clip.</summary>
    private bool RaiseEvents(AnimationClip clip, float from, float to, bool includeStart, int play)
    {
        IReadOnlyList<AnimationEvent> events = clip.Events;
        for (int i = 0; i < events.Count; i++)
        {
            AnimationEvent animationEvent = events[i];
            if (animationEvent.Time > to)
            {
                break;
            }

            if (animationEvent.Time > from || (includeStart && animationEvent.Time >= from))
            {
                Raise(animationEvent);
                if (play != m_playCount || IsDestroyed)
                {
                    return false;
                }
            }
        }

        return true;
    }

    private void Raise(AnimationEvent animationEvent)
    {
        IReadOnlyList<Component> components = SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component component = components[i];
            if (component.IsDestroyed)
            {
                continue;
            }

            Action<object, string>? call = AnimationEventDispatch.Get(component.GetType(), animationEvent.FunctionName);
            call?.Invoke(component, animationEvent.Parameter);
        }

        AnimationEventRaised?.Invoke(animationEvent.FunctionName, animationEvent.Parameter);
    }

    private void ApplyCurves(float time)
    {
        IReadOnlyList<AnimationCurveBinding> curves = m_current!.Curves;
        AnimatedProperty?[] properties = m_currentProperties!;
        for (int i = 0; i < properties.Length; i++)
        {
            properties[i]?.Apply(curves[i].Curve.Evaluate(time));
        }
    }

    /// <summary>Resolves the clip's curves against this object's tree once; unknown targets are warned about and skipped.</summary>
    private AnimatedProperty?[] Bind(AnimationClip clip)
    {
        m_bound ??= new Dictionary<AnimationClip, AnimatedProperty?[]>();
        if (m_bound.TryGetValue(clip, out AnimatedProperty?[]? bound) && bound.Length == clip.Curves.Count)
        {
            return bound;
        }

        IReadOnlyList<AnimationCurveBinding> curves = clip.Curves;
        bound = new AnimatedProperty?[curves.Count];
        for (int i = 0; i < curves.Count; i++)
        {
            AnimationCurveBinding curve = curves[i];
            SceneObject? target = curve.Path.Length == 0 || curve.Path == "." ? SceneObject : Transform.Find(curve.Path)?.SceneObject;
            string fault;
            if (target is null)
            {
                fault = $"no object at '{curve.Path}' under '{PathOf(SceneObject)}'";
            }
            else
            {
                bound[i] = AnimatedProperty.Resolve(target, curve.ComponentType, curve.Property, out fault);
            }

            if (bound[i] is null)
            {
                LogWarning($"Clip '{clip.ClipName}' ({clip.Name}): curve '{curve.Path}' {curve.ComponentType}.{curve.Property} is skipped: {fault}.");
            }
        }

        m_bound[clip] = bound;
        return bound;
    }

    private void LogWarning(string message)
    {
        // An animator on a template outside any scene has no log of its own: the active scene's, if any, hears it.
        EngineLog? log = SceneObject.Scene?.Log ?? Scene.ActiveOrNull?.Log;
        log?.LogWarning(message);
    }

    private static string PathOf(SceneObject sceneObject) => sceneObject.Transform.GetPath();
}
