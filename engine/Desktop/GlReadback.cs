using System;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Reads rows of a frame buffer straight from OpenGL, which raylib only offers for a whole texture at once: a band
/// of rows needs a buffer of that band, not of the picture.
/// </summary>
/// <remarks>Window thread only, with the window open. Not available when the system's GL library cannot be found.</remarks>
internal static unsafe class GlReadback
{
    private const uint c_rgba = 0x1908;
    private const uint c_unsignedByte = 0x1401;

    private static readonly delegate* unmanaged<int, int, int, int, uint, uint, void*, void> s_readPixels = FindReadPixels();

    public static bool IsAvailable => s_readPixels != null;

    /// <summary>
    /// Copies <paramref name="rows"/> rows of <paramref name="width"/> RGBA pixels from row <paramref name="y"/> up (rows
    /// count from the bottom, as OpenGL stores them) of <paramref name="frameBuffer"/> into <paramref name="target"/>.
    /// </summary>
    public static void ReadRows(uint frameBuffer, int y, int width, int rows, Span<byte> target)
    {
        if (s_readPixels == null)
        {
            throw new InvalidOperationException("OpenGL's glReadPixels could not be found.");
        }

        if (target.Length < (long)width * rows * 4)
        {
            throw new ArgumentException($"{rows} rows of {width} pixels need {(long)width * rows * 4} bytes.", nameof(target));
        }

        Rlgl.EnableFramebuffer(frameBuffer);
        try
        {
            fixed (byte* pixels = target)
            {
                s_readPixels(0, y, width, rows, c_rgba, c_unsignedByte, pixels);
            }
        }
        finally
        {
            Rlgl.DisableFramebuffer();
        }
    }

    private static delegate* unmanaged<int, int, int, int, uint, uint, void*, void> FindReadPixels()
    {
        foreach (string name in LibraryNames())
        {
            if (NativeLibrary.TryLoad(name, out IntPtr library) && NativeLibrary.TryGetExport(library, "glReadPixels", out IntPtr address))
            {
                return (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)address;
            }
        }

        return null;
    }

    // The library the window's GL context comes from on each system (GL 1.0 entry points are exported by name).
    private static string[] LibraryNames()
    {
        if (OperatingSystem.IsWindows())
        {
            return ["opengl32.dll"];
        }

        if (OperatingSystem.IsMacOS())
        {
            return ["/System/Library/Frameworks/OpenGL.framework/OpenGL"];
        }

        return ["libGL.so.1", "libOpenGL.so.0", "libGL.so"];
    }
}
