using System;
using System.Runtime.InteropServices;

namespace Desktop.Tests;

/// <summary>Presses real keys and buttons and moves the focus on the X server through its test extension, as a player would.</summary>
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

    /// <summary>The top-level window under the pointer (with no window manager, an application's own window).</summary>
    public IntPtr WindowUnderPointer()
    {
        IntPtr root = XDefaultRootWindow(m_display);
        XQueryPointer(m_display, root, out _, out IntPtr child, out _, out _, out _, out _, out _);
        return child;
    }

    public void Button(bool down)
    {
        XTestFakeButtonEvent(m_display, 1, down ? 1 : 0, 0);
        XFlush(m_display);
    }

    /// <summary>Gives the keyboard focus to <paramref name="window"/>; zero takes it from every window.</summary>
    public void Focus(IntPtr window)
    {
        XSetInputFocus(m_display, window, 1, 0);
        XFlush(m_display);
    }

    /// <summary>Back to the server's default: keys go to the window under the pointer.</summary>
    public void FocusFollowsPointer() => Focus(new IntPtr(1));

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

    [DllImport("libX11.so.6")]
    private static extern IntPtr XDefaultRootWindow(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XQueryPointer(IntPtr display, IntPtr window, out IntPtr root, out IntPtr child, out int rootX, out int rootY, out int windowX, out int windowY, out uint mask);

    [DllImport("libX11.so.6")]
    private static extern int XSetInputFocus(IntPtr display, IntPtr window, int revertTo, ulong time);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, ulong delay);

    [DllImport("libXtst.so.6")]
    private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
}
