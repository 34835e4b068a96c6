using System.Diagnostics;
using Raylib_cs;
using Tikora.Platform.Desktop.Drawing;
using Tikora.Platform.Desktop.Input;
using Tikora.Platform.Desktop.Text;
using Tikora.Platform.Input;

namespace Tikora.Platform.Desktop.Window;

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
    private readonly DesktopInput _input;
    private readonly AutoResetEvent _wake = new(false);
    private readonly long _startTimestamp = Stopwatch.GetTimestamp();
    private PointerCursor _cursor;
    private readonly X11EventTap? _eventTap;
    private readonly DirtyRegions _regions = new();
    private readonly SubBufferPresenter? _presenter;
    private int _presentedWidth;
    private int _presentedHeight;
    // As after a swap: nothing has been drawn since the window opened, so its back buffer has the window's size.
    private bool _afterSwap = true;
    private bool _changed;
    private bool _focused;
    private bool _shown = true;
    private bool _hasLook;
    private int _look;

    /// <summary>Draws <paramref name="scene"/> in the window that is open now.</summary>
    public RaylibFrameWindow(Scene scene, FontFaces faces, FontSet.Preloaded? preloaded)
    {
        _scene = scene;
        _renderer = new SceneRenderer(scene, faces, preloaded);
        scene.Services.MainThread.SetWaker(Wake);
        _focused = Raylib.IsWindowFocused();
        _input = new DesktopInput(() => Now);
        _eventTap = X11EventTap.OverOwnWindow(() => Now);
        _presenter = SubBufferPresenter.ForCurrentContext();
        _input.PointerFromEvents = _eventTap is not null;
        _input.KeysFromEvents = _eventTap is { HasKeys: true };
    }

    /// <inheritdoc/>
    public long Now => Stopwatch.GetElapsedTime(_startTimestamp).Ticks;

    /// <summary>Set to end the loop from outside the window (a signal, the scene's quit).</summary>
    public Func<bool>? QuitRequested { get; set; }

    /// <inheritdoc/>
    public bool CloseRequested => Raylib.WindowShouldClose() || (QuitRequested?.Invoke() ?? false);

    /// <inheritdoc/>
    public bool IsShown => _shown;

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
    public void FeedFrame(Scene scene, long frameTicks, double frameRealTime)
    {
        scene.Camera.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        _input.Feed(scene.Input, frameTicks, frameRealTime);
    }

    /// <inheritdoc/>
    public void Render(bool force)
    {
        ShowCursor(_scene.Input.Cursor);
        int look = _renderer.Prepare();
        // The picture after a swap is drawn whole even when nothing moved: the swap may have shown a back buffer of
        // the old size.
        if (!force && !_afterSwap && _hasLook && look == _look)
        {
            return;
        }
        _look = look;
        int width = Raylib.GetRenderWidth();
        int height = Raylib.GetRenderHeight();
        var screen = new ScreenBox(0f, 0f, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // Parts of the picture can be shown only from a back buffer of the window's size that holds the last picture:
        // a new size takes a swap, and after a swap the next picture is drawn whole, as a swap may have left the back
        // buffer stale.
        bool resized = width != _presentedWidth || height != _presentedHeight;
        bool swap = _presenter is null || resized;
        if (resized && !_afterSwap)
        {
            // Mesa's software GL reads the window's size only in the first drawing after a swap: shown in parts since,
            // its back buffer keeps the old size, and the new picture would land in it shifted and cut. Swapping the
            // last picture (the one on the screen) first lets the new size in.
            Raylib.SwapScreenBuffer();
        }
        _regions.Clear();
        if (swap || force || !_hasLook || _afterSwap || !_renderer.CollectChanges(_regions) || _regions.Area > screen.Area / 2f)
        {
            _regions.Clear();
            _regions.Add(screen);
        }
        _hasLook = true;
        Raylib.BeginDrawing();
        Rlgl.EnableScissorTest();
        Color background = SpriteDrawer.ToColor(_scene.Camera.BackgroundColor);
        IReadOnlyList<ScreenBox> boxes = _regions.Boxes;
        Span<PixelRect> shown = stackalloc PixelRect[DirtyRegions.MaxBoxes];
        int count = 0;
        for (int i = 0; i < boxes.Count; i++)
        {
            PixelRect region = _renderer.ToDevice(boxes[i], width, height);
            if (region.Width == 0 || region.Height == 0)
            {
                continue;
            }
            shown[count++] = region;
            Rlgl.Scissor(region.X, height - (region.Y + region.Height), region.Width, region.Height);
            Raylib.ClearBackground(background);
            _renderer.Draw(region, height);
        }
        Rlgl.DisableScissorTest();
        _renderer.MarkDrawn();
        _afterSwap = swap;
        if (swap)
        {
            // The next picture is drawn whole and shown in parts, so it needs a frame of its own. Without the
            // partial path every picture is a whole swap already, and asking for one more each time would never rest.
            _changed |= _presenter is not null;
            // Ends the frame and reads the window's events, as a pass of its own.
            Raylib.EndDrawing();
            _presentedWidth = width;
            _presentedHeight = height;
        }
        else
        {
            if (!_presenter!.Show(shown[..count], height))
            {
                _presentedWidth = 0;
            }
            Raylib.PollInputEvents();
        }
        ReadEvents();
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        _scene.Services.MainThread.SetWaker(null);
        _eventTap?.Dispose();
        _renderer.Dispose();
        _wake.Dispose();
    }

    private void ReadEvents()
    {
        _input.Collect();
        int pixels = Raylib.GetRenderWidth();
        _eventTap?.Drain(_input, pixels > 0 ? Raylib.GetScreenWidth() / (float)pixels : 1f);
        bool focused = Raylib.IsWindowFocused();
        bool shown = !Raylib.IsWindowMinimized() && (_eventTap?.Mapped ?? true);
        bool exposed = _eventTap?.TakeExposed() ?? false;
        _changed |= Raylib.IsWindowResized() || focused != _focused || shown != _shown || exposed;
        _focused = focused;
        _shown = shown;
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
