namespace Tikora.Metronome;

/// <summary>
/// What a setlist and the chain strip ask of the transport: a standard-mode song of so many bars, a song's own
/// count-in, a program started from a later segment, and one segment played over and over.
/// </summary>
public sealed partial class Tikora
{
    /// <summary>While above 0, a standard-mode run ends after this many bars, on the downbeat that follows them.</summary>
    public int SongBars;

    /// <summary>A song's own count-in, over the count-in switch (and in the standard mode too); null leaves it to the switch.</summary>
    public bool? SongCountIn;

    /// <summary>While on, the playing segment repeats at the end of each pass instead of going on; not stored.</summary>
    public bool isSegLoop;

    /// <summary>Runs that came to their end by themselves (not stopped): a program's, a ramp's, a song's last bar.</summary>
    public int RunsEnded;

    // The segment the next start of the automated mode begins at.
    private int _startSegment;

    // Counted clicks before a song's first, and whether its first downbeat ended a count-in (and so is not counted).
    private int _songTicks;
    private bool _songCountedIn;

    /// <summary>Stopped in the automated mode: plays the program from segment <paramref name="segment"/> (from 0; one past the end plays the first).</summary>
    public void StartFrom(int segment)
    {
        if (isStart || Mt != 2 || segment < 0)
        {
            return;
        }
        _startSegment = segment;
        ClickStart();
    }

    /// <summary>The loop-this-segment switch; switched off, the program's own repeats and big loop go on as before.</summary>
    public void SetSegLoop(bool on)
    {
        isSegLoop = on;
        if (isPlaying)
        {
            // The pass after this one repeats it, or goes where the program leads.
            ArmNextPass();
        }
    }

    /// <summary>Flips the loop-this-segment switch.</summary>
    public void ToogleSegLoop() => SetSegLoop(!isSegLoop);

    // Whether a start counts in: a song's own choice, else the switch in the ramp and the automated mode.
    private bool CountsIn(bool switchOn) => SongCountIn ?? (switchOn && (Mt == 1 || Mt == 2));

    // The segment a start begins at, taken once.
    private int TakeStartSegment()
    {
        int first = _startSegment;
        _startSegment = 0;
        return first;
    }

    // A start in the standard mode: a song counts its bars from here.
    private void MarkSongStart()
    {
        _songTicks = TotalTicks;
        _songCountedIn = isPre;
    }

    // A song of SongBars bars in the standard mode: its last click is the downbeat after them (beat 1 after a
    // count-in is not counted). True when it ended the run.
    private bool StepSong()
    {
        if (SongBars <= 0)
        {
            return false;
        }
        int clicks = (SongBars * Res1[0]) + (_songCountedIn ? 0 : 1);
        if (TotalTicks - _songTicks < clicks)
        {
            return false;
        }
        RunsEnded += 1;
        StopMetronome();
        return true;
    }
}
