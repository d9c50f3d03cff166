using System;
using System.Buffers.Binary;
using System.IO;
using System.IO.Compression;

namespace Engine.Desktop;

/// <summary>
/// Writes RGBA pixels as a PNG file one row at a time: the rows are filtered into a scratch row and compressed
/// straight into the file, so writing a picture costs a few rows of memory on top of its pixels (an encoder that
/// builds the whole file in memory first needs about twice the picture again).
/// </summary>
internal sealed class PngWriter : IDisposable
{
    private const int c_chunkBytes = 64 * 1024;
    private static readonly uint[] s_crcTable = MakeCrcTable();
    private readonly Stream m_output;
    private readonly ChunkStream m_data;
    private readonly ZLibStream m_zlib;
    private readonly byte[] m_filtered;
    private readonly byte[] m_above;
    private readonly int m_height;
    private int m_rows;
    private bool m_isFinished;

    /// <summary>Starts a <paramref name="width"/> x <paramref name="height"/> picture in <paramref name="output"/>; its rows follow, top first.</summary>
    public PngWriter(Stream output, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        m_output = output;
        m_height = height;
        int rowBytes = checked(width * 4);
        output.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8; // bits per channel
        header[9] = 6; // red, green, blue and alpha
        header[10] = 0; // deflate
        header[11] = 0; // the five standard row filters
        header[12] = 0; // not interlaced
        WriteChunk(output, "IHDR"u8, header);
        m_data = new ChunkStream(output);
        m_zlib = new ZLibStream(m_data, CompressionLevel.Optimal, leaveOpen: true);
        m_filtered = new byte[rowBytes + 1];
        m_above = new byte[rowBytes];
    }

    /// <summary>The bytes of one row: four a pixel.</summary>
    public int RowBytes => m_above.Length;

    /// <summary>
    /// Writes <paramref name="pixels"/> (<paramref name="width"/> x <paramref name="height"/>, rows top first) to
    /// <paramref name="output"/>; <paramref name="bottomUp"/> takes the rows in the opposite order, as OpenGL returns them.
    /// </summary>
    public static void Write(Stream output, ReadOnlySpan<byte> pixels, int width, int height, bool bottomUp = false)
    {
        if (width > 0 && height > 0 && pixels.Length < (long)width * 4 * height)
        {
            throw new ArgumentException($"{width} x {height} pixels need {(long)width * 4 * height} bytes, not {pixels.Length}.", nameof(pixels));
        }

        using var writer = new PngWriter(output, width, height);
        int rowBytes = writer.RowBytes;
        for (int y = 0; y < height; y++)
        {
            int row = bottomUp ? height - 1 - y : y;
            writer.WriteRow(pixels.Slice(row * rowBytes, rowBytes));
        }

        writer.Finish();
    }

    /// <summary>Adds the next row down.</summary>
    public void WriteRow(ReadOnlySpan<byte> row)
    {
        ObjectDisposedException.ThrowIf(m_isFinished, this);
        if (row.Length != RowBytes)
        {
            throw new ArgumentException($"A row holds {RowBytes} bytes, not {row.Length}.", nameof(row));
        }

        if (m_rows == m_height)
        {
            throw new InvalidOperationException($"The picture has all its {m_height} rows.");
        }

        // Filter "up": each byte less the one above it (the first row has zeros above).
        m_filtered[0] = 2;
        Span<byte> target = m_filtered.AsSpan(1);
        for (int i = 0; i < row.Length; i++)
        {
            target[i] = (byte)(row[i] - m_above[i]);
        }

        m_zlib.Write(m_filtered);
        row.CopyTo(m_above);
        m_rows++;
    }

    /// <summary>Ends the picture once every row is written.</summary>
    public void Finish()
    {
        if (m_rows != m_height)
        {
            throw new InvalidOperationException($"The picture has {m_rows} of its {m_height} rows.");
        }

        m_zlib.Dispose();
        m_data.Dispose();
        WriteChunk(m_output, "IEND"u8, []);
        m_isFinished = true;
    }

    /// <summary>Releases the compressor; a picture not finished is left incomplete.</summary>
    public void Dispose()
    {
        m_isFinished = true;
        m_zlib.Dispose();
    }

    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        output.Write(number);
        output.Write(type);
        output.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(number, ~Crc(Crc(uint.MaxValue, type), data));
        output.Write(number);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (byte value in bytes)
        {
            crc = s_crcTable[(crc ^ value) & 0xFF] ^ (crc >> 8);
        }

        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }

    /// <summary>Cuts the compressed bytes into image data chunks of a bounded size as they come.</summary>
    private sealed class ChunkStream(Stream output) : Stream
    {
        private readonly byte[] m_buffer = new byte[c_chunkBytes];
        private int m_count;

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            while (!buffer.IsEmpty)
            {
                int taken = Math.Min(buffer.Length, m_buffer.Length - m_count);
                buffer[..taken].CopyTo(m_buffer.AsSpan(m_count));
                m_count += taken;
                buffer = buffer[taken..];
                if (m_count == m_buffer.Length)
                {
                    Flush();
                }
            }
        }

        public override void Flush()
        {
            if (m_count > 0)
            {
                WriteChunk(output, "IDAT"u8, m_buffer.AsSpan(0, m_count));
                m_count = 0;
            }
        }

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                Flush();
            }

            base.Dispose(disposing);
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
