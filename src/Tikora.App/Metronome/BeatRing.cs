namespace Tikora.Metronome;

/// <summary>
/// The beats as they were played: each beat click's output frame and whether the gap trainer silenced it, written by
/// the audio thread and read in order by one main-thread reader, without a lock. A reader that falls a whole ring
/// behind skips to the oldest beat still kept.
/// </summary>
public sealed class BeatRing
{
    // A power of two; over a second of beats at the fastest rate.
    private const int Size = 256;
    private const int Mask = Size - 1;

    private readonly long[] _frames = new long[Size];
    private readonly bool[] _muted = new bool[Size];
    private long _written;

    /// <summary>Beats written so far; a reader starts from here to see only what comes next.</summary>
    public long Written => Volatile.Read(ref _written);

    /// <summary>Audio thread; allocation-free. The beat at <paramref name="frame"/> was played; <paramref name="muted"/> when the gap trainer silenced it.</summary>
    public void Add(long frame, bool muted)
    {
        long n = _written;
        _frames[n & Mask] = frame;
        _muted[n & Mask] = muted;
        Volatile.Write(ref _written, n + 1);
    }

    /// <summary>Main thread. The beat at <paramref name="cursor"/>, moving it on; false when none is new.</summary>
    public bool TryRead(ref long cursor, out long frame, out bool muted)
    {
        long written = Volatile.Read(ref _written);
        if (cursor < written - Size + 1)
        {
            cursor = written - Size + 1;
        }
        if (cursor >= written)
        {
            frame = 0;
            muted = false;
            return false;
        }
        frame = _frames[cursor & Mask];
        muted = _muted[cursor & Mask];
        // Overwritten while it was read: skip on to what is still whole.
        if (Volatile.Read(ref _written) - cursor >= Size)
        {
            cursor = Volatile.Read(ref _written) - Size + 1;
            return TryRead(ref cursor, out frame, out muted);
        }
        cursor++;
        return true;
    }
}
