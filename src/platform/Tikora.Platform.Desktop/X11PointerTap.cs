using System.Numerics;
using System.Runtime.InteropServices;

namespace Tikora.Platform.Desktop;

/// <summary>
/// The mouse read from the X server's own events, in the order they came: an input-only window of our own laid over
/// the app's window on a connection of our own takes the pointer's presses, releases and moves before they reach the
/// windowing library, which keeps only the latest state between two passes and so loses a click shorter than that.
/// Keys still go to the window beneath. Main thread.
/// </summary>
internal sealed unsafe class X11PointerTap : IDisposable
{
    private const int ButtonPress = 4;
    private const int ButtonRelease = 5;
    private const int MotionNotify = 6;
    private const nint ButtonPressMask = 1 << 2;
    private const nint ButtonReleaseMask = 1 << 3;
    private const nint PointerMotionMask = 1 << 6;
    private const uint InputOnly = 2;

    // Larger than any screen, so it covers the window at every size without following its resizes.
    private const uint CoverPixels = 16384;

    private readonly nint _library;
    private readonly nint _display;
    private readonly nint _window;
    private readonly delegate* unmanaged[Cdecl]<nint, int> _pending;
    private readonly delegate* unmanaged[Cdecl]<nint, byte*, int> _nextEvent;
    private readonly delegate* unmanaged[Cdecl]<nint, nint, int> _destroyWindow;
    private readonly delegate* unmanaged[Cdecl]<nint, int> _closeDisplay;
    private bool _disposed;

    private X11PointerTap(nint library, nint display, nint window, nint pending, nint nextEvent, nint destroyWindow, nint closeDisplay)
    {
        _library = library;
        _display = display;
        _window = window;
        _pending = (delegate* unmanaged[Cdecl]<nint, int>)pending;
        _nextEvent = (delegate* unmanaged[Cdecl]<nint, byte*, int>)nextEvent;
        _destroyWindow = (delegate* unmanaged[Cdecl]<nint, nint, int>)destroyWindow;
        _closeDisplay = (delegate* unmanaged[Cdecl]<nint, int>)closeDisplay;
    }

