using Tikora.Platform.Audio;

namespace Tikora.Tests.Platform.Desktop.Jack;

/// <summary>
/// A filter whose frame n holds n (modulo 2^20, exact in a float), so a lost, doubled or shifted frame shows as a
/// wrong number. Each block it also notes the server's transport, writes the block's fifth frame as a MIDI message
/// and, for a leading app, publishes the block's number as the bar.
/// </summary>
internal sealed class FrameStamp(AudioMixer mixer) : IAudioFilter
{
    public const int Wrap = 1 << 20;
    public const int MidiFrame = 5;
    private readonly TransportState[] _transport = new TransportState[1 << 16];
    private readonly long[] _blockStarts = new long[1 << 16];
    private int _blocks;
    private long _stallTicks;

    /// <summary>The block length the bar numbers count in.</summary>
    public int BarFrames { get; init; } = 256;

    public (long Start, TransportState Transport)[] Blocks()
    {
        int count = Volatile.Read(ref _blocks);
        var blocks = new (long, TransportState)[count];
        for (int i = 0; i < count; i++)
        {
            blocks[i] = (_blockStarts[i], _transport[i]);
        }
        return blocks;
    }

    /// <summary>The next block takes <paramref name="time"/> of busy work, far longer than a period.</summary>
    public void StallOnce(TimeSpan time) => Interlocked.Exchange(ref _stallTicks, (long)(time.TotalSeconds * System.Diagnostics.Stopwatch.Frequency));

    /// <summary>The mixer frame a MIDI message written by this filter stands for.</summary>
    public static long FrameOf(JackTestClient.MidiEvent e) => (e.Data1 << 7) | e.Data2;

    public void OnAudioFilterRead(Span<float> data, int channels)
    {
        long stall = Interlocked.Exchange(ref _stallTicks, 0);
        if (stall > 0)
        {
            long until = System.Diagnostics.Stopwatch.GetTimestamp() + stall;
            while (System.Diagnostics.Stopwatch.GetTimestamp() < until)
            {
            }
        }
        long start = mixer.FramesDelivered;
        int frames = data.Length / channels;
        for (int i = 0; i < frames; i++)
        {
            float stamp = (start + i) % Wrap;
            for (int c = 0; c < channels; c++)
            {
                data[(i * channels) + c] = stamp;
            }
        }
        StudioBlock studio = mixer.Studio.Block;
        if (!studio.Connected)
        {
            return;
        }
        if (_blocks < _transport.Length)
        {
            _transport[_blocks] = studio.Transport;
            _blockStarts[_blocks] = start;
            Volatile.Write(ref _blocks, _blocks + 1);
        }
        long marked = (start + MidiFrame) % (1 << 14);
        studio.Notes.Write(MidiFrame, [0x90, (byte)(marked >> 7), (byte)(marked & 0x7F)]);
        long next = start + frames;
        studio.Lead = new BarPosition
        {
            Bar = (int)(next / BarFrames) + 1,
            Beat = 1,
            Tick = next % BarFrames,
            BarStartTick = 0,
            BeatsPerBar = 4,
            BeatType = 4,
            TicksPerBeat = BarFrames,
            BeatsPerMinute = 120,
        };
        studio.HasLead = true;
    }
}
