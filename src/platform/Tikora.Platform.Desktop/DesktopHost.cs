using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tikora.Platform.Audio;
using Tikora.Platform.Input;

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
    private readonly DesktopInput _input = new();
    private readonly FrameSteps _steps = new();
    private static readonly TimeSpan s_repeatedQuitWindow = TimeSpan.FromSeconds(2);
    private readonly List<PosixSignalRegistration> _signals = [];
    private long _signalledAt;
    private SceneRenderer? _renderer;
    private IAudioOutput? _audio;
    private bool _windowOpen;
    private bool _disposed;
    private int _signalled;
    private int _targetFps;
    private PointerCursor _cursor;

    /// <summary>
    /// Opens the window, builds the scene with <paramref name="build"/>, starts the audio and boots the scene; the
    /// window shows its first frame in <see cref="Run"/>.
    /// </summary>
    public DesktopHost(PlatformServices services, Action<Scene> build, DesktopOptions options)
    {
        Options = options;
        Scene = new Scene(services, options.SampleRate, options.Channels);
        Scene.Audio.BlockFrames = options.BlockFrames;
        try
        {
            OpenWindow();
            ReadMonitorSize(services.Device);
            Scene.Camera.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            build(Scene);
            _audio = AudioOutputs.OpenBest(options.BlockFrames, options.SampleRate, options.Channels);
            _audio.Start(Scene.Audio);
            Scene.Boot();
            _renderer = new SceneRenderer(Scene);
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
        SceneRenderer renderer = _renderer!;
        bool shotPending = Options.ScreenshotPath is not null;
        long shotAtTicks = (long)(Options.ScreenshotAfterSeconds * FrameSteps.TicksPerSecond);
        long runTicks = 0;
        long last = 0;
        bool first = true;
        while (!ShouldQuit())
        {
            long now = Stopwatch.GetTimestamp();
            long elapsed = first ? 0 : Stopwatch.GetElapsedTime(last, now).Ticks;
            first = false;
            last = now;
            int fixedSteps = _steps.Advance(elapsed, out long frameTicks);
            runTicks += frameTicks;
            ApplyTargetFrameRate();
            Scene.Camera.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            _input.Feed(Scene.Input);
            // Steps due by now run before the frame, as the headless host orders them.
            for (int i = 0; i < fixedSteps; i++)
            {
                Scene.RunFixedStep();
            }
            Scene.RunFrame(frameTicks / (double)FrameSteps.TicksPerSecond);
            ShowCursor(Scene.Input.Cursor);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(SpriteDrawer.ToColor(Scene.Camera.BackgroundColor));
            renderer.Draw();
            if (shotPending && runTicks >= shotAtTicks)
            {
                shotPending = false;
                SaveScreenshot(Options.ScreenshotPath!);
            }
            Raylib.EndDrawing();
        }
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
        _renderer?.Dispose();
        _renderer = null;
        if (_windowOpen)
        {
            Raylib.CloseWindow();
            _windowOpen = false;
        }
    }

    private void ShowCursor(PointerCursor cursor)
    {
        if (cursor == _cursor)
        {
            return;
        }
        _cursor = cursor;
        Raylib.SetMouseCursor(cursor switch
        {
            PointerCursor.PointingHand => MouseCursor.PointingHand,
            PointerCursor.ResizeVertical => MouseCursor.ResizeNs,
            _ => MouseCursor.Default,
        });
    }

    private static void SaveScreenshot(string path)
    {
        // Finish the frame's drawing, then read it before the buffers swap.
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        string full = Path.GetFullPath(path);
        string partial = full + ".part.png";
        bool saved = Raylib.ExportImage(image, partial);
        Raylib.UnloadImage(image);
        if (saved)
        {
            // A file that appears whole, for tests that wait for it.
            File.Move(partial, full, overwrite: true);
        }
        else
        {
            Log.Error("Could not save the screenshot to " + full + ".");
        }
    }

    private void OpenWindow()
    {
        string? missing = DisplayCheck.WhyNoWindow();
        if (missing is not null)
        {
            throw new InvalidOperationException("No window can be opened: " + missing + ".");
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(Options.Width, Options.Height, Options.Title);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("No window could be opened (is a display available?).");
        }
        _windowOpen = true;
        Raylib.SetWindowMinSize(MinWindowWidth, MinWindowHeight);
        // Escape is the app's back key, not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        // Flips mirror the winding of shapes; nothing here is seen from behind.
        Rlgl.DisableBackfaceCulling();
        ApplyTargetFrameRate();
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

    private void ApplyTargetFrameRate()
    {
        int fps = Scene.Clock.TargetFrameRate;
        if (fps != _targetFps)
        {
            _targetFps = fps;
            Raylib.SetTargetFPS(fps);
        }
    }

    private bool ShouldQuit() => Raylib.WindowShouldClose() || Scene.QuitRequested || Volatile.Read(ref _signalled) != 0;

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
            return true;
        }
        return Stopwatch.GetElapsedTime(Volatile.Read(ref _signalledAt), now) < s_repeatedQuitWindow;
    }
}
