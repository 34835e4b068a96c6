using Tikora.Platform.Hosting;

namespace Tikora.Platform.Desktop.Window;

/// <summary>
/// Runs a scene's frames in a window, resting while nothing moves: a frame runs when the scene asks for it (something
/// animates, plays, starts, or a timed call, tween or routine falls due), when input or a window change arrives, and
/// once more after each of those so that what a frame set off shows. While the scene polls a condition, frames run at
/// the frame rate and are drawn only when the picture changes. Main thread.
/// </summary>
internal sealed class FrameLoop
{
    // How often at most the C allocator's free memory is given back: as a rest begins, or amid a long run of frames.
    private const long TrimTicks = 30 * FrameSteps.TicksPerSecond;
    private const long BusyTrimTicks = 4 * TrimTicks;

    private readonly Scene _scene;
    private readonly IFrameWindow _window;
    private readonly FrameSteps _steps = new();
    private long _lastFrame;
    private bool _started;
    private bool _trailing;
    private bool _windowChanged;
    private long _trimmedAt;

    /// <summary>Runs <paramref name="scene"/> in <paramref name="window"/>.</summary>
    public FrameLoop(Scene scene, IFrameWindow window)
    {
        _scene = scene;
        _window = window;
    }

    /// <summary>Frames run so far.</summary>
    public long FramesRun { get; private set; }

    /// <summary>Wall time of the last frame, in the window's ticks.</summary>
    public long LastFrameAt => _lastFrame;

    /// <summary>Set before a frame that must be drawn whatever its look (a screenshot is due).</summary>
    public bool ForceDraw { get; set; }

    /// <summary>Rests until the next frame is due (or the window asks to close), then runs and draws it.</summary>
    public void Turn()
    {
        bool rested = false;
        bool busy = true;
        if (_started)
        {
            _windowChanged |= _window.PumpEvents();
            long period = FrameSteps.TicksPerSecond / Math.Max(1, _scene.Clock.TargetFrameRate);
            FrameDemand demand = _scene.NextFrameDemand();
            // A frame that only polls or follows up is quiet: no second follow-up after it.
            busy = demand.IsNow || !(demand.Polls || _trailing);
            long due = DueAt(demand, period);
            while (!_window.CloseRequested)
            {
                if (_window.HasQueuedInput || _windowChanged || _scene.Services.MainThread.HasPending)
                {
                    // Input waits no longer than the frame rate allows.
                    due = Math.Min(due, _lastFrame + period);
                    busy = true;
                }
                long now = _window.Now;
                if (now >= due)
                {
                    break;
                }
                long wait = due - now;
                rested |= wait > period;
                if (wait > period && now - _trimmedAt >= TrimTicks && FramesRun > 0)
                {
                    TrimHeap(now);
                }
                _window.Rest(wait);
                _windowChanged |= _window.PumpEvents();
            }
            if (_window.CloseRequested)
            {
                return;
            }
        }
        RunFrame(rested);
        _window.Render(force: _windowChanged || FramesRun == 1 || ForceDraw);
        _windowChanged = false;
        ForceDraw = false;
        if (_lastFrame - _trimmedAt >= BusyTrimTicks)
        {
            TrimHeap(_lastFrame);
        }
        // What a frame set off (a label that follows a value, a part that starts) shows in the next one.
        _trailing = busy;
    }

    private void TrimHeap(long now)
    {
        _trimmedAt = now;
        NativeHeap.Trim();
    }

    private long DueAt(FrameDemand demand, long period)
    {
        if (demand.IsNow || demand.Polls || _trailing)
        {
            return _lastFrame + period;
        }
        if (double.IsPositiveInfinity(demand.WaitSeconds))
        {
            return long.MaxValue;
        }
        double ticks = demand.WaitSeconds * FrameSteps.TicksPerSecond;
        return ticks >= long.MaxValue / 2 ? long.MaxValue : _lastFrame + Math.Max(period, (long)Math.Ceiling(ticks));
    }

    private void RunFrame(bool rested)
    {
        long now = _window.Now;
        long elapsed = _started ? now - _lastFrame : 0;
        _started = true;
        _lastFrame = now;
        int fixedSteps = _steps.Advance(elapsed, out long frameTicks, rested);
        _window.FeedFrame(_scene, now, _scene.Clock.RealTimeSinceStartup + (frameTicks / (double)FrameSteps.TicksPerSecond));
        // Steps due by now run before the frame, as the headless host orders them.
        for (int i = 0; i < fixedSteps; i++)
        {
            _scene.RunFixedStep();
        }
        _scene.RunFrame(frameTicks / (double)FrameSteps.TicksPerSecond);
        FramesRun++;
    }
}
