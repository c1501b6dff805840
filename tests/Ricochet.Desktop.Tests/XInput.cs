using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Ricochet.Desktop.Tests;

/// <summary>
/// The test's own connection to the X display: moves the pointer, clicks and types through the XTest extension (as
/// a player's mouse and keyboard would, through the windowing layer), moves focus to a window of its own and back,
/// and reads window properties (the icon).
/// </summary>
public sealed unsafe partial class XInput : IDisposable
{
    private const int RevertToParent = 2;
    private readonly IntPtr _display;
    private ulong _decoy;

    public XInput()
    {
        // Xlib's default handler ends the process on any protocol error, and walking the window tree races the
        // windows that earlier tests are still tearing down (BadWindow). A failed request here just finds nothing.
        _ = XSetErrorHandler(&IgnoreError);
        _display = XOpenDisplay(IntPtr.Zero);
        if (_display == IntPtr.Zero)
        {
            throw new InvalidOperationException("cannot open the X display " + Environment.GetEnvironmentVariable("DISPLAY"));
        }

        Root = XDefaultRootWindow(_display);
    }

    public ulong Root { get; }

    /// <summary>The top-level window titled <paramref name="title"/>, or 0.</summary>
    public ulong FindWindow(string title) => Find(Root, title);

    /// <summary>Top-left corner of a window's drawable area on the screen.</summary>
    public (int X, int Y) Origin(ulong window)
    {
        XTranslateCoordinates(_display, window, Root, 0, 0, out int x, out int y, out _);
        return (x, y);
    }

    /// <summary>Moves the pointer to a point of the screen.</summary>
    public void MoveTo(int x, int y)
    {
        XTestFakeMotionEvent(_display, -1, x, y, 0);
        XSync(_display, 0);
    }

    /// <summary>Presses or releases the left button where the pointer is.</summary>
    public void Button(bool down)
    {
        XTestFakeButtonEvent(_display, 1, down ? 1 : 0, 0);
        XSync(_display, 0);
    }

    /// <summary>Presses or releases the key of an X key symbol (0x20 space, 0xff0d Return, 0xffc8 F11).</summary>
    public void Key(ulong keysym, bool down)
    {
        XTestFakeKeyEvent(_display, XKeysymToKeycode(_display, keysym), down ? 1 : 0, 0);
        XSync(_display, 0);
    }

    /// <summary>Gives the keyboard focus to a small window of the test's own, as switching to another program would.</summary>
    public void FocusElsewhere()
    {
        if (_decoy == 0)
        {
            _decoy = XCreateSimpleWindow(_display, Root, 0, 0, 8, 8, 0, 0, 0);
            XMapWindow(_display, _decoy);
            XSync(_display, 0);
        }

        XSetInputFocus(_display, _decoy, RevertToParent, 0);
        XSync(_display, 0);
    }

    /// <summary>Gives the keyboard focus back to <paramref name="window"/>.</summary>
    public void Focus(ulong window)
    {
        XSetInputFocus(_display, window, RevertToParent, 0);
        XSync(_display, 0);
    }

    /// <summary>Moves and resizes a window, as a window manager does for a player dragging it.</summary>
    public void MoveResize(ulong window, int x, int y, int width, int height)
    {
        XMoveResizeWindow(_display, window, x, y, (uint)width, (uint)height);
        XSync(_display, 0);
    }

    /// <summary>The icons set on a window (the _NET_WM_ICON property): each size with its ARGB pixels, rows from the top.</summary>
    public List<(int Width, int Height, uint[] Argb)> Icons(ulong window)
    {
        var icons = new List<(int, int, uint[])>();
        ulong atom = XInternAtom(_display, "_NET_WM_ICON", 0);
        if (XGetWindowProperty(_display, window, atom, 0, 1 << 24, 0, 0, out _, out int format, out ulong items, out _, out IntPtr data) != 0
            || data == IntPtr.Zero)
        {
            return icons;
        }

        try
        {
            // Format 32 comes as C longs, 64 bits here, each holding one 32-bit value.
            var values = new long[items];
            Marshal.Copy(data, values, 0, (int)items);
            int at = 0;
            while (format == 32 && at + 2 <= values.Length)
            {
                int w = (int)values[at], h = (int)values[at + 1];
                at += 2;
                var argb = new uint[w * h];
                for (int i = 0; i < argb.Length && at < values.Length; i++)
                {
                    argb[i] = (uint)values[at++];
                }

                icons.Add((w, h, argb));
            }
        }
        finally
        {
            XFree(data);
        }

        return icons;
    }

    public void Dispose()
    {
        if (_decoy != 0)
        {
            XDestroyWindow(_display, _decoy);
        }

        XCloseDisplay(_display);
    }

    private ulong Find(ulong window, string title)
    {
        if (XFetchName(_display, window, out IntPtr name) != 0 && name != IntPtr.Zero)
        {
            string? found = Marshal.PtrToStringUTF8(name);
            XFree(name);
            if (found == title)
            {
                return window;
            }
        }

        if (XQueryTree(_display, window, out _, out _, out IntPtr children, out uint count) == 0 || children == IntPtr.Zero)
        {
            return 0;
        }

        try
        {
            var ids = new long[count];
            Marshal.Copy(children, ids, 0, (int)count);
            // Last is topmost: the newest window of that title.
            for (int i = ids.Length - 1; i >= 0; i--)
            {
                ulong hit = Find((ulong)ids[i], title);
                if (hit != 0)
                {
                    return hit;
                }
            }
        }
        finally
        {
            XFree(children);
        }

        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int IgnoreError(IntPtr display, IntPtr errorEvent) => 0;

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XSetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> handler);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial ulong XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryTree(IntPtr display, ulong window, out ulong root, out ulong parent, out IntPtr children, out uint count);

    [LibraryImport("libX11.so.6")]
    private static partial int XFetchName(IntPtr display, ulong window, out IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial int XTranslateCoordinates(IntPtr display, ulong source, ulong target, int x, int y, out int targetX, out int targetY, out ulong child);

    [LibraryImport("libX11.so.6")]
    private static partial int XSetInputFocus(IntPtr display, ulong window, int revertTo, ulong time);

    [LibraryImport("libX11.so.6")]
    private static partial ulong XCreateSimpleWindow(IntPtr display, ulong parent, int x, int y, uint width, uint height, uint border, ulong borderColor, ulong background);

    [LibraryImport("libX11.so.6")]
    private static partial int XMapWindow(IntPtr display, ulong window);

    [LibraryImport("libX11.so.6")]
    private static partial int XDestroyWindow(IntPtr display, ulong window);

    [LibraryImport("libX11.so.6")]
    private static partial int XMoveResizeWindow(IntPtr display, ulong window, int x, int y, uint width, uint height);

    [LibraryImport("libX11.so.6")]
    private static partial byte XKeysymToKeycode(IntPtr display, ulong keysym);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(IntPtr display, ulong window, ulong property, long offset, long length, int delete, ulong type,
        out ulong actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr data);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(IntPtr display, uint button, int press, ulong delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, int press, ulong delay);
}
