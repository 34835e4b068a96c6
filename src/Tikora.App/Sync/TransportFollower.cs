using Tikora.Platform.Audio;

namespace Tikora.Sync;

/// <summary>
/// Reads the transport block by block and says where the next beat falls: on the frame of the timebase master's next
/// beat, worked out from its bar, beat and tick at the block's first frame and its tempo; a beat within half a frame
/// of the block's start falls on that start. Without a master's position the app's own tempo and meter are laid over
/// the transport's frames from frame 0. Each beat is placed once, however the blocks cut it. Audio thread; allocation-free.
/// </summary>
public sealed class TransportFollower
{
    private readonly int _sampleRate;
    private bool _rolling;
    // The transport's frame less the output's while it rolls on unmoved; a block the output skipped moves both.
    private long _offset;
    // The last beat placed, counted from the start of the transport; long.MinValue when none.
    private long _lastBeat = long.MinValue;

    /// <summary>A follower at <paramref name="sampleRate"/> frames per second.</summary>
    public TransportFollower(int sampleRate) => _sampleRate = sampleRate;

    /// <summary>
    /// The step for the block of <paramref name="frames"/> starting at output frame <paramref name="blockStart"/>,
    /// where the transport reads <paramref name="transport"/>; <paramref name="ownBpm"/>, <paramref name="ownBeats"/>
    /// and <paramref name="ownNote"/> stand in when it gives no position.
    /// </summary>
    public FollowStep Step(in TransportState transport, long blockStart, int frames, double ownBpm, int ownBeats, int ownNote)
    {
        if (!transport.Rolling && transport.Starting && _rolling)
        {
            // A move while rolling: the server waits a cycle or more before rolling on from the new place, which is
            // then a move, not a new start.
            _offset = long.MinValue;
            _lastBeat = long.MinValue;
            return new FollowStep(FollowAction.Hold);
        }
        if (!transport.Rolling)
        {
            bool was = _rolling;
            _rolling = false;
            _lastBeat = long.MinValue;
            return new FollowStep(was ? FollowAction.Halt : FollowAction.None);
        }
        bool started = !_rolling;
        bool relocated = !started && transport.Frame - blockStart != _offset;
        _rolling = true;
        _offset = transport.Frame - blockStart;
        if (started || relocated)
        {
            _lastBeat = long.MinValue;
        }

        // The master's beat: its number from the start, the ticks into it, its length in frames, and the meter.
        long beatIndex;
        double into;
        int beatsPerBar;
        int noteValue;
        double framesPerBeat;
        int beatInBar;
        if (transport.HasBar)
        {
            beatsPerBar = Math.Max(1, (int)transport.BeatsPerBar);
            noteValue = Math.Max(1, (int)transport.BeatType);
            framesPerBeat = 60.0 * _sampleRate / transport.BeatsPerMinute;
            beatIndex = (long)Math.Round(transport.BarStartTick / transport.TicksPerBeat) + transport.Beat - 1;
            into = transport.Tick / transport.TicksPerBeat;
            beatInBar = Math.Clamp(transport.Beat, 1, beatsPerBar);
        }
        else
        {
            beatsPerBar = Math.Max(1, ownBeats);
            noteValue = Math.Max(1, ownNote);
            framesPerBeat = 60.0 * _sampleRate / (ownBpm * noteValue / 4.0);
            double beats = transport.Frame / framesPerBeat;
            beatIndex = (long)Math.Floor(beats);
            into = beats - beatIndex;
            beatInBar = (int)(beatIndex % beatsPerBar) + 1;
        }
        if (!(framesPerBeat > 0) || double.IsInfinity(framesPerBeat))
        {
            return new FollowStep(FollowAction.None);
        }

        // The beat the block began in, if it began on it; else the next.
        double offset = -into * framesPerBeat;
        while (offset <= -0.5 || beatIndex <= _lastBeat)
        {
            beatIndex++;
            beatInBar = beatInBar % beatsPerBar + 1;
            offset += framesPerBeat;
        }
        offset = Math.Max(0, offset);
        int placedHere = 0;
        while (Math.Ceiling(offset + (placedHere * framesPerBeat)) < frames)
        {
            placedHere++;
        }
        if (placedHere > 0)
        {
            _lastBeat = beatIndex + placedHere - 1;
        }
        double quarterBpm = 60.0 * _sampleRate / framesPerBeat * 4 / noteValue;
        int sixteenths = (int)Math.Min(int.MaxValue, beatIndex * 16 / noteValue);
        return new FollowStep(FollowAction.Steer, blockStart + offset, beatInBar, beatsPerBar, noteValue, quarterBpm, started, relocated, sixteenths);
    }
}
