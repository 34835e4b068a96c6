namespace Tikora.Platform.Desktop.Window;

/// <summary>
/// Turns the wall time between frames into a frame's length and the fixed steps due, counting in integer ticks so
/// that 50 steps are exactly one second. Main thread.
/// </summary>
internal sealed class FrameSteps
{
    /// <summary>Ticks per second (100 ns ticks, as <see cref="TimeSpan"/> counts them).</summary>
    public const long TicksPerSecond = TimeSpan.TicksPerSecond;

    /// <summary>Longest frame passed on after a stall (0.25 s).</summary>
    public const long MaxFrameTicks = TicksPerSecond / 4;

    /// <summary>Most fixed steps run in one frame; the rest of a stall is dropped.</summary>
    public const int MaxStepsPerFrame = 5;

    /// <summary>One fixed step (0.02 s).</summary>
    public static readonly long StepTicks = (long)Math.Round(SceneClock.FixedDeltaTime * (double)TicksPerSecond);

    private long _accumulated;

    /// <summary>
    /// Adds <paramref name="elapsedTicks"/> of wall time; returns the fixed steps due and the frame's ticks. After a
    /// rest (<paramref name="rested"/>) the frame takes the whole time, so calls due meanwhile see their hour; a stall
    /// is cut short.
    /// </summary>
    public int Advance(long elapsedTicks, out long frameTicks, bool rested = false)
    {
        frameTicks = rested ? Math.Max(0, elapsedTicks) : Math.Clamp(elapsedTicks, 0, MaxFrameTicks);
        _accumulated += frameTicks;
        long due = _accumulated / StepTicks;
        if (due > MaxStepsPerFrame)
        {
            // Catching up after a stall would stall again: run the cap and keep only the partial step.
            _accumulated %= StepTicks;
            return MaxStepsPerFrame;
        }
        _accumulated -= due * StepTicks;
        return (int)due;
    }
}
