using System.Diagnostics;
using Raylib_cs;
using Tikora.Platform.Input;

namespace Tikora.Platform.Desktop;

/// <summary>
/// The open Raylib window under the frame loop: the wall clock, the window's events read into the input queue, rest
/// on a wait that a post to the main thread cuts short, and drawing only when the picture changed. Main thread.
/// </summary>
internal sealed class RaylibFrameWindow : IFrameWindow, IDisposable
{
    // While resting the window's events are read this often: input is noticed within a frame's time.
    private static readonly long s_restSliceTicks = FrameSteps.TicksPerSecond / 60;
    private readonly Scene _scene;
    private readonly SceneRenderer _renderer;
    private readonly DesktopInput _input = new();
    private readonly AutoResetEvent _wake = new(false);
    private readonly long _startTimestamp = Stopwatch.GetTimestamp();
    private PointerCursor _cursor;
    private readonly X11PointerTap? _pointerTap;
    private bool _changed;
    private bool _focused;
    private bool _hasLook;
    private int _look;

    /// <summary>Draws <paramref name="scene"/> in the window that is open now.</summary>
    public RaylibFrameWindow(Scene scene, FontFaces faces, FontSet.Preloaded? preloaded)
    {
        _scene = scene;
        _renderer = new SceneRenderer(scene, faces, preloaded);
        scene.Services.MainThread.SetWaker(Wake);
        _focused = Raylib.IsWindowFocused();
        _pointerTap = X11PointerTap.OverOwnWindow();
        _input.PointerFromEvents = _pointerTap is not null;
    }

    /// <inheritdoc/>
    public long Now => Stopwatch.GetElapsedTime(_startTimestamp).Ticks;

    /// <summary>Set to end the loop from outside the window (a signal, the scene's quit).</summary>
    public Func<bool>? QuitRequested { get; set; }

    /// <inheritdoc/>
    public bool CloseRequested => Raylib.WindowShouldClose() || (QuitRequested?.Invoke() ?? false);

    /// <inheritdoc/>
    public bool HasQueuedInput => _input.HasQueued;

    /// <summary>Cuts a rest short. Any thread.</summary>
    public void Wake() => _wake.Set();

    /// <inheritdoc/>
    public bool PumpEvents()
    {
        Raylib.PollInputEvents();
        ReadEvents();
        bool changed = _changed;
        _changed = false;
        return changed;
    }

    /// <inheritdoc/>
    public void Rest(long ticks) => _wake.WaitOne(TimeSpan.FromTicks(Math.Clamp(ticks, 0, s_restSliceTicks)));

    /// <inheritdoc/>
    public void FeedFrame(Scene scene)
    {
        scene.Camera.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _input.Feed(scene.Input);
    }

    /// <inheritdoc/>
    public void Render(bool force)
    {
        ShowCursor(_scene.Input.Cursor);
        int look = _renderer.Prepare();
        if (!force && _hasLook && look == _look)
        {
            return;
        }
        _hasLook = true;
        _look = look;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(SpriteDrawer.ToColor(_scene.Camera.BackgroundColor));
        _renderer.Draw();
        // Ends the frame and reads the window's events, as a pass of its own.
        Raylib.EndDrawing();
        ReadEvents();
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        _scene.Services.MainThread.SetWaker(null);
        _pointerTap?.Dispose();
        _renderer.Dispose();
        _wake.Dispose();
    }

    private void ReadEvents()
    {
        _input.Collect();
        int pixels = Raylib.GetRenderWidth();
        _pointerTap?.Drain(_input, pixels > 0 ? Raylib.GetScreenWidth() / (float)pixels : 1f);
        bool focused = Raylib.IsWindowFocused();
        _changed |= Raylib.IsWindowResized() || focused != _focused;
        _focused = focused;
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
}
