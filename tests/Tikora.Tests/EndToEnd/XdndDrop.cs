using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Tikora.Tests.EndToEnd;

/// <summary>
/// Drops a file onto a window as a file manager would, by the X drag-and-drop protocol (XDND): a window of its own
/// owns the drag's selection, tells the target it enters and where the pointer is, drops, hands the file's URI over
/// when the target asks for it, and waits to be told the drop is done.
/// </summary>
internal static class XdndDrop
{
    private const int ClientMessage = 33;
    private const int SelectionRequest = 30;
    private const int SelectionNotify = 31;
    private const int EventBytes = 192;
    private const int XdndVersion = 5;

    /// <summary>Drops <paramref name="path"/> on window <paramref name="target"/> of <paramref name="display"/> at screen point (<paramref name="x"/>, <paramref name="y"/>); false unless the target took it.</summary>
    public static bool Drop(string display, string target, int x, int y, string path)
    {
        nint d = XOpenDisplay(display);
        if (d == 0)
        {
            throw new InvalidOperationException("Cannot open display " + display + ".");
        }
        try
        {
            nint root = XDefaultRootWindow(d);
            nint source = XCreateSimpleWindow(d, root, 0, 0, 1, 1, 0, 0, 0);
            nint window = (nint)long.Parse(target.StartsWith("0x", StringComparison.Ordinal) ? target[2..] : target,
                target.StartsWith("0x", StringComparison.Ordinal) ? System.Globalization.NumberStyles.HexNumber : System.Globalization.NumberStyles.Integer,
                System.Globalization.CultureInfo.InvariantCulture);
            nint selection = Atom(d, "XdndSelection");
            nint uriList = Atom(d, "text/uri-list");
            nint copy = Atom(d, "XdndActionCopy");
            XSetSelectionOwner(d, selection, source, 0);
            Send(d, window, Atom(d, "XdndEnter"), source, (nint)(XdndVersion << 24), uriList, 0, 0);
            Send(d, window, Atom(d, "XdndPosition"), source, 0, (x << 16) | y, 0, copy);
            if (!Await(d, e => Type(e) == ClientMessage && Long(e, 40) == Atom(d, "XdndStatus"), out byte[] status) || (Long(status, 64) & 1) == 0)
            {
                return false;
            }
            Send(d, window, Atom(d, "XdndDrop"), source, 0, 0, 0, 0);
            if (!Await(d, e => Type(e) == SelectionRequest, out byte[] request))
            {
                return false;
            }
            byte[] uri = Encoding.UTF8.GetBytes(new Uri(path).AbsoluteUri + "\r\n");
            nint requestor = Long(request, 40);
            nint property = Long(request, 64);
            XChangeProperty(d, requestor, property, Long(request, 56), 8, 0, uri, uri.Length);
            var notify = new byte[EventBytes];
            Put(notify, 0, SelectionNotify);
            Put(notify, 32, requestor);
            Put(notify, 40, Long(request, 48));
            Put(notify, 48, Long(request, 56));
            Put(notify, 56, property);
            Put(notify, 64, Long(request, 72));
            XSendEvent(d, requestor, 0, 0, notify);
            XFlush(d);
            return Await(d, e => Type(e) == ClientMessage && Long(e, 40) == Atom(d, "XdndFinished"), out _);
        }
        finally
        {
            XCloseDisplay(d);
        }
    }

    private static void Send(nint d, nint window, nint type, nint l0, nint l1, nint l2, nint l3, nint l4)
    {
        var e = new byte[EventBytes];
        Put(e, 0, ClientMessage);
        Put(e, 32, window);
        Put(e, 40, type);
        Put(e, 48, 32);
        Put(e, 56, l0);
        Put(e, 64, l1);
        Put(e, 72, l2);
        Put(e, 80, l3);
        Put(e, 88, l4);
        XSendEvent(d, window, 0, 0, e);
        XFlush(d);
    }

    private static bool Await(nint d, Func<byte[], bool> wanted, out byte[] found)
    {
        found = new byte[EventBytes];
        var wait = Stopwatch.StartNew();
        while (wait.Elapsed < TimeSpan.FromSeconds(10))
        {
            while (XPending(d) > 0)
            {
                XNextEvent(d, found);
                if (wanted(found))
                {
                    return true;
                }
            }
            Thread.Sleep(10);
        }
        return false;
    }

    private static int Type(byte[] e) => BitConverter.ToInt32(e, 0);

    private static nint Long(byte[] e, int at) => (nint)BitConverter.ToInt64(e, at);

    private static void Put(byte[] e, int at, nint value) => BitConverter.TryWriteBytes(e.AsSpan(at), (long)value);

    private static nint Atom(nint d, string name) => XInternAtom(d, name, 0);

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint d);

    [DllImport("libX11.so.6")]
    private static extern nint XDefaultRootWindow(nint d);

    [DllImport("libX11.so.6")]
    private static extern nint XCreateSimpleWindow(nint d, nint parent, int x, int y, uint w, uint h, uint border, nuint borderColour, nuint background);

    [DllImport("libX11.so.6")]
    private static extern nint XInternAtom(nint d, string name, int onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XSetSelectionOwner(nint d, nint selection, nint owner, nint time);

    [DllImport("libX11.so.6")]
    private static extern int XSendEvent(nint d, nint window, int propagate, nint mask, byte[] e);

    [DllImport("libX11.so.6")]
    private static extern int XChangeProperty(nint d, nint window, nint property, nint type, int format, int mode, byte[] data, int elements);

    [DllImport("libX11.so.6")]
    private static extern int XPending(nint d);

    [DllImport("libX11.so.6")]
    private static extern int XNextEvent(nint d, byte[] e);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(nint d);
}
