namespace Engine.Tweening;

/// <summary>The easing curves a tween can follow; the numbers are stable and shared with the framework.</summary>
public enum Easing
{
    /// <summary>No ease chosen: behaves as <see cref="OutQuad"/>.</summary>
    Unset = 0,
    Linear = 1,
    InSine = 2,
    OutSine = 3,
    InOutSine = 4,
    InQuad = 5,
    OutQuad = 6,
    InOutQuad = 7,
    InCubic = 8,
    OutCubic = 9,
    InOutCubic = 10,
    InQuart = 11,
    OutQuart = 12,
    InOutQuart = 13,
    InQuint = 14,
    OutQuint = 15,
    InOutQuint = 16,
    InExpo = 17,
    OutExpo = 18,
    InOutExpo = 19,
    InCirc = 20,
    OutCirc = 21,
    InOutCirc = 22,
    InElastic = 23,
    OutElastic = 24,
    InOutElastic = 25,
    InBack = 26,
    OutBack = 27,
    InOutBack = 28,
    InBounce = 29,
    OutBounce = 30,
    InOutBounce = 31,
    Flash = 32,
    InFlash = 33,
    OutFlash = 34,
    InOutFlash = 35,

    /// <summary>Jumps straight to the end.</summary>
    INTERNAL_Zero = 36,

    /// <summary>A curve supplied elsewhere; evaluated here as <see cref="Linear"/>.</summary>
    INTERNAL_Custom = 37,
}
