using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tikora.Platform.Audio;
using Tikora.Platform.Desktop.Audio;
using Tikora.Platform.Desktop.Drawing;
using Tikora.Platform.Desktop.Text;
using Tikora.Platform.Desktop.Window;
using Tikora.Platform.Threading;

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
    private SoundServerLatency? _latency;
    private bool _windowOpen;
    private bool _disposed;
    private int _signalled;

    /// <summary>
    /// Takes over <paramref name="window"/> (opened while <paramref name="preparation"/> made the scene and the fonts)
    /// and puts it at the place it was left, or a size that fits the screen; then starts the audio and shows it. The
    /// window shows its first frame in <see cref="Run"/>. Throws <see cref="NoWindowException"/> when no window could
    /// open. Main thread.
    /// </summary>
    public DesktopHost(Preparation preparation, StartupWindow window)
    {
        Options = preparation.Options;
        Scene = preparation.Scene;
        try
        {
            window.Take();
            _windowOpen = true;
            (FontFaces faces, FontSet.Preloaded preloaded) = preparation.Finish();
            ReadMonitorSize(Scene.Services.Device);
            Place(Scene.Services.Prefs.GetString(WindowPlacement.PreferenceKey));
            _audio = Options.Jack is { } jack
                ? AudioOutputs.OpenJack(jack, Options.ConnectJackPorts, Options.Channels)
                : AudioOutputs.OpenBest(Options.BlockFrames, Options.SampleRate, Options.Channels);
            _audio.Start(Scene.Audio);
            IAudioOutput output = _audio;
            _latency = new SoundServerLatency(() => output.Name == "device");
            Scene.Services.OutputLatency = _latency;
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

    /// <summary>The window, audio and start-up settings the host was made with.</summary>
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
        ThreadRoles.Enter(ThreadRole.Main);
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
        Scene.End();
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
        _latency?.Dispose();
        _latency = null;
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

    /// <summary>
    /// The scene built and booted and the fonts found and rasterised, on threads of their own, while the window opens:
    /// none of it needs the window. Started on any thread; a host finishes it.
    /// </summary>
    public sealed class Preparation
    {
        private readonly StartupWork _work;

        private Preparation(Scene scene, DesktopOptions options, StartupWork work)
        {
            Scene = scene;
            Options = options;
            _work = work;
        }

        /// <summary>The scene being made.</summary>
        public Scene Scene { get; }

        /// <summary>The window, audio and start-up settings the scene is made for.</summary>
        public DesktopOptions Options { get; }

        /// <summary>Starts building a scene over <paramref name="services"/> with <paramref name="build"/>, and the fonts; returns at once.</summary>
        public static Preparation Start(PlatformServices services, Action<Scene> build, DesktopOptions options)
        {
            var scene = new Scene(services, options.SampleRate, options.Channels);
            scene.Audio.BlockFrames = options.BlockFrames;
            var work = new StartupWork(() =>
            {
                // The scene is the building thread's until the window's thread takes it over.
                ThreadRole before = ThreadRoles.Enter(ThreadRole.Main);
                try
                {
                    scene.Camera.SetScreenSize(options.Width, options.Height);
                    build(scene);
                    scene.Boot();
                    return scene;
                }
                finally
                {
                    ThreadRoles.Restore(before);
                }
            });
            return new Preparation(scene, options, work);
        }

        internal (FontFaces Faces, FontSet.Preloaded Preloaded) Finish() => _work.Finish();
    }
}
