using System;
using System.Buffers.Binary;
using System.IO;

namespace Engine.Audio;

/// <summary>The layout of a RIFF WAVE file, read from its "fmt " and "data" chunks.</summary>
internal readonly record struct WavHeader(int Channels, int Frequency, long Samples)
{
    private const ushort PcmTag = 1;
    private const ushort FloatTag = 3;
    private const ushort ExtensibleTag = 0xFFFE;

    internal static WavHeader Read(ReadOnlySpan<byte> bytes) => Read(bytes, bytes.Length)!.Value;

    /// <summary>
    /// The layout from the file's first bytes, <paramref name="bytes"/>, of a file <paramref name="fileLength"/> bytes
    /// long; null when its data chunk starts past them (the whole file is then needed).
    /// </summary>
    internal static WavHeader? Read(ReadOnlySpan<byte> bytes, long fileLength)
    {
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException("not a WAV file (no RIFF/WAVE header)");
        }

        int channels = 0;
        int frequency = 0;
        int blockAlign = 0;
        long dataSize = -1;
        // A chunk's size is outside data: the next offset is kept in a long so that no size can wrap it around.
        long offset = 12;
        while (offset + 8 <= bytes.Length)
        {
            ReadOnlySpan<byte> id = bytes.Slice((int)offset, 4);
            long size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice((int)offset + 4, 4));
            int body = (int)offset + 8;
            long available = fileLength - body;
            if (id.SequenceEqual("fmt "u8))
            {
                if (bytes.Length < body + Math.Min(size, available) && bytes.Length < fileLength)
                {
                    return null;
                }

                available = Math.Min(available, bytes.Length - body);
                if (size < 16 || available < 16)
                {
                    throw new InvalidDataException("the WAV format chunk is too short");
                }

                ReadOnlySpan<byte> fmt = bytes.Slice(body, (int)Math.Min(size, available));
                ushort tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                frequency = (int)BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
                int bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                if (tag == ExtensibleTag && fmt.Length >= 26)
                {
                    tag = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
                }

                bool supported = (tag == PcmTag && bits is 8 or 16 or 24 or 32) || (tag == FloatTag && bits is 32 or 64);
                if (!supported)
                {
                    throw new InvalidDataException($"WAV encoding {tag} with {bits} bits per sample is not supported (PCM 8/16/24/32-bit or float)");
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                // A writer that streamed may leave the size too large: count what is there.
                dataSize = Math.Min(size, available);
                break;
            }

            offset = body + size + (size & 1);
        }

        if (dataSize < 0 && bytes.Length < fileLength)
        {
            return null;
        }

        if (channels <= 0 || frequency <= 0 || blockAlign <= 0)
        {
            throw new InvalidDataException("the WAV file has no valid format chunk before its data");
        }

        if (dataSize < 0)
        {
            throw new InvalidDataException("the WAV file has no data chunk");
        }

        return new WavHeader(channels, frequency, dataSize / blockAlign);
    }
}
