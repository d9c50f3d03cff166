/*
 * Renders a sixteen-bar piece of music as two channels of samples meant to repeat end to end.
 * Render first writes each instrument to its own track, bar by bar from the tables of chords,
 * comping and melody, then shapes the vibraphone and bass, mixes to left and right, and finally
 * adds reverb from a separate send. Times in the tables are in beats and become seconds through
 * c_beat. The tracks share one length and wrap, and the periodic effects complete whole cycles
 * within it, so the end meets the start.
 */
using System;

namespace AudioGen;

/// <summary>The music: sixteen bars of a relaxed bossa at 105 beats a minute in F, tine piano, bass, vibraphone and light percussion, looping without a seam.</summary>
internal static class LoungeLoop
{
    public const int SampleRate = 44100;
    /// <summary>
    /// Seconds in a beat, about 0.571.
    /// </summary>
    private const double c_beat = 60.0 / 105.0;
    /// <summary>
    /// Must equal the number of entries in s_bars, and the bar numbers in s_melody must stay below
    /// it.
    /// </summary>
    private const int c_bars = 16;

    // Bass root and the piano's voicing of every bar (MIDI notes).
    private static readonly (int Root, int[] Voicing)[] s_bars =
    {
        (41, new[] { 57, 60, 64, 67 }), // Fmaj9
        (38, new[] { 53, 57, 60, 64 }), // Dm9
        (43, new[] { 53, 57, 58, 62 }), // Gm9
        (36, new[] { 52, 57, 58, 62 }), // C13
        (45, new[] { 55, 60, 64, 67 }), // Am7
        (38, new[] { 54, 57, 60, 64 }), // D9
        (43, new[] { 53, 57, 58, 62 }), // Gm9
        (36, new[] { 52, 57, 58, 62 }), // C13
        (41, new[] { 57, 60, 64, 67 }), // Fmaj9
        (41, new[] { 57, 60, 63, 67 }), // F9
        (46, new[] { 57, 60, 62, 65 }), // Bbmaj9
        (46, new[] { 55, 58, 61, 65 }), // Bbm6
        (45, new[] { 55, 60, 64, 67 }), // Am7
        (38, new[] { 54, 57, 60, 64 }), // D9
        (43, new[] { 53, 57, 58, 62 }), // Gm9
        (36, new[] { 52, 57, 58, 62 }), // C13
    };

    // The vibraphone's tune: bar (from 0), beat, note, beats held.
    private static readonly (int Bar, double Beat, int Note, double Length)[] s_melody =
    {
        (2, 2, 74, 1), (2, 3, 77, 1), (3, 0, 76, 2), (3, 2.5, 72, 1.5),
        (4, 0, 76, 1.5), (4, 1.5, 79, 0.5), (4, 2, 81, 1), (4, 3, 79, 1),
        (5, 0, 78, 1.5), (5, 1.5, 76, 0.5), (5, 2, 74, 2),
        (6, 0, 77, 1), (6, 1, 74, 0.5), (6, 1.5, 70, 1.5), (6, 3, 69, 1),
        (7, 0, 67, 1.5), (7, 1.5, 70, 0.5), (7, 2, 76, 1), (7, 3, 79, 1),
        (8, 0, 81, 2), (8, 2, 79, 0.5), (8, 2.5, 76, 1.5),
        (9, 0, 75, 1.5), (9, 1.5, 72, 0.5), (9, 2, 69, 1), (9, 3, 72, 1),
        (10, 0, 74, 1.5), (10, 1.5, 77, 0.5), (10, 2, 81, 2),
        (11, 0, 73, 1.5), (11, 1.5, 70, 0.5), (11, 2, 67, 2),
        (12, 0, 72, 1), (12, 1, 76, 1), (12, 2, 79, 1.5), (12, 3.5, 81, 0.5),
        (13, 0, 78, 2), (13, 2, 76, 1), (13, 3, 74, 1),
        (14, 0, 74, 1.5), (14, 1.5, 77, 0.5), (14, 2, 81, 1), (14, 3, 79, 1),
        (15, 0, 76, 2.5), (15, 3, 72, 1),
    };

    // The piano's comping in beats: start and length, two patterns taking turns.
    private static readonly (double Beat, double Length, float Velocity)[][] s_comping =
    {
        new[] { (0.0, 1.3, 0.75f), (1.5, 0.9, 0.6f), (2.5, 1.3, 0.65f) },
        new[] { (0.5, 0.9, 0.6f), (1.5, 1.3, 0.7f), (3.0, 0.9, 0.55f) },
    };

