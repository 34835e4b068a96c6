namespace Tikora.Metronome;

/// <summary>
/// Hands the counts from the thread that keeps them to the frames, whole: one writer at a time (the callback, or the
/// main thread holding the hand-off) and any number of readers, without a lock or an allocation. A read that meets a
/// write in progress tries again, so it never sees half of one.
/// </summary>
public sealed class CountPublisher
{
    private BeatCounts _counts;

    // Odd while a write is in progress.
    private int _version;

    /// <summary>Audio thread, or the main thread holding the hand-off; allocation-free.</summary>
    public void Publish(in BeatCounts counts)
    {
        Interlocked.Increment(ref _version);
        _counts = counts;
        Interlocked.Increment(ref _version);
    }

    /// <summary>Any thread; allocation-free. The counts as last published.</summary>
    public BeatCounts Read()
    {
        var spin = new SpinWait();
        while (true)
        {
            int before = Volatile.Read(ref _version);
            if ((before & 1) == 0)
            {
                BeatCounts counts = _counts;
                Interlocked.MemoryBarrier();
                if (Volatile.Read(ref _version) == before)
                {
                    return counts;
                }
            }
            spin.SpinOnce(sleep1Threshold: -1);
        }
    }
}
