namespace Tikora.Platform.Audio;

/// <summary>
/// A sink with no sound card behind it: its own thread renders each block when the wall clock reaches it, so the
/// metronome runs and shows its beats where no device can be opened. It can also stand in for a device for a while:
/// paused it renders nothing, and resumed it renders the blocks due since a given instant, so the audio clock goes on
/// as though the device had never stopped.
/// </summary>
public sealed class VirtualAudioOutput : IAudioOutput
{
    // Further behind than this (a stall, or a resume from long ago), the output starts again from now rather than racing.
    private static readonly TimeSpan s_maxCatchUp = TimeSpan.FromSeconds(0.25);
    private const int Running = 0;
    private const int Rendering = 1;
    private const int Paused = 2;
    private readonly TimeProvider _clock;
    private readonly AutoResetEvent _wake = new(false);
    private Thread? _thread;
    private AudioMixer? _mixer;
    private int _state;
    // When block 0 of the current run is due (a timestamp of the clock); a new run number tells the thread to take it.
    private long _origin;
    private int _run;
    private volatile bool _stopping;

    /// <summary>Creates an output of <paramref name="blockFrames"/> frames per block, paced by the system clock.</summary>
    public VirtualAudioOutput(int blockFrames)
        : this(blockFrames, TimeProvider.System)
    {
    }

    /// <summary>Creates an output of <paramref name="blockFrames"/> frames per block, paced by <paramref name="clock"/>'s timestamps.</summary>
    public VirtualAudioOutput(int blockFrames, TimeProvider clock)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(blockFrames, 1);
        BlockFrames = blockFrames;
        _clock = clock;
    }

    /// <inheritdoc/>
    public string Name => "virtual";

    /// <inheritdoc/>
    public int BlockFrames { get; }

    /// <summary>Starts rendering, the first block now. Main thread.</summary>
    public void Start(AudioMixer mixer)
    {
        if (_thread is not null)
        {
            return;
        }
        _mixer = mixer;
        _origin = _clock.GetTimestamp();
        _run = 1;
        _thread = new Thread(Run) { IsBackground = true, Name = "audio (virtual)", Priority = ThreadPriority.AboveNormal };
        _thread.Start();
    }

    /// <summary>Stops rendering; returns once the block being rendered, if any, is done. Any thread but the output's own.</summary>
    public void Pause()
    {
        var spin = default(SpinWait);
        while (Interlocked.CompareExchange(ref _state, Paused, Running) == Rendering)
        {
            spin.SpinOnce();
        }
    }

    /// <summary>
    /// Renders again, as though block pacing had started at <paramref name="sinceTimestamp"/> (a timestamp of the
    /// output's clock): the blocks due since then are rendered at once, up to a quarter of a second of them. Any thread.
    /// </summary>
    public void Resume(long sinceTimestamp)
    {
        Volatile.Write(ref _origin, sinceTimestamp);
        Interlocked.Increment(ref _run);
        Interlocked.CompareExchange(ref _state, Running, Paused);
        _wake.Set();
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        _stopping = true;
        _wake.Set();
        _thread?.Join();
        _thread = null;
        _wake.Dispose();
    }

    private void Run()
    {
        AudioMixer mixer = _mixer!;
        float[] block = new float[BlockFrames * mixer.Channels];
        double blockTicks = BlockFrames * (double)_clock.TimestampFrequency / mixer.SampleRate;
        int run = 0;
        long origin = 0;
        long blocks = 0;
        while (!_stopping)
        {
            if (Interlocked.CompareExchange(ref _state, Rendering, Running) != Running)
            {
                _wake.WaitOne();
                continue;
            }
            int latestRun = Volatile.Read(ref _run);
            if (latestRun != run)
            {
                run = latestRun;
                origin = Volatile.Read(ref _origin);
                blocks = 0;
            }
            long now = _clock.GetTimestamp();
            long due = origin + (long)(blocks * blockTicks);
            if (now >= due)
            {
                if (_clock.GetElapsedTime(due, now) > s_maxCatchUp)
                {
                    origin = now;
                    blocks = 0;
                }
                mixer.Render(block);
                blocks++;
                Volatile.Write(ref _state, Running);
                continue;
            }
            Volatile.Write(ref _state, Running);
            // Rounded up: a wait cut short to whole milliseconds would spin until the block is due.
            _wake.WaitOne((int)Math.Ceiling(_clock.GetElapsedTime(now, due).TotalMilliseconds));
        }
    }
}
