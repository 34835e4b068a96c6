using System.Buffers.Binary;

namespace Tikora.Sync;

/// <summary>
/// The clicks of a render as a Standard MIDI File (format 1): a conductor track whose tempo and time signatures are
/// the grid's own, beat by beat, so each click falls on its beat's tick and at its frame's time; a track of a note
/// per click; and, when asked, a track of the MIDI clock. Each stretch between two clicks gets the tempo that makes
/// it last exactly its frames, rounding to whole microseconds carried on, so no click drifts from its frame.
/// </summary>
public sealed class ClickTrackMidi
{
    /// <summary>Ticks per quarter note; divisible by 2, 3 and 4 down to a 64th, so every click between the beats falls on a whole tick.</summary>
    public const int TicksPerQuarter = 960;

    private readonly int _sampleRate;
    private readonly List<Click> _clicks = [];
    private readonly List<long> _clockFrames = [];

    /// <summary>A file of clicks at <paramref name="sampleRate"/> frames per second.</summary>
    public ClickTrackMidi(int sampleRate) => _sampleRate = sampleRate;

    /// <summary>The note of every click, 0 to 127.</summary>
    public byte Note { get; set; } = 76;

    /// <summary>The MIDI channel, 1 to 16.</summary>
    public int Channel { get; set; } = 10;

    /// <summary>Clicks recorded so far.</summary>
    public int Count => _clicks.Count;

    /// <summary>
    /// A beat at <paramref name="frame"/>, beat <paramref name="beat"/> of <paramref name="beatsPerBar"/> of note value
    /// <paramref name="noteValue"/>; <paramref name="velocity"/> 0 for a beat that is silent (it still takes its place
    /// on the grid).
    /// </summary>
    public void Beat(long frame, int beat, int beatsPerBar, int noteValue, byte velocity) =>
        _clicks.Add(new Click(frame, true, beat, beatsPerBar, Math.Max(1, noteValue), velocity, 0, 1));

    /// <summary>Click <paramref name="index"/> of the <paramref name="count"/> a beat is split into (1 the first after the beat), at <paramref name="frame"/>.</summary>
    public void Between(long frame, int index, int count, byte velocity)
    {
        if (_clicks.Count > 0)
        {
            Click last = _clicks[^1];
            _clicks.Add(last with { Frame = frame, IsBeat = false, Share = index, Shares = count, Velocity = velocity });
        }
    }

    /// <summary>A MIDI clock message at <paramref name="frame"/>.</summary>
    public void ClockAt(long frame) => _clockFrames.Add(frame);

