using System;

namespace AudioGen;

/// <summary>
/// The sounds of play around the coins: the spin's start, a reel's stop, the anticipation riser, a button press,
/// a flashed pay line and a purchase. Each is mono, short, and pitched in C major like the fanfare and the music.
/// </summary>
internal static class PlayEffects
{
    public const int Rate = 44100;

    private static readonly double[] s_stopRatios = { 1, 2.76, 5.4 };
    private static readonly double[] s_stopLevels = { 0.6, 0.25, 0.1 };
    private static readonly double[] s_stopDecays = { 0.05, 0.03, 0.02 };

    /// <summary>A lever's clunk, then a whoosh of air rising as the reels get going.</summary>
    public static float[] SpinStart()
    {
        var track = new Track(Rate, (int)(0.7 * Rate), wraps: false);
        var random = new Random(11);
        track.Add(Knock(Rate, random, 240, 0.7f), 0);
        track.Add(Sweep(Rate, random, 0.55, 500, 2600, 2.5), 0.04, 0.9f);
        track.Add(Voices.Blip(Rate, Voices.Hz(72), 0.06, 0.03, 0.25f), 0.02);
        track.Add(Voices.Blip(Rate, Voices.Hz(79), 0.08, 0.04, 0.2f), 0.09);
        return Effects.Finish(track, 0.12f, 0.3f);
    }

    /// <summary>A reel locking into place: a low thunk with a short metal click on top.</summary>
    public static float[] ReelStop()
    {
        var track = new Track(Rate, (int)(0.3 * Rate), wraps: false);
        var random = new Random(12);
        track.Add(Voices.Kick(Rate, 0.9f), 0, 0.8f);
        track.Add(Knock(Rate, random, 160, 0.8f), 0);
        track.Add(Voices.Metal(Rate, random, 1850, s_stopRatios, s_stopLevels, s_stopDecays, 0.12, 0.5f), 0.004);
        return Effects.Finish(track, 0.08f, 0.25f);
    }

    /// <summary>Tension while the last reels spin on: a tremolo of a rising fifth over a noise swell, 1.6 s.</summary>
    public static float[] Anticipation()
    {
        const double duration = 1.6;
        var track = new Track(Rate, (int)(duration * Rate), wraps: false);
        var random = new Random(13);
        var output = new float[track.Length];
        double phaseA = 0;
        double phaseB = 0;
        for (int i = 0; i < output.Length; i++)
        {
            double t = i / (double)Rate;
            double rise = Math.Pow(2, t / duration);
            phaseA += 2 * Math.PI * Voices.Hz(67) * rise / Rate;
            phaseB += 2 * Math.PI * Voices.Hz(74) * rise / Rate;
            double tremolo = 0.5 + (0.5 * Math.Sin(2 * Math.PI * (8 + (8 * t / duration)) * t));
            double tone = (Math.Sin(phaseA) + (0.7 * Math.Sin(phaseB)) + (0.2 * Math.Sin(3 * phaseA))) * 0.45;
            double swell = Voices.Attack(t, duration * 0.85) * Voices.Release(t, duration - 0.12, 0.12);
            output[i] = (float)(tone * tremolo * swell);
        }

        track.Add(output, 0);
        track.Add(Sweep(Rate, random, duration, 800, 5000, 1.5), 0, 0.35f);
        return Effects.Finish(track, 0.2f, 0.5f);
    }

    /// <summary>A soft, round click for every button: a short pop of tone and a tick of noise.</summary>
    public static float[] Button()
    {
        var track = new Track(Rate, (int)(0.12 * Rate), wraps: false);
        var random = new Random(14);
        track.Add(Voices.Blip(Rate, Voices.Hz(84), 0.05, 0.012, 0.35f), 0);
        track.Add(Knock(Rate, random, 900, 0.5f), 0);
        return Effects.Finish(track, 0.05f, 0.15f);
    }

    /// <summary>A flashed pay line: a bright bell and its octave, 0.5 s, short enough to sound once per line.</summary>
    public static float[] LineWin()
    {
        var track = new Track(Rate, (int)(0.55 * Rate), wraps: false);
        track.Add(Voices.Bell(Rate, Voices.Hz(88), 2, 1.2, 0.16, 0.5, 0.45f), 0);
        track.Add(Voices.Bell(Rate, Voices.Hz(100), 2, 0.8, 0.1, 0.4, 0.25f), 0.03);
        track.Add(Voices.Blip(Rate, Voices.Hz(91), 0.08, 0.04, 0.2f), 0);
        return Effects.Finish(track, 0.15f, 0.3f);
    }

    /// <summary>A purchase: a register's bell, coins falling into the drawer and a chord rising to the tonic.</summary>
    public static float[] Purchase()
    {
        var track = new Track(Rate, (int)(1.0 * Rate), wraps: false);
        var random = new Random(15);
        track.Add(Knock(Rate, random, 320, 0.6f), 0);
        track.Add(Voices.Bell(Rate, Voices.Hz(96), 3.5, 1.5, 0.3, 0.9, 0.35f), 0.03);
        (double Time, int Note)[] chord = { (0.08, 72), (0.15, 76), (0.22, 79), (0.29, 84) };
        foreach ((double time, int note) in chord)
        {
            track.Add(Voices.Blip(Rate, Voices.Hz(note), 0.28, 0.12, 0.3f), time);
        }

        for (int i = 0; i < 5; i++)
        {
            double frequency = 2600 + (random.NextDouble() * 1200);
            track.Add(Voices.Metal(Rate, random, frequency, s_stopRatios, s_stopLevels, s_stopDecays, 0.15, 0.22f), 0.12 + (i * 0.06));
        }

        return Effects.Finish(track, 0.2f, 0.4f);
    }

    /// <summary>A dull knock: a sine at <paramref name="frequency"/> and a burst of band-passed noise, 60 ms.</summary>
    private static float[] Knock(int sampleRate, Random random, double frequency, float velocity)
    {
        var output = new float[(int)(0.06 * sampleRate)];
        Biquad band = Biquad.BandPass(sampleRate, frequency * 6, 1.5);
        for (int i = 0; i < output.Length; i++)
        {
            double t = i / (double)sampleRate;
            double tone = Math.Sin(2 * Math.PI * frequency * t) * Math.Exp(-t / 0.015);
            float noise = band.Process((float)((random.NextDouble() * 2) - 1)) * (float)Math.Exp(-t / 0.004);
            output[i] = (float)(((0.8 * tone) + (2 * noise)) * Voices.Attack(t, 0.0005) * velocity);
        }

        return output;
    }

    /// <summary>Noise through a band whose centre slides from <paramref name="from"/> to <paramref name="to"/> Hz, swelling and fading.</summary>
    /// <remarks>A state-variable band pass, so the centre can move every sample without a click.</remarks>
    private static float[] Sweep(int sampleRate, Random random, double duration, double from, double to, double q)
    {
        var output = new float[(int)(duration * sampleRate)];
        double low = 0;
        double band = 0;
        for (int i = 0; i < output.Length; i++)
        {
            double t = i / (double)sampleRate;
            double centre = from * Math.Pow(to / from, t / duration);
            double f = 2 * Math.Sin(Math.PI * Math.Min(centre, sampleRate * 0.2) / sampleRate);
            double noise = (random.NextDouble() * 2) - 1;
            low += f * band;
            double high = noise - low - (band / q);
            band += f * high;
            double envelope = Math.Sin(Math.PI * Math.Min(1, t / duration));
            output[i] = (float)(band * 0.8 * envelope);
        }

        return output;
    }
}
