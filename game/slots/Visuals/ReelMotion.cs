using System;

namespace Game.Slots;

/// <summary>
/// Where a reel is drawn while the machine's reel moves at its constant speed: it winds up (eases back a little
/// against the spin, then accelerates), turns, and lands with a small overshoot past its row that settles back
/// onto it exactly when the machine's reel stops. Only the drawing moves this way; the machine's position, its
/// stop times and the symbols it stops on are untouched.
/// </summary>
/// <remarks>
/// A pure function of the machine's position, so a spin looks the same at any frame rate and a faster presentation
/// (quick spin) shortens the wind-up and the landing with the rest. Position and velocity are continuous: the
/// turning speed is what is left of the travel once the two phases have taken theirs.
/// </remarks>
public static class ReelMotion
{
    /// <summary>Seconds of the reel's own time spent winding up.</summary>
    public const float c_windUpTime = 0.2f;

    /// <summary>Seconds of the reel's own time from the last of its turning to rest; it reaches its row about halfway.</summary>
    public const float c_landingTime = 0.24f;

    // The back-ease constants: the wind-up dips back by about 7 % of the distance it covers, the landing passes
    // its row by about 6 % of its own; at the reels' speeds that is a quarter to a third of a symbol each way.
    private const float c_windUpBack = 1.4f;
    private const float c_landingBack = 1.3f;

    // The two phases take at most this share of a spin too short for them, so some turning is always left.
    private const float c_maxPhasesShare = 0.8f;

    /// <summary>
    /// The position to draw for the machine's <paramref name="position"/> on a strip travelled from
    /// <paramref name="start"/> to <paramref name="end"/> at <paramref name="speed"/> symbols per second.
    /// Equal to <paramref name="start"/> before the spin and to <paramref name="end"/> at its end.
    /// </summary>
    public static float GetShownPosition(float position, float start, float end, float speed)
    {
        float travel = end - start;
        if (!(travel > 0f) || !(speed > 0f))
        {
            return position;
        }

        float total = travel / speed;
        float t = Math.Clamp((position - start) / speed, 0f, total);
        float windUp = c_windUpTime;
        float landing = c_landingTime;
        float phases = windUp + landing;
        if (phases > total * c_maxPhasesShare)
        {
            float scale = total * c_maxPhasesShare / phases;
            windUp *= scale;
            landing *= scale;
        }

        // Each phase leaves (or enters) at the turning speed: a back-ease over d symbols and s seconds moves at
        // d * (c + 3) / s at its fast end.
        float windUpShare = 1f / (c_windUpBack + 3f);
        float landingShare = 1f / (c_landingBack + 3f);
        float turning = travel / (total - (windUp * (1f - windUpShare)) - (landing * (1f - landingShare)));
        float windUpDistance = turning * windUp * windUpShare;
        float landingDistance = turning * landing * landingShare;

        if (t < windUp)
        {
            return start + (windUpDistance * BackIn(t / windUp, c_windUpBack));
        }

        float landingStart = total - landing;
        if (t > landingStart)
        {
            return end - landingDistance + (landingDistance * BackOut((t - landingStart) / landing, c_landingBack));
        }

        return start + windUpDistance + (turning * (t - windUp));
    }

    // 0 to 1, first going below 0, then leaving 1 at c + 3 times the mean speed.
    private static float BackIn(float x, float c) => (((c + 1f) * x) - c) * x * x;

    // 0 to 1, entering at c + 3 times the mean speed, passing 1 and settling back on it at rest.
    private static float BackOut(float x, float c)
    {
        float y = x - 1f;
        return 1f + ((((c + 1f) * y) + c) * y * y);
    }
}
