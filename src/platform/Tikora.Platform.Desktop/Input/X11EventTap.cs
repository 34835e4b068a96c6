using System.Numerics;
using System.Runtime.InteropServices;
using Tikora.Platform.Input;

namespace Tikora.Platform.Desktop.Input;

/// <summary>
/// The mouse and the keys read from the X server's own events, in the order they came and with the server's own
/// times: an input-only window of our own laid over the app's window on a connection of our own takes the pointer's
/// presses, releases and moves before they reach the windowing library, which keeps only the latest state between two
/// passes and so loses a click shorter than that; the same connection also listens to the app's window for keys
/// (several clients may), and for its pixels lost or its being unmapped, which the windowing library does not pass
/// on. Main thread.
/// </summary>
internal sealed unsafe class X11EventTap : IDisposable
{
    private const int KeyPress = 2;
    private const int KeyRelease = 3;
    private const int ButtonPress = 4;
    private const int ButtonRelease = 5;
    private const int MotionNotify = 6;
    private const int FocusOut = 10;
    private const int Expose = 12;
    private const int UnmapNotify = 18;
    private const int MapNotify = 19;
    private const int PropertyNotify = 28;
    private const nint KeyPressMask = 1 << 0;
    private const nint KeyReleaseMask = 1 << 1;
    private const nint ButtonPressMask = 1 << 2;
    private const nint ButtonReleaseMask = 1 << 3;
    private const nint PointerMotionMask = 1 << 6;
    private const nint ExposureMask = 1 << 15;
    private const nint StructureNotifyMask = 1 << 17;
    private const nint FocusChangeMask = 1 << 21;
    private const nint PropertyChangeMask = 1 << 22;
    private const uint InputOnly = 2;
    private const nint XaString = 31;
    private const nint XaWmName = 39;
    private const long TicksPerMillisecond = TimeSpan.TicksPerMillisecond;

    // Larger than any screen, so it covers the window at every size without following its resizes.
    private const uint CoverPixels = 16384;

    // The fields of the key, button and motion events: the time after five longs, then x and y, the root's x and y,
    // the state, and the button or key code.
    private static readonly int s_timeAt = 7 * sizeof(nint);
    private static readonly int s_xAt = 8 * sizeof(nint);
    private static readonly int s_codeAt = s_xAt + 20;

    private readonly nint _library;
    private readonly nint _display;
    private readonly nint _window;
    private readonly Func<long> _now;
    private readonly delegate* unmanaged[Cdecl]<nint, int> _pending;
    private readonly delegate* unmanaged[Cdecl]<nint, byte*, int> _nextEvent;
    private readonly delegate* unmanaged[Cdecl]<nint, nint, int> _destroyWindow;
    private readonly delegate* unmanaged[Cdecl]<nint, int> _closeDisplay;
    private readonly delegate* unmanaged[Cdecl]<byte*, int, nint> _lookupKeysym;
    private uint _serverAtCalibration;
    private long _localAtCalibration;
    private bool _calibrated;
    private bool _exposed;
    private bool _disposed;

    private X11EventTap(nint library, nint display, nint window, Func<long> now, Exports x)
    {
        _library = library;
        _display = display;
        _window = window;
        _now = now;
        _pending = (delegate* unmanaged[Cdecl]<nint, int>)x.Pending;
        _nextEvent = (delegate* unmanaged[Cdecl]<nint, byte*, int>)x.NextEvent;
        _destroyWindow = (delegate* unmanaged[Cdecl]<nint, nint, int>)x.DestroyWindow;
        _closeDisplay = (delegate* unmanaged[Cdecl]<nint, int>)x.CloseDisplay;
        _lookupKeysym = (delegate* unmanaged[Cdecl]<byte*, int, nint>)x.LookupKeysym;
    }

    /// <summary>True when keys come from here too, not only the mouse.</summary>
    public bool HasKeys { get; private init; }

    /// <summary>False from when the window was unmapped (minimised, on most window managers) until it is mapped again.</summary>
    public bool Mapped { get; private set; } = true;

    /// <summary>True when the window showed again or lost pixels (uncovered, grown) since the last call: it needs drawing whole.</summary>
    public bool TakeExposed()
    {
        bool exposed = _exposed;
        _exposed = false;
        return exposed;
    }

