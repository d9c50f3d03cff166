using System;
using System.Buffers.Binary;
using System.IO;

namespace TestFixtures;

/// <summary>WAV files made in code for the audio tests of every layer.</summary>
internal static class WavBytes
{
    /// <summary>A WAV file holding <paramref name="data"/>; <paramref name="formatTag"/> 1 is PCM, 3 IEEE float.</summary>
    public static byte[] Build(int frequency, int channels, int bitsPerSample, ReadOnlySpan<byte> data, ushort formatTag = 1, bool withListChunk = false)
    {
        int blockAlign = channels * bitsPerSample / 8;
        using var stream = new MemoryStream();
        using var writer = new BinaryWriter(stream);
        writer.Write("RIFF"u8);
        writer.Write(0);
        writer.Write("WAVE"u8);
        writer.Write("fmt "u8);
        writer.Write(16);
        writer.Write(formatTag);
        writer.Write((ushort)channels);
        writer.Write(frequency);
        writer.Write(frequency * blockAlign);
        writer.Write((ushort)blockAlign);
        writer.Write((ushort)bitsPerSample);
        if (withListChunk)
        {
            // An odd-sized chunk before the data, padded to an even size.
            writer.Write("LIST"u8);
            writer.Write(3);
            writer.Write(new byte[4]);
        }

        writer.Write("data"u8);
        writer.Write(data.Length);
        writer.Write(data);
        writer.Flush();
        byte[] bytes = stream.ToArray();
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    /// <summary>A WAV file of <paramref name="frames"/> frames of silence.</summary>
    public static byte[] Silence(int frequency, int channels, int bitsPerSample, int frames, ushort formatTag = 1, bool withListChunk = false) =>
        Build(frequency, channels, bitsPerSample, new byte[frames * channels * bitsPerSample / 8], formatTag, withListChunk);

    /// <summary>A mono 16-bit WAV file of a sine tone at half the full level.</summary>
    public static byte[] Tone(float seconds, int frequency, int rate = 44100)
    {
        int samples = (int)(seconds * rate);
        var data = new byte[samples * 2];
        for (int i = 0; i < samples; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), (short)(16000 * Math.Sin(2 * Math.PI * frequency * i / rate)));
        }

        return Build(rate, 1, 16, data);
    }
}
