using Tikora.Metronome;
using Tikora.Platform.Audio;

namespace Tikora.Sync;

/// <summary>
/// The app's grid as a timebase master publishes it: bar and beat from the clicks themselves, the tick from how far a
/// frame lies between the beat sounding and the next, the tempo from that beat's own length, so what the transport's
/// other clients read moves with each click through ramps and program changes. Stopped, it stands at bar 1, beat 1.
/// Audio thread; allocation-free.
/// </summary>
public sealed class TransportLeader
{
    /// <summary>Ticks per beat published.</summary>
    public const double TicksPerBeat = 1920;

    private readonly int _sampleRate;
    private bool _running;
    private long _beatFrame;
    private long _nextFrame;
    private int _beat = 1;
    private int _beatsPerBar = 4;
    private int _noteValue = 4;
    private int _bar = 1;
    private double _barStartTick;

    /// <summary>A grid at <paramref name="sampleRate"/> frames per second.</summary>
    public TransportLeader(int sampleRate) => _sampleRate = sampleRate;

    /// <summary>A beat's click: a first beat after the first begins the next bar.</summary>
    public void Beat(in BeatClick click)
    {
        if (!_running)
        {
            _running = true;
            _bar = 1;
            _barStartTick = 0;
        }
        else if (click.Beat == 1)
        {
            _barStartTick += _beatsPerBar * TicksPerBeat;
            _bar++;
        }
        _beatFrame = click.Frame;
        _nextFrame = Math.Max(click.Frame + 1, click.NextFrame);
        _beat = click.Beat;
        _beatsPerBar = Math.Max(1, click.BeatsPerBar);
        _noteValue = Math.Max(1, click.NoteValue);
    }

    /// <summary>The grid stops: the next beat begins bar 1 again.</summary>
    public void Halt() => _running = false;

    /// <summary>
    /// Where the grid stands at output frame <paramref name="frame"/>; stopped, at bar 1 of the app's meter
    /// (<paramref name="beatsPerBar"/>, <paramref name="noteValue"/>) and tempo (<paramref name="quarterBpm"/>).
    /// </summary>
    public void PositionAt(long frame, double quarterBpm, int beatsPerBar, int noteValue, ref BarPosition position)
    {
        position.TicksPerBeat = TicksPerBeat;
        if (!_running)
        {
            position.Bar = 1;
            position.Beat = 1;
            position.Tick = 0;
            position.BarStartTick = 0;
            position.BeatsPerBar = beatsPerBar;
            position.BeatType = noteValue;
            position.BeatsPerMinute = quarterBpm * noteValue / 4;
            return;
        }
        long length = _nextFrame - _beatFrame;
        int bar = _bar;
        int beat = _beat;
        double barStart = _barStartTick;
        double into = (frame - _beatFrame) / (double)length;
        if (into >= 1)
        {
            // The next beat sounds on this very frame: its tick 0, in the next bar after the last beat of one.
            into = 0;
            if (++beat > _beatsPerBar)
            {
                beat = 1;
                bar++;
                barStart += _beatsPerBar * TicksPerBeat;
            }
        }
        position.Bar = bar;
        position.Beat = beat;
        position.Tick = Math.Max(0, into) * TicksPerBeat;
        position.BarStartTick = barStart;
        position.BeatsPerBar = _beatsPerBar;
        position.BeatType = _noteValue;
        position.BeatsPerMinute = 60.0 * _sampleRate / length;
    }
}
