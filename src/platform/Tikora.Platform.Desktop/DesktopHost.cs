using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tikora.Platform.Audio;

namespace Tikora.Platform.Desktop;

/// <summary>
/// Runs a scene in a resizable Raylib window: the mouse as the single touch, Escape and the mouse's back button as
/// the back key, fixed steps from the wall clock, drawing through the scene camera at real pixels, and device audio
/// (or a virtual output). Main thread.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private const int MinWindowWidth = 270;
    private const int MinWindowHeight = 480;
    private static readonly TimeSpan s_repeatedQuitWindow = TimeSpan.FromSeconds(2);
    private readonly List<PosixSignalRegistration> _signals = [];
    private long _signalledAt;
    private RaylibFrameWindow? _window;
    private IAudioOutput? _audio;
    private bool _windowOpen;
    private bool _disposed;
    private int _signalled;

    /// <summary>
    /// Opens the window at the place it was left (or a size that fits the screen) while the scene is built and booted
    /// and the fonts are found beside it, then starts the audio; the window shows its first frame in <see cref="Run"/>.
    /// Throws <see cref="NoWindowException"/> when no window can open here.
    /// </summary>
    public DesktopHost(PlatformServices services, Action<Scene> build, DesktopOptions options)
    {
        Options = options;
        Scene = new Scene(services, options.SampleRate, options.Channels);
        Scene.Audio.BlockFrames = options.BlockFrames;
        try
        {
            string? missing = DisplayCheck.WhyNoWindow();
            if (missing is not null)
            {
                throw new NoWindowException(missing);
            }
            // The window takes the main thread a while to open; the scene and the font files need no window.
            var preparing = new StartupWork(() =>
            {
                Scene.Camera.SetScreenSize(options.Width, options.Height);
                build(Scene);
                Scene.Boot();
                return Scene;
            });
            OpenWindow();
            (FontFaces faces, FontSet.Preloaded preloaded) = preparing.Finish();
            ReadMonitorSize(services.Device);
            Place(services.Prefs.GetString(WindowPlacement.PreferenceKey));
            _audio = AudioOutputs.OpenBest(options.BlockFrames, options.SampleRate, options.Channels);
            _audio.Start(Scene.Audio);
            _window = new RaylibFrameWindow(Scene, faces, preloaded);
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            ListenForQuitSignals();
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    /// <summary>The options in use.</summary>
    public DesktopOptions Options { get; }

    /// <summary>The scene being run.</summary>
    public Scene Scene { get; }

    /// <summary>Where the sound goes: the device, or the virtual output when none opened.</summary>
    public IAudioOutput Audio => _audio ?? throw new ObjectDisposedException(nameof(DesktopHost));

    /// <summary>
    /// Runs frames until the window is closed, the scene asks to quit, or Ctrl+C, SIGTERM or SIGHUP arrives; then
    /// returns normally, so the caller can save what it keeps.
    /// </summary>
    public void Run()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        RaylibFrameWindow window = _window!;
        var loop = new FrameLoop(Scene, window);
        window.QuitRequested = () => Scene.QuitRequested || Volatile.Read(ref _signalled) != 0;
        while (!window.CloseRequested)
        {
            loop.Turn();
            if (loop.FramesRun == 1 && Options.ReportFirstFrame)
            {
                Console.Out.WriteLine("first frame");
                Console.Out.Flush();
            }
        }
        Scene.Services.Prefs.SetString(WindowPlacement.PreferenceKey, WindowPlacement.Format(CurrentPlace()));
    }

    /// <summary>Stops the audio, frees the fonts and closes the window.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }
        _disposed = true;
        Console.CancelKeyPress -= OnCancelKeyPress;
        for (int i = 0; i < _signals.Count; i++)
        {
            _signals[i].Dispose();
        }
        _signals.Clear();
        _audio?.Dispose();
        _audio = null;
        _window?.Dispose();
        _window = null;
        if (_windowOpen)
        {
            Raylib.CloseWindow();
            _windowOpen = false;
        }
    }

    private void OpenWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        // Hidden until it stands at its place; scaled to the monitor on a high-density screen.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Options.Width, Options.Height, Options.Title);
        if (!Raylib.IsWindowReady())
        {
            throw new NoWindowException("no OpenGL window could be made on this display; install its OpenGL driver (Debian: apt-get install libgl1-mesa-dri)");
        }
        _windowOpen = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Escape is the app's back key, not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        // Flips mirror the winding of shapes; nothing here is seen from behind.
        Rlgl.DisableBackfaceCulling();
        // The frame loop paces itself and rests while nothing moves.
        Raylib.SetTargetFPS(0);
    }

    // The device facts name the monitor, not the window; one that reports no size keeps the preset.
    private static void ReadMonitorSize(Services.DeviceInfo device)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int width = Raylib.GetMonitorWidth(monitor);
        int height = Raylib.GetMonitorHeight(monitor);
        if (width > 0 && height > 0)
        {
            device.ScreenWidth = width;
            device.ScreenHeight = height;
        }
    }

    // Window-system pixels: the logical size times the monitor's scale on a high-density screen.
    private void Place(string stored)
    {
        float scale = Raylib.GetWindowScaleDPI().X;
        var monitors = new List<WindowPlacement.Monitor>();
        PixelRect? workArea = X11WorkArea.Read();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            System.Numerics.Vector2 at = Raylib.GetMonitorPosition(i);
            var area = new PixelRect((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
            monitors.Add(new WindowPlacement.Monitor(area, Intersect(area, workArea)));
        }
        // The primary monitor first: the default size is centred on it.
        int primary = Raylib.GetCurrentMonitor();
        if (primary > 0 && primary < monitors.Count)
        {
            (monitors[0], monitors[primary]) = (monitors[primary], monitors[0]);
        }
        (int Width, int Height) minimum = ((int)(MinWindowWidth * scale), (int)(MinWindowHeight * scale));
        PixelRect place = WindowPlacement.Choose(monitors, Options.Width, Options.Height, scale, WindowPlacement.Parse(stored), minimum);
        Raylib.SetWindowMinSize(Math.Min(minimum.Width, place.Width), Math.Min(minimum.Height, place.Height));
        Raylib.SetWindowSize(place.Width, place.Height);
        Raylib.SetWindowPosition(place.X, place.Y);
    }

    private static PixelRect Intersect(PixelRect area, PixelRect? workArea)
    {
        if (workArea is not PixelRect w)
        {
            return area;
        }
        int left = Math.Max(area.X, w.X);
        int top = Math.Max(area.Y, w.Y);
        int right = Math.Min(area.X + area.Width, w.X + w.Width);
        int bottom = Math.Min(area.Y + area.Height, w.Y + w.Height);
        return right > left && bottom > top ? new PixelRect(left, top, right - left, bottom - top) : area;
    }

    private static PixelRect CurrentPlace()
    {
        System.Numerics.Vector2 at = Raylib.GetWindowPosition();
        return new PixelRect((int)at.X, (int)at.Y, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    private void ListenForQuitSignals()
    {
        Console.CancelKeyPress += OnCancelKeyPress;
        PosixSignal[] signals = [PosixSignal.SIGTERM, PosixSignal.SIGHUP];
        for (int i = 0; i < signals.Length; i++)
        {
            try
            {
                _signals.Add(PosixSignalRegistration.Create(signals[i], OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every system has every signal; the window's close button still works.
            }
        }
    }

    // Signal threads. The first request ends the loop. A repeat soon after is the same request (a supervisor signals
    // the process and then its group); one that comes later finds the quit stuck and is let through.
    private void OnCancelKeyPress(object? sender, ConsoleCancelEventArgs e) => e.Cancel = AbsorbQuitRequest();

    private void OnSignal(PosixSignalContext context) => context.Cancel = AbsorbQuitRequest();

    private bool AbsorbQuitRequest()
    {
        long now = Stopwatch.GetTimestamp();
        if (Interlocked.CompareExchange(ref _signalledAt, now, 0) == 0)
        {
            Volatile.Write(ref _signalled, 1);
            _window?.Wake();
            return true;
        }
        return Stopwatch.GetElapsedTime(Volatile.Read(ref _signalledAt), now) < s_repeatedQuitWindow;
    }
}
