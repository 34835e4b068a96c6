using System.Diagnostics;

namespace Tikora.Platform.Audio;

/// <summary>
/// A sink with no sound card behind it: its own thread renders each block when the wall clock reaches it, so the
/// metronome runs and shows its beats where no device can be opened.
/// </summary>
public sealed class VirtualAudioOutput : IAudioOutput
{
    private readonly ManualResetEventSlim _stop = new(false);
    private Thread? _thread;
    private AudioMixer? _mixer;

    /// <summary>Creates an output of <paramref name="blockFrames"/> frames per block.</summary>
    public VirtualAudioOutput(int blockFrames)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(blockFrames, 1);
        BlockFrames = blockFrames;
    }

    /// <inheritdoc/>
    public string Name => "virtual";

    /// <inheritdoc/>
    public int BlockFrames { get; }

    /// <inheritdoc/>
    public void Start(AudioMixer mixer)
    {
        if (_thread is not null)
        {
            return;
        }
        _mixer = mixer;
        _thread = new Thread(Run) { IsBackground = true, Name = "audio (virtual)", Priority = ThreadPriority.AboveNormal };
        _thread.Start();
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        _stop.Set();
        _thread?.Join();
        _thread = null;
        _stop.Dispose();
    }

    private void Run()
    {
        AudioMixer mixer = _mixer!;
        float[] block = new float[BlockFrames * mixer.Channels];
        double blockSeconds = BlockFrames / (double)mixer.SampleRate;
        var clock = Stopwatch.StartNew();
        long blocks = 0;
        while (!_stop.IsSet)
        {
            mixer.Render(block);
            blocks++;
            double ahead = (blocks * blockSeconds) - clock.Elapsed.TotalSeconds;
            if (ahead < -0.25)
            {
                // After a long stall, pick up from now rather than racing to catch up.
                blocks = (long)(clock.Elapsed.TotalSeconds / blockSeconds);
                continue;
            }
            if (ahead > 0 && _stop.Wait(TimeSpan.FromSeconds(ahead)))
            {
                return;
            }
        }
    }
}
