namespace Tikora.Platform.Audio;

/// <summary>
/// The audio path every output shares: clears a block, lets each filter mix into it, then advances the audio clock
/// (frames delivered ÷ sample rate) once per block.
/// </summary>
public sealed class AudioMixer
{
    private IAudioFilter[] _filters = [];
    private long _framesDelivered;

    /// <summary>Creates a mixer for a rate and channel count.</summary>
    public AudioMixer(int sampleRate, int channels)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        SampleRate = sampleRate;
        Channels = channels;
    }

    /// <summary>Output sample rate in frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>Interleaved channels per frame.</summary>
    public int Channels { get; }

    /// <summary>Frames per block of the audio configuration (the output's buffer size), as the host set it up. Main thread.</summary>
    public int BlockFrames { get; set; } = 512;

    /// <summary>Frames handed to the output so far. Any thread.</summary>
    public long FramesDelivered => Volatile.Read(ref _framesDelivered);

    /// <summary>The audio clock in seconds: inside a block, that block's start. Any thread.</summary>
    public double DspTime => FramesDelivered / (double)SampleRate;

    /// <summary>Adds a filter; it hears from the next block on. Main thread.</summary>
    public void AddFilter(IAudioFilter filter)
    {
        IAudioFilter[] next = [.. _filters, filter];
        Volatile.Write(ref _filters, next);
    }

    /// <summary>Removes a filter. Main thread.</summary>
    public void RemoveFilter(IAudioFilter filter)
    {
        IAudioFilter[] next = Array.FindAll(_filters, f => !ReferenceEquals(f, filter));
        Volatile.Write(ref _filters, next);
    }

    /// <summary>Renders one block of interleaved samples. Audio thread; allocation-free.</summary>
    public void Render(Span<float> block)
    {
        block.Clear();
        IAudioFilter[] filters = Volatile.Read(ref _filters);
        for (int i = 0; i < filters.Length; i++)
        {
            filters[i].OnAudioFilterRead(block, Channels);
        }
        Volatile.Write(ref _framesDelivered, _framesDelivered + (block.Length / Channels));
    }
}
