/*
 * Turns float channels into a WAV file in one pass: the header sizes are computed up front from
 * the first channel's length, then the samples follow interleaved, one frame at a time.
 */
using System;
using System.IO;

namespace AudioGen;

/// <summary>Writes 16-bit PCM RIFF WAVE files, with triangular dither.</summary>
internal static class WavFile
{
    public static void Write(string path, float[][] channels, int sampleRate, int seed)
    {
        int channelCount = channels.Length;
        int frames = channels[0].Length;
        int dataBytes = frames * channelCount * 2;
        var random = new Random(seed);
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write);
        using var writer = new BinaryWriter(stream);
        writer.Write("RIFF"u8);
        // Bytes after this field: 36 of header plus the samples, so 100 stereo frames give 436.
        writer.Write(36 + dataBytes);
        writer.Write("WAVE"u8);
        writer.Write("fmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)channelCount);
        writer.Write(sampleRate);
        writer.Write(sampleRate * channelCount * 2);
        writer.Write((short)(channelCount * 2));
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(dataBytes);
        for (int i = 0; i < frames; i++)
        {
            for (int c = 0; c < channelCount; c++)
            {
                // The difference of two uniform draws lies between -1 and 1 and peaks at 0.
                double dither = random.NextDouble() - random.NextDouble();
                double value = Math.Round((channels[c][i] * 32767.0) + dither);
                // A full-scale 1.0 plus dither can round to 32768, which would not fit a short.
                writer.Write((short)Math.Clamp(value, -32768, 32767));
            }
        }
    }
}
