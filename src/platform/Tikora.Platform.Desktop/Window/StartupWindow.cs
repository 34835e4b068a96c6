using Raylib_cs;
using Tikora.Platform.Desktop.Input;

namespace Tikora.Platform.Desktop.Window;

/// <summary>
/// The app's window, opened hidden on the main thread as early as start-up allows, so that the command line, the
/// services and the scene can be made on other threads meanwhile; a <see cref="DesktopHost"/> takes it over, and one
/// nobody took closes on <see cref="Dispose"/>. Main thread.
/// </summary>
public sealed class StartupWindow : IDisposable
{
    private bool _taken;

    private StartupWindow(string? failure) => Failure = failure;

    /// <summary>Why no window opened (a line for the user), or null when it is open.</summary>
    public string? Failure { get; }

    /// <summary>
    /// The first thing on the main thread, before other threads start: Xlib is handed an empty compose table (the
    /// window takes keys, never typed text, and the locale's table takes tens of milliseconds to read) while the
    /// environment is still read by this thread alone, and the OpenGL driver starts loading on a thread of its own.
    /// </summary>
    public static void PrepareProcess()
    {
        ComposeTable.LeaveEmpty();
        GraphicsDriverPreload.Start();
    }

    /// <summary>Opens the window hidden at <paramref name="options"/>' size, or says why it cannot.</summary>
    public static StartupWindow Open(DesktopOptions options)
    {
        string? missing = DisplayCheck.WhyNoWindow();
        if (missing is not null)
        {
            return new StartupWindow(missing);
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        // Hidden until it stands at its place. X11 counts in device pixels and the camera fits the page to the window,
        // so a high-density screen only needs a larger window (the host's placement); the library's own scaling is
        // lost at the first resize there. Elsewhere the window system counts in logical pixels and the library must
        // scale.
        ConfigFlags flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            flags |= ConfigFlags.HighDpiWindow;
        }
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            return new StartupWindow("no OpenGL window could be made on this display; install its OpenGL driver (Debian: apt-get install libgl1-mesa-dri)");
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Escape is the app's back key, not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        // Flips mirror the winding of shapes; nothing here is seen from behind.
        Rlgl.DisableBackfaceCulling();
        // The frame loop paces itself and rests while nothing moves.
        Raylib.SetTargetFPS(0);
        return new StartupWindow(null);
    }

    /// <summary>Hands the open window to a host, which closes it; throws <see cref="NoWindowException"/> when none opened.</summary>
    internal void Take()
    {
        if (Failure is not null)
        {
            throw new NoWindowException(Failure);
        }
        ObjectDisposedException.ThrowIf(_taken, this);
        _taken = true;
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        if (Failure is null && !_taken)
        {
            _taken = true;
            Raylib.CloseWindow();
        }
    }
}
