/*
 * Renders short mono sound effects as float samples. Each public effect creates a Track of fixed
 * length, adds generated voices at start times given in seconds, and passes the track to WithRoom,
 * which mixes in reverb and fades the end. Sounds particular to one effect, such as the timpani or
 * the creak, are synthesised sample by sample in the private methods. Noise comes from generators
 * with fixed seeds, so a render repeats exactly as long as the order of the random draws stays the
 * same.
 */
using System;

namespace AudioGen;

/// <summary>The sound effects: coins, the celebration fanfare and the chest. Each is mono.</summary>
internal static class Effects
{
    /// <summary>
    /// An effect must use one rate throughout, for its track length and for each voice added; a
    /// voice made at another rate would play at the wrong pitch and speed.
    /// </summary>
    public const int CoinRate = 44100;
    public const int FanfareRate = 22050;
    public const int ChestRate = 32000;

    /// <summary>
    /// These three arrays go to Voices.Metal together and hold six entries each, so add or remove
    /// entries in all three. The clink arrays below do the same with four.
    /// </summary>
    private static readonly double[] s_chingRatios = { 1, 1.47, 2.09, 2.56, 3.14, 4.03 };
    private static readonly double[] s_chingLevels = { 0.8, 0.6, 0.5, 0.35, 0.25, 0.15 };
    private static readonly double[] s_chingDecays = { 0.28, 0.2, 0.16, 0.11, 0.08, 0.05 };

    private static readonly double[] s_clinkRatios = { 1, 2.32, 4.25, 6.63 };
    private static readonly double[] s_clinkLevels = { 0.9, 0.5, 0.3, 0.15 };
    private static readonly double[] s_clinkDecays = { 0.09, 0.06, 0.04, 0.025 };

    /// <summary>Two quick bright steps up a fourth, like a coin counted in.</summary>
    public static float[] CoinBlip()
    {
        var track = new Track(CoinRate, (int)(0.45 * CoinRate), wraps: false);
        track.Add(Voices.Blip(CoinRate, Voices.Hz(83), 0.075, 0.2, 0.7f), 0);
        // Starts 0.07 s in, which is 3087 samples at 44100 Hz, together with the quiet bell on the
        // next line.
        track.Add(Voices.Blip(CoinRate, Voices.Hz(88), 0.37, 0.12, 0.8f), 0.07);
        track.Add(Voices.Bell(CoinRate, Voices.Hz(100), 1, 0.6, 0.08, 0.3, 0.15f), 0.07);
        return WithRoom(track, 0.15f, 0.3f);
    }

    /// <summary>A metallic ching: a struck coin's inharmonic ring.</summary>
    public static float[] CoinChing()
    {
        var track = new Track(CoinRate, (int)(0.6 * CoinRate), wraps: false);
        track.Add(Voices.Metal(CoinRate, new Random(2), 2350, s_chingRatios, s_chingLevels, s_chingDecays, 0.6, 0.6f), 0);
        return WithRoom(track, 0.2f, 0.4f);
    }

    /// <summary>A two-tone FM ding, a fifth apart, with a soft echo.</summary>
    public static float[] CoinDing()
    {
        var track = new Track(CoinRate, (int)(0.6 * CoinRate), wraps: false);
        track.Add(Voices.Bell(CoinRate, Voices.Hz(96), 1.4, 2.2, 0.14, 0.45, 0.5f), 0);
        track.Add(Voices.Bell(CoinRate, Voices.Hz(103), 1.4, 1.8, 0.12, 0.4, 0.45f), 0.05);
        // Has to run before WithRoom, which reads the samples as they stand, so that the repeats
        // reach the reverb too.
        Echo(track, 0.11, 0.3f);
        return WithRoom(track, 0.12f, 0.3f);
    }

    /// <summary>A coin dropped on a pile: three clinks of a bounce, each lower and softer.</summary>
    public static float[] CoinDrop()
    {
        var track = new Track(CoinRate, (int)(0.5 * CoinRate), wraps: false);
        // One generator serves all the hits, so each gets different noise; reordering the hits
        // changes how they sound.
        var random = new Random(4);
        (double Time, double Frequency, float Level)[] hits = { (0, 3150, 0.75f), (0.085, 2780, 0.5f), (0.14, 3420, 0.3f), (0.175, 2990, 0.18f) };
        // The gaps between hits shrink from 85 to 55 to 35 ms while the levels fall from 0.75 to
        // 0.18, as a bounce dies down.
        foreach ((double time, double frequency, float level) in hits)
        {
            track.Add(Voices.Metal(CoinRate, random, frequency, s_clinkRatios, s_clinkLevels, s_clinkDecays, 0.3, level), time);
        }

        return WithRoom(track, 0.15f, 0.35f);
    }

