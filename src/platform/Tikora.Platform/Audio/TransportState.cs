namespace Tikora.Platform.Audio;

/// <summary>
/// What a sound server's transport says at the first frame of the block being rendered: rolling or not, its frame
/// and, when its timebase master gives one, the bar, beat and tick there with the tempo and meter.
/// </summary>
public struct TransportState
{
    /// <summary>The transport is rolling.</summary>
    public bool Rolling;

    /// <summary>The transport is about to roll: a move while rolling passes through here, as does a start.</summary>
    public bool Starting;

    /// <summary>The transport's frame at the block's first frame.</summary>
    public long Frame;

    /// <summary>The fields below hold a position (a timebase master gives one).</summary>
    public bool HasBar;

    /// <summary>Bar, from 1.</summary>
    public int Bar;

    /// <summary>Beat within the bar, from 1.</summary>
    public int Beat;

    /// <summary>Ticks into the beat, with a fraction when the master gives one.</summary>
    public double Tick;

    /// <summary>Ticks from the start to the first beat of <see cref="Bar"/>.</summary>
    public double BarStartTick;

    /// <summary>Beats per bar, the meter's upper number.</summary>
    public float BeatsPerBar;

    /// <summary>Note value of a beat, the meter's lower number.</summary>
    public float BeatType;

    /// <summary>Ticks per beat.</summary>
    public double TicksPerBeat;

    /// <summary>Beats (of <see cref="BeatType"/>) per minute.</summary>
    public double BeatsPerMinute;
}
