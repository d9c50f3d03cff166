/*
 * Gives callers of ITween and Tween a curve type that doesn't name the engine's own Easing.
 * Tween.ToEasing casts a value through int to Easing with no lookup or check, so a member numbered
 * by hand would reach the engine as whichever curve has that number, or as none. Add a curve by
 * copying its number from Easing, as the others do.
 */
using Engine;

namespace Korvel.Framework;

/// <summary>The easing curves of the framework's tweens.</summary>
/// <remarks>Each number is the engine's own, so a curve passes to the engine by a plain cast.</remarks>
public enum Ease
{
    Unset = (int)Easing.Unset,
    Linear = (int)Easing.Linear,
    InSine = (int)Easing.InSine,
    OutSine = (int)Easing.OutSine,
    InOutSine = (int)Easing.InOutSine,
    InQuad = (int)Easing.InQuad,
    OutQuad = (int)Easing.OutQuad,
    InOutQuad = (int)Easing.InOutQuad,
    InCubic = (int)Easing.InCubic,
    OutCubic = (int)Easing.OutCubic,
    InOutCubic = (int)Easing.InOutCubic,
    InQuart = (int)Easing.InQuart,
    OutQuart = (int)Easing.OutQuart,
    InOutQuart = (int)Easing.InOutQuart,
    InQuint = (int)Easing.InQuint,
    OutQuint = (int)Easing.OutQuint,
    InOutQuint = (int)Easing.InOutQuint,
    InExpo = (int)Easing.InExpo,
    OutExpo = (int)Easing.OutExpo,
    InOutExpo = (int)Easing.InOutExpo,
    InCirc = (int)Easing.InCirc,
    OutCirc = (int)Easing.OutCirc,
    InOutCirc = (int)Easing.InOutCirc,
    InElastic = (int)Easing.InElastic,
    OutElastic = (int)Easing.OutElastic,
    InOutElastic = (int)Easing.InOutElastic,
    InBack = (int)Easing.InBack,
    OutBack = (int)Easing.OutBack,
    InOutBack = (int)Easing.InOutBack,
    InBounce = (int)Easing.InBounce,
    OutBounce = (int)Easing.OutBounce,
    InOutBounce = (int)Easing.InOutBounce,
    Flash = (int)Easing.Flash,
    InFlash = (int)Easing.InFlash,
    OutFlash = (int)Easing.OutFlash,
    InOutFlash = (int)Easing.InOutFlash,
    /// <summary>
    /// This member and INTERNAL_Custom get no special handling: ToEasing hands them to the engine
    /// like any other curve.
    /// </summary>
    INTERNAL_Zero = (int)Easing.INTERNAL_Zero,
    INTERNAL_Custom = (int)Easing.INTERNAL_Custom,
}
