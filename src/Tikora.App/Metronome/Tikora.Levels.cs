

namespace Tikora.Metronome;

/// <summary>The transport's beat levels, subdivisions and gap trainer, as the main thread keeps them and the clicks play them.</summary>
public sealed partial class Tikora
{
    /// <summary>Main thread: each mode's beat levels as last set (the automated mode always plays the default).</summary>
    public BeatPattern[] Patterns { get; } = [BeatPattern.Default(4), BeatPattern.Default(4), BeatPattern.Default(4)];

    /// <summary>Main thread: each mode's clicks per beat as last set (the automated mode plays the standard mode's).</summary>
    public int[] Subdivisions { get; } = [1, 1, 1];

    /// <summary>Main thread: the gap trainer as last set.</summary>
    public GapTrainer Trainer { get; private set; }

    /// <summary>Main thread: <paramref name="mode"/> plays <paramref name="pattern"/> from its next click; the pattern is kept, not copied.</summary>
    public void SetBeatPattern(int mode, BeatPattern pattern)
    {
        Patterns[mode] = pattern;
        using AudioHandoff.MainScope hold = Plan.Handoff.HoldAudio();
        Plan.Levels.SetPattern(mode, pattern);
    }

    /// <summary>Main thread: <paramref name="mode"/> plays <paramref name="clicksPerBeat"/> clicks per beat (1 … 4) from its next beat.</summary>
    public void SetSubdivision(int mode, int clicksPerBeat)
    {
        int held = Math.Clamp(clicksPerBeat, 1, ClickLevels.MaxSubdivision);
        Subdivisions[mode] = held;
        using AudioHandoff.MainScope hold = Plan.Handoff.HoldAudio();
        Plan.Levels.SetSubdivision(mode, held);
    }

    /// <summary>Main thread: the gap trainer for every mode from the next click; its random mute starts over from its seed.</summary>
    public void SetGapTrainer(GapTrainer trainer)
    {
        Trainer = trainer;
        using AudioHandoff.MainScope hold = Plan.Handoff.HoldAudio();
        Plan.Levels.SetTrainer(trainer);
    }
}
