namespace Tikora.Platform;

/// <summary>The scene's clocks, advanced by the host once per frame. Main thread.</summary>
public sealed class SceneClock
{
    /// <summary>Length of a fixed step in seconds.</summary>
    public const float FixedDeltaTime = 0.02f;

    /// <summary>
    /// A due time at most this far past a frame's game time falls due in that frame: summed frame times land a hair
    /// either side of the instant they name (30 frames of 1/60 s sum to 0.49999999999999994).
    /// </summary>
    internal const double DueToleranceSeconds = 1e-6;

    /// <summary>Game time of the last frame in seconds, scaled by <see cref="TimeScale"/>.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Wall time of the last frame in seconds, unscaled.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game time since start in seconds (scaled).</summary>
    public double Time { get; private set; }

    /// <summary>Real time since start in seconds (unscaled).</summary>
    public double RealTimeSinceStartup { get; private set; }

    /// <summary>Frames run since start; 1 during the first frame.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Factor applied to game time; 0 pauses it.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>The frame rate the app asks for.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>A float length of time as the decimal it was written as (0.1f → 0.1, not 0.100000001), so repeats do not drift.</summary>
    internal static double Seconds(float seconds) => MathF.Abs(seconds) < 1e9f ? (double)(decimal)seconds : seconds;

    internal void Advance(double realSeconds)
    {
        UnscaledDeltaTime = (float)realSeconds;
        DeltaTime = (float)(realSeconds * TimeScale);
        Time += realSeconds * TimeScale;
        RealTimeSinceStartup += realSeconds;
        FrameCount++;
    }
}
