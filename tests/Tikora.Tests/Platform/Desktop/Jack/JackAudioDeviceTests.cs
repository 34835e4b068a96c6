/*
 * Runs the app's JACK output against a live jackd and checks the frames, transport and MIDI that
 * come out at the far end. A test typically starts the output with StartOnJack, attaches a
 * recording client, polls until enough has arrived and then compares the recording. The link
 * between the two sides is the stamp: the mixer's filter writes its own frame number as the sample
 * value, so one non-zero sample gives the offset between the server's clock and the mixer's.
 * Samples, MIDI messages and bar positions are then checked against that offset. xunit builds a
 * new instance per test, so server, mixer and log are not shared.
 */
using System.Diagnostics;
using Tikora.Platform.Audio;
using Tikora.Platform.Desktop.Audio;
using Tikora.Platform.Desktop.Audio.Jack;
using Tikora.Tests.EndToEnd;
using Tikora.Tests.Platform.Services;

namespace Tikora.Tests.Platform.Desktop.Jack;

/// <summary>The JACK output against a real server (jackd's dummy driver) and a recording client of the tests' own.</summary>
[Collection(JackCollection.Name)]
public sealed class JackAudioDeviceTests : IDisposable
{
    private const int Rate = 48000;
    /// <summary>
    /// Not readonly, because one test swaps it for a server that waits for no client. The period of
    /// 256 must agree with FrameStamp.BarFrames and with the literal 256s in the assertions below.
    /// </summary>
    private JackDummyServer _server = JackDummyServer.Start(Rate, 256);
    private readonly AudioMixer _mixer = new(Rate, 2);
    private readonly FrameStamp _stamp;
    private readonly LogCapture _log = new();
    /// <summary>
    /// Clients and outputs in the order they were made; Dispose walks it backwards.
    /// </summary>
    private readonly List<IDisposable> _owned = [];

    public JackAudioDeviceTests()
    {
        _stamp = new FrameStamp(_mixer);
        _mixer.AddFilter(_stamp);
    }

    /// <summary>
    /// Clients and outputs close while their server is still running, the newest first, and the
    /// server ends after them.
    /// </summary>
    public void Dispose()
    {
        for (int i = _owned.Count - 1; i >= 0; i--)
        {
            _owned[i].Dispose();
        }
        _server.Dispose();
        _log.Dispose();
    }

    [Fact]
    public void Every_frame_reaches_the_port_once_and_in_order_and_a_cycle_the_server_skips_moves_the_audio_clock_with_its_own()
    {
        // The default server is synchronous and would wait for the stalled block, so no cycle
        // would be skipped. The replacement has to be in the field before StartOnJack and Recorder
        // read it.
        _server.Dispose();
        _server = JackDummyServer.Start(Rate, 256, synchronous: false);
        StartOnJack(connectPorts: false);
        JackTestClient recorder = Recorder("rec");
        recorder.Connect("tikora:out_1", "rec:in");
        Assert.True(Poll.Until(() => recorder.Audio().Length >= Rate / 2, TimeSpan.FromSeconds(10)), "Nothing was recorded.");
        // A block that takes far longer than its period: the server goes on without waiting for it.
        _stamp.StallOnce(TimeSpan.FromMilliseconds(40));
        // The length is the end position of the last recorded cycle, so skipped frames count
        // towards it. The 40 ms stall is 1,920 frames, or 7.5 periods, and two seconds of
        // recording leave plenty of steady cycles after it.
        Assert.True(Poll.Until(() => recorder.Audio().Length >= 2 * Rate, TimeSpan.FromSeconds(10)), "The recording stopped.");
        recorder.Pause();

        int checkedFrames = AssertStampsFollowTheServersClock(recorder);
        Assert.True(checkedFrames > Rate, $"Only {checkedFrames} stamped frames were recorded.");
        // Proves that the stall did make the server move on; without a gap, the clock check above
        // would say nothing about skipped cycles.
        Assert.Contains(Gaps(recorder), gap => gap > 256);
    }

