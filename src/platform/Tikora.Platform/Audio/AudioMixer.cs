using System.Runtime.CompilerServices;
using Tikora.Platform.Threading;

namespace Tikora.Platform.Audio;

/// <summary>
/// The audio path every output shares: clears a block, lets each filter mix into it, then advances the audio clock
/// (frames delivered ÷ sample rate) once per block. A filter that throws is cut off here, at the output's edge: the
/// block it spoiled goes out silent, the filter is never called again, and the other filters and the output go on.
/// </summary>
public sealed class AudioMixer
{
    private Entry[] _filters = [];
    private long _framesDelivered;

    // Audio thread: the filter being called, so a catch knows which one threw.
    private int _mixing;

    // Set by the audio thread after it silences a filter; the main thread's report looks only then.
    private volatile bool _faultPending;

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

    /// <summary>The sound server's transport and MIDI ports, where the output has them.</summary>
    public StudioLink Studio { get; } = new();

    /// <summary>Adds a filter; it hears from the next block on. Main thread.</summary>
    public void AddFilter(IAudioFilter filter)
    {
        Entry[] next = [.. _filters, new Entry(filter)];
        Volatile.Write(ref _filters, next);
    }

    /// <summary>Stops passing blocks to <paramref name="filter"/> from the next block on. Main thread.</summary>
    public void RemoveFilter(IAudioFilter filter)
    {
        Entry[] next = Array.FindAll(_filters, e => !ReferenceEquals(e.Filter, filter));
        Volatile.Write(ref _filters, next);
    }

    /// <summary>Renders one block of interleaved samples. Audio thread; allocation-free.</summary>
    public void Render(Span<float> block) => Render(block, StudioBlock.None);

    /// <summary>
    /// Renders one block of interleaved samples with what the sound server says for it, which filters read through
    /// <see cref="Studio"/> during the block. Audio thread; allocation-free.
    /// </summary>
    public void Render(Span<float> block, StudioBlock studio)
    {
        ThreadRole before = ThreadRoles.Enter(ThreadRole.Audio);
        Studio.Block = studio;
        block.Clear();
        Entry[] filters = Volatile.Read(ref _filters);
        for (int next = 0; next < filters.Length;)
        {
            next = MixGuarded(filters, next, block);
        }
        Volatile.Write(ref _framesDelivered, _framesDelivered + (block.Length / Channels));
        Studio.Block = StudioBlock.None;
        ThreadRoles.Restore(before);
    }

    /// <summary>
    /// Moves the audio clock over <paramref name="frames"/> no block was rendered for (a sound server that skipped a
    /// cycle), so what follows keeps its place on the server's clock. Audio thread, between blocks.
    /// </summary>
    public void Skip(long frames)
    {
        if (frames > 0)
        {
            Volatile.Write(ref _framesDelivered, _framesDelivered + frames);
        }
    }

    /// <summary>Logs each filter that has thrown since the last call, one line each, once. Main thread.</summary>
    public void ReportFaults()
    {
        if (!_faultPending)
        {
            return;
        }
        _faultPending = false;
        Entry[] filters = Volatile.Read(ref _filters);
        for (int i = 0; i < filters.Length; i++)
        {
            Entry entry = filters[i];
            Exception? error = Volatile.Read(ref entry.Error);
            if (error is not null && !entry.Reported)
            {
                entry.Reported = true;
                Log.Error($"The audio filter {entry.Filter.GetType().Name} failed and is silenced ({error.GetType().Name}: {FirstLine(error.Message)}).");
            }
        }
    }

    // The catch sits here, around the whole loop, so that the calls in the loop stay plain calls the JIT may inline.
    private int MixGuarded(Entry[] filters, int first, Span<float> block)
    {
        try
        {
            return Mix(filters, first, block);
        }
        catch (Exception e)
        {
            // Whatever the filter mixed in before it threw is half a sound: the block goes out silent.
            block.Clear();
            Volatile.Write(ref filters[_mixing].Error, e);
            _faultPending = true;
            return _mixing + 1;
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private int Mix(Entry[] filters, int first, Span<float> block)
    {
        for (int i = first; i < filters.Length; i++)
        {
            Entry entry = filters[i];
            if (entry.Error is null)
            {
                _mixing = i;
                entry.Filter.OnAudioFilterRead(block, Channels);
            }
        }
        return filters.Length;
    }

    private static string FirstLine(string text)
    {
        int end = text.AsSpan().IndexOfAny('\r', '\n');
        return end < 0 ? text : text[..end];
    }

    private sealed class Entry(IAudioFilter filter)
    {
        public readonly IAudioFilter Filter = filter;

        // Set once, by the audio thread, when the filter throws.
        public Exception? Error;

        // Main thread only.
        public bool Reported;
    }
}
