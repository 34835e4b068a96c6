using Tikora.Platform.Audio;
using Tikora.Platform.Desktop.Audio;
using Tikora.Tests.Platform.Services;

namespace Tikora.Tests.Platform.Desktop;

public sealed class FailoverAudioOutputTests : IDisposable
{
    private const int Rate = 48000;
    private const int Channels = 2;
    private const int VirtualBlock = 512;
    // What a sound server asks for at a time (not the virtual output's block, so a mix-up shows).
    private const int DeviceBlock = 480;
    private static readonly TimeSpan s_watch = FailoverAudioOutput.WatchInterval;

    private readonly ManualTimeProvider _clock = new();
    private readonly AudioMixer _mixer = new(Rate, Channels);
    private readonly BlockLog _blocks;
    private readonly FakeDevice _device;
    private readonly LogCapture _log = new();
    private readonly DateTimeOffset _start;
    private FailoverAudioOutput? _output;
    private TimeSpan _untilWatch = s_watch;

    public FailoverAudioOutputTests()
    {
        _blocks = new BlockLog(_mixer);
        _mixer.AddFilter(_blocks);
        _device = new FakeDevice(this);
        _start = _clock.GetUtcNow();
    }

    private double Seconds => (_clock.GetUtcNow() - _start).TotalSeconds;

    public void Dispose()
    {
        if (_output is not null)
        {
            Quit(_output);
        }
        _log.Dispose();
    }

    [Fact]
    public void A_device_that_stops_is_replaced_by_the_virtual_output_which_renders_the_silent_stretch_and_hands_back_when_it_delivers()
    {
        FailoverAudioOutput output = Output(Inline);
        output.Start(_mixer);
        PlayOnDevice(output);
        long stopped = _mixer.FramesDelivered;

        // Silent for two watches: not yet given up, and nobody renders.
        Advance(2 * s_watch);
        Assert.Equal("device", output.Name);
        Assert.Equal(stopped, _mixer.FramesDelivered);

        Advance(s_watch);
        Assert.Equal("virtual", output.Name);
        Assert.Single(_log.LinesWith("audio device stopped"));
        // The blocks due since the device was last seen, 150 ms ago, come at once: 150 / (512 / 48 kHz) → 15 blocks.
        long caughtUp = stopped + (15 * VirtualBlock);
        Assert.True(SpinWait.SpinUntil(() => _mixer.FramesDelivered >= caughtUp, TimeSpan.FromSeconds(10)), "The virtual output rendered nothing.");
        Assert.Equal(caughtUp, _mixer.FramesDelivered);

        // Back, the device is heard only once the watch has moved the sound to it.
        for (int i = 0; i < FailoverAudioOutput.WatchesBeforeTakeover; i++)
        {
            Assert.Equal("virtual", output.Name);
            float[] unheard = _device.Deliver();
            Assert.All(unheard, sample => Assert.Equal(0f, sample));
            Advance(s_watch);
        }
        Assert.Equal("device", output.Name);
        Assert.Single(_log.LinesWith("Playing on the audio device now."));
        long handedBack = _mixer.FramesDelivered;
        PlayOnDevice(output);
        Assert.Equal(handedBack + (3 * DeviceBlock), _mixer.FramesDelivered);
        // The virtual output renders within milliseconds of a block falling due: ample time to show one it should not.
        Assert.False(SpinWait.SpinUntil(() => _mixer.FramesDelivered != handedBack + (3 * DeviceBlock), TimeSpan.FromMilliseconds(300)),
            "The virtual output went on rendering after the device took over.");

        _blocks.AssertOneUnbrokenRun();
        Assert.Equal(15, _blocks.Entries.Count(b => b.Frames == VirtualBlock && b.At >= stopped && b.At < caughtUp));
    }

    [Fact]
    public void A_device_that_answers_in_one_burst_and_falls_silent_again_is_not_handed_the_sound()
    {
        FailoverAudioOutput output = Output(Inline);
        output.Start(_mixer);

        // A server just woken: a burst of callbacks inside one watch, then nothing for a while.
        _device.Deliver();
        _device.Deliver();
        Advance(s_watch);
        Advance(10 * s_watch);
        Assert.Equal("virtual", output.Name);
        Assert.Empty(_log.LinesWith("audio device stopped"));

        PlayOnDevice(output);
        Assert.Empty(_log.LinesWith("audio device stopped"));
        _blocks.AssertOneUnbrokenRun();
    }

