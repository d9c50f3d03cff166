/*
 * Turns a mono signal into a left and a right reverb signal, without mixing the dry input back in.
 * Each side has its own Channel, which feeds one scaled input to all its combs, sums them and
 * sends the sum through the all-passes in turn. The delay lines keep their contents between calls,
 * so samples must arrive in time order, and an instance used for a second track starts it with the
 * tail of the first.
 */
using System;

namespace AudioGen;

/// <summary>A small room: parallel damped feedback combs into series all-passes, with the right channel's delays spread a little.</summary>
internal sealed class Reverb
{
    /// <summary>
    /// Delays in samples at 44.1 kHz, scaled to the real rate: 1116 becomes 1214 at 48 kHz. Their
    /// unequal lengths keep the echoes from falling together.
    /// </summary>
    private static readonly int[] s_combDelays = { 1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617 };
    private static readonly int[] s_allPassDelays = { 556, 441, 341, 225 };
    private const int c_stereoSpread = 23;

    private readonly Channel m_left;
    private readonly Channel m_right;

    /// <param name="roomSize">0..1: how long the tail rings.</param>
    /// <param name="damping">0..1: how fast the highs die.</param>
    public Reverb(int sampleRate, float roomSize, float damping)
    {
        // Runs from 0.7 to 0.98 over the allowed room sizes; at 1 or more the combs would no
        // longer die away.
        float feedback = 0.7f + (0.28f * roomSize);
        double scale = sampleRate / 44100.0;
        m_left = new Channel(scale, 0, feedback, damping);
        m_right = new Channel(scale, c_stereoSpread, feedback, damping);
    }

    /// <summary>The wet signal of a mono input for both channels.</summary>
    public (float Left, float Right) Process(float input) => (m_left.Process(input), m_right.Process(input));

    /// <summary>The wet signal of a whole track; a looping track is run twice so its tail wraps onto its start.</summary>
    public (Track Left, Track Right) Process(Track input)
    {
        var left = new Track(input.SampleRate, input.Length, input.Wraps);
        var right = new Track(input.SampleRate, input.Length, input.Wraps);
        // The first pass leaves the end of the loop ringing in the delay lines, and the second
        // overwrites its output with that tail under the start. Without wrapping, the tail is cut
        // at the input's length.
        int passes = input.Wraps ? 2 : 1;
        for (int pass = 0; pass < passes; pass++)
        {
            for (int i = 0; i < input.Length; i++)
            {
                (float l, float r) = Process(input.Samples[i]);
                left.Samples[i] = l;
                right.Samples[i] = r;
            }
        }

        return (left, right);
    }

    private sealed class Channel
    {
        private readonly Comb[] m_combs;
        private readonly AllPass[] m_allPasses;

        public Channel(double scale, int spread, float feedback, float damping)
        {
            m_combs = new Comb[s_combDelays.Length];
            for (int i = 0; i < m_combs.Length; i++)
            {
                m_combs[i] = new Comb((int)((s_combDelays[i] + spread) * scale), feedback, damping);
            }

            m_allPasses = new AllPass[s_allPassDelays.Length];
            for (int i = 0; i < m_allPasses.Length; i++)
            {
                m_allPasses[i] = new AllPass((int)((s_allPassDelays[i] + spread) * scale));
            }
        }

        public float Process(float input)
        {
            // At a feedback of 0.98 a comb can build a steady input up fiftyfold, and the combs
            // are summed, so the level is lowered first.
            float x = input * 0.015f;
            float sum = 0f;
            foreach (Comb comb in m_combs)
            {
                sum += comb.Process(x);
            }

            foreach (AllPass allPass in m_allPasses)
            {
                sum = allPass.Process(sum);
            }

            return sum;
        }
    }

    private sealed class Comb
    {
        private readonly float[] m_buffer;
        private readonly float m_feedback;
        private readonly float m_damping;
        private int m_index;
        private float m_store;

        public Comb(int delay, float feedback, float damping)
        {
            m_buffer = new float[Math.Max(1, delay)];
            m_feedback = feedback;
            m_damping = damping;
        }

        public float Process(float input)
        {
            float output = m_buffer[m_index];
            // A one-pole low-pass inside the loop, so highs fade more with each round. With
            // feedback 0.7 and damping 0.2, an impulse of 1 comes back as 1, then as 0.56 one
            // delay later.
            m_store = (output * (1 - m_damping)) + (m_store * m_damping);
            m_buffer[m_index] = input + (m_store * m_feedback);
            m_index = (m_index + 1) % m_buffer.Length;
            return output;
        }
    }

    private sealed class AllPass
    {
        private readonly float[] m_buffer;
        private int m_index;

        public AllPass(int delay)
        {
            m_buffer = new float[Math.Max(1, delay)];
        }

        public float Process(float input)
        {
            float buffered = m_buffer[m_index];
            // The slot is read before it is overwritten, which makes the delay the buffer's
            // length. An impulse of 1 gives −1 at once, 1 after one delay and 0.5 after two.
            float output = buffered - input;
            m_buffer[m_index] = input + (buffered * 0.5f);
            m_index = (m_index + 1) % m_buffer.Length;
            return output;
        }
    }
}
