using System;
using System.Numerics;
using Engine;

namespace Korvel.Framework;

/// <summary>
/// The framework's thin layer over the engine's tweens; it remembers the tween it last started so
/// <see cref="Stop"/> can kill it.
/// </summary>
/// <remarks>
/// Tweens run in the frame loop of the scene the wrapper was given (with none, the active one; a punch or a move: its
/// target's scene), on the main thread.
/// </remarks>
public sealed class Tween : ITween
{
    private readonly TweenEngine? m_tweens;
    private TweenHandle m_tweener;
    private CountUp? m_count;
    private Action<long>? m_countUpdate;

    /// <summary>A wrapper whose float tweens and count-ups run in the active scene.</summary>
    public Tween()
    {
    }

    /// <summary>A wrapper whose float tweens and count-ups run on <paramref name="tweens"/>.</summary>
    public Tween(TweenEngine tweens)
    {
        m_tweens = tweens ?? throw new ArgumentNullException(nameof(tweens));
    }

    /// <summary>True while the remembered tween waits out its delay or runs.</summary>
    public bool IsRunning => m_tweener.IsActive || (m_count?.IsRunning ?? false);

    /// <summary>Tweens a float from <paramref name="from"/> to <paramref name="to"/>; the last step passes exactly <paramref name="to"/>.</summary>
    public static Tween FloatTo(float from, float to, float duration, Action<float> updateCallback, Ease ease)
    {
        var tween = new Tween();
        ((ITween)tween).FloatTo(from, to, duration, updateCallback, ease);
        return tween;
    }

    /// <summary>Punches the scale of <paramref name="rectTransform"/> by <paramref name="punch"/>; none or destroyed: nothing happens.</summary>
    public static Tween PunchScaleRectTransform(Transform? rectTransform, Vector3 punch, float duration, int vibrato, float elasticity, Action? callback)
    {
        var tween = new Tween();
        tween.Punch(rectTransform, punch, duration, vibrato, elasticity, callback);
        return tween;
    }

    /// <summary>Moves the local x position to <paramref name="toX"/>, starting after <paramref name="delay"/> seconds when it is above 0.</summary>
    public static Tween MoveRectTransformX(Transform rectTransform, float toX, float duration, Ease ease, Action? callback = null, float delay = 0f)
    {
        ArgumentNullException.ThrowIfNull(rectTransform);
        return Move(TweensOf(rectTransform).MoveLocalX(rectTransform, toX, duration, ToEasing(ease)), callback, delay);
    }

    /// <summary>Moves the local y position to <paramref name="toY"/>, starting after <paramref name="delay"/> seconds when it is above 0.</summary>
    public static Tween MoveRectTransformY(Transform rectTransform, float toY, float duration, Ease ease, Action? callback = null, float delay = 0f)
    {
        ArgumentNullException.ThrowIfNull(rectTransform);
        return Move(TweensOf(rectTransform).MoveLocalY(rectTransform, toY, duration, ToEasing(ease)), callback, delay);
    }

    /// <summary>Starts a float tween and remembers it, replacing (without stopping) the one remembered before.</summary>
    void ITween.FloatTo(float from, float to, float duration, Action<float> updateCallback, Ease ease)
    {
        m_tweener = Tweens.Float(from, to, duration, updateCallback, ToEasing(ease));
    }

    /// <summary>Counts exactly, in double precision, and completes once when the tween completes; remembered like a float tween.</summary>
    void ITween.CountTo(long from, long to, float duration, Action<long> updateCallback, Action? completeCallback, Ease ease)
    {
        m_countUpdate = updateCallback ?? throw new ArgumentNullException(nameof(updateCallback));
        m_count ??= new CountUp(Tweens, amount => m_countUpdate(amount));
        m_count.Start(from, to, duration, ease, completeCallback);
        m_tweener = default;
    }

    /// <summary>Punches the scale of <paramref name="theObject"/>, which must be a transform; none or destroyed: nothing happens.</summary>
    public void PunchScale(object? theObject, int scaleX, int scaleY, int scaleZ, float duration, int vibrato, float elasticity, Action? callback)
    {
        if (theObject is not null and not Transform)
        {
            throw new ArgumentException($"A punch needs a transform, not a {theObject.GetType().Name}.", nameof(theObject));
        }

        Punch((Transform?)theObject, new Vector3(scaleX, scaleY, scaleZ), duration, vibrato, elasticity, callback);
    }

    /// <summary>Kills the remembered tween where it stands, without its completion.</summary>
    public void Stop()
    {
        m_tweener.Kill();
        m_count?.Stop();
    }

    /// <summary>Punches the scale of <paramref name="target"/> by a float vector and remembers the tween; none or destroyed: nothing happens.</summary>
    /// <remarks>The instance form of <see cref="PunchScaleRectTransform"/>, for effects that punch again and again without a new wrapper.</remarks>
    public void Punch(Transform? target, Vector3 punch, float duration, int vibrato, float elasticity, Action? callback)
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }

        m_tweener = TweensOf(target).PunchScale(target, punch, duration, vibrato, elasticity).OnComplete(callback);
    }

    private static Tween Move(TweenHandle handle, Action? callback, float delay)
    {
        handle.OnComplete(callback);
        if (delay > 0f)
        {
            handle.SetDelay(delay);
        }

        return new Tween { m_tweener = handle };
    }

    // The tween interface's members and the static starters take no scene: a wrapper made without one uses the active scene's.
    private TweenEngine Tweens => m_tweens ?? Scene.Active.Tweens;

    // A target outside any scene (a template) has only the active scene to run in.
    private static TweenEngine TweensOf(Transform target) => (target.SceneObject.Scene ?? Scene.Active).Tweens;

    private static Easing ToEasing(Ease ease) => (Easing)(int)ease;
}
