using System;

namespace AudioGen;

/// <summary>Brings a finished sound to its loudness: a gain towards a target RMS, then a look-ahead limiter under a peak ceiling.</summary>
internal static class Mastering
{
    /// <summary>Peak ceiling: −1.5 dBFS, so encoding and resampling stay below −1 dBFS.</summary>
    public const float Ceiling = 0.841f;

    /// <summary>The most the limiter may take off a peak before the target is given up: 6 dB.</summary>
    private const float c_maxReduction = 2f;

    public static float Rms(float[][] channels)
    {
        double sum = 0;
        long count = 0;
        foreach (float[] channel in channels)
        {
            foreach (float x in channel)
            {
                sum += x * x;
            }

            count += channel.Length;
        }

        return count == 0 ? 0f : (float)Math.Sqrt(sum / count);
    }

    public static float Peak(float[][] channels)
    {
        float peak = 0f;
        foreach (float[] channel in channels)
        {
            foreach (float x in channel)
            {
                peak = Math.Max(peak, Math.Abs(x));
            }
        }

        return peak;
    }

    /// <summary>Scales towards <paramref name="targetRmsDb"/> (never past 6 dB of limiting) and limits the peaks; a looping sound is limited around its seam.</summary>
    public static void Master(float[][] channels, int sampleRate, float targetRmsDb, bool loops)
    {
        float rms = Rms(channels);
        float peak = Peak(channels);
        if (rms <= 0f)
        {
            return;
        }

        float gain = MathF.Pow(10f, targetRmsDb / 20f) / rms;
        gain = Math.Min(gain, Ceiling * c_maxReduction / peak);
        foreach (float[] channel in channels)
        {
            for (int i = 0; i < channel.Length; i++)
            {
                channel[i] *= gain;
            }
        }

        Limit(channels, sampleRate, loops);
    }

    /// <summary>A linked stereo limiter: the gain falls before a peak arrives (2 ms ahead) and recovers over 60 ms.</summary>
    private static void Limit(float[][] channels, int sampleRate, bool loops)
    {
        int length = channels[0].Length;
        int lookAhead = Math.Max(1, sampleRate / 500);
        var wanted = new float[length];
        for (int i = 0; i < length; i++)
        {
            float level = 0f;
            foreach (float[] channel in channels)
            {
                level = Math.Max(level, Math.Abs(channel[i]));
            }

            wanted[i] = level > Ceiling ? Ceiling / level : 1f;
        }

        // Each sample takes the lowest gain wanted within the look-ahead window, then the gain recovers slowly.
        var gains = new float[length];
        float release = MathF.Exp(-1f / (0.06f * sampleRate));
        float current = 1f;
        int passes = loops ? 2 : 1;
        for (int pass = 0; pass < passes; pass++)
        {
            for (int i = 0; i < length; i++)
            {
                float target = 1f;
                for (int k = 0; k <= lookAhead; k++)
                {
                    int j = i + k;
                    if (j >= length)
                    {
                        if (!loops)
                        {
                            break;
                        }

                        j -= length;
                    }

                    target = Math.Min(target, wanted[j]);
                }

                current = target < current ? target : target + ((current - target) * release);
                gains[i] = current;
            }
        }

        foreach (float[] channel in channels)
        {
            for (int i = 0; i < length; i++)
            {
                channel[i] *= gains[i];
            }
        }
    }
}
