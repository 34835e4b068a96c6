namespace Tikora.Platform.Audio;

/// <summary>A position on a bar grid, as a timebase master publishes it to the other clients of a sound server.</summary>
public struct BarPosition
{
    /// <summary>Bar, from 1.</summary>
    public int Bar;

    /// <summary>Beat within the bar, from 1.</summary>
    public int Beat;

    /// <summary>Ticks into the beat, with its fraction.</summary>
    public double Tick;

    /// <summary>Ticks from the start to the first beat of <see cref="Bar"/>.</summary>
    public double BarStartTick;

    /// <summary>Beats per bar.</summary>
    public float BeatsPerBar;

    /// <summary>Note value of a beat.</summary>
    public float BeatType;

    /// <summary>Ticks per beat.</summary>
    public double TicksPerBeat;

    /// <summary>Beats (of <see cref="BeatType"/>) per minute.</summary>
    public double BeatsPerMinute;
}
