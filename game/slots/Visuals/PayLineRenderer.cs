using System;
using System.Collections.Generic;
using System.Numerics;
using Engine;
using Korvel.Framework;

namespace Game.Slots;

/// <summary>
/// One drawn pay line: a world-space polyline through the cells the line passes, with short ends outside the
/// first and last reel, whose alpha a flash or a fade-in animates.
/// </summary>
/// <remarks>
/// Main thread only; advanced by the machine view while paying. Each renderer keeps one animation of each kind
/// and restarts it, and its events hold no handler until one subscribes, so paying allocates nothing.
/// </remarks>
public sealed class PayLineRenderer : Component, ObjectPoolInstance
{
    private LineRenderer? m_lineRenderer;

    [NonSerialized]
    private Animation? m_animation;

    [NonSerialized]
    private FlashAnimation? m_flash;

    [NonSerialized]
    private FadeInAnimation? m_fadeIn;

    [NonSerialized]
    private Vector3[] m_points = Array.Empty<Vector3>();

    [NonSerialized]
    private readonly Action m_onAnimationComplete;

    public PayLineRenderer()
    {
        m_onAnimationComplete = OnAnimationComplete;
    }

    /// <summary>Raised with this renderer when its animation ends.</summary>
    public event Action<PayLineRenderer>? OnAnimationCompleteEvent;

    public LineRenderer lineRenderer => m_lineRenderer ?? throw new InvalidOperationException($"PayLineRenderer on '{Name}' has no line drawer (m_lineRenderer) set in its template.");

    /// <summary>The running animation, or none.</summary>
    public Animation? animation => m_animation;

    /// <summary>Draws the line through the cell of each reel showing the line's row, in the line's colour.</summary>
    public void Init(PayLine payLine, IReadOnlyList<ReelVisual> reelVisuals)
    {
        ArgumentNullException.ThrowIfNull(payLine);
        ArgumentNullException.ThrowIfNull(reelVisuals);
        int numReels = reelVisuals.Count;
        if (m_points.Length != numReels + 2)
        {
            m_points = new Vector3[numReels + 2];
        }

        int[] rows = payLine.line;
        for (int i = 0; i < numReels; i++)
        {
            m_points[i + 1] = reelVisuals[i].GetDisplayedSymbolPosition(rows[i]);
        }

        m_points[0] = m_points[1] - new Vector3(reelVisuals[0].GetWidth() * 0.5f, 0f, 0f);
        m_points[numReels + 1] = m_points[numReels] + new Vector3(reelVisuals[numReels - 1].GetWidth() * 0.5f, 0f, 0f);
        Refresh(m_points, payLine.color);
    }

    public void Refresh(ReadOnlySpan<Vector3> positions, Color color)
    {
        LineRenderer line = lineRenderer;
        line.SetPositions(positions);
        line.StartColor = color;
        line.EndColor = color;
    }

    /// <summary>Flashes the line's alpha along <paramref name="curve"/>; ignored while an animation runs.</summary>
    public void Flash(float duration, AnimationCurve curve)
    {
        if (m_animation is null)
        {
            Start(m_flash ??= new FlashAnimation(lineRenderer), duration, curve);
        }
    }

    /// <summary>Fades the line's alpha in along <paramref name="curve"/>; ignored while an animation runs.</summary>
    public void FadeIn(float duration, AnimationCurve curve)
    {
        if (m_animation is null)
        {
            Start(m_fadeIn ??= new FadeInAnimation(lineRenderer), duration, curve);
        }
    }

    /// <summary>Drops a running animation; the pool calls it when the renderer is returned.</summary>
    public void Reset() => Stop();

    /// <summary>The line stays drawn with the curve's final alpha.</summary>
    public void OnAnimationComplete()
    {
        Stop();
        OnAnimationCompleteEvent?.Invoke(this);
    }

    public void UpdateRenderer(float deltaTime) => m_animation?.Update(deltaTime);

    private void Start(Animation animation, float duration, AnimationCurve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        m_animation = animation;
        animation.OnCompleteEvent += m_onAnimationComplete;
        animation.Start(duration, curve);
    }

    private void Stop()
    {
        if (m_animation is not null)
        {
            m_animation.OnCompleteEvent -= m_onAnimationComplete;
            m_animation = null;
        }
    }

    /// <summary>An alpha animation of a line drawer over normalised time; restarted rather than made anew.</summary>
    public abstract class Animation
    {
        private readonly LineRenderer m_renderer;
        private float m_duration;
        private AnimationCurve? m_curve;
        private Color m_color;
        private float m_time;

        protected Animation(LineRenderer renderer)
        {
            m_renderer = renderer ?? throw new ArgumentNullException(nameof(renderer));
        }

        public event Action? OnCompleteEvent;

        public float time => m_time;

        public float duration => m_duration;

        /// <summary>Takes the line's colour and shows the first frame (time 0).</summary>
        public void Start(float duration, AnimationCurve curve)
        {
            m_duration = duration;
            m_curve = curve ?? throw new ArgumentNullException(nameof(curve));
            m_color = m_renderer.StartColor;
            m_time = 0f;
            Redraw();
        }

        public abstract void Update(float deltaTime);

        protected void Advance(float deltaTime) => m_time += deltaTime;

        protected void ClampToEnd() => m_time = MathF.Min(m_time, m_duration);

        protected bool IsAtEnd => m_time >= m_duration;

        /// <summary>Both ends of the line take the remembered colour with the curve's alpha at the current time.</summary>
        protected void Redraw()
        {
            float normalised = m_duration > 0f ? m_time / m_duration : 1f;
            float alpha = m_curve!.Evaluate(normalised);
            Color color = m_color.WithAlpha(alpha);
            m_renderer.StartColor = color;
            m_renderer.EndColor = color;
        }

        protected void Complete() => OnCompleteEvent?.Invoke();
    }

    /// <summary>Runs the curve once over the duration, redrawing every frame, and ends on its last value.</summary>
    public sealed class FlashAnimation : Animation
    {
        public FlashAnimation(LineRenderer renderer)
            : base(renderer)
        {
        }

        public override void Update(float deltaTime)
        {
            Advance(deltaTime);
            ClampToEnd();
            Redraw();
            if (IsAtEnd)
            {
                Complete();
            }
        }
    }

    /// <summary>Runs the curve over the duration; the frame that reaches the end draws the end value exactly.</summary>
    public sealed class FadeInAnimation : Animation
    {
        public FadeInAnimation(LineRenderer renderer)
            : base(renderer)
        {
        }

        public override void Update(float deltaTime)
        {
            Advance(deltaTime);
            if (!IsAtEnd)
            {
                Redraw();
                return;
            }

            ClampToEnd();
            Redraw();
            Complete();
        }
    }
}
