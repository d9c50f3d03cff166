using System;
using System.Globalization;
using System.IO;
using System.Text;

namespace Engine.Desktop;

/// <summary>
/// Where the window process's memory goes: what the game put on the GPU (textures, glyph atlases, the canvas), the
/// managed heap, and what the system counts as resident, with the part the renderer's own code and heap hold.
/// </summary>
/// <remarks>
/// Under a software renderer (a virtual screen, no graphics card) textures live in the process, so they count
/// towards its resident memory; with a hardware driver they live on the card. The resident figures are read from
/// the system's process files where it has them (Linux) and are zero elsewhere.
/// </remarks>
public readonly record struct MemoryAccount(
    long TextureBytes,
    long FontAtlasBytes,
    long CanvasBytes,
    long ManagedHeapBytes,
    long ManagedCommittedBytes,
    long ResidentBytes,
    long PeakResidentBytes,
    long RendererCodeBytes,
    long NativeHeapBytes)
{
    /// <summary>Reads the process's figures now, with the GPU sizes the caller knows.</summary>
    public static MemoryAccount Measure(long textureBytes, long fontAtlasBytes, long canvasBytes)
    {
        GCMemoryInfo gc = GC.GetGCMemoryInfo();
        (long resident, long peak) = ReadStatus();
        (long rendererCode, long nativeHeap) = ReadMappings();
        return new MemoryAccount(
            textureBytes, fontAtlasBytes, canvasBytes, gc.HeapSizeBytes, gc.TotalCommittedBytes, resident, peak, rendererCode, nativeHeap);
    }

    /// <summary>One line per figure, in MiB, for a person to read.</summary>
    public string Describe()
    {
        var text = new StringBuilder();
        Line(text, "peak resident", PeakResidentBytes);
        Line(text, "resident now", ResidentBytes);
        Line(text, "  textures (pictures)", TextureBytes);
        Line(text, "  glyph atlases", FontAtlasBytes);
        Line(text, "  canvas", CanvasBytes);
        Line(text, "  managed heap (live / committed)", ManagedHeapBytes, ManagedCommittedBytes);
        Line(text, "  renderer's code (GL driver and its compiler)", RendererCodeBytes);
        Line(text, "  C heap (decoders, GL driver, sound)", NativeHeapBytes);
        return text.ToString();
    }

    private static void Line(StringBuilder text, string what, long bytes, long? second = null)
    {
        text.Append(CultureInfo.InvariantCulture, $"memory: {what}: {Mib(bytes)}");
        if (second is long other)
        {
            text.Append(CultureInfo.InvariantCulture, $" / {Mib(other)}");
        }

        text.Append(" MiB\n");
    }

    private static string Mib(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.0", CultureInfo.InvariantCulture);

    private static (long Resident, long Peak) ReadStatus()
    {
        long resident = 0;
        long peak = 0;
        foreach (string line in ReadLines("/proc/self/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            {
                resident = Kilobytes(line);
            }
            else if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
            {
                peak = Kilobytes(line);
            }
        }

        return (resident, peak);
    }

    // The renderer's code: the GL driver's and its shader compiler's mapped pages; the C heap: the [heap] mapping.
    private static (long RendererCode, long NativeHeap) ReadMappings()
    {
        long rendererCode = 0;
        long nativeHeap = 0;
        string name = string.Empty;
        foreach (string line in ReadLines("/proc/self/smaps"))
        {
            if (line.Length > 0 && IsMappingHeader(line))
            {
                int path = line.IndexOf('/', StringComparison.Ordinal);
                int bracket = line.IndexOf('[', StringComparison.Ordinal);
                name = path >= 0 ? line[path..] : bracket >= 0 ? line[bracket..] : string.Empty;
            }
            else if (line.StartsWith("Rss:", StringComparison.Ordinal))
            {
                long bytes = Kilobytes(line);
                if (name.Contains("libLLVM", StringComparison.Ordinal) || name.Contains("/dri/", StringComparison.Ordinal) ||
                    name.Contains("libgallium", StringComparison.Ordinal))
                {
                    rendererCode += bytes;
                }
                else if (name == "[heap]")
                {
                    nativeHeap += bytes;
                }
            }
        }

        return (rendererCode, nativeHeap);
    }

    // A mapping's first line starts with its address range ("7f12a000-7f12b000 r-xp ...").
    private static bool IsMappingHeader(string line)
    {
        int dash = line.IndexOf('-', StringComparison.Ordinal);
        return dash > 0 && Uri.IsHexDigit(line[0]) && line.IndexOf(' ', StringComparison.Ordinal) > dash;
    }

    private static long Kilobytes(string line)
    {
        ReadOnlySpan<char> rest = line.AsSpan(line.IndexOf(':', StringComparison.Ordinal) + 1).Trim();
        int space = rest.IndexOf(' ');
        ReadOnlySpan<char> number = space < 0 ? rest : rest[..space];
        return long.TryParse(number, NumberStyles.Integer, CultureInfo.InvariantCulture, out long kilobytes) ? kilobytes * 1024 : 0;
    }

    private static string[] ReadLines(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllLines(path) : [];
        }
        catch (IOException)
        {
            return [];
        }
        catch (UnauthorizedAccessException)
        {
            return [];
        }
    }
}
