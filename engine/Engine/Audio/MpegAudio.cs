using System;
using System.Buffers.Binary;
using System.IO;
using NLayer;

namespace Engine.Audio;

/// <summary>MPEG audio (MP3) through the managed decoder: recognised by its first bytes, decoded to a 16-bit PCM WAV.</summary>
internal static class MpegAudio
{
    /// <summary>
    /// The largest decoded sound, in bytes of PCM: about eleven minutes of stereo at 48 kHz. Decoding holds up to three
    /// times this at its peak (the growing buffer and the finished copy), so a damaged file claiming hours of sound
    /// is refused before it can exhaust memory.
    /// </summary>
    private const long c_maxPcmBytes = 128L * 1024 * 1024;

    /// <summary>An ID3 tag, or an MPEG frame header (eleven set sync bits, a valid version and layer).</summary>
    public static bool LooksLikeMpeg(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith("ID3"u8))
        {
            return true;
        }

        return bytes.Length >= 2 && bytes[0] == 0xFF && (bytes[1] & 0xE0) == 0xE0 && (bytes[1] & 0x18) != 0x08 && (bytes[1] & 0x06) != 0;
    }

    /// <exception cref="InvalidDataException">No MPEG audio frame could be decoded, or the decoder refused the data.</exception>
    public static byte[] DecodeToWav(string name, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        try
        {
            return Decode(name, bytes);
        }
        catch (Exception exception) when (exception is not InvalidDataException and not OutOfMemoryException)
        {
            // The decoder is outside code: whatever it throws on damaged data is the file's fault.
            throw new InvalidDataException($"Clip '{name}': the MPEG audio cannot be decoded ({exception.Message})", exception);
        }
    }

    private static byte[] Decode(string name, byte[] bytes)
    {
        using var file = new MpegFile(new MemoryStream(bytes, writable: false));
        int channels = file.Channels;
        int rate = file.SampleRate;
        if (channels is < 1 or > 2 || rate <= 0)
        {
            throw new InvalidDataException($"Clip '{name}' holds no MPEG audio frame ({channels} channels at {rate} Hz)");
        }

        using var pcm = new MemoryStream();
        pcm.Write(new byte[44]);
        var samples = new float[4096 * channels];
        Span<byte> frame = stackalloc byte[2];
        int read;
        while ((read = file.ReadSamples(samples, 0, samples.Length)) > 0)
        {
            if (pcm.Length + (read * 2L) > c_maxPcmBytes)
            {
                throw new InvalidDataException($"Clip '{name}' decodes to more than {c_maxPcmBytes / (1024 * 1024)} MiB of sound");
            }

            for (int i = 0; i < read; i++)
            {
                float sample = Math.Clamp(samples[i], -1f, 1f);
                BinaryPrimitives.WriteInt16LittleEndian(frame, (short)MathF.Round(sample * short.MaxValue));
                pcm.Write(frame);
            }
        }

        if (pcm.Length == 44)
        {
            throw new InvalidDataException($"Clip '{name}' holds no MPEG audio frame that decodes");
        }

        byte[] wav = pcm.ToArray();
        WriteHeader(wav, channels, rate);
        return wav;
    }

    private static void WriteHeader(Span<byte> wav, int channels, int rate)
    {
        int data = wav.Length - 44;
        "RIFF"u8.CopyTo(wav);
        BinaryPrimitives.WriteInt32LittleEndian(wav[4..], wav.Length - 8);
        "WAVEfmt "u8.CopyTo(wav[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(wav[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(wav[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(wav[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(wav[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(wav[28..], rate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(wav[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(wav[34..], 16);
        "data"u8.CopyTo(wav[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(wav[40..], data);
    }
}
