using System.Runtime.InteropServices;

namespace Tikora.Platform.Desktop;

/// <summary>
/// Shows parts of the back buffer in the window without swapping (GLX_MESA_copy_sub_buffer): the back buffer then
/// always holds the last picture, so a frame redraws and sends only what changed. A software renderer spends most of
/// a frame filling and sending whole pictures; this spares both. Null where the GL has no such call. Main thread,
/// with the window's GL context current.
/// </summary>
internal sealed unsafe class SubBufferPresenter
{
    private readonly nint _display;
    private readonly nint _drawable;
    private readonly delegate* unmanaged[Cdecl]<nint, nint, int, int, int, int, void> _copy;

    private SubBufferPresenter(nint display, nint drawable, nint copy)
    {
        _display = display;
        _drawable = drawable;
        _copy = (delegate* unmanaged[Cdecl]<nint, nint, int, int, int, int, void>)copy;
    }

    /// <summary>The presenter for the current context's window, or null.</summary>
    public static SubBufferPresenter? ForCurrentContext()
    {
        if ((!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) || !NativeLibrary.TryLoad("libGL.so.1", out nint gl))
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
        return copy == 0 ? null : new SubBufferPresenter(display, drawable, copy);
    }

    /// <summary>Shows <paramref name="region"/> (framebuffer pixels, y down) of a framebuffer <paramref name="height"/> pixels tall; flushes the drawing first.</summary>
    public void Show(PixelRect region, int height)
    {
        if (region.Width > 0 && region.Height > 0)
        {
            _copy(_display, _drawable, region.X, height - (region.Y + region.Height), region.Width, region.Height);
        }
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
