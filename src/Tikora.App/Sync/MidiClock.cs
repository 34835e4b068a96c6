using Tikora.Platform.Audio;

namespace Tikora.Sync;

/// <summary>
/// MIDI clock on the frames of the click grid: 24 clocks to the quarter note, so 96 ÷ the note value to each beat,
/// spread evenly over the beat from its own frame to the next beat's (a ramp's beats each at their own length), a
/// Start before the first beat of a run, a Stop where it halts, and a Song Position Pointer and Continue where the
/// grid is moved. Clocks are written as their frames come, never ahead. Audio thread; allocation-free.
/// </summary>
public sealed class MidiClock
{
    /// <summary>Clock messages to a quarter note.</summary>
    public const int ClocksPerQuarter = 24;

    private const byte TimingClock = 0xF8;
    private const byte StartMessage = 0xFA;
    private const byte ContinueMessage = 0xFB;
    private const byte StopMessage = 0xFC;
    private const byte SongPosition = 0xF2;

    // The beat whose clocks are being written: from its frame to the next beat's, so many clock units long, its
    // first clock this far into it (in units), and the next to write.
    private long _beatFrame;
    private long _beatEnd;
    private double _units;
    private double _first;
    private int _next;
    private bool _hasBeat;

    // Where the next beat's first clock falls, in clock units after the beat: the grid's phase.
    private double _phase;
    private bool _stopped = true;
    private long _stopAt = -1;

    /// <summary>
    /// A beat at <paramref name="frame"/>, the next one due at <paramref name="nextFrame"/>, of note value
    /// <paramref name="noteValue"/>: its clocks from here on, after a Start when the grid was stopped. Earlier clocks
    /// due in the block are written first.
    /// </summary>
    public void Beat(long frame, long nextFrame, int noteValue, long blockStart, IMidiOut output)
    {
        Flush(frame, blockStart, output);
        if (_hasBeat && _beatEnd != frame)
        {
            // Cut short (a beat came early): the new beat starts a fresh phase.
            _phase = 0;
        }
        if (_stopped)
        {
            _stopped = false;
            _phase = 0;
            Write(output, frame - blockStart, StartMessage);
        }
        _beatFrame = frame;
        _beatEnd = Math.Max(frame + 1, nextFrame);
        _units = ClocksPerQuarter * 4.0 / Math.Max(1, noteValue);
        _first = _phase;
        _next = 0;
        _hasBeat = true;
        Flush(frame + 1, blockStart, output);
    }

    /// <summary>Writes the clocks due before <paramref name="until"/> (the block's end, or a beat's frame).</summary>
    public void Flush(long until, long blockStart, IMidiOut output)
    {
        if (_stopAt >= 0 && _stopAt < until)
        {
            Write(output, Math.Max(_stopAt, blockStart) - blockStart, StopMessage);
            _stopAt = -1;
        }
        if (!_hasBeat)
        {
            return;
        }
        double framesPerUnit = (_beatEnd - _beatFrame) / _units;
        while (true)
        {
            double units = _first + _next;
            if (units >= _units - 1e-9)
            {
                // The beat's clocks are all out; the next beat begins its own, this far past it.
                _phase = units - _units;
                if (_phase < 0)
                {
                    _phase = 0;
                }
                _hasBeat = false;
                return;
            }
            long frame = _beatFrame + (long)Math.Round(units * framesPerUnit);
            if (frame >= until)
            {
                return;
            }
            Write(output, Math.Max(frame, blockStart) - blockStart, TimingClock);
            _next++;
        }
    }

    /// <summary>The grid halts at <paramref name="frame"/>: a Stop there, no clock after it.</summary>
    public void Halt(long frame)
    {
        _hasBeat = false;
        if (!_stopped)
        {
            _stopped = true;
            _stopAt = frame;
        }
    }

    /// <summary>The grid restarts (a new pass at the current audio time): the clocks to come start from its first beat.</summary>
    public void Restart()
    {
        _hasBeat = false;
        _phase = 0;
    }

    /// <summary>
    /// The grid moved to another place at <paramref name="frame"/>; its next beat stands
    /// <paramref name="sixteenths"/> from the start: Stop, Song Position Pointer and Continue there, the next clock
    /// on that beat.
    /// </summary>
    public void Locate(long frame, int sixteenths, long blockStart, IMidiOut output)
    {
        Flush(frame, blockStart, output);
        _hasBeat = false;
        _phase = 0;
        int at = (int)(Math.Max(frame, blockStart) - blockStart);
        if (!_stopped)
        {
            Write(output, at, StopMessage);
        }
        int position = Math.Clamp(sixteenths, 0, 0x3FFF);
        Span<byte> pointer = [SongPosition, (byte)(position & 0x7F), (byte)(position >> 7)];
        output.Write(at, pointer);
        Write(output, at, ContinueMessage);
        _stopped = false;
    }

    private static void Write(IMidiOut output, long offset, byte status)
    {
        Span<byte> message = [status];
        output.Write((int)offset, message);
    }
}
