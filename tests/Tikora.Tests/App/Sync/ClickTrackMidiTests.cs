/*
 * Feeds ClickTrackMidi beats, clicks between them and clocks at known frames, then reads the file
 * it makes and checks that each comes back at its frame. Notes and meters are read with NAudio
 * through Read. The clock messages are read byte by byte by EscapedTicks, and their ticks are
 * turned back into frames by the tempo map from NAudio's reading.
 */
using System.Buffers.Binary;
using NAudio.Midi;
using Tikora.Sync;

namespace Tikora.Tests.App.Sync;

public sealed class ClickTrackMidiTests
{
    private const int Rate = 48000;

    /// <summary>
    /// The second case starts 480 frames in, 10 ms at this rate, so a track that takes its first
    /// beat for frame 0 would fail.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(480)]
    public void Every_click_is_a_note_at_its_frame_through_a_ramp_clicks_between_the_beats_and_a_change_of_meter(long firstFrame)
    {
        var track = new ClickTrackMidi(Rate);
        var expected = new List<(long Frame, int Velocity)>();
        long frame = firstFrame;
        // 4/4 ramping faster by odd frame counts, three clicks a beat, then 3/8: what a ramp and a program play.
        for (int k = 0; k < 24; k++)
        {
            bool eighths = k >= 16;
            int beatsPerBar = eighths ? 3 : 4;
            // Beats count from 1: k = 15 is beat 4 of the last 4/4 bar, and k = 16 and 19 are beat
            // 1 of a 3/8 bar.
            int beat = eighths ? ((k - 16) % 3) + 1 : (k % 4) + 1;
            long gap = eighths ? 11_111 : 30_000 - (k * 331);
            // Beat 6 is silent. The track is still told of it, but no note may appear and no
            // clicks follow it.
            byte velocity = beat == 1 ? ClickNotes.AccentVelocity : k == 6 ? (byte)0 : ClickNotes.NormalVelocity;
            track.Beat(frame, beat, beatsPerBar, eighths ? 8 : 4, velocity);
            if (velocity > 0)
            {
                expected.Add((frame, velocity));
            }
            if (!eighths && velocity > 0)
            {
                for (int j = 1; j < 3; j++)
                {
                    // Rounded to whole frames: for k = 1 the gap is 29,669, which puts the two
                    // clicks 9,890 and 19,779 frames after the beat.
                    long between = frame + (long)Math.Round(j * gap / 3.0);
                    track.Between(between, j, 3, ClickNotes.SoftVelocity);
                    expected.Add((between, ClickNotes.SoftVelocity));
                }
            }
            frame += gap;
        }
        // By now frame is one gap past the last beat, which makes it the end of the track.
        MidiFileFrames file = Read(track.ToFile(frame, withClock: false));

        Assert.Equal(expected, file.NoteOns(1));
        var meters = file.File.Events[0].OfType<TimeSignatureEvent>().Select(e => (e.Numerator, e.Denominator)).ToList();
        // MIDI stores the lower number as a power of two, so 2 means quarters and 3 means eighths.
        // Two entries also mean that the meter is written only where it changes.
        Assert.Equal([(4, 2), (3, 3)], meters);
    }

    [Fact]
    public void The_clock_track_holds_each_clock_within_a_frame_of_its_own()
    {
        var track = new ClickTrackMidi(Rate);
        var clocks = new List<long>();
        long frame = 0;
        for (int k = 0; k < 8; k++)
        {
            long gap = 24_000 - (k * 1_001);
            track.Beat(frame, (k % 4) + 1, 4, 4, 100);
            // Clocks run 24 to the quarter, and the gap shrinks with each beat, so their spacing
            // changes too.
            for (int j = 0; j < 24; j++)
            {
                long clock = frame + (long)Math.Round(j * gap / 24.0);
                track.ClockAt(clock);
                clocks.Add(clock);
            }
            frame += gap;
        }
        byte[] bytes = track.ToFile(frame, withClock: true);
        // NAudio reads an escaped message as though it ran to an end-of-exclusive byte, so the clock track is read
        // here; the tempo map comes from NAudio's reading of the same file without it.
        MidiFileFrames tempo = Read(track.ToFile(frame, withClock: false));
        List<long> ticks = EscapedTicks(bytes, trackIndex: 2, message: 0xF8);
        Assert.Equal(clocks.Count, ticks.Count);
        for (int i = 0; i < clocks.Count; i++)
        {
            // Ticks are coarser than frames, so a clock may land up to one frame to either side.
            Assert.InRange(tempo.Seconds(ticks[i]) * Rate, clocks[i] - 1, clocks[i] + 1);
        }
    }

    private static MidiFileFrames Read(byte[] bytes)
    {
        // NAudio is given a path, so the bytes pass through a file with a unique name that is
        // deleted even when reading fails.
        string path = Path.Combine(Path.GetTempPath(), "tikora-midi-" + Guid.NewGuid().ToString("N") + ".mid");
        try
        {
            File.WriteAllBytes(path, bytes);
            return new MidiFileFrames(new MidiFile(path, strictChecking: true), Rate);
        }
        finally
        {
            File.Delete(path);
        }
    }

    // The ticks of the escaped messages holding message in track trackIndex, read as the file format lays them out.
    private static List<long> EscapedTicks(byte[] file, int trackIndex, byte message)
    {
        // The header chunk takes 14 bytes. Each track then has a 4-byte name and a big-endian
        // length, which lets whole tracks be skipped.
        int at = 14;
        for (int t = 0; t < trackIndex; t++)
        {
            at += 8 + BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at + 4));
        }
        Assert.Equal("MTrk"u8.ToArray(), file[at..(at + 4)]);
        int end = at + 8 + BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at + 4));
        at += 8;
        var ticks = new List<long>();
        long tick = 0;
        while (at < end)
        {
            // The file stores the distance from the event before, so the ticks are summed, for
            // skipped events too.
            tick += Number(file, ref at);
            byte status = file[at++];
            if (status == 0xFF)
            {
                // A meta event has a type byte before its length; the type does not matter here.
                at++;
                // Read before adding: at += Number(ref at) would add to at as it was before the length was read.
                int skip = (int)Number(file, ref at);
                at += skip;
            }
            else if (status == 0xF7)
            {
                int length = (int)Number(file, ref at);
                if (length == 1 && file[at] == message)
                {
                    ticks.Add(tick);
                }
                at += length;
            }
            else
            {
                // Any other status fails the test, since its length is unknown and the reading
                // would lose its place.
                Assert.Fail($"Unexpected status {status:X2} in the clock track.");
            }
        }
        return ticks;
    }

    /// <summary>
    /// Reads a variable-length number: seven bits a byte, highest first, with the top bit set on
    /// all but the last. 0x81 0x48 gives 1 * 128 + 72 = 200, and at is left after it.
    /// </summary>
    private static long Number(byte[] file, ref int at)
    {
        long value = 0;
        byte b;
        do
        {
            b = file[at++];
            value = (value << 7) | (uint)(b & 0x7F);
        }
        while ((b & 0x80) != 0);
        return value;
    }
}
