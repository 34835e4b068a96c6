namespace Tikora.Metronome;

/// <summary>
/// The transport's counts: the beat of the bar, the clicks and bars of the run, and the bar ramp's tempo. The audio
/// thread keeps them at every click (the main thread only while it holds the hand-off); the frames read them as a
/// <see cref="CountPublisher"/> hands them over.
/// </summary>
public struct BeatCounts
{
    /// <summary>Beat of the bar, from 1; 0 before the first click.</summary>
    public int Counter;

    /// <summary>Clicks counted since the run or segment began (the count-in's not among them).</summary>
    public int TotalTicks;

    /// <summary>Bar of the pass, from 1.</summary>
    public int PassedBars;

    /// <summary>The bar ramp's running tempo, before it is held between its ends.</summary>
    public float Btemp;

    /// <summary>The bar ramp's step per counted click.</summary>
    public float BarCarpan;

    /// <summary>The tempo the ramp has reached.</summary>
    public float CurBpm;

    /// <summary>The clicks belong to the count-in.</summary>
    public bool isPre;

    /// <summary>How the gap trainer left the last beat.</summary>
    public BeatMute Mute;
}
