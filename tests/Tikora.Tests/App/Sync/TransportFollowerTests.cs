using Tikora.Platform.Audio;
using Tikora.Sync;

namespace Tikora.Tests.App.Sync;

public sealed class TransportFollowerTests
{
    private const int Rate = 48000;

    public static TheoryData<int, double, int> Cases => new()
    {
        // Period, the master's beats per minute, its beat type.
        { 256, 120, 4 },
        { 1024, 97.3, 4 },
        { 64, 140, 8 },
        // Beats shorter than a block: several placed in one.
        { 4096, 300, 16 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_beat_of_the_master_is_placed_once_on_its_frame_whatever_the_period(int period, double bpm, int beatType)
    {
        var follower = new TransportFollower(Rate);
        var synth = new Synth();
        // The output runs 10,000 frames ahead of the transport, which starts at its frame 0.
        const long Ahead = 10_000;
        long end = 0;
        for (long transport = 0; transport < Rate * 6; transport += period)
        {
            end = transport + period;
            FollowStep step = follower.Step(Master(transport, bpm, 4, beatType), transport + Ahead, period, 90, 4, 4);
            Assert.Equal(FollowAction.Steer, step.Action);
            Assert.Equal(transport == 0, step.Started);
            Assert.False(step.Relocated);
            synth.Render(step, transport + Ahead, period);
        }

        double framesPerBeat = 60.0 * Rate / bpm;
        for (int k = 0; k < synth.Clicks.Count; k++)
        {
            Assert.InRange(synth.Clicks[k].Frame - Ahead - (k * framesPerBeat), -0.01, 1);
            Assert.Equal((k % 4) + 1, synth.Clicks[k].Beat);
        }
        int beats = (int)Math.Floor((end - 1) / framesPerBeat) + 1;
        Assert.Equal(beats, synth.Clicks.Count);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void A_move_of_the_transport_places_the_next_beat_after_the_new_position_and_says_where_it_is_from_the_start(int startingCycles)
    {
        var follower = new TransportFollower(Rate);
        var synth = new Synth();
        long output = 0;
        foreach (long transport in (long[])[0, 256, 512, 100_000, 100_256])
        {
            for (int i = 0; transport == 100_000 && i < startingCycles; i++)
            {
                // The server waits for its clients at the new place before it rolls on: no halt, no click.
                TransportState waiting = Master(transport, 120, 4, 4) with { Rolling = false, Starting = true };
                Assert.Equal(FollowAction.Hold, follower.Step(waiting, output, 256, 90, 4, 4).Action);
                output += 256;
            }
            FollowStep step = follower.Step(Master(transport, 120, 4, 4), output, 256, 90, 4, 4);
            Assert.Equal(transport == 100_000, step.Relocated);
            if (step.Relocated)
            {
                // Beat 5 (bar 2, beat 1) begins at transport frame 96,000; the next is beat 6, its 20th sixteenth.
                Assert.Equal((2, 20), (step.Beat, step.Sixteenths));
                Assert.Equal(output + 20_000, step.Frame, 6);
            }
            synth.Render(step, output, 256);
            output += 256;
        }
        Assert.Equal([0L], synth.Clicks.ConvertAll(c => c.Frame));
    }

    [Fact]
    public void A_block_the_output_skipped_is_no_move_and_the_next_beat_keeps_its_frame()
    {
        var follower = new TransportFollower(Rate);
        follower.Step(Master(0, 120, 4, 4), 5_000, 256, 90, 4, 4);
        // The blocks at output 5,256 and 5,512 never reached the follower; the transport rolled on meanwhile.
        FollowStep step = follower.Step(Master(768, 120, 4, 4), 5_768, 256, 90, 4, 4);
        Assert.False(step.Relocated);
        Assert.Equal(5_000 + 24_000, step.Frame, 6);
    }

    [Fact]
    public void A_stop_halts_once_and_a_new_start_places_its_first_beat_again()
    {
        var follower = new TransportFollower(Rate);
        Assert.Equal(FollowAction.Steer, follower.Step(Master(0, 120, 4, 4), 0, 256, 90, 4, 4).Action);
        TransportState stopped = Master(256, 120, 4, 4) with { Rolling = false };
        Assert.Equal(FollowAction.Halt, follower.Step(stopped, 256, 256, 90, 4, 4).Action);
        Assert.Equal(FollowAction.None, follower.Step(stopped, 512, 256, 90, 4, 4).Action);
        // A start passes through the same waiting state, which from a stop is no move.
        Assert.Equal(FollowAction.None, follower.Step(stopped with { Frame = 0, Starting = true }, 512, 256, 90, 4, 4).Action);
        FollowStep again = follower.Step(Master(0, 120, 4, 4), 768, 256, 90, 4, 4);
        Assert.True(again.Started);
        Assert.Equal((768.0, 1), (again.Frame, again.Beat));
    }

    [Fact]
    public void Without_a_masters_position_the_apps_own_tempo_and_meter_run_from_the_transports_frame_0()
    {
        var follower = new TransportFollower(Rate);
        var synth = new Synth();
        // 282 blocks of 512: up to frame 144,383.
        for (long transport = 0; transport < Rate * 3; transport += 512)
        {
            var bare = new TransportState { Rolling = true, Frame = transport };
            synth.Render(follower.Step(bare, transport, 512, 90, 3, 8), transport, 512);
        }
        // 90 quarter notes a minute in eighths: a click every 16,000 frames, three to the bar.
        Assert.Equal(Enumerable.Range(0, 10).Select(k => (16_000L * k, (k % 3) + 1)), synth.Clicks.ConvertAll(c => (c.Frame, c.Beat)));
    }

    // A master without drift: its bar, beat and fine tick from the frame alone.
    private static TransportState Master(long frame, double bpm, int beatsPerBar, int beatType)
    {
        const double TicksPerBeat = 1920;
        double beats = frame * bpm / (60.0 * Rate);
        long whole = (long)Math.Floor(beats);
        long bar = whole / beatsPerBar;
        return new TransportState
        {
            Rolling = true,
            Frame = frame,
            HasBar = true,
            Bar = (int)bar + 1,
            Beat = (int)(whole - (bar * beatsPerBar)) + 1,
            Tick = (beats - whole) * TicksPerBeat,
            BarStartTick = bar * beatsPerBar * TicksPerBeat,
            BeatsPerBar = beatsPerBar,
            BeatType = beatType,
            TicksPerBeat = TicksPerBeat,
            BeatsPerMinute = bpm,
        };
    }

    // The synthesizer as a follower steers it: a click on the first frame at or after its next beat, then one each
    // beat's length on, counting the beats of the bar.
    private sealed class Synth
    {
        private double _next = double.PositiveInfinity;
        private double _gap;
        private int _beat;
        private int _beats;

        public List<(long Frame, int Beat)> Clicks { get; } = [];

        public void Render(FollowStep step, long start, int frames)
        {
            if (step.Action != FollowAction.Steer)
            {
                return;
            }
            _next = step.Frame;
            _gap = 60.0 * Rate / step.QuarterBpm * 4 / step.NoteValue;
            _beat = step.Beat - 1;
            _beats = step.BeatsPerBar;
            for (long frame = start; frame < start + frames; frame++)
            {
                while (frame >= _next)
                {
                    _beat = (_beat % _beats) + 1;
                    Clicks.Add((frame, _beat));
                    _next += _gap;
                }
            }
        }
    }
}