    /// <summary>The file, for a render that ends at <paramref name="endFrame"/>; with the clock track when <paramref name="withClock"/>.</summary>
    public byte[] ToFile(long endFrame, bool withClock)
    {
        var conductor = new MidiFileTrack();
        var notes = new MidiFileTrack();
        conductor.Meta(0, 0x03, "Tikora"u8.ToArray());
        notes.Meta(0, 0x03, "Click"u8.ToArray());
        long[] ticks = Ticks();
        var tempo = new TempoMap(_sampleRate);
        if (_clicks.Count > 0 && _clicks[0].Frame > 0)
        {
            // The stretch before the first click: a quarter note as long as it is, the clicks a quarter on.
            for (int i = 0; i < ticks.Length; i++)
            {
                ticks[i] += TicksPerQuarter;
            }
            tempo.Stretch(conductor, 0, TicksPerQuarter, _clicks[0].Frame);
        }
        int meter = 0;
        for (int i = 0; i < _clicks.Count; i++)
        {
            Click c = _clicks[i];
            long nextFrame = i + 1 < _clicks.Count ? _clicks[i + 1].Frame : Math.Max(endFrame, c.Frame + 1);
            long nextTick = i + 1 < _clicks.Count ? ticks[i + 1] : ticks[i] + BeatTicks(c.NoteValue);
            if (c.IsBeat && c.Beat == 1 && (c.BeatsPerBar << 8 | c.NoteValue) != meter)
            {
                meter = c.BeatsPerBar << 8 | c.NoteValue;
                conductor.Meta(ticks[i], 0x58, (byte)c.BeatsPerBar, (byte)Math.Log2(c.NoteValue), (byte)(96 / c.NoteValue), 8);
            }
            tempo.Stretch(conductor, ticks[i], nextTick - ticks[i], nextFrame - c.Frame);
            if (c.Velocity > 0)
            {
                notes.Add(ticks[i], (byte)(0x90 | (Channel - 1)), (byte)(Note & 0x7F), c.Velocity);
                notes.Add(ticks[i] + Math.Max(1, (nextTick - ticks[i]) / 2), (byte)(0x80 | (Channel - 1)), (byte)(Note & 0x7F), 0);
            }
        }
        var tracks = new List<byte[]> { conductor.ToChunk(), notes.ToChunk() };
        if (withClock)
        {
            tracks.Add(ClockTrack(ticks, endFrame).ToChunk());
        }
        byte[] header = new byte[14];
        "MThd"u8.CopyTo(header);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), 6);
        BinaryPrimitives.WriteInt16BigEndian(header.AsSpan(8), 1);
        BinaryPrimitives.WriteInt16BigEndian(header.AsSpan(10), (short)tracks.Count);
        BinaryPrimitives.WriteInt16BigEndian(header.AsSpan(12), TicksPerQuarter);
        return [.. header, .. tracks.SelectMany(t => t)];
    }

    private static long BeatTicks(int noteValue) => TicksPerQuarter * 4L / noteValue;

    // Each click's tick: a beat one beat after the one before, a click between the beats its share of its beat.
    private long[] Ticks()
    {
        long[] ticks = new long[_clicks.Count];
        long beatTick = 0;
        int lastBeat = -1;
        for (int i = 0; i < _clicks.Count; i++)
        {
            Click c = _clicks[i];
            if (c.IsBeat)
            {
                if (lastBeat >= 0)
                {
                    beatTick += BeatTicks(_clicks[lastBeat].NoteValue);
                }
                lastBeat = i;
                ticks[i] = beatTick;
                continue;
            }
            ticks[i] = beatTick + (BeatTicks(c.NoteValue) * c.Share / c.Shares);
        }
        return ticks;
    }

    // A clock's tick: its place between the two clicks around it (the last click and the render's end after the
    // last), in proportion to the frames.
    private MidiFileTrack ClockTrack(long[] ticks, long endFrame)
    {
        var track = new MidiFileTrack();
        track.Meta(0, 0x03, "Clock"u8.ToArray());
        int i = 0;
        foreach (long frame in _clockFrames)
        {
            while (i + 1 < _clicks.Count && _clicks[i + 1].Frame <= frame)
            {
                i++;
            }
            if (_clicks.Count == 0 || frame < _clicks[0].Frame)
            {
                continue;
            }
            Click c = _clicks[i];
            bool last = i + 1 == _clicks.Count;
            long nextFrame = last ? Math.Max(endFrame, c.Frame + 1) : _clicks[i + 1].Frame;
            long nextTick = last ? ticks[i] + BeatTicks(c.NoteValue) : ticks[i + 1];
            long tick = ticks[i] + (long)Math.Round((frame - c.Frame) * (double)(nextTick - ticks[i]) / (nextFrame - c.Frame));
            track.Escaped(tick, 0xF8);
        }
        return track;
    }

    private readonly record struct Click(long Frame, bool IsBeat, int Beat, int BeatsPerBar, int NoteValue, byte Velocity, int Share, int Shares);

    /// <summary>Tempo events that make each stretch of ticks last its frames, the rounding carried on.</summary>
    private sealed class TempoMap(int sampleRate)
    {
        // The file's own time at the last stretch's end and the exact time it stands for, in microseconds.
        private double _fileMicros;
        private double _exactMicros;
        private long _lastTempo = -1;

        public void Stretch(MidiFileTrack conductor, long tick, long ticks, long frames)
        {
            if (ticks <= 0)
            {
                return;
            }
            _exactMicros += frames * 1e6 / sampleRate;
            long tempo = Math.Clamp((long)Math.Round((_exactMicros - _fileMicros) * TicksPerQuarter / ticks), 1, 0xFFFFFF);
            _fileMicros += tempo * (double)ticks / TicksPerQuarter;
            if (tempo != _lastTempo)
            {
                _lastTempo = tempo;
                conductor.Meta(tick, 0x51, (byte)(tempo >> 16), (byte)(tempo >> 8), (byte)tempo);
            }
        }
    }
}
