/*
 * Filters audio one sample at a time, with the response fixed when the filter is made. The factory
 * methods turn a frequency and a q into coefficients through Shape, and Process applies them while
 * remembering the last two inputs and outputs. Because of that memory, an instance belongs to one
 * signal, whose samples must arrive in order.
 */
using System;

namespace AudioGen;

/// <summary>A second-order filter (the usual audio-cookbook forms), run sample by sample.</summary>
internal sealed class Biquad
{
    private readonly double m_b0;
    private readonly double m_b1;
    private readonly double m_b2;
    private readonly double m_a1;
    private readonly double m_a2;
    /// <summary>
    /// History starts at zero, as if silence came before, and stays in double so that rounding to
    /// float is not fed back.
    /// </summary>
    private double m_x1;
    private double m_x2;
    private double m_y1;
    private double m_y2;

    private Biquad(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        // Dividing by a0 here spares Process a division for each sample.
        m_b0 = b0 / a0;
        m_b1 = b1 / a0;
        m_b2 = b2 / a0;
        m_a1 = a1 / a0;
        m_a2 = a2 / a0;
    }

    public static Biquad LowPass(int sampleRate, double frequency, double q = 0.707)
    {
        (double cos, double alpha) = Shape(sampleRate, frequency, q);
        return new Biquad((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public static Biquad HighPass(int sampleRate, double frequency, double q = 0.707)
    {
        (double cos, double alpha) = Shape(sampleRate, frequency, q);
        return new Biquad((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>A band pass with a peak gain of 1 at <paramref name="frequency"/>.</summary>
    public static Biquad BandPass(int sampleRate, double frequency, double q)
    {
        (double cos, double alpha) = Shape(sampleRate, frequency, q);
        return new Biquad(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    public float Process(float x)
    {
        double y = (m_b0 * x) + (m_b1 * m_x1) + (m_b2 * m_x2) - (m_a1 * m_y1) - (m_a2 * m_y2);
        m_x2 = m_x1;
        m_x1 = x;
        m_y2 = m_y1;
        m_y1 = y;
        return (float)y;
    }

    /// <summary>
    /// Overwrites the array and continues from whatever history earlier calls left.
    /// </summary>
    public void Process(float[] samples)
    {
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] = Process(samples[i]);
        }
    }

    private static (double Cos, double Alpha) Shape(int sampleRate, double frequency, double q)
    {
        // Caps the frequency below half the sample rate, at 19845 Hz for 44100, where the formulas
        // still hold. A q of zero would divide by zero.
        double w = 2 * Math.PI * Math.Min(frequency, sampleRate * 0.45) / sampleRate;
        return (Math.Cos(w), Math.Sin(w) / (2 * q));
    }
}