    [Fact]
    public void The_outputs_go_to_the_playback_ports_unless_told_not_to()
    {
        StartOnJack(connectPorts: true);
        string connections = ChildProcess.Run("jack_lsp", ["-c"], _server.Environment, TimeSpan.FromSeconds(10)).Text;
        Assert.Contains("tikora:out_1\n   system:playback_1\n", connections, StringComparison.Ordinal);
        Assert.Contains("tikora:out_2\n   system:playback_2\n", connections, StringComparison.Ordinal);
        string ports = ChildProcess.Run("jack_lsp", ["-t"], _server.Environment, TimeSpan.FromSeconds(10)).Text;
        Assert.Contains("tikora:clock\n\t8 bit raw midi", ports, StringComparison.Ordinal);
        Assert.Contains("tikora:notes\n\t8 bit raw midi", ports, StringComparison.Ordinal);
    }

    [Fact]
    public void A_server_killed_while_playing_hands_the_clock_to_the_virtual_output_in_one_line_and_once_back_the_frames_flow_on_it_again()
    {
        IAudioOutput output = StartOnJack(connectPorts: false);
        _server.Kill();
        Assert.True(Poll.Until(() => _log.LinesWith("The JACK server stopped; playing to a virtual output").Count == 1, TimeSpan.FromSeconds(5)),
            "Nothing was logged when the server died.");
        Assert.Equal("virtual", output.Name);
        long before = _mixer.FramesDelivered;
        var wall = Stopwatch.StartNew();
        // The condition is never true, so this is simply a wait of about one second while the
        // virtual output pulls frames.
        Poll.Until(() => false, TimeSpan.FromSeconds(1));
        double rate = (_mixer.FramesDelivered - before) / wall.Elapsed.TotalSeconds;
        // Between 43,200 and 52,800 frames a second: the mixer keeps real time with no server
        // behind it.
        Assert.InRange(rate, Rate * 0.9, Rate * 1.1);

        // The relaunched server has the same name, so the output can find it again.
        _server.Launch();
        Assert.True(Poll.Until(() => output.Name == "jack", TimeSpan.FromSeconds(10)), "The sound did not move back to the server.");
        Assert.Single(_log.LinesWith("Playing on the JACK server now."));
        JackTestClient recorder = Recorder("rec");
        recorder.Connect("tikora:out_1", "rec:in");
        Assert.True(Poll.Until(() => recorder.Audio().Length >= Rate / 2, TimeSpan.FromSeconds(10)), "Nothing was recorded after the server came back.");
        // The recorder was made after the relaunch, so its first frame and the offset worked out
        // here belong to the new server's clock.
        AssertStampsFollowTheServersClock(recorder);
        // The line logged at the kill is still the only one, so the output did not fall back a
        // second time.
        Assert.Single(_log.LinesWith("virtual output"));

        var quitting = Stopwatch.StartNew();
        output.Dispose();
        // Already disposed above to time it, so it is taken off the list to keep Dispose from
        // doing it twice.
        _owned.Remove(output);
        Assert.True(quitting.Elapsed < TimeSpan.FromSeconds(2), $"Quitting took {quitting.Elapsed.TotalSeconds:F2} s.");
    }

