using System;
using System.Buffers.Binary;
using System.Collections.Generic;
using System.IO;
using System.IO.Compression;
using System.Text;

namespace Engine.Tests.Assets;

/// <summary>Small files made in code: packs, PNG headers and Ogg Vorbis streams (WAV files: <see cref="TestFixtures.WavBytes"/>).</summary>
internal static class TestMedia
{
    private static readonly string s_root = Path.Combine(Path.GetTempPath(), $"engine-tests-{Environment.ProcessId}");

    static TestMedia()
    {
        AppDomain.CurrentDomain.ProcessExit += static (_, _) =>
        {
            try
            {
                Directory.Delete(s_root, recursive: true);
            }
            catch (IOException)
            {
                // A file still open at exit stays behind in the temp folder.
            }
        };
    }

    /// <summary>A new empty folder under this test run's temp folder, removed when the run ends.</summary>
    public static string NewFolder()
    {
        string path = Path.Combine(s_root, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }

    public static string WritePack(IReadOnlyDictionary<string, byte[]> entries)
    {
        string path = Path.Combine(NewFolder(), "test.bundle");
        using FileStream file = File.Create(path);
        using var zip = new ZipArchive(file, ZipArchiveMode.Create);
        foreach ((string name, byte[] bytes) in entries)
        {
            using Stream stream = zip.CreateEntry(name).Open();
            stream.Write(bytes);
        }

        return path;
    }

    public static byte[] Text(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>A PNG signature and IHDR chunk; enough for the engine, which does not decode.</summary>
    public static byte[] Png(int width, int height)
    {
        var bytes = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(bytes, 0);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(8), 13);
        "IHDR"u8.CopyTo(bytes.AsSpan(12));
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(16), (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(20), (uint)height);
        bytes[24] = 8;
        bytes[25] = 6;
        return bytes;
    }

    /// <summary>
    /// An Ogg Vorbis stream's structure: a page with the identification header, a middle page on which
    /// no packet ends (granule -1), and a last page with the stream's final granule position.
    /// </summary>
    public static byte[] Ogg(int frequency, int channels, long lastGranule)
    {
        var identification = new byte[30];
        identification[0] = 1;
        "vorbis"u8.CopyTo(identification.AsSpan(1));
        identification[11] = (byte)channels;
        BinaryPrimitives.WriteInt32LittleEndian(identification.AsSpan(12), frequency);
        identification[29] = 1;

        using var stream = new MemoryStream();
        WritePage(stream, 0x02, 0, 0, identification);
        WritePage(stream, 0x00, -1, 1, new byte[255]);
        WritePage(stream, 0x04, lastGranule, 2, new byte[40]);
        return stream.ToArray();
    }

    private static void WritePage(Stream stream, byte headerType, long granule, int sequence, byte[] packet)
    {
        var segments = new List<byte>();
        int left = packet.Length;
        while (left >= 255)
        {
            segments.Add(255);
            left -= 255;
        }

        segments.Add((byte)left);
        var header = new byte[27];
        "OggS"u8.CopyTo(header);
        header[5] = headerType;
        BinaryPrimitives.WriteInt64LittleEndian(header.AsSpan(6), granule);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(14), 0x1234);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(18), sequence);
        header[26] = (byte)segments.Count;
        stream.Write(header);
        stream.Write(segments.ToArray());
        stream.Write(packet);
    }
}
