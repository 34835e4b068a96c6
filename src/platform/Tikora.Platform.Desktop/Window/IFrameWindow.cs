namespace Tikora.Platform.Desktop.Window;

/// <summary>The window as the frame loop sees it: a clock, the window system's events, rest, and drawing. Main thread.</summary>
internal interface IFrameWindow
{
    /// <summary>Wall time in <see cref="FrameSteps.TicksPerSecond"/> ticks.</summary>
    long Now { get; }

    /// <summary>True once the user or the system asked the window to close.</summary>
    bool CloseRequested { get; }

    /// <summary>False while the window is minimised (or otherwise off the screen), so nothing drawn would be seen.</summary>
    bool IsShown { get; }

    /// <summary>True while input read from the window waits to be fed to a frame.</summary>
    bool HasQueuedInput { get; }

    /// <summary>Reads the window system's pending events; true when the window itself changed (resized, refocused, uncovered, shown again) and must be drawn.</summary>
    bool PumpEvents();

    /// <summary>Waits up to <paramref name="ticks"/>, or less when woken (a post to the main thread, an event).</summary>
    void Rest(long ticks);

    /// <summary>
    /// Feeds one frame's share of the queued input, and the window's size, to the scene, for the frame that runs at
    /// <paramref name="frameTicks"/> (wall time) and <paramref name="frameRealTime"/> (the scene's real-time clock).
    /// </summary>
    void FeedFrame(Scene scene, long frameTicks, double frameRealTime);

    /// <summary>Draws the scene when its look changed since the last drawing, or always when <paramref name="force"/>.</summary>
    void Render(bool force);
}
