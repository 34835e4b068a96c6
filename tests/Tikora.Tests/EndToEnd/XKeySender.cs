using System.Runtime.InteropServices;

namespace Tikora.Tests.EndToEnd;

/// <summary>
/// Sends key events to a window with times of the test's choosing (X server milliseconds), as the server would stamp
/// them; xdotool can only send them unstamped.
/// </summary>
internal sealed unsafe partial class XKeySender : IDisposable
{
    private const int KeyPress = 2;
    private const int KeyRelease = 3;
    private const nint KeyPressMask = 1 << 0;
    private const nint KeyReleaseMask = 1 << 1;
    private readonly nint _display;
    private readonly nint _window;

    public XKeySender(string display, string windowId)
    {
        _display = XOpenDisplay(display);
        if (_display == 0)
        {
            throw new InvalidOperationException("Cannot open the X display " + display + ".");
        }
        _window = nint.Parse(windowId, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Sends the press (or release) of the key with X key symbol <paramref name="keysym"/>, stamped <paramref name="serverMs"/>.</summary>
    public void Send(nint keysym, bool press, uint serverMs)
    {
        // XKeyEvent: type, serial, send_event, display, window, root, subwindow, time, x, y, x_root, y_root, state,
        // keycode, same_screen; XEvent is 24 longs.
        nint* e = stackalloc nint[24];
        new Span<nint>(e, 24).Clear();
        *(int*)e = press ? KeyPress : KeyRelease;
        e[3] = _display;
        e[4] = _window;
        e[5] = XDefaultRootWindow(_display);
        e[7] = (nint)serverMs;
        byte* fields = (byte*)(e + 8);
        *(uint*)(fields + 20) = XKeysymToKeycode(_display, keysym);
        *(int*)(fields + 24) = 1;
        _ = XSendEvent(_display, _window, 1, press ? KeyPressMask : KeyReleaseMask, e);
        _ = XFlush(_display);
    }

    public void Dispose() => _ = XCloseDisplay(_display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial byte XKeysymToKeycode(nint display, nint keysym);

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(nint display, nint window, int propagate, nint mask, nint* e);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(nint display);
}