    /// <summary>Lays the tap over this process's window (the one whose _NET_WM_PID is ours); null where there is none to find.</summary>
    public static X11PointerTap? OverOwnWindow()
    {
        if ((!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) || !NativeLibrary.TryLoad("libX11.so.6", out nint x11))
        {
            return null;
        }
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out nint open)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out nint close)
            || !NativeLibrary.TryGetExport(x11, "XCreateWindow", out nint create)
            || !NativeLibrary.TryGetExport(x11, "XSelectInput", out nint select)
            || !NativeLibrary.TryGetExport(x11, "XMapWindow", out nint map)
            || !NativeLibrary.TryGetExport(x11, "XFlush", out nint flush)
            || !NativeLibrary.TryGetExport(x11, "XPending", out nint pending)
            || !NativeLibrary.TryGetExport(x11, "XNextEvent", out nint next)
            || !NativeLibrary.TryGetExport(x11, "XDestroyWindow", out nint destroy)
            || !NativeLibrary.TryGetExport(x11, "XDefaultRootWindow", out nint root)
            || !NativeLibrary.TryGetExport(x11, "XQueryTree", out nint queryTree)
            || !NativeLibrary.TryGetExport(x11, "XInternAtom", out nint intern)
            || !NativeLibrary.TryGetExport(x11, "XGetWindowProperty", out nint getProperty)
            || !NativeLibrary.TryGetExport(x11, "XFree", out nint free))
        {
            NativeLibrary.Free(x11);
            return null;
        }
        nint display = ((delegate* unmanaged[Cdecl]<nint, nint>)open)(0);
        if (display == 0)
        {
            NativeLibrary.Free(x11);
            return null;
        }
        nint pidAtom;
        fixed (byte* name = "_NET_WM_PID\0"u8)
        {
            pidAtom = ((delegate* unmanaged[Cdecl]<nint, byte*, int, nint>)intern)(display, name, 1);
        }
        var finder = new WindowFinder(display, pidAtom, queryTree, getProperty, free);
        nint parent = pidAtom == 0 ? 0 : finder.Find(((delegate* unmanaged[Cdecl]<nint, nint>)root)(display), depth: 0);
        if (parent == 0)
        {
            _ = ((delegate* unmanaged[Cdecl]<nint, int>)close)(display);
            NativeLibrary.Free(x11);
            return null;
        }
        nint window = ((delegate* unmanaged[Cdecl]<nint, nint, int, int, uint, uint, uint, int, uint, nint, nuint, nint, nint>)create)(
            display, parent, 0, 0, CoverPixels, CoverPixels, 0, 0, InputOnly, 0, 0, 0);
        _ = ((delegate* unmanaged[Cdecl]<nint, nint, nint, int>)select)(display, window, ButtonPressMask | ButtonReleaseMask | PointerMotionMask);
        _ = ((delegate* unmanaged[Cdecl]<nint, nint, int>)map)(display, window);
        _ = ((delegate* unmanaged[Cdecl]<nint, int>)flush)(display);
        return new X11PointerTap(x11, display, window, pending, next, destroy, close);
    }

    /// <summary>
    /// Hands every pointer event that came since the last call to <paramref name="sink"/>, in order, at window pixels
    /// times <paramref name="toScreen"/>; true when any came.
    /// </summary>
    public bool Drain(DesktopInput sink, float toScreen)
    {
        bool any = false;
        // XEvent is a union of 24 longs.
        byte* e = stackalloc byte[24 * sizeof(nint)];
        while (_pending(_display) > 0)
        {
            _ = _nextEvent(_display, e);
            int type = *(int*)e;
            // The pointer fields of the button and motion events: x and y after the time, then state and button.
            int at = (4 * sizeof(nint)) + (3 * sizeof(nint)) + sizeof(nint);
            var point = new Vector2(*(int*)(e + at), *(int*)(e + at + 4)) * toScreen;
            uint button = *(uint*)(e + at + 20);
            switch (type)
            {
                case MotionNotify:
                    sink.QueuePointer(new PointerChange(PointerChangeKind.Move, point, 0f));
                    any = true;
                    break;
                case ButtonPress or ButtonRelease:
                    sink.QueueButton(button, type == ButtonPress, point);
                    any = true;
                    break;
            }
        }
        return any;
    }

    /// <summary>Walks the window tree for the window the windowing library made for this process.</summary>
    private readonly struct WindowFinder(nint display, nint pidAtom, nint queryTree, nint getProperty, nint free)
    {
        private const nint XaCardinal = 6;

        public nint Find(nint window, int depth)
        {
            if (OwnedByUs(window))
            {
                return window;
            }
            // The app's window sits below the root, or below a window manager's frames.
            if (depth > 4)
            {
                return 0;
            }
            nint rootOut;
            nint parentOut;
            nint* children = null;
            uint count = 0;
            if (((delegate* unmanaged[Cdecl]<nint, nint, nint*, nint*, nint**, uint*, int>)queryTree)(display, window, &rootOut, &parentOut, &children, &count) == 0)
            {
                return 0;
            }
            try
            {
                for (uint i = 0; i < count; i++)
                {
                    nint found = Find(children[i], depth + 1);
                    if (found != 0)
                    {
                        return found;
                    }
                }
                return 0;
            }
            finally
            {
                if (children != null)
                {
                    _ = ((delegate* unmanaged[Cdecl]<void*, int>)free)(children);
                }
            }
        }

        private bool OwnedByUs(nint window)
        {
            nint type;
            int format;
            nuint count;
            nuint after;
            byte* data = null;
            int status = ((delegate* unmanaged[Cdecl]<nint, nint, nint, nint, nint, int, nint, nint*, int*, nuint*, nuint*, byte**, int>)getProperty)(
                display, window, pidAtom, 0, 1, 0, XaCardinal, &type, &format, &count, &after, &data);
            try
            {
                return status == 0 && data != null && format == 32 && count == 1 && *(nint*)data == Environment.ProcessId;
            }
            finally
            {
                if (data != null)
                {
                    _ = ((delegate* unmanaged[Cdecl]<void*, int>)free)(data);
                }
            }
        }
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        _ = _destroyWindow(_display, _window);
        _ = _closeDisplay(_display);
        NativeLibrary.Free(_library);
    }
}