    /// <summary>Brass rising through C major onto a held chord, with a drum hit and sparkles ringing out.</summary>
    public static float[] Fanfare()
    {
        // Start of the held chord and the drums. The pickup notes come 0.14 s apart, at 0, 0.14
        // and 0.28, so the chord lands on the next step; change the two together.
        const double hold = 0.42;
        var track = new Track(FanfareRate, (int)(2.9 * FanfareRate), wraps: false);
        (double Time, int Note)[] pickup = { (0, 67), (0.14, 72), (0.28, 76) };
        foreach ((double time, int note) in pickup)
        {
            track.Add(Voices.Brass(FanfareRate, Voices.Hz(note), 0.11, 0.8f), time, 0.3f);
        }

        foreach (int note in new[] { 60, 64, 67, 72, 79 })
        {
            // The top note is louder than the other four so that it carries the tune.
            float level = note == 79 ? 0.34f : 0.22f;
            track.Add(Voices.Brass(FanfareRate, Voices.Hz(note), 1.55, 0.85f), hold, level);
        }

        track.Add(Timpani(FanfareRate, 48), hold, 0.9f);
        track.Add(Voices.Kick(FanfareRate, 0.6f), hold, 0.6f);
        // Harmonic, gentle bells: the sidebands of the top notes stay under this rate's Nyquist frequency.
        int[] sparkle = { 84, 88, 91, 96, 91, 96, 100, 103 };
        for (int i = 0; i < sparkle.Length; i++)
        {
            // The bells start at 0.54 s and follow every 0.09 s, the eighth at 1.17 s, which
            // leaves them room to ring within the 2.9 s track.
            track.Add(Voices.Bell(FanfareRate, Voices.Hz(sparkle[i]), 2, 0.5, 0.25, 0.9, 0.16f), hold + 0.12 + (i * 0.09));
        }

        return WithRoom(track, 0.3f, 0.75f);
    }

    /// <summary>A latch, a creaking lid, a thump as it falls open, then a magic shimmer rising out.</summary>
    public static float[] Chest()
    {
        var track = new Track(ChestRate, (int)(1.8 * ChestRate), wraps: false);
        // Shared by Latch, Creak and Thud in that order. Moving one of these calls, or changing
        // how many numbers it draws, alters the noise of those after it.
        var random = new Random(8);
        track.Add(Latch(ChestRate, random), 0, 0.7f);
        track.Add(Creak(ChestRate, random, 0.42), 0.06, 0.55f);
        // The creak runs from 0.06 to 0.48 s, so the thump at 0.5 follows just as it stops. Kick
        // and thud start together to be heard as one blow.
        track.Add(Voices.Kick(ChestRate, 0.6f), 0.5, 0.8f);
        track.Add(Thud(ChestRate, random), 0.5, 0.6f);
        int[] rise = { 72, 76, 79, 84, 88, 91, 96, 100 };
        for (int i = 0; i < rise.Length; i++)
        {
            // Starts just after the thump and climbs in steps of 55 ms, the last bell entering at
            // 0.935 s.
            track.Add(Voices.Bell(ChestRate, Voices.Hz(rise[i]), 2.0, 0.8, 0.35, 0.9, 0.2f), 0.55 + (i * 0.055));
        }

        track.Add(Voices.Pad(ChestRate, new[] { Voices.Hz(72), Voices.Hz(76), Voices.Hz(79) }, 1.2, 0.25, 0.22f), 0.55);
        return WithRoom(track, 0.3f, 0.7f);
    }

    /// <summary>
    /// A sine with a partial at 1.5 times its frequency, plus low-passed noise for the stroke. The
    /// outer decay of 0.45 s also acts on the inner ones, so the noise really falls with a time
    /// constant of about 0.045 s and the partial with about 0.14 s.
    /// </summary>
    private static float[] Timpani(int sampleRate, int note)
    {
        var output = new float[(int)(1.2 * sampleRate)];
        // Has its own seed, so the drum sounds the same whatever else an effect draws.
        var random = new Random(48);
        Biquad body = Biquad.LowPass(sampleRate, 400);
        double frequency = Voices.Hz(note);
        for (int i = 0; i < output.Length; i++)
        {
            double t = i / (double)sampleRate;
            double tone = Math.Sin(2 * Math.PI * frequency * t) + (0.4 * Math.Sin(2 * Math.PI * frequency * 1.5 * t) * Math.Exp(-t / 0.2));
            float noise = body.Process((float)((random.NextDouble() * 2) - 1)) * (float)Math.Exp(-t / 0.05);
            output[i] = (float)(((tone * 0.7) + noise) * Math.Exp(-t / 0.45) * Voices.Attack(t, 0.003));
        }

        return output;
    }

    /// <summary>
    /// Band-passed noise that dies within a few milliseconds gives the click; a 180 Hz sine with a
    /// slower 20 ms decay gives the body of the knock.
    /// </summary>
    private static float[] Latch(int sampleRate, Random random)
    {
        var output = new float[(int)(0.08 * sampleRate)];
        Biquad click = Biquad.BandPass(sampleRate, 2400, 2);
        for (int i = 0; i < output.Length; i++)
        {
            double t = i / (double)sampleRate;
            float noise = click.Process((float)((random.NextDouble() * 2) - 1));
            double knock = Math.Sin(2 * Math.PI * 180 * t) * Math.Exp(-t / 0.02);
            output[i] = (float)(((noise * 2.5 * Math.Exp(-t / 0.006)) + (0.6 * knock)) * Voices.Attack(t, 0.0005));
        }

        return output;
    }

