

namespace Tikora.Metronome;

/// <summary>
/// What decides how loud each click is: every mode's beat levels and clicks per beat, and the gap trainer with its
/// bar count and random draw. The main thread writes it only while it holds the plan's hand-off; the callback reads
/// it once per click.
/// </summary>
public sealed class ClickLevels
{
    /// <summary>Clicks per beat the subdivision offers at most.</summary>
    public const int MaxSubdivision = 4;

    private const int Modes = 3;
    private const int Automated = 2;

    private readonly BeatLevel[][] _levels = [new BeatLevel[BeatPattern.MaxBeats], new BeatLevel[BeatPattern.MaxBeats], new BeatLevel[BeatPattern.MaxBeats]];
    private readonly int[] _counts = new int[Modes];
    private readonly int[] _subdivisions = [1, 1, 1];
    private GapTrainer _trainer;
    private ulong _draw;
    private int _bar = -1;
    private BeatMute _muting;

    /// <summary>Builds the default: every mode's beat 1 accented, the others normal, one click per beat, no gap.</summary>
    public ClickLevels()
    {
        for (int m = 0; m < Modes; m++)
        {
            _counts[m] = BeatPattern.Default(BeatPattern.MaxBeats).CopyTo(_levels[m]);
        }
    }

    /// <summary>The mode whose levels and subdivision play; the transport sets it as a run starts.</summary>
    public int Mode { get; set; }

    /// <summary>Under the hold: <paramref name="mode"/> plays <paramref name="pattern"/>'s levels.</summary>
    public void SetPattern(int mode, BeatPattern pattern) => _counts[mode] = pattern.CopyTo(_levels[mode]);

    /// <summary>Under the hold: <paramref name="mode"/> plays <paramref name="clicksPerBeat"/> clicks per beat (held in 1 … 4).</summary>
    public void SetSubdivision(int mode, int clicksPerBeat) => _subdivisions[mode] = Math.Clamp(clicksPerBeat, 1, MaxSubdivision);

    /// <summary>Under the hold: the gap trainer from the next click on; its random draw starts over from its seed.</summary>
    public void SetTrainer(GapTrainer trainer)
    {
        _trainer = trainer;
        _draw = (ulong)(uint)trainer.Seed;
    }

    /// <summary>Under the hold, as a run starts: the bars of the gap trainer count again from the first after a count-in.</summary>
    public void Restart()
    {
        _bar = -1;
        _muting = BeatMute.Heard;
    }

    /// <summary>Audio thread, once per beat click; allocation-free. The clicks per beat playing.</summary>
    public int Subdivision => _subdivisions[Mode == Automated ? 0 : Mode];

    /// <summary>
    /// Audio thread, once per beat click; allocation-free. The level of beat <paramref name="beat"/> (0 the downbeat);
    /// a count-in plays the default levels and is never muted. Moves the gap trainer on by one beat.
    /// </summary>
    public BeatLevel Beat(int beat, bool countIn)
    {
        BeatLevel level = countIn || Mode == Automated
            ? (beat == 0 ? BeatLevel.Accent : BeatLevel.Normal)
            : _levels[Mode][beat % _counts[Mode]];
        _muting = countIn ? BeatMute.Heard : Mutes(beat);
        return _muting == BeatMute.Heard ? level : BeatLevel.Silent;
    }

    /// <summary>Audio thread; allocation-free. Whether the beat last decided was muted by the gap trainer, its clicks between too.</summary>
    public bool BeatMuted => _muting != BeatMute.Heard;

    /// <summary>Audio thread; allocation-free. How the gap trainer left the beat last decided.</summary>
    public BeatMute Muting => _muting;

    private BeatMute Mutes(int beat)
    {
        if (beat == 0)
        {
            _bar += 1;
        }
        GapTrainer t = _trainer;
        if (t.IsSilentBar(_bar))
        {
            return BeatMute.SilentBar;
        }
        if (!t.MutesAtRandom || (beat == 0 && !t.MuteDownbeats))
        {
            return BeatMute.Heard;
        }
        return (int)(NextDraw() % 100) < t.RandomMutePercent ? BeatMute.Random : BeatMute.Heard;
    }

    // SplitMix64: a seeded sequence with no allocation, the same on every machine.
    private ulong NextDraw()
    {
        ulong z = _draw += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
