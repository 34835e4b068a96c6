/*
 * Reads the root window's _NET_WORKAREA property over a short-lived X connection of its own,
 * calling Xlib through function pointers looked up at run time. Read goes from library to entry
 * points, display, atom and property, and gives null at the first step that fails. Nested finally
 * blocks release what was taken in reverse order, because closing the display still calls into the
 * loaded library.
 */
using System.Runtime.InteropServices;
using Tikora.Platform.Desktop.Drawing;

namespace Tikora.Platform.Desktop.Window;

/// <summary>The desktop's work area (the screen less panels and docks) as the X window manager announces it.</summary>
internal static unsafe class X11WorkArea
{
    /// <summary>
    /// Asked for as the property's type: a property of another type comes back with no items, so
    /// the count check rejects it.
    /// </summary>
    private const nint XaCardinal = 6;

    /// <summary>The current desktop's work area, or null where there is no X display or no window manager says it.</summary>
    public static PixelRect? Read()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out nint x11))
        {
            return null;
        }
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out nint open)
                || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out nint close)
                || !NativeLibrary.TryGetExport(x11, "XDefaultRootWindow", out nint root)
                || !NativeLibrary.TryGetExport(x11, "XInternAtom", out nint intern)
                || !NativeLibrary.TryGetExport(x11, "XGetWindowProperty", out nint getProperty)
                || !NativeLibrary.TryGetExport(x11, "XFree", out nint free))
            {
                return null;
            }
            // A null name makes Xlib take the display from the DISPLAY variable.
            nint display = ((delegate* unmanaged[Cdecl]<nint, nint>)open)(0);
            if (display == 0)
            {
                return null;
            }
            try
            {
                nint window = ((delegate* unmanaged[Cdecl]<nint, nint>)root)(display);
                nint atom;
                fixed (byte* name = "_NET_WORKAREA\0"u8)
                {
                    // The 1 means only if it exists: the atom is 0 when nobody has interned the
                    // name, instead of being created.
                    atom = ((delegate* unmanaged[Cdecl]<nint, byte*, int, nint>)intern)(display, name, 1);
                }
                if (atom == 0)
                {
                    return null;
                }
                nint actualType;
                int actualFormat;
                nuint count;
                nuint after;
                byte* data = null;
                // Offset 0 and length 4 count 32-bit units, so a longer list is cut to its first
                // four values.
                int status = ((delegate* unmanaged[Cdecl]<nint, nint, nint, nint, nint, int, nint, nint*, int*, nuint*, nuint*, byte**, int>)getProperty)(
                    display, window, atom, 0, 4, 0, XaCardinal, &actualType, &actualFormat, &count, &after, &data);
                try
                {
                    // Format-32 properties come back as longs, one per value: x, y, width, height of the first desktop.
                    if (status != 0 || data == null || actualFormat != 32 || count < 4)
                    {
                        return null;
                    }
                    nint* v = (nint*)data;
                    // For example 0, 30, 1920, 1050 gives a rectangle 30 pixels down; a zero width
                    // or height gives null.
                    return v[2] > 0 && v[3] > 0 ? new PixelRect((int)v[0], (int)v[1], (int)v[2], (int)v[3]) : null;
                }
                finally
                {
                    // Xlib can allocate data even for a result rejected above, so it is freed on
                    // that path too.
                    if (data != null)
                    {
                        _ = ((delegate* unmanaged[Cdecl]<void*, int>)free)(data);
                    }
                }
            }
            finally
            {
                _ = ((delegate* unmanaged[Cdecl]<nint, int>)close)(display);
            }
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
