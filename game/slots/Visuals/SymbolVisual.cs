using System;
using System.Numerics;
using Engine;
using Korvel.Framework;

namespace Game.Slots;

/// <summary>One symbol cell of a reel: a picture that the reel moves and the shared pool recycles.</summary>
public sealed class SymbolVisual : Component, ObjectPoolInstance
{
    private const float c_punchDuration = 1f;
    private const int c_punchVibrato = 10;
    private const float c_punchElasticity = 1f;

    // A paying cell's pulse: a short, small swell that settles, shorter than the quickest line flash.
    private static readonly Vector3 s_pulse = new(0.14f, 0.14f, 0f);
    private const float c_pulseDuration = 0.3f;
    private const int c_pulseVibrato = 1;
    private const float c_pulseElasticity = 0.5f;

    private Image? m_image;

    [NonSerialized]
    private Tween? m_tween;

    [NonSerialized]
    private Action? m_onAnimateComplete;

    /// <summary>Raised with this cell when <see cref="Animate"/> ends.</summary>
    public event Action<SymbolVisual>? OnAnimateCompleteEvent;

    private Image image => m_image ?? throw new InvalidOperationException($"SymbolVisual on '{Name}' has no picture (m_image) set in its template.");

    public void Init(Sprite sprite) => image.Sprite = sprite;

    /// <summary>The picture's rectangle size; a reel spaces its cells by the height.</summary>
    public Vector2 GetDimensions() => image.Transform.Size;

    /// <summary>Punches the cell's scale; the machine never calls it, templates and effects may.</summary>
    public void Animate()
    {
        m_tween ??= new Tween();
        m_onAnimateComplete ??= OnAnimateComplete;
        m_tween.Punch(Transform, Vector3.One, c_punchDuration, c_punchVibrato, c_punchElasticity, m_onAnimateComplete);
    }

    /// <summary>Swells the cell a little and settles it, from its resting size even when a pulse is still running.</summary>
    public void Pulse()
    {
        m_tween ??= new Tween();
        m_tween.Stop();
        Transform.LocalScale = Vector3.One;
        m_tween.Punch(Transform, s_pulse, c_pulseDuration, c_pulseVibrato, c_pulseElasticity, null);
    }

    public void OnAnimateComplete() => OnAnimateCompleteEvent?.Invoke(this);

    /// <summary>A returned cell needs nothing undone: the reel sets its picture and place when it takes it again.</summary>
    public void Reset()
    {
    }
}
