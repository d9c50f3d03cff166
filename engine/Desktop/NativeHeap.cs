using System;
using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Keeps the C heap that raylib, the GL driver and the sound decoders share from holding on to memory the game
/// has given back.
/// </summary>
/// <remarks>
/// Pictures are decoded into blocks of megabytes that live only until their upload. The GNU C library raises its
/// threshold for handing big blocks straight to the system each time one is freed, so after the first picture every
/// later one of that size comes from the heap, which then never shrinks: fixing the threshold sends such blocks back
/// to the system when they are freed. Elsewhere (another C library, another system) this does nothing.
/// </remarks>
internal static partial class NativeHeap
{
    private const int c_mmapThreshold = -3;
    private const int c_largeBlockBytes = 256 * 1024;

    private static bool s_isAvailable = OperatingSystem.IsLinux();

    /// <summary>Blocks of a quarter megabyte or more go back to the system when freed.</summary>
    public static void ReturnLargeBlocks()
    {
        Call(static () => _ = SetOption(c_mmapThreshold, c_largeBlockBytes));
    }

    /// <summary>Gives the free memory at the heap's top and in its free pages back to the system.</summary>
    public static void Trim()
    {
        Call(static () => _ = TrimHeap(0));
    }

    private static void Call(Action call)
    {
        if (!s_isAvailable)
        {
            return;
        }

        try
        {
            call();
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException)
        {
            s_isAvailable = false;
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int SetOption(int option, int value);

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int TrimHeap(nuint pad);
}