    public static float[][] Render()
    {
        // Exactly 25200 samples at this tempo and rate, so positions worked out from c_beat agree
        // with the loop's length of 1,612,800 samples. Another tempo may need rounding, and the
        // two would then drift apart slightly.
        int beatSamples = (int)Math.Round(c_beat * SampleRate);
        int length = beatSamples * 4 * c_bars;
        // The fixed seed makes each render the same. Shaker and rim draw from it in turn, so
        // changing one pattern also changes the noise of the other.
        var random = new Random(105);
        var piano = new Track(SampleRate, length, wraps: true);
        var bass = new Track(SampleRate, length, wraps: true);
        var vibes = new Track(SampleRate, length, wraps: true);
        var drums = new Track(SampleRate, length, wraps: true);
        var rim = new Track(SampleRate, length, wraps: true);

        for (int bar = 0; bar < c_bars; bar++)
        {
            double barStart = bar * 4 * c_beat;
            (int root, int[] voicing) = s_bars[bar];
            // The modulo lets the last bar lead back into the first: after root 36 comes 41.
            int nextRoot = s_bars[(bar + 1) % c_bars].Root;

            foreach ((double beat, double beats, float velocity) in s_comping[bar % 2])
            {
                foreach (int note in voicing)
                {
                    // A slight roll, lowest note first, as a player's hand spreads a chord.
                    double roll = (note - voicing[0]) * 0.0012;
                    // In the first chord, 57, 60, 64 and 67 enter 0, 3.6, 8.4 and 12 ms after the
                    // beat.
                    piano.Add(Voices.ElectricPiano(SampleRate, Voices.Hz(note), beats * c_beat, velocity), barStart + (beat * c_beat) + roll, 0.28f);
                }
            }

            // Root, fifth, fifth, and a step into the next bar's root.
            int approach = nextRoot + (nextRoot > root ? -1 : 1);
            // The approach note lies one semitone from the next root, on the near side: going from
            // 41 to 38 it is 39, from 38 to 43 it is 42. When the root stays the same it comes
            // from above.
            AddBass(bass, root, barStart, 0, 1.4, 0.9f);
            AddBass(bass, root + 7, barStart, 1.5, 0.45, 0.65f);
            AddBass(bass, root + 7, barStart, 2, 1.4, 0.8f);
            AddBass(bass, approach, barStart, 3.5, 0.45, 0.6f);

            drums.Add(Voices.Kick(SampleRate, 0.8f), barStart);
            drums.Add(Voices.Kick(SampleRate, 0.6f), barStart + (2 * c_beat));
            for (int sixteenth = 0; sixteenth < 16; sixteenth++)
            {
                // The second and fourth sixteenths of a beat are the loud ones.
                float accent = sixteenth % 2 == 1 ? 0.38f : 0.2f;
                // Varies each hit by up to 15 percent either way, so 0.38 becomes something from
                // 0.323 to 0.437.
                float humanised = accent * (0.85f + (0.3f * (float)random.NextDouble()));
                // The third sixteenth, halfway through the beat, gets 0.045 in place of 0.022.
                drums.Add(Voices.Shaker(SampleRate, random, humanised, sixteenth % 4 == 2 ? 0.045 : 0.022), barStart + (sixteenth * c_beat / 4));
            }

            // The bossa clave of the rim, spread over two bars.
            double[] clave = bar % 2 == 0 ? new[] { 0.0, 1.5, 3.0 } : new[] { 1.0, 2.5 };
            foreach (double beat in clave)
            {
                rim.Add(Voices.Rim(SampleRate, random, 0.5f), barStart + (beat * c_beat));
            }
        }

        foreach ((int bar, double beat, int note, double beats) in s_melody)
        {
            // The entry (2, 2, 74, 1) starts ten beats in, at about 5.71 s.
            vibes.Add(Voices.Vibraphone(SampleRate, Voices.Hz(note), beats * c_beat, 0.8f), (bar * 4 * c_beat) + (beat * c_beat), 0.5f);
        }

        // Motor tremolo of the vibraphone and the piano's slow pan: whole cycles per beat, so the seam matches.
        double tremolo = 3 / c_beat;
        // The factor moves between 0.6 and 1, at 5.25 cycles a second. It is applied before the
        // send is built, so the reverb hears the tremolo too.
        vibes.Modulate(t => (float)(0.8 + (0.2 * Math.Sin(2 * Math.PI * tremolo * t))));
        // Works in place, so it has to come after the last bass note is added and before the mix
        // reads the samples.
        Biquad.LowPass(SampleRate, 900).Process(bass.Samples);

        var left = new Track(SampleRate, length, wraps: true);
        var right = new Track(SampleRate, length, wraps: true);
        // One sweep takes two beats, which makes 32 whole sweeps over the 64 beats of the loop.
        double pan = 0.5 / c_beat;
        for (int i = 0; i < length; i++)
        {
            double t = i / (double)SampleRate;
            // Stays between 0.2 and 0.8, so the piano never leaves either side entirely.
            float p = (float)(0.5 + (0.3 * Math.Sin(2 * Math.PI * pan * t)));
            // Left and right weights of each instrument add up to 1: bass and drums sit in the
            // middle, the vibraphone a little to the right and the rim further.
            left.Samples[i] = (piano.Samples[i] * (1 - p)) + (bass.Samples[i] * 0.5f) + (vibes.Samples[i] * 0.42f) + (drums.Samples[i] * 0.5f) + (rim.Samples[i] * 0.38f);
            right.Samples[i] = (piano.Samples[i] * p) + (bass.Samples[i] * 0.5f) + (vibes.Samples[i] * 0.58f) + (drums.Samples[i] * 0.5f) + (rim.Samples[i] * 0.62f);
        }

        // A mono feed for the reverb with its own levels. The bass is left out, which keeps the
        // low end dry, and the piano goes in without its pan.
        var send = new Track(SampleRate, length, wraps: true);
        send.Add(piano, 0.5f);
        send.Add(vibes, 0.8f);
        send.Add(rim, 0.4f);
        send.Add(drums, 0.15f);
        (Track wetLeft, Track wetRight) = new Reverb(SampleRate, 0.75f, 0.45f).Process(send);
        left.Add(wetLeft, 0.9f);
        right.Add(wetRight, 0.9f);
        // Left comes first; both channels have the same length.
        return new[] { left.Samples, right.Samples };
    }

    /// <summary>
    /// Start and length are given in beats, the start counted from the bar's first beat.
    /// </summary>
    private static void AddBass(Track bass, int note, double barStart, double beat, double beats, float velocity)
    {
        bass.Add(Voices.Bass(SampleRate, Voices.Hz(note), beats * c_beat, velocity), barStart + (beat * c_beat));
    }
}
