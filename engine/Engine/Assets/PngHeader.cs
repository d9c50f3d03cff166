using System;
using System.Buffers.Binary;
using System.IO;

namespace Engine.Assets;

/// <summary>Reads a PNG's size from its header, without decoding the picture.</summary>
internal static class PngHeader
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The bytes <see cref="ReadSize"/> reads: the signature and the start of the first chunk.</summary>
    internal const int Length = 24;

    internal static (int Width, int Height) ReadSize(ReadOnlySpan<byte> bytes)
    {
        // Signature, then the IHDR chunk: length, type, width, height (big-endian).
        if (bytes.Length < Length || !bytes[..8].SequenceEqual(Signature))
        {
            throw new InvalidDataException("not a PNG picture (bad signature)");
        }

        if (!bytes.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            throw new InvalidDataException("not a PNG picture (no IHDR chunk first)");
        }

        uint width = BinaryPrimitives.ReadUInt32BigEndian(bytes.Slice(16, 4));
        uint height = BinaryPrimitives.ReadUInt32BigEndian(bytes.Slice(20, 4));
        if (width == 0 || height == 0 || width > int.MaxValue || height > int.MaxValue)
        {
            throw new InvalidDataException($"the PNG size {width} x {height} is not valid");
        }

        return ((int)width, (int)height);
    }
}