    /// <summary>Wood rubbing on wood: an uneven train of pulses through a resonant band that slides up.</summary>
    private static float[] Creak(int sampleRate, Random random, double duration)
    {
        var output = new float[(int)(duration * sampleRate)];
        double phase = 0;
        // One filter for each 10 ms of sound. The extra one keeps the index (int)(t * 100) inside
        // the array when the duration is not a whole number of steps.
        var resonance = new Biquad[(int)(duration * 100) + 1];
        for (int b = 0; b < resonance.Length; b++)
        {
            // The centres rise by 4 Hz a step, so a creak of 0.42 s slides from 520 Hz to about
            // 684 Hz.
            resonance[b] = Biquad.BandPass(sampleRate, 520 + (b * 4.0), 6);
        }

        Biquad shape = Biquad.BandPass(sampleRate, 700, 4);
        for (int i = 0; i < output.Length; i++)
        {
            double t = i / (double)sampleRate;
            // Pulses a second: from 38 up to 93 over the duration, with a wobble of 12 either way,
            // seven times a second.
            double rate = 38 + (55 * t / duration) + (12 * Math.Sin(2 * Math.PI * 7 * t));
            phase += rate / sampleRate;
            float pulse = 0f;
            if (phase >= 1)
            {
                // Taking off 1 instead of resetting to 0 keeps the remainder, so the pulses hold
                // their average rate. At 38 a second they lie about 842 samples apart.
                phase -= 1;
                pulse = (float)(0.6 + (0.4 * random.NextDouble()));
            }

            float grit = (float)((random.NextDouble() * 2) - 1) * 0.05f;
            float y = resonance[(int)(t * 100)].Process(pulse + grit);
            // Half a sine: silent at the start, full in the middle and back to nearly nothing at
            // the end. The cap at 1 stops the curve from going negative.
            double amplitude = Math.Sin(Math.PI * Math.Min(1, t / duration));
            output[i] = shape.Process(y) * (float)(8 * amplitude);
        }

        return output;
    }

    /// <summary>
    /// Noise below about 300 Hz with a 60 ms decay; by the end of its 0.25 s the envelope is down
    /// to under 2 percent.
    /// </summary>
    private static float[] Thud(int sampleRate, Random random)
    {
        var output = new float[(int)(0.25 * sampleRate)];
        Biquad low = Biquad.LowPass(sampleRate, 300);
        for (int i = 0; i < output.Length; i++)
        {
            double t = i / (double)sampleRate;
            float noise = low.Process((float)((random.NextDouble() * 2) - 1));
            output[i] = noise * 2f * (float)(Math.Exp(-t / 0.06) * Voices.Attack(t, 0.002));
        }

        return output;
    }

    /// <summary>Feedback echoes of the track onto itself.</summary>
    private static void Echo(Track track, double delaySeconds, float feedback)
    {
        int delay = (int)(delaySeconds * track.SampleRate);
        float[] samples = track.Samples;
        // Must run forwards: samples[i - delay] already holds its own echo, so at a feedback of
        // 0.3 the repeats come at 0.3, 0.09, 0.027 and so on. A track no longer than the delay is
        // left unchanged.
        for (int i = delay; i < samples.Length; i++)
        {
            samples[i] += samples[i - delay] * feedback;
        }
    }

    /// <summary>The dry track with a mono room under it, its end faded to silence.</summary>
    public static float[] Finish(Track track, float wet, float roomSize) => WithRoom(track, wet, roomSize);

    /// <summary>The dry track with a mono room under it.</summary>
    private static float[] WithRoom(Track track, float wet, float roomSize)
    {
        // A new reverb for each call, so no tail carries over from one effect to the next.
        var reverb = new Reverb(track.SampleRate, roomSize, 0.5f);
        // As long as the track, so reverb still ringing at its end is cut; an effect needs spare
        // time after its last note.
        var output = new float[track.Length];
        for (int i = 0; i < output.Length; i++)
        {
            (float left, float right) = reverb.Process(track.Samples[i]);
            // Halving the sum averages left and right into one channel, so wet is the level of the
            // room against an unscaled dry signal.
            output[i] = track.Samples[i] + (wet * 0.5f * (left + right));
        }

        // Fade the last 30 ms so the file ends in silence.
        int fade = (int)(0.03 * track.SampleRate);
        // Counts back from the last sample, which is multiplied by 0. The second bound covers
        // tracks shorter than the fade.
        for (int i = 0; i < fade && i < output.Length; i++)
        {
            output[output.Length - 1 - i] *= i / (float)fade;
        }

        return output;
    }
}