    [Fact]
    public void A_device_that_stopped_is_closed_and_opened_again_every_3_s_until_it_delivers()
    {
        FailoverAudioOutput output = Output(Inline);
        output.Start(_mixer);
        PlayOnDevice(output);
        _device.Opens = false;
        Advance(3 * s_watch);
        Assert.Equal("virtual", output.Name);
        double lost = Seconds;

        Advance(TimeSpan.FromSeconds(9) - s_watch);
        Assert.Equal(["open 0.00", $"close {lost + 3:F2}", $"open {lost + 3:F2}", $"open {lost + 6:F2}"], _device.Calls);
        _device.Opens = true;
        Advance(s_watch);
        Assert.Equal($"open {lost + 9:F2}", _device.Calls[^1]);
        Assert.Equal("virtual", output.Name);

        PlayOnDevice(output);
        Assert.Single(_log.LinesWith("audio device stopped"));
        Assert.Single(_log.LinesWith("Playing on the audio device now."));
    }

    [Fact]
    public void No_device_at_start_is_said_once_and_tried_again_every_3_s()
    {
        _device.Opens = false;
        FailoverAudioOutput output = Output(Inline);
        output.Start(_mixer);

        Advance(TimeSpan.FromSeconds(10));

        Assert.Equal(["open 0.00", "open 3.00", "open 6.00", "open 9.00"], _device.Calls);
        Assert.Single(_log.LinesWith("No audio device could be opened; playing to a virtual output"));
        Assert.Equal("virtual", output.Name);
    }

    [Fact]
    public void An_open_that_does_not_return_holds_nothing_is_said_after_2_s_and_is_not_repeated_while_it_hangs()
    {
        var calls = new Queue<Action>();
        FailoverAudioOutput output = Output(calls.Enqueue);
        output.Start(_mixer);

        Advance(TimeSpan.FromSeconds(2) - s_watch);
        Assert.Empty(_log.LinesWith("does not answer"));
        Advance(s_watch);
        Assert.Single(_log.LinesWith("The audio device does not answer; playing to a virtual output"));
        Advance(TimeSpan.FromSeconds(10));
        Assert.Single(calls);
        Assert.Empty(_device.Calls);

        // The server answers at last.
        calls.Dequeue()();
        PlayOnDevice(output);
        Assert.Single(_log.LinesWith("Playing on the audio device now."));
        Assert.Single(_log.LinesWith("does not answer"));
    }

