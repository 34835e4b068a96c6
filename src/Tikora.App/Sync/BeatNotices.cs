namespace Tikora.Sync;

/// <summary>
/// Beats handed from the audio thread, which adds them as they sound, to the main thread, which takes them each
/// frame: a fixed ring, one writer and one reader, no lock and no allocation. A reader that falls a whole ring behind
/// loses the oldest.
/// </summary>
public sealed class BeatNotices
{
    private readonly BeatNotice[] _ring = new BeatNotice[256];
    private long _written;
    private long _read;

    /// <summary>Adds a beat. Audio thread.</summary>
    public void Add(BeatNotice notice)
    {
        long at = _written;
        _ring[at % _ring.Length] = notice;
        Volatile.Write(ref _written, at + 1);
    }

    /// <summary>Takes the oldest beat not yet taken. Main thread.</summary>
    public bool TryTake(out BeatNotice notice)
    {
        long written = Volatile.Read(ref _written);
        if (written - _read > _ring.Length)
        {
            _read = written - _ring.Length;
        }
        if (_read == written)
        {
            notice = default;
            return false;
        }
        notice = _ring[_read % _ring.Length];
        _read++;
        return true;
    }
}
