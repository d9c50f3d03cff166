using System;
using System.Runtime.InteropServices;

namespace Desktop.Tests;

/// <summary>Presses real keys on the X server through its test extension, as a player's keyboard would.</summary>
public sealed class XKeyboard : IDisposable
{
    public const ulong EscapeKeysym = 0xff1b;
    private readonly IntPtr m_display;

    public XKeyboard()
    {
        m_display = XOpenDisplay(IntPtr.Zero);
        if (m_display == IntPtr.Zero)
        {
            throw new InvalidOperationException("The X display named by DISPLAY could not be opened.");
        }
    }

    /// <summary>Moves the pointer to a screen pixel, so that the window below it gets the keys.</summary>
    public void MovePointer(int x, int y)
    {
        XTestFakeMotionEvent(m_display, -1, x, y, 0);
        XFlush(m_display);
    }

    public void Key(ulong keysym, bool down)
    {
        byte code = XKeysymToKeycode(m_display, keysym);
        XTestFakeKeyEvent(m_display, code, down ? 1 : 0, 0);
        XFlush(m_display);
    }

    public void Dispose() => XCloseDisplay(m_display);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern byte XKeysymToKeycode(IntPtr display, ulong keysym);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, ulong delay);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
}
