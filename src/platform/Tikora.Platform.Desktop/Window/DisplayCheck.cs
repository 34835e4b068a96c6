using System.Runtime.InteropServices;

namespace Tikora.Platform.Desktop.Window;

/// <summary>
/// Checks, before the window opens, what the windowing library needs on Linux: it crashes the process instead of
/// failing when the X display or OpenGL is missing, so the host turns those cases into a plain error first.
/// </summary>
internal static unsafe class DisplayCheck
{
    /// <summary>Why no window can open here, or null when nothing is known to be missing.</summary>
    public static string? WhyNoWindow()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }
        if (!NativeLibrary.TryLoad("libGL.so.1", out nint gl))
        {
            return "OpenGL (libGL.so.1) is not installed; install it (Debian: apt-get install libgl1 libgl1-mesa-dri)";
        }
        NativeLibrary.Free(gl);
        if (!NativeLibrary.TryLoad("libX11.so.6", out nint x11))
        {
            return "the X11 client library (libX11.so.6) is not installed; install it (Debian: apt-get install libx11-6)";
        }
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out nint open)
                || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out nint close)
                || !NativeLibrary.TryGetExport(x11, "XQueryExtension", out nint query))
            {
                return "the X11 client library has no XOpenDisplay";
            }
            // A null name opens the display named by DISPLAY.
            nint display = ((delegate* unmanaged[Cdecl]<nint, nint>)open)(0);
            if (display == 0)
            {
                return Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } name
                    ? "the X display " + name + " cannot be reached; start it, or set DISPLAY to one that runs"
                    : "no X display is set; set DISPLAY, or run under Xvfb";
            }
            int opcode;
            int firstEvent;
            int firstError;
            int hasGlx;
            fixed (byte* name = "GLX\0"u8)
            {
                hasGlx = ((delegate* unmanaged[Cdecl]<nint, byte*, int*, int*, int*, int>)query)(display, name, &opcode, &firstEvent, &firstError);
            }
            _ = ((delegate* unmanaged[Cdecl]<nint, int>)close)(display);
            return hasGlx != 0 ? null : "the X display " + Environment.GetEnvironmentVariable("DISPLAY")
                + " has no GLX extension, so no OpenGL; start the X server with GLX (Xvfb has it unless told -extension GLX)";
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