    [Fact]
    public void Each_block_sees_the_masters_transport_and_its_MIDI_lands_on_the_frame_it_was_written_for()
    {
        JackTestClient master = Recorder("master");
        master.Lead(120, 4, 4);
        StartOnJack(connectPorts: false);
        master.Connect("tikora:out_1", "master:in");
        master.Connect("tikora:notes", "master:midi");
        master.StartTransport();
        // One second is about 187 blocks of 256 frames, which leaves room for the minimum of 100
        // checked further down.
        Assert.True(Poll.Until(() => Array.Exists(_stamp.Blocks(), b => b.Transport.Rolling && b.Transport.Frame > Rate), TimeSpan.FromSeconds(10)),
            "The blocks never saw the transport roll past a second.");
        master.Pause();

        int rolling = 0;
        foreach ((_, TransportState t) in _stamp.Blocks())
        {
            if (!t.Rolling || !t.HasBar)
            {
                continue;
            }
            rolling++;
            // 120 BPM at 48 kHz: a beat every 24,000 frames.
            double beats = t.Frame / 24_000.0;
            // Bars and beats count from 1, ticks from 0. At frame 108,000 the master gives bar 2,
            // beat 1, tick 960 of 1,920, so 4 + 0 + 0.5 = 4.5 beats, the same as 108,000 / 24,000.
            double expected = ((t.Bar - 1) * 4) + (t.Beat - 1) + (t.Tick / t.TicksPerBeat);
            Assert.Equal(beats, expected, 9);
            Assert.Equal((4f, 4f, 120.0), (t.BeatsPerBar, t.BeatType, t.BeatsPerMinute));
        }
        Assert.True(rolling > 100, $"Only {rolling} rolling blocks had a bar position.");

        long offset = ClockOffset(master.Audio(), master.FirstFrame, out _);
        JackTestClient.MidiEvent[] midi = master.Midi();
        Assert.True(midi.Length > 100, $"Only {midi.Length} MIDI messages arrived.");
        foreach (JackTestClient.MidiEvent e in midi)
        {
            // The two data bytes carry 14 bits of the mixer frame. A block starting at 20,480
            // marks frame 20,485, sent as 4,101 (bytes 32 and 5), and the arrival time less the
            // offset gives 4,101 too. The offset is only known modulo 2^20, which does no harm as
            // 2^14 divides it.
            Assert.Equal(FrameStamp.FrameOf(e), (e.FrameTime - offset) % (1 << 14));
        }
    }

    [Fact]
    public void Leading_publishes_the_apps_position_for_the_frame_after_each_block()
    {
        _mixer.Studio.LeadsTransport = true;
        StartOnJack(connectPorts: false);
        JackTestClient reader = Recorder("reader");
        reader.Connect("tikora:out_1", "reader:in");
        reader.StartTransport();
        Assert.True(Poll.Until(() => reader.Cycles().Count(c => c.Rolling) > 200, TimeSpan.FromSeconds(10)), "The transport never rolled.");
        reader.Pause();

        long offset = ClockOffset(reader.Audio(), reader.FirstFrame, out _);
        int checkedCycles = 0;
        foreach (JackTestClient.Cycle cycle in reader.Cycles())
        {
            // Cycles that began before the mixer's frame 0 have no block behind them to have
            // published a position.
            if (!cycle.Rolling || cycle.FrameTime - offset < 0)
            {
                continue;
            }
            long mixerFrame = cycle.FrameTime - offset;
            Assert.True((cycle.Position.Valid & JackPosition.BarBeatTick) != 0);
            // The filter publishes the position for the frame after its block, so a cycle shows
            // what the block before it wrote. Mixer frame 51,200 must read bar 201, tick 0.
            Assert.Equal((int)(mixerFrame / 256) + 1, cycle.Position.Bar);
            Assert.Equal(mixerFrame % 256, cycle.Position.TickDouble);
            checkedCycles++;
        }
        Assert.True(checkedCycles > 200, $"Only {checkedCycles} rolling cycles were checked.");
    }

    private IAudioOutput StartOnJack(bool connectPorts)
    {
        var device = new JackAudioDevice(JackDummyServer.Library, "tikora", _server.Name, connectPorts, 2);
        var output = new FailoverAudioOutput(device, new VirtualAudioOutput(_server.Period), Rate, 2, TimeProvider.System);
        // Listed before Start, so that a failed start or a timeout below still gets it disposed.
        _owned.Add(output);
        output.Start(_mixer);
        Assert.True(Poll.Until(() => output.Name == "jack", TimeSpan.FromSeconds(10)), "The sound never moved to the JACK server.");
        return output;
    }

