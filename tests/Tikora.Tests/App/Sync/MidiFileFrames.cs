using NAudio.Midi;

namespace Tikora.Tests.App.Sync;

/// <summary>Reads a Standard MIDI File with NAudio and tells the frame of each event, through the file's own tempo map.</summary>
internal sealed class MidiFileFrames
{
    private readonly List<(long Tick, int Tempo)> _tempos = [];
    private readonly int _ticksPerQuarter;
    private readonly int _rate;

    public MidiFileFrames(MidiFile file, int rate)
    {
        File = file;
        _rate = rate;
        _ticksPerQuarter = file.DeltaTicksPerQuarterNote;
        foreach (MidiEvent e in file.Events[0])
        {
            if (e is TempoEvent tempo)
            {
                _tempos.Add((tempo.AbsoluteTime, tempo.MicrosecondsPerQuarterNote));
            }
        }
    }

    public MidiFile File { get; }

    /// <summary>The frames of the note-ons of track <paramref name="track"/> with their velocities.</summary>
    public List<(long Frame, int Velocity)> NoteOns(int track)
    {
        var notes = new List<(long, int)>();
        foreach (MidiEvent e in File.Events[track])
        {
            if (e is NoteOnEvent on && on.Velocity > 0)
            {
                notes.Add((Frame(on.AbsoluteTime), on.Velocity));
            }
        }
        return notes;
    }

    /// <summary>The time of <paramref name="tick"/> in seconds, through the tempo map (120 BPM before the first tempo).</summary>
    public double Seconds(long tick)
    {
        double seconds = 0;
        long at = 0;
        int tempo = 500_000;
        foreach ((long change, int micros) in _tempos)
        {
            if (change >= tick)
            {
                break;
            }
            seconds += (change - at) * (double)tempo / _ticksPerQuarter / 1e6;
            at = change;
            tempo = micros;
        }
        return seconds + ((tick - at) * (double)tempo / _ticksPerQuarter / 1e6);
    }

    /// <summary>The frame nearest the time of <paramref name="tick"/>.</summary>
    public long Frame(long tick) => (long)Math.Round(Seconds(tick) * _rate);
}
