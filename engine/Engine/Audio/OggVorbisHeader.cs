/*
 * Reads the channel count, sample rate and length of an Ogg Vorbis stream from its page headers,
 * throwing InvalidDataException when a check fails. Read parses the identification header in the
 * first page, then walks the pages from byte 0 to the end, keeping the newest granule position.
 * DataStart gives it each page's data offset and data length, whose sum is where the next page
 * must begin. The caller has to pass the whole stream, since a page that is cut short throws.
 */
using System;
using System.Buffers.Binary;
using System.IO;

namespace Engine.Audio;

/// <summary>
/// The layout of an Ogg Vorbis stream: channels and rate from the identification header, the length
/// from the granule position (samples) of the stream's last page. Nothing is decoded.
/// </summary>
internal readonly record struct OggVorbisHeader(int Channels, int Frequency, long Samples)
{
    private const int PageHeaderSize = 27;

    internal static OggVorbisHeader Read(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < PageHeaderSize || !bytes[..4].SequenceEqual("OggS"u8))
        {
            throw new InvalidDataException("not an Ogg file (no OggS page)");
        }

        uint serial = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(14, 4));
        int firstData = DataStart(bytes, 0, out _);

        // Identification header: packet type 1, "vorbis", version (4), channels (1), rate (4).
        if (firstData + 16 > bytes.Length || bytes[firstData] != 1 || !bytes.Slice(firstData + 1, 6).SequenceEqual("vorbis"u8))
        {
            throw new InvalidDataException("the Ogg stream is not Vorbis (no identification header)");
        }

        int channels = bytes[firstData + 11];
        // A rate above int.MaxValue turns negative in this cast, so the check below rejects it
        // along with zero.
        int frequency = (int)BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(firstData + 12, 4));
        if (channels == 0 || frequency <= 0)
        {
            throw new InvalidDataException($"the Vorbis header gives {channels} channels at {frequency} Hz");
        }

        // Stays -1 when no page qualifies, which the final Math.Max turns into a length of 0
        // samples.
        long granule = -1;
        int offset = 0;
        while (offset < bytes.Length)
        {
            if (offset + PageHeaderSize > bytes.Length || !bytes.Slice(offset, 4).SequenceEqual("OggS"u8))
            {
                throw new InvalidDataException($"the Ogg stream is broken at byte {offset}");
            }

            int dataStart = DataStart(bytes, offset, out int dataLength);
            if (dataStart + dataLength > bytes.Length)
            {
                throw new InvalidDataException($"the Ogg stream is cut off in the page at byte {offset}");
            }

            long pageGranule = BinaryPrimitives.ReadInt64LittleEndian(bytes.Slice(offset + 6, 8));
            uint pageSerial = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(offset + 14, 4));

            // -1 marks a page on which no packet ends; other logical streams are not ours.
            if (pageSerial == serial && pageGranule >= 0)
            {
                granule = pageGranule;
            }

            // Even a page without data moves the offset by at least its 27 header bytes, so the
            // loop ends.
            offset = dataStart + dataLength;
        }

        return new OggVorbisHeader(channels, frequency, Math.Max(0, granule));
    }

    /// <summary>
    /// The caller must have checked that the 27 header bytes fit; only the segment table is checked
    /// here, not the data. With one segment of 30 bytes at page 0, the table is at 27, the data
    /// starts at 28 and the next page at 58.
    /// </summary>
    private static int DataStart(ReadOnlySpan<byte> bytes, int page, out int dataLength)
    {
        int segments = bytes[page + 26];
        int table = page + PageHeaderSize;
        if (table + segments > bytes.Length)
        {
            throw new InvalidDataException($"the Ogg page at byte {page} is cut off");
        }

        dataLength = 0;
        for (int i = 0; i < segments; i++)
        {
            dataLength += bytes[table + i];
        }

        return table + segments;
    }
}
