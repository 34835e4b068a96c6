/*
 * Feeds a MidiClock beats at known frames and checks the exact frames of the messages that reach a
 * MidiRecorder: clocks (0xF8), Start (0xFA), Continue (0xFB), Stop (0xFC) and song position
 * (0xF2). The first tests go through Play, which hands the beats over block by block as playback
 * would. The later ones call Beat, Flush, Restart, Locate and Halt by hand inside one long block.
 * Begin has to come first in each block, because the recorder checks every offset against the
 * block's length and the offset before it.
 */
using Tikora.Sync;

namespace Tikora.Tests.App.Sync;

public sealed class MidiClockTests
{
    private const byte Clock = 0xF8;

    /// <summary>
    /// With 1, each frame is a block of its own; with 1000, each clock falls at the same offset of
    /// its block; 4096 holds several clocks at once.
    /// </summary>
    public static TheoryData<int> BlockSizes => new() { 1, 256, 1000, 4096 };

    [Theory]
    [MemberData(nameof(BlockSizes))]
    public void At_120_BPM_the_clock_ticks_every_1000_frames_after_a_Start_on_the_first_beat_whatever_the_block(int block)
    {
        // 120 BPM in quarters at 48 kHz: a beat every 24,000 frames, a clock every 1,000.
        long[] beats = [.. Enumerable.Range(0, 9).Select(k => 480L + (k * 24_000L))];
        // The halt comes 100 frames into the ninth beat, after that beat's first clock and before
        // its second, 1,000 frames in.
        MidiRecorder midi = Play(beats, 4, block, haltAt: beats[^1] + 100);

        List<long> clocks = midi.FramesOf(Clock);
        // Eight full beats of 24 clocks and the ninth beat's first one make 193.
        Assert.Equal(Enumerable.Range(0, 8 * 24 + 1).Select(k => 480L + (k * 1000L)), clocks);
        Assert.Equal([480L], midi.FramesOf(0xFA));
        Assert.Equal([beats[^1] + 100], midi.FramesOf(0xFC));
        // The Start comes before the first clock, the Stop after the last.
        Assert.Equal(0xFA, midi.Messages[0].Message[0]);
        Assert.Equal(0xFC, midi.Messages[^1].Message[0]);
    }

    /// <summary>
    /// A beat takes 96 / note value clocks: 48 to a half, 12 to an eighth, 6 to a sixteenth. The
    /// spacing therefore stays at 1,000 frames in each row.
    /// </summary>
    public static TheoryData<int, long, long> NoteValues => new()
    {
        // Note value, frames per beat at 120 BPM (quarters), clocks expected every so many frames.
        { 2, 48_000, 1000 },
        { 8, 12_000, 1000 },
        { 16, 6_000, 1000 },
        // 1.5 clocks to a 64th: the clock runs across the beats.
        { 64, 1_500, 1000 },
    };

    [Theory]
    [MemberData(nameof(NoteValues))]
    public void Each_note_value_gets_its_share_of_24_clocks_to_the_quarter(int noteValue, long beatFrames, long clockFrames)
    {
        long[] beats = [.. Enumerable.Range(0, 33).Select(k => k * beatFrames)];
        long last = beats[^1];
        // Play runs on past the last beat, so the clocks after it are dropped before comparing.
        List<long> clocks = Play(beats, noteValue, 512).FramesOf(Clock).FindAll(f => f <= last);
        Assert.Equal(Enumerable.Range(0, (int)(last / clockFrames) + 1).Select(k => k * clockFrames), clocks);
    }

    [Fact]
    public void Through_a_ramp_each_beats_clocks_divide_that_beat_evenly_to_the_nearest_frame()
    {
        // Beats getting shorter by an odd number of frames each time, as a ramp's do.
        var beats = new List<long> { 0 };
        // The 40 beat lengths fall from 32,000 to 16,517 frames.
        for (int k = 0; k < 40; k++)
        {
            beats.Add(beats[^1] + 32_000 - (k * 397));
        }
        List<long> clocks = Play([.. beats], 4, 256).FramesOf(Clock).FindAll(f => f <= beats[^1]);

        var expected = new List<long>();
        for (int k = 0; k + 1 < beats.Count; k++)
        {
            // Each clock is rounded from its beat's start, so rounding errors don't add up. The
            // second beat has 31,603 frames, 1,316.79 to a clock, which puts its next clocks 1,317
            // and 2,634 frames in.
            double each = (beats[k + 1] - beats[k]) / 24.0;
            expected.AddRange(Enumerable.Range(0, 24).Select(j => beats[k] + (long)Math.Round(j * each)));
        }
        // The loop covers whole beats only; the last beat's own first clock is still within the
        // filter above.
        expected.Add(beats[^1]);
        Assert.Equal(expected, clocks);
    }

