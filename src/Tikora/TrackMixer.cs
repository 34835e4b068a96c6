namespace Tikora;

/// <summary>
/// Lays renders end to end in one WAV file: each block is added at its place in the whole, and only what no later
/// block can reach any more is written out, so the tail of one song and the start of the next may overlap.
/// </summary>
internal sealed class TrackMixer
{
    private readonly Platform.Audio.WavWriter _wav;
    private readonly int _channels;
    private float[] _pending = new float[1 << 16];

    // The frame of the whole that _pending[0] holds, and the frames held from there.
    private long _start;
    private long _held;

    public TrackMixer(Platform.Audio.WavWriter wav, int channels)
    {
        _wav = wav;
        _channels = channels;
    }

    /// <summary>Frames written out so far.</summary>
    public long Written => _start;

    /// <summary>Adds <paramref name="samples"/> (interleaved) from frame <paramref name="at"/> of the whole on; never before what is written.</summary>
    public void Add(long at, ReadOnlySpan<float> samples)
    {
        if (at < _start)
        {
            throw new InvalidOperationException($"Frame {at} is already written; the mix stands at {_start}.");
        }
        long frames = samples.Length / _channels;
        long end = at - _start + frames;
        if (end > _held)
        {
            Grow(end);
            _held = end;
        }
        int offset = (int)((at - _start) * _channels);
        for (int i = 0; i < samples.Length; i++)
        {
            _pending[offset + i] += samples[i];
        }
    }

    /// <summary>Writes out every frame before <paramref name="frame"/> of the whole: nothing more is added there.</summary>
    public void WriteUpTo(long frame)
    {
        long frames = Math.Min(frame - _start, _held);
        if (frames <= 0)
        {
            return;
        }
        int samples = (int)(frames * _channels);
        _wav.Write(_pending.AsSpan(0, samples));
        int left = (int)(_held * _channels) - samples;
        Array.Copy(_pending, samples, _pending, 0, left);
        Array.Clear(_pending, left, samples);
        _start += frames;
        _held -= frames;
    }

    /// <summary>Writes out everything held.</summary>
    public void Finish() => WriteUpTo(_start + _held);

    private void Grow(long frames)
    {
        long needed = frames * _channels;
        if (needed <= _pending.Length)
        {
            return;
        }
        var larger = new float[Math.Max(needed, (long)_pending.Length * 2)];
        Array.Copy(_pending, larger, _held * _channels);
        _pending = larger;
    }
}