    /// <summary>
    /// Lays the tap over this process's window (the one whose _NET_WM_PID is ours), its times read on
    /// <paramref name="now"/> (100 ns ticks); null where there is none to find.
    /// </summary>
    public static X11EventTap? OverOwnWindow(Func<long> now)
    {
        if ((!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) || !NativeLibrary.TryLoad("libX11.so.6", out nint x11))
        {
            return null;
        }
        if (!Exports.TryLoad(x11, out Exports x))
        {
            NativeLibrary.Free(x11);
            return null;
        }
        nint display = ((delegate* unmanaged[Cdecl]<nint, nint>)x.Open)(0);
        if (display == 0)
        {
            NativeLibrary.Free(x11);
            return null;
        }
        nint pidAtom;
        fixed (byte* name = "_NET_WM_PID\0"u8)
        {
            pidAtom = ((delegate* unmanaged[Cdecl]<nint, byte*, int, nint>)x.InternAtom)(display, name, 1);
        }
        var finder = new WindowFinder(display, pidAtom, x.QueryTree, x.GetProperty, x.Free);
        nint parent = pidAtom == 0 ? 0 : finder.Find(((delegate* unmanaged[Cdecl]<nint, nint>)x.DefaultRoot)(display), depth: 0);
        if (parent == 0)
        {
            _ = ((delegate* unmanaged[Cdecl]<nint, int>)x.CloseDisplay)(display);
            NativeLibrary.Free(x11);
            return null;
        }
        var select = (delegate* unmanaged[Cdecl]<nint, nint, nint, int>)x.SelectInput;
        nint window = ((delegate* unmanaged[Cdecl]<nint, nint, int, int, uint, uint, uint, int, uint, nint, nuint, nint, nint>)x.CreateWindow)(
            display, parent, 0, 0, CoverPixels, CoverPixels, 0, 0, InputOnly, 0, 0, 0);
        _ = select(display, window, ButtonPressMask | ButtonReleaseMask | PointerMotionMask | PropertyChangeMask);
        // A held key then repeats its press alone, so a press while down is a repeat and a release is a release.
        int detectable = 0;
        bool keys = x.DetectableAutoRepeat != 0
            && ((delegate* unmanaged[Cdecl]<nint, int, int*, int>)x.DetectableAutoRepeat)(display, 1, &detectable) != 0 && detectable != 0;
        nint parentMask = ExposureMask | StructureNotifyMask | (keys ? KeyPressMask | KeyReleaseMask | FocusChangeMask : 0);
        _ = select(display, parent, parentMask);
        _ = ((delegate* unmanaged[Cdecl]<nint, nint, int>)x.MapWindow)(display, window);
        var tap = new X11EventTap(x11, display, window, now, x) { HasKeys = keys };
        tap.Calibrate(x);
        return tap;
    }

