namespace Tikora.Platform;

/// <summary>The scene's clocks, advanced by the host once per frame. Main thread.</summary>
public sealed class SceneClock
{
    /// <summary>Length of a fixed step in seconds.</summary>
    public const float FixedDeltaTime = 0.02f;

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

    internal void Advance(double realSeconds)
    {
        UnscaledDeltaTime = (float)realSeconds;
        DeltaTime = (float)(realSeconds * TimeScale);
        Time += realSeconds * TimeScale;
        RealTimeSinceStartup += realSeconds;
        FrameCount++;
    }
}