    [Fact]
    public void A_restart_starts_the_clock_again_on_the_new_grids_first_beat_without_a_second_Start()
    {
        var clock = new MidiClock();
        var midi = new MidiRecorder();
        midi.Begin(0, 48_000);
        clock.Beat(0, 24_000, 4, 0, midi);
        clock.Flush(30_000, 0, midi);
        // A pass restarted between beats (a segment counted in seconds): the old beat's clocks end, the new ones begin.
        clock.Restart();
        clock.Beat(30_000, 40_000, 4, 0, midi);
        // The flush runs past the beat's end at 40,000, yet no clock is expected there: a beat
        // gives its own 24 clocks, and the one on the next beat waits for the next Beat call.
        clock.Flush(48_000, 0, midi);

        List<long> clocks = midi.FramesOf(Clock);
        Assert.Equal(Enumerable.Range(0, 24).Select(j => j * 1000L).Concat(Enumerable.Range(0, 24).Select(j => 30_000 + (long)Math.Round(j * 10_000 / 24.0))), clocks);
        Assert.Single(midi.FramesOf(0xFA));
    }

    [Fact]
    public void A_move_of_the_grid_sends_Stop_the_song_position_and_Continue_and_the_next_clock_on_the_next_beat()
    {
        var clock = new MidiClock();
        var midi = new MidiRecorder();
        midi.Begin(0, 100_000);
        clock.Beat(0, 24_000, 4, 0, midi);
        // The clocks due before 5,500 have to go out ahead of the Stop, or the recorder would
        // refuse them as out of order. Those from 6,000 on are dropped.
        clock.Locate(5_500, 4 * 9, 0, midi);
        clock.Beat(20_000, 44_000, 4, 0, midi);
        clock.Flush(21_000, 0, midi);

        Assert.Equal([0L, 1000, 2000, 3000, 4000, 5000, 20_000], midi.FramesOf(Clock));
        // The three messages share one frame, so their order shows only in their places in the
        // list.
        int at = midi.Messages.FindIndex(m => m.Frame == 5_500);
        Assert.Equal(new byte[] { 0xFC }, midi.Messages[at].Message);
        // Song position 36 sixteenths: 36 = 0b0100100, least significant seven bits first.
        Assert.Equal(new byte[] { 0xF2, 36, 0 }, midi.Messages[at + 1].Message);
        Assert.Equal(new byte[] { 0xFB }, midi.Messages[at + 2].Message);
        Assert.Single(midi.FramesOf(0xFA));
    }

    [Fact]
    public void After_a_halt_the_next_beat_starts_a_new_run_with_a_Start()
    {
        var clock = new MidiClock();
        var midi = new MidiRecorder();
        midi.Begin(0, 100_000);
        clock.Beat(0, 24_000, 4, 0, midi);
        clock.Flush(2_500, 0, midi);
        // Halt takes no output, so the clocks up to 2,500 are flushed before it.
        clock.Halt(2_500);
        clock.Beat(50_000, 74_000, 4, 0, midi);

        Assert.Equal([0L, 1000, 2000, 50_000], midi.FramesOf(Clock));
        Assert.Equal([0L, 50_000], midi.FramesOf(0xFA));
        Assert.Equal([2_500L], midi.FramesOf(0xFC));
    }

    // Beats at the given frames, each of the given note value, played through blocks of the given size.
    private static MidiRecorder Play(long[] beats, int noteValue, int block, long? haltAt = null)
    {
        var clock = new MidiClock();
        var midi = new MidiRecorder();
        // At least one whole block follows the one with the halt, so clocks wrongly sent after the
        // Stop would be caught.
        long end = (haltAt ?? beats[^1]) + block + 1;
        int next = 0;
        for (long start = 0; start < end; start += block)
        {
            midi.Begin(start, block);
            for (; next < beats.Length && beats[next] < start + block; next++)
            {
                // The last beat has no successor and is taken to be as long as the one before it.
                long following = next + 1 < beats.Length ? beats[next + 1] : beats[next] + (beats[next] - beats[Math.Max(0, next - 1)]);
                clock.Beat(beats[next], following, noteValue, start, midi);
            }
            if (haltAt is long halt && halt >= start && halt < start + block)
            {
                // Flushing to the halt first lets out the clocks due before it; the flush below
                // then covers the rest of the block.
                clock.Flush(halt, start, midi);
                clock.Halt(halt);
            }
            clock.Flush(start + block, start, midi);
        }
        return midi;
    }
}