    private JackTestClient Recorder(string name)
    {
        var client = new JackTestClient(_server, name);
        _owned.Add(client);
        return client;
    }

    // Every frame of a steady cycle holds the mixer's frame number, one clock offset behind the server's frame time. A
    // cycle beside one the recorder itself began late or twice (a loaded machine, and a server that waits for no client)
    // may hold a neighbouring cycle's buffer, so it tells nothing either way and is passed over.
    private static int AssertStampsFollowTheServersClock(JackTestClient recorder)
    {
        float[] audio = recorder.Audio();
        JackTestClient.Cycle[] cycles = recorder.Cycles();
        long? offset = null;
        int count = 0;
        // Steady looks back two cycles and ahead one, hence the start at 2 and the stop before the
        // last.
        for (int c = 2; c + 1 < cycles.Length; c++)
        {
            JackTestClient.Cycle cycle = cycles[c];
            long at = cycle.FrameTime - recorder.FirstFrame;
            // The range tests come before the sample is read. A zero is passed over only until the
            // offset is known, since it may be silence from before the output was connected; after
            // that, silence in a steady cycle fails the test.
            if (!Steady(cycles, c) || at < 0 || at + cycle.Frames > audio.Length || (offset is null && audio[at] == 0))
            {
                continue;
            }
            // The stamp wraps; the mixer is younger than the server, so the offset is the smallest one that fits.
            offset ??= (cycle.FrameTime - (long)audio[at]) % FrameStamp.Wrap;
            for (int i = 0; i < cycle.Frames; i++)
            {
                // With frame time 1,060,000 and stamp 10,000 the offset is 1,050,000 % 1,048,576 =
                // 1,424, and (1,060,000 - 1,424) % 1,048,576 gives 10,000 back. Values below 2^20
                // are exact in a float, so no tolerance is needed.
                Assert.Equal((cycle.FrameTime + i - offset.Value) % FrameStamp.Wrap, audio[at + i]);
                count++;
            }
        }
        Assert.True(offset is not null, "No stamped frame was recorded in a steady cycle.");
        return count;
    }

    // The cycle and those on either side began one period after the one before.
    private static bool Steady(JackTestClient.Cycle[] cycles, int c)
    {
        for (int j = c - 1; j <= c + 1; j++)
        {
            // Three steps are compared, from c - 2 up to c + 1. The caller keeps c within 2 and
            // Length - 2.
            if (cycles[j].FrameTime - cycles[j - 1].FrameTime != cycles[j - 1].Frames)
            {
                return false;
            }
        }
        return true;
    }

    // How far apart the recorder's cycles began, where not one period.
    private static List<long> Gaps(JackTestClient recorder)
    {
        JackTestClient.Cycle[] cycles = recorder.Cycles();
        var gaps = new List<long>();
        for (int i = 1; i < cycles.Length; i++)
        {
            // Ordinary steps of one period are added as well, so the caller filters by size: 256
            // is a normal step, 768 means two cycles were missed.
            gaps.Add(cycles[i].FrameTime - cycles[i - 1].FrameTime);
        }
        return gaps;
    }

    // How far the server's frame clock is ahead of the mixer's: read off the first stamped frame recorded.
    private static long ClockOffset(float[] audio, long firstFrame, out int first)
    {
        // The mixer's frame 0 is stamped 0 and looks like silence, but starting from a later frame
        // gives the same offset, as stamp and frame time advance together.
        first = Array.FindIndex(audio, s => s != 0);
        Assert.True(first >= 0, "No stamped frame was recorded.");
        long stamped = (long)audio[first];
        long frame = firstFrame + first;
        // The stamp wraps; the mixer is younger than the server, so the offset is the smallest one that fits.
        return (frame - stamped) % FrameStamp.Wrap;
    }
}
