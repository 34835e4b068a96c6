namespace Tikora.Platform.Hosting;

/// <summary>
/// When a scene next needs a frame, as a host that rests between frames asks it: now, after a wait in real
/// seconds, or never; and whether frames must still run now and then for checks nothing announces.
/// </summary>
/// <param name="WaitSeconds">Real seconds from the last frame until the next is due: 0 for now, infinity for never.</param>
/// <param name="Polls">True while a condition is tested frame by frame (a queued check, a routine waiting until).</param>
public readonly record struct FrameDemand(double WaitSeconds, bool Polls)
{
    /// <summary>Something moves, waits for its frame or input is pending: the next frame is due at once.</summary>
    public static FrameDemand Now => new(0.0, false);

    /// <summary>True when the next frame is due at once.</summary>
    public bool IsNow => WaitSeconds <= 0.0;

    /// <summary>True when nothing is due at all and nothing polls.</summary>
    public bool IsIdle => double.IsPositiveInfinity(WaitSeconds) && !Polls;
}