    /// <summary>
    /// Hands every pointer and key event that came since the last call to <paramref name="sink"/>, in order, with
    /// its time on the window's clock, at window pixels times <paramref name="toScreen"/>; true when any came.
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
            switch (type)
            {
                case MotionNotify:
                    sink.QueuePointer(new PointerChange(PointerChangeKind.Move, At(e, toScreen), 0f, TimeOf(e)));
                    any = true;
                    break;
                case ButtonPress or ButtonRelease:
                    sink.QueueButton(*(uint*)(e + s_codeAt), type == ButtonPress, At(e, toScreen), TimeOf(e));
                    any = true;
                    break;
                case KeyPress or KeyRelease:
                    if (KeyOf(e) is Key key)
                    {
                        sink.QueueKey(key, type == KeyPress, TimeOf(e));
                        any = true;
                    }
                    break;
                case FocusOut:
                    // Keys let go elsewhere never come back as releases here.
                    sink.ReleaseKeys(_now());
                    any = true;
                    break;
                case Expose or MapNotify:
                    _exposed = true;
                    Mapped |= type == MapNotify;
                    break;
                case UnmapNotify:
                    Mapped = false;
                    break;
            }
        }
        return any;
    }

    private static Vector2 At(byte* e, float toScreen) => new Vector2(*(int*)(e + s_xAt), *(int*)(e + s_xAt + 4)) * toScreen;

    private Key? KeyOf(byte* e)
    {
        nint symbol = _lookupKeysym(e, 0);
        for (int i = 0; i < X11KeySymbols.Unshifted.Length; i++)
        {
            if (X11KeySymbols.Unshifted[i].Symbol == symbol)
            {
                return X11KeySymbols.Unshifted[i].Key;
            }
        }
        return null;
    }

    // An event's server time (milliseconds, wrapping at 32 bits) on the window's clock. Events another client sent
    // carry no time (0); they count from when they are read.
    private long TimeOf(byte* e)
    {
        uint server = (uint)*(nuint*)(e + s_timeAt);
        if (server == 0 || !_calibrated)
        {
            return _now();
        }
        return _localAtCalibration + (unchecked((int)(server - _serverAtCalibration)) * TicksPerMillisecond);
    }

    // The server's clock against ours: a property change on our window comes back stamped with the server's time,
    // which lies between the request and the answer of a round trip.
    private void Calibrate(Exports x)
    {
        byte none = 0;
        long before = _now();
        _ = ((delegate* unmanaged[Cdecl]<nint, nint, nint, nint, int, int, byte*, int, int>)x.ChangeProperty)(
            _display, _window, XaWmName, XaString, 8, 0, &none, 0);
        _ = ((delegate* unmanaged[Cdecl]<nint, int, int>)x.Sync)(_display, 0);
        long after = _now();
        // The property's event sits in the queue now, after any pointer event that came before it; those are dropped,
        // as the window has shown nothing yet to press.
        byte* e = stackalloc byte[24 * sizeof(nint)];
        while (_pending(_display) > 0)
        {
            _ = _nextEvent(_display, e);
            if (*(int*)e == PropertyNotify)
            {
                // XPropertyEvent: type, serial, send_event, display, window, atom, then the time.
                _serverAtCalibration = (uint)*(nuint*)(e + (6 * sizeof(nint)));
                _localAtCalibration = before + ((after - before) / 2);
                _calibrated = true;
            }
        }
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

    private readonly struct Exports
    {
        public nint Open { get; init; }
        public nint CloseDisplay { get; init; }
        public nint CreateWindow { get; init; }
        public nint SelectInput { get; init; }
        public nint MapWindow { get; init; }
        public nint Pending { get; init; }
        public nint NextEvent { get; init; }
        public nint DestroyWindow { get; init; }
        public nint DefaultRoot { get; init; }
        public nint QueryTree { get; init; }
        public nint InternAtom { get; init; }
        public nint GetProperty { get; init; }
        public nint ChangeProperty { get; init; }
        public nint Sync { get; init; }
        public nint Free { get; init; }
        public nint LookupKeysym { get; init; }
        public nint DetectableAutoRepeat { get; init; }

        public static bool TryLoad(nint x11, out Exports x)
        {
            nint Get(string name) => NativeLibrary.TryGetExport(x11, name, out nint address) ? address : 0;
            x = new Exports
            {
                Open = Get("XOpenDisplay"),
                CloseDisplay = Get("XCloseDisplay"),
                CreateWindow = Get("XCreateWindow"),
                SelectInput = Get("XSelectInput"),
                MapWindow = Get("XMapWindow"),
                Pending = Get("XPending"),
                NextEvent = Get("XNextEvent"),
                DestroyWindow = Get("XDestroyWindow"),
                DefaultRoot = Get("XDefaultRootWindow"),
                QueryTree = Get("XQueryTree"),
                InternAtom = Get("XInternAtom"),
                GetProperty = Get("XGetWindowProperty"),
                ChangeProperty = Get("XChangeProperty"),
                Sync = Get("XSync"),
                Free = Get("XFree"),
                LookupKeysym = Get("XLookupKeysym"),
                // Optional: without it keys stay with the windowing library.
                DetectableAutoRepeat = Get("XkbSetDetectableAutoRepeat"),
            };
            return x.Open != 0 && x.CloseDisplay != 0 && x.CreateWindow != 0 && x.SelectInput != 0 && x.MapWindow != 0
                && x.Pending != 0 && x.NextEvent != 0 && x.DestroyWindow != 0 && x.DefaultRoot != 0 && x.QueryTree != 0
                && x.InternAtom != 0 && x.GetProperty != 0 && x.ChangeProperty != 0 && x.Sync != 0 && x.Free != 0
                && x.LookupKeysym != 0;
        }
    }
}
