
namespace Tikora.Metronome;

/// <summary>
/// The transport's count after each click, kept at the click's frame on the audio clock, so the display can show the
/// beat as it stood a moment ago or, ahead of the sound, as it will stand. Written by the audio thread (and by the main
/// thread while it holds the hand-off); read by the main thread without a lock.
/// </summary>
public sealed class BeatTrail
{
    // A power of two. A quarter of a second at the fastest click rate is about 25 clicks.
    private const int Size = 128;
    private const int Mask = Size - 1;

    // Never more clicks foreseen than this: a quarter of a second at the fastest click rate, with room to spare.
    private const int MaxForeseen = 64;

    private readonly Mark[] _marks = new Mark[Size];
    private long _written;

    // Main thread: the restart mark; what lies before it belongs to a run that is over.
    private long _floor;

    /// <summary>
    /// Audio thread, at a click; allocation-free. The count after the click at <paramref name="frame"/>, the next one
    /// due <paramref name="gapFrames"/> later in a bar of <paramref name="beatsPerBar"/>.
    /// </summary>
    public void Add(long frame, BeatView beat, int beatsPerBar, double gapFrames) =>
        Write(new Mark(frame, frame + gapFrames, gapFrames, beat, beatsPerBar));

    /// <summary>
    /// Main thread, holding the hand-off: the run restarts at <paramref name="frame"/> with <paramref name="beat"/>
    /// and its first click there; earlier marks are forgotten.
    /// </summary>
    public void Restart(long frame, BeatView beat, int beatsPerBar, double gapFrames)
    {
        _floor = _written;
        Write(new Mark(frame, frame, gapFrames, beat, beatsPerBar));
    }

    /// <summary>
    /// Main thread. The beat at <paramref name="position"/> (frames on the audio clock). Past
    /// <paramref name="rendered"/>, where no click is known yet, the clicks are foreseen from the last one's gap.
    /// </summary>
    public BeatView At(double position, long rendered)
    {
        long written = Volatile.Read(ref _written);
        long floor = Math.Max(_floor, written - Size + 1);
        if (written <= floor)
        {
            return default;
        }
        long index = written - 1;
        Mark mark = _marks[index & Mask];
        while (mark.Frame > position && index > floor)
        {
            index--;
            mark = _marks[index & Mask];
        }
        // A slot the audio thread has begun to overwrite since is not trusted.
        if (Volatile.Read(ref _written) - index >= Size)
        {
            return default;
        }
        return index == written - 1 && position >= rendered ? Foresee(mark, position, rendered) : mark.Beat;
    }

    private static BeatView Foresee(Mark mark, double position, long rendered)
    {
        BeatView beat = mark.Beat;
        double gap = mark.Gap;
        if (!double.IsFinite(gap) || gap <= 0)
        {
            return beat;
        }
        double next = mark.Next;
        while (next < rendered)
        {
            next += gap;
        }
        for (int i = 0; i < MaxForeseen && next <= position; i++)
        {
            beat = Step(beat, mark.BeatsPerBar);
            next += gap;
        }
        return beat;
    }

    // The count one click on, as the transport counts: the count-in runs one bar, then the bar starts over. A silent
    // bar stays silent to its end; a beat muted at random says nothing of the next.
    private static BeatView Step(BeatView beat, int beatsPerBar)
    {
        int counter = beat.Counter + 1;
        if (counter > beatsPerBar)
        {
            return new BeatView(1, false);
        }
        return beat with { Counter = counter, Mute = beat.Mute == BeatMute.SilentBar ? BeatMute.SilentBar : BeatMute.Heard };
    }

    private void Write(Mark mark)
    {
        long n = _written;
        _marks[n & Mask] = mark;
        Volatile.Write(ref _written, n + 1);
    }

    private readonly record struct Mark(long Frame, double Next, double Gap, BeatView Beat, int BeatsPerBar);
}
