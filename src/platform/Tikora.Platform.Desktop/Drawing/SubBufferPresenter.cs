using System.Runtime.InteropServices;

namespace Tikora.Platform.Desktop.Drawing;

/// <summary>
/// Shows parts of the back buffer in the window without swapping (GLX_MESA_copy_sub_buffer): the back buffer then
/// always holds the last picture, so a frame redraws and sends only what changed. A software renderer spends most of
/// a frame filling and sending whole pictures; this spares both. Null where the GL has no such call. Main thread,
/// with the window's GL context current.
/// </summary>
internal sealed unsafe class SubBufferPresenter
{
    private static int s_failed;
    private readonly nint _display;
    private readonly nint _drawable;
    private readonly delegate* unmanaged[Cdecl]<nint, nint, int, int, int, int, void> _copy;
    private readonly delegate* unmanaged[Cdecl]<nint, int, int> _sync;
    private readonly delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, nint, int>, nint> _setErrorHandler;

    private SubBufferPresenter(nint display, nint drawable, nint copy, nint sync, nint setErrorHandler)
    {
        _display = display;
        _drawable = drawable;
        _copy = (delegate* unmanaged[Cdecl]<nint, nint, int, int, int, int, void>)copy;
        _sync = (delegate* unmanaged[Cdecl]<nint, int, int>)sync;
        _setErrorHandler = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, nint, int>, nint>)setErrorHandler;
    }

    /// <summary>The presenter for the current context's window, or null.</summary>
    public static SubBufferPresenter? ForCurrentContext()
    {
        if ((!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) || !NativeLibrary.TryLoad("libGL.so.1", out nint gl)
            || !NativeLibrary.TryLoad("libX11.so.6", out nint x11))
        {
            return null;
        }
        if (!NativeLibrary.TryGetExport(x11, "XSync", out nint sync) || !NativeLibrary.TryGetExport(x11, "XSetErrorHandler", out nint setErrorHandler))
        {
            return null;
        }
        if (!NativeLibrary.TryGetExport(gl, "glXGetCurrentDisplay", out nint currentDisplay)
            || !NativeLibrary.TryGetExport(gl, "glXGetCurrentDrawable", out nint currentDrawable)
            || !NativeLibrary.TryGetExport(gl, "glXQueryExtensionsString", out nint extensions)
            || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out nint procAddress)
            || !NativeLibrary.TryGetExport(gl, "glXGetCurrentContext", out nint currentContext))
        {
            return null;
        }
        nint display = ((delegate* unmanaged[Cdecl]<nint>)currentDisplay)();
        nint drawable = ((delegate* unmanaged[Cdecl]<nint>)currentDrawable)();
        if (display == 0 || drawable == 0 || ((delegate* unmanaged[Cdecl]<nint>)currentContext)() == 0)
        {
            return null;
        }
        // The first screen's: displays of several screens are all but gone.
        string? list = Marshal.PtrToStringUTF8(((delegate* unmanaged[Cdecl]<nint, int, nint>)extensions)(display, 0));
        if (list is null || !HasExtension(list, "GLX_MESA_copy_sub_buffer"))
        {
            return null;
        }
        nint copy;
        fixed (byte* name = "glXCopySubBufferMESA\0"u8)
        {
            copy = ((delegate* unmanaged[Cdecl]<byte*, nint>)procAddress)(name);
        }
        return copy == 0 ? null : new SubBufferPresenter(display, drawable, copy, sync, setErrorHandler);
    }

    /// <summary>
    /// Shows <paramref name="regions"/> (framebuffer pixels, y down) of a framebuffer <paramref name="height"/> pixels
    /// tall; flushes the drawing first. False when the window system refused (the window's buffer changed size
    /// meanwhile): the caller then swaps a whole picture.
    /// </summary>
    public bool Show(ReadOnlySpan<PixelRect> regions, int height)
    {
        // Xlib's own handler ends the process on any error; a refused copy only costs this frame.
        Volatile.Write(ref s_failed, 0);
        nint previous = _setErrorHandler(&OnError);
        for (int i = 0; i < regions.Length; i++)
        {
            PixelRect r = regions[i];
            if (r.Width > 0 && r.Height > 0)
            {
                _copy(_display, _drawable, r.X, height - (r.Y + r.Height), r.Width, r.Height);
            }
        }
        _ = _sync(_display, 0);
        _ = _setErrorHandler((delegate* unmanaged[Cdecl]<nint, nint, int>)previous);
        return Volatile.Read(ref s_failed) == 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static int OnError(nint display, nint error)
    {
        Volatile.Write(ref s_failed, 1);
        return 0;
    }

    private static bool HasExtension(string list, string name)
    {
        foreach (string word in list.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (word == name)
            {
                return true;
            }
        }
        return false;
    }
}
