using Tikora.Platform.Audio;

namespace Tikora.Platform.Desktop.Audio.Jack;

/// <summary>Reads libjack's transport position into the platform's form, at the first frame of the cycle.</summary>
internal static class JackTransportReading
{
    /// <summary>
    /// <paramref name="state"/> as libjack's transport state and <paramref name="position"/> as its position, into
    /// <paramref name="into"/>: the fine tick where the master gives one, and a bar position given for a frame before
    /// the cycle moved on to the cycle's first frame at the master's tempo.
    /// </summary>
    public static void Read(int state, in JackPosition position, ref TransportState into)
    {
        into.Rolling = state == JackLibrary.TransportRolling;
        into.Starting = state == JackLibrary.TransportStarting;
        into.Frame = position.Frame;
        into.HasBar = (position.Valid & JackPosition.BarBeatTick) != 0 && position.TicksPerBeat > 0
            && position.BeatsPerMinute > 0 && position.BeatsPerBar > 0 && position.BeatType > 0 && position.FrameRate > 0;
        if (!into.HasBar)
        {
            return;
        }
        into.BeatsPerBar = position.BeatsPerBar;
        into.BeatType = position.BeatType;
        into.TicksPerBeat = position.TicksPerBeat;
        into.BeatsPerMinute = position.BeatsPerMinute;
        int bar = position.Bar;
        int beat = position.Beat;
        double tick = (position.Valid & JackPosition.TickIsDouble) != 0 ? position.TickDouble : position.Tick;
        double barStart = position.BarStartTick;
        if ((position.Valid & JackPosition.BbtFrameOffset) != 0 && position.BbtOffset > 0)
        {
            tick += position.BbtOffset * position.TicksPerBeat * position.BeatsPerMinute / (60.0 * position.FrameRate);
            int beatsPerBar = Math.Max(1, (int)position.BeatsPerBar);
            while (tick >= position.TicksPerBeat)
            {
                tick -= position.TicksPerBeat;
                if (++beat > beatsPerBar)
                {
                    beat = 1;
                    bar++;
                    barStart += beatsPerBar * position.TicksPerBeat;
                }
            }
        }
        into.Bar = bar;
        into.Beat = beat;
        into.Tick = tick;
        into.BarStartTick = barStart;
    }
}