    [Fact]
    public void Quitting_leaves_a_device_that_does_not_close_and_silences_it()
    {
        // Never disposed: the close left behind still waits on it after the test.
        var hang = new ManualResetEventSlim(false);
        _device.CloseHangs = hang;
        int callsDone = 0;
        FailoverAudioOutput output = Output(call => new Thread(() =>
        {
            call();
            Interlocked.Increment(ref callsDone);
        })
        { IsBackground = true }.Start());
        output.Start(_mixer);
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref callsDone) == 1, TimeSpan.FromSeconds(10)), "The device was not opened.");
        PlayOnDevice(output);

        Quit(output);
        Assert.StartsWith("close", _device.Calls[^1], StringComparison.Ordinal);

        long frames = _mixer.FramesDelivered;
        Assert.All(_device.Deliver(), sample => Assert.Equal(0f, sample));
        Assert.Equal(frames, _mixer.FramesDelivered);
        hang.Set();
    }

    [Fact]
    public void A_device_that_opens_after_quitting_is_closed_at_once()
    {
        var calls = new Queue<Action>();
        FailoverAudioOutput output = Output(calls.Enqueue);
        output.Start(_mixer);

        Quit(output);
        calls.Dequeue()();

        Assert.Equal(["open 0.00", "close 0.00"], _device.Calls);
        Assert.False(_device.IsOpen);
    }

    private static void Inline(Action call) => call();

    private static void Quit(FailoverAudioOutput output)
    {
        var quit = new Thread(output.Dispose) { IsBackground = true };
        quit.Start();
        // Far beyond the second it may wait; only a quit that waits on the device for good misses it.
        Assert.True(quit.Join(TimeSpan.FromSeconds(30)), "Quitting waited on a device that does not answer.");
    }

    private FailoverAudioOutput Output(Action<Action> runCall) =>
        _output = new FailoverAudioOutput(
            _device, new VirtualAudioOutput(VirtualBlock, _clock), Rate, Channels, _clock, runCall, watchOnOwnThread: false);

    // Moves the clock on, watching when the output asks to be watched, as its own thread does.
    private void Advance(TimeSpan span)
    {
        DateTimeOffset end = _clock.GetUtcNow() + span;
        while (_clock.GetUtcNow() < end)
        {
            TimeSpan step = _untilWatch < end - _clock.GetUtcNow() ? _untilWatch : end - _clock.GetUtcNow();
            _clock.Advance(step);
            _untilWatch -= step;
            if (_untilWatch <= TimeSpan.Zero)
            {
                _untilWatch = _output!.Watch();
            }
        }
    }

    // The device delivers for a few watches, which moves the sound to it.
    private void PlayOnDevice(FailoverAudioOutput output)
    {
        for (int i = 0; i < FailoverAudioOutput.WatchesBeforeTakeover; i++)
        {
            _device.Deliver();
            Advance(s_watch);
        }
        Assert.Equal("device", output.Name);
    }

    /// <summary>A device that opens (or not) when told, and whose callback the test calls.</summary>
    private sealed class FakeDevice(FailoverAudioOutputTests test) : IAudioDevice
    {
        private DeviceFeed? _feed;

        public bool Opens { get; set; } = true;

        public ManualResetEventSlim? CloseHangs { get; set; }

        public List<string> Calls { get; } = [];

        public bool IsOpen => Volatile.Read(ref _feed) is not null;

        public string Name => "device";

        public string Description => "audio device";

        public bool Open(DeviceFeed feed)
        {
            lock (Calls)
            {
                Calls.Add($"open {test.Seconds:F2}");
            }
            if (Opens)
            {
                Volatile.Write(ref _feed, feed);
            }
            return Opens;
        }

        public void Close()
        {
            lock (Calls)
            {
                Calls.Add($"close {test.Seconds:F2}");
            }
            CloseHangs?.Wait();
            Volatile.Write(ref _feed, null);
        }

        /// <summary>One callback of the device; returns what it would have played.</summary>
        public float[] Deliver()
        {
            float[] block = new float[DeviceBlock * Channels];
            Array.Fill(block, 9f);
            (_feed ?? throw new InvalidOperationException("The device is not open.")).Fill(block);
            return block;
        }
    }

    /// <summary>Notes where each block rendered starts and how long it is, and whether two were ever rendered at once.</summary>
    private sealed class BlockLog(AudioMixer mixer) : IAudioFilter
    {
        private readonly List<(long At, int Frames)> _entries = [];
        private int _inside;
        private bool _overlapped;

        public List<(long At, int Frames)> Entries
        {
            get
            {
                lock (_entries)
                {
                    return [.. _entries];
                }
            }
        }

        public void OnAudioFilterRead(Span<float> data, int channels)
        {
            if (Interlocked.Increment(ref _inside) > 1)
            {
                _overlapped = true;
            }
            lock (_entries)
            {
                _entries.Add((mixer.FramesDelivered, data.Length / channels));
            }
            data.Fill(0.5f);
            Interlocked.Decrement(ref _inside);
        }

        /// <summary>Every block starts where the one before ended, and none was rendered beside another.</summary>
        public void AssertOneUnbrokenRun()
        {
            Assert.False(_overlapped, "Two blocks were rendered at once.");
            List<(long At, int Frames)> entries = Entries;
            for (int i = 1; i < entries.Count; i++)
            {
                Assert.Equal(entries[i - 1].At + entries[i - 1].Frames, entries[i].At);
            }
        }
    }
}
