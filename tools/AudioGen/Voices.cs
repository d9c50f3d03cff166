using System;

namespace AudioGen;

/// <summary>The instruments: each renders one note as a mono buffer, its release tail included.</summary>
internal static class Voices
{
    private const double c_twoPi = 2 * Math.PI;

    /// <summary>The frequency of a MIDI note number (69 = 440 Hz).</summary>
    public static double Hz(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>A tine piano: a 1:1 FM pair whose brightness falls after the strike, plus a short bell partial.</summary>
    public static float[] ElectricPiano(int sampleRate, double frequency, double duration, float velocity)
    {
        const double release = 0.25;
        var output = new float[(int)((duration + release) * sampleRate)];
        for (int i = 0; i < output.Length; i++)
        {
            double t = i / (double)sampleRate;
            double index = (0.2 + (1.6 * velocity * Math.Exp(-t / 0.25))) * Math.Exp(-t / 2.5);
            double modulator = Math.Sin(c_twoPi * frequency * t);
            double body = Math.Sin((c_twoPi * frequency * t) + (index * modulator));
            double tine = 0.12 * velocity * Math.Sin(c_twoPi * frequency * 7.0 * t) * Math.Exp(-t / 0.04);
            double amplitude = Attack(t, 0.004) * Math.Exp(-t / 1.6) * Release(t, duration, release);
            output[i] = (float)((body + tine) * amplitude * velocity);
        }

        return output;
    }

    /// <summary>A vibraphone bar: partials at 1, 4 and 10 times the note, the higher ones dying first, and a soft mallet.</summary>
    public static float[] Vibraphone(int sampleRate, double frequency, double duration, float velocity)
    {
        const double release = 0.4;
        var output = new float[(int)((duration + release) * sampleRate)];
        for (int i = 0; i < output.Length; i++)
        {
            double t = i / (double)sampleRate;
            double tone = Math.Sin(c_twoPi * frequency * t) * Math.Exp(-t / 1.8)
                + (0.22 * Math.Sin(c_twoPi * frequency * 3.98 * t) * Math.Exp(-t / 0.35))
                + (0.06 * Math.Sin(c_twoPi * frequency * 9.9 * t) * Math.Exp(-t / 0.07));
            double amplitude = Attack(t, 0.002) * Release(t, duration, release);
            output[i] = (float)(tone * amplitude * velocity);
        }

        return output;
    }

    /// <summary>A round plucked bass: a few harmonics, darkening as the note rings.</summary>
    public static float[] Bass(int sampleRate, double frequency, double duration, float velocity)
    {
        const double release = 0.08;
        var output = new float[(int)((duration + release) * sampleRate)];
        for (int i = 0; i < output.Length; i++)
        {
            double t = i / (double)sampleRate;
            double phase = c_twoPi * frequency * t;
            double tone = Math.Sin(phase) + (0.35 * Math.Sin(2 * phase) * Math.Exp(-t / 0.2)) + (0.12 * Math.Sin(3 * phase) * Math.Exp(-t / 0.1));
            double amplitude = Attack(t, 0.006) * (0.35 + (0.65 * Math.Exp(-t / 0.5))) * Release(t, duration, release);
            output[i] = (float)(tone * amplitude * velocity);
        }

        return output;
    }

    /// <summary>A soft kick: a sine falling from 110 to 45 Hz.</summary>
    public static float[] Kick(int sampleRate, float velocity)
    {
        var output = new float[(int)(0.35 * sampleRate)];
        double phase = 0;
        for (int i = 0; i < output.Length; i++)
        {
            double t = i / (double)sampleRate;
            double frequency = 45 + (65 * Math.Exp(-t / 0.03));
            phase += c_twoPi * frequency / sampleRate;
            output[i] = (float)(Math.Sin(phase) * Math.Exp(-t / 0.12) * Attack(t, 0.002) * velocity);
        }

        return output;
    }

    /// <summary>A shaker or closed hat: high-passed noise with a short decay.</summary>
    public static float[] Shaker(int sampleRate, Random random, float velocity, double decay)
    {
        var output = new float[(int)((decay * 6) * sampleRate)];
        Biquad filter = Biquad.HighPass(sampleRate, 6500, 0.8);
        for (int i = 0; i < output.Length; i++)
        {
            double t = i / (double)sampleRate;
            float noise = (float)((random.NextDouble() * 2) - 1);
            output[i] = filter.Process(noise) * (float)(Attack(t, 0.003) * Math.Exp(-t / decay) * velocity);
        }

        return output;
    }

    /// <summary>A rim click: a knock of tone and a band of noise.</summary>
    public static float[] Rim(int sampleRate, Random random, float velocity)
    {
        var output = new float[(int)(0.12 * sampleRate)];
        Biquad filter = Biquad.BandPass(sampleRate, 1900, 3);
        for (int i = 0; i < output.Length; i++)
        {
            double t = i / (double)sampleRate;
            float noise = (float)((random.NextDouble() * 2) - 1);
            double knock = Math.Sin(c_twoPi * 820 * t) * Math.Exp(-t / 0.012);
            output[i] = (float)(((filter.Process(noise) * 1.5) + (0.6 * knock)) * Math.Exp(-t / 0.02) * velocity);
        }

        return output;
    }

    /// <summary>A brass voice: a band-limited saw whose upper harmonics open at the attack, two voices a little apart, vibrato once held.</summary>
    public static float[] Brass(int sampleRate, double frequency, double duration, float velocity)
    {
        const double release = 0.18;
        var output = new float[(int)((duration + release) * sampleRate)];
        int harmonics = Math.Max(1, (int)(sampleRate * 0.45 / frequency));
        double phaseA = 0;
        double phaseB = 0;
        for (int i = 0; i < output.Length; i++)
        {
            double t = i / (double)sampleRate;
            double vibrato = 1 + (0.004 * Math.Sin(c_twoPi * 5.5 * t) * Math.Clamp((t - 0.25) / 0.3, 0, 1));
            phaseA += c_twoPi * frequency * vibrato / sampleRate;
            phaseB += c_twoPi * frequency * 1.004 * vibrato / sampleRate;
            double brightness = 2.5 + (6 * (1 - Math.Exp(-t / 0.03)) * Math.Exp(-t / 0.25)) + (2.5 * (1 - Math.Exp(-t / 0.03)));
            double sum = 0;
            for (int k = 1; k <= harmonics; k++)
            {
                double weight = Math.Exp(-k / brightness) / k;
                sum += weight * (Math.Sin(k * phaseA) + Math.Sin(k * phaseB));
            }

            double amplitude = Attack(t, 0.025) * (0.8 + (0.2 * Math.Exp(-t / 0.15))) * Release(t, duration, release);
            output[i] = (float)(sum * 0.5 * amplitude * velocity);
        }

        return output;
    }

    /// <summary>A struck metal: inharmonic partials, each with its own level and decay, and a click of noise.</summary>
    public static float[] Metal(int sampleRate, Random random, double frequency, double[] ratios, double[] levels, double[] decays, double length, float velocity)
    {
        var output = new float[(int)(length * sampleRate)];
        Biquad click = Biquad.HighPass(sampleRate, 5000, 0.7);
        for (int i = 0; i < output.Length; i++)
        {
            double t = i / (double)sampleRate;
            double sum = 0;
            for (int p = 0; p < ratios.Length; p++)
            {
                double partial = frequency * ratios[p];
                if (partial < sampleRate * 0.45)
                {
                    sum += levels[p] * Math.Sin(c_twoPi * partial * t) * Math.Exp(-t / decays[p]);
                }
            }

            float noise = click.Process((float)((random.NextDouble() * 2) - 1));
            sum += 0.5 * noise * Math.Exp(-t / 0.003);
            output[i] = (float)(sum * Attack(t, 0.0005) * velocity);
        }

        return output;
    }

    /// <summary>An FM bell: an inharmonic modulator whose index falls with the ring.</summary>
    public static float[] Bell(int sampleRate, double frequency, double ratio, double index, double decay, double length, float velocity)
    {
        var output = new float[(int)(length * sampleRate)];
        for (int i = 0; i < output.Length; i++)
        {
            double t = i / (double)sampleRate;
            double modulation = index * Math.Exp(-t / (decay * 0.5)) * Math.Sin(c_twoPi * frequency * ratio * t);
            output[i] = (float)(Math.Sin((c_twoPi * frequency * t) + modulation) * Math.Exp(-t / decay) * Attack(t, 0.001) * velocity);
        }

        return output;
    }

    /// <summary>A band-limited square with softened upper harmonics, for the bright blips.</summary>
    public static float[] Blip(int sampleRate, double frequency, double duration, double decay, float velocity)
    {
        var output = new float[(int)(duration * sampleRate)];
        int harmonics = Math.Max(1, (int)(sampleRate * 0.45 / frequency));
        for (int i = 0; i < output.Length; i++)
        {
            double t = i / (double)sampleRate;
            double phase = c_twoPi * frequency * t;
            double sum = 0;
            for (int k = 1; k <= harmonics; k += 2)
            {
                sum += Math.Sin(k * phase) / Math.Pow(k, 1.4);
            }

            output[i] = (float)(sum * Attack(t, 0.001) * Math.Exp(-t / decay) * Release(t, duration - 0.01, 0.01) * velocity);
        }

        return output;
    }

    /// <summary>A slow-breathing pad of sines, for the shimmer under the chest.</summary>
    public static float[] Pad(int sampleRate, double[] frequencies, double duration, double attack, float velocity)
    {
        var output = new float[(int)(duration * sampleRate)];
        for (int i = 0; i < output.Length; i++)
        {
            double t = i / (double)sampleRate;
            double sum = 0;
            foreach (double f in frequencies)
            {
                sum += Math.Sin(c_twoPi * f * t) + (0.3 * Math.Sin(c_twoPi * f * 2.003 * t));
            }

            double amplitude = Math.Min(1, t / attack) * Release(t, duration - 0.4, 0.4);
            output[i] = (float)(sum / frequencies.Length * amplitude * velocity);
        }

        return output;
    }

    /// <summary>A linear rise from 0 to 1 over <paramref name="attack"/> seconds.</summary>
    public static double Attack(double t, double attack) => t >= attack ? 1 : t / attack;

    /// <summary>1 until <paramref name="noteOff"/>, then a smooth fall to 0 over <paramref name="release"/> seconds.</summary>
    public static double Release(double t, double noteOff, double release)
    {
        if (t <= noteOff)
        {
            return 1;
        }

        double x = (t - noteOff) / release;
        return x >= 1 ? 0 : 0.5 * (1 + Math.Cos(Math.PI * x));
    }
}
