using System;

namespace AudioGen;

/// <summary>A mono buffer of samples that notes are added into; a looping track wraps what runs past its end back to its start.</summary>
internal sealed class Track
{
    public Track(int sampleRate, int length, bool wraps)
    {
        SampleRate = sampleRate;
        Samples = new float[length];
        Wraps = wraps;
    }

    public int SampleRate { get; }

    public float[] Samples { get; }

    public bool Wraps { get; }

    public int Length => Samples.Length;

    /// <summary>Adds <paramref name="sound"/> starting at <paramref name="startSeconds"/>, scaled by <paramref name="gain"/>.</summary>
    /// <remarks>The sound's last 20 ms fade out, so a note cut at the end of its buffer never clicks.</remarks>
    public void Add(float[] sound, double startSeconds, float gain = 1f)
    {
        int start = (int)Math.Round(startSeconds * SampleRate);
        int fade = Math.Min(sound.Length, SampleRate / 50);
        int fadeStart = sound.Length - fade;
        for (int i = 0; i < sound.Length; i++)
        {
            float fadeGain = i < fadeStart ? 1f : 0.5f * (1f + MathF.Cos(MathF.PI * (i - fadeStart + 1) / fade));
            int index = start + i;
            if (Wraps)
            {
                index %= Samples.Length;
            }
            else if (index >= Samples.Length)
            {
                break;
            }

            Samples[index] += sound[i] * gain * fadeGain;
        }
    }

    /// <summary>Adds another track sample by sample.</summary>
    public void Add(Track other, float gain = 1f)
    {
        if (other.Length != Length)
        {
            throw new ArgumentException("Tracks of different lengths cannot be mixed.", nameof(other));
        }

        for (int i = 0; i < Samples.Length; i++)
        {
            Samples[i] += other.Samples[i] * gain;
        }
    }

    /// <summary>Multiplies every sample by <paramref name="gainAt"/> of its time in seconds.</summary>
    public void Modulate(Func<double, float> gainAt)
    {
        for (int i = 0; i < Samples.Length; i++)
        {
            Samples[i] *= gainAt(i / (double)SampleRate);
        }
    }

    public Track Copy()
    {
        var copy = new Track(SampleRate, Length, Wraps);
        Array.Copy(Samples, copy.Samples, Length);
        return copy;
    }
}
