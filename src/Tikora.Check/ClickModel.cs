using Tikora.Metronome;
using Tikora.Settings;

namespace Tikora.Check;

/// <summary>
/// Where every click of a run belongs, worked out from the rules of the metronome alone: the grid of a steady tempo,
/// the bar ramp's and the time ramp's formulas in their own 32-bit arithmetic, the count-in, and the chain's rules for
/// repeats and segment changes. Nothing here runs or reads the synthesizer or the transport.
/// </summary>
/// <remarks>
/// The timeline it assumes is the offline host's: frame n at n / 60 s, audio block k at k × block frames, a frame
/// before a block at the same instant. A tempo or a restart written on a frame reaches the clicks from the first block
/// that begins at or after it, and the gap after a click is the one of the block in which the click falls.
/// </remarks>
public sealed class ClickModel
{
    private const int FramesPerSecond = 60;

    private readonly int _rate;
    private readonly int _block;
    private readonly long _framePitch;

    /// <summary>A model for renders at <paramref name="rate"/> frames a second in blocks of <paramref name="block"/> frames.</summary>
    public ClickModel(int rate, int block)
    {
        if (rate % FramesPerSecond != 0)
        {
            throw new ArgumentOutOfRangeException(nameof(rate), "The rate must hold a whole number of frames per video frame.");
        }
        _rate = rate;
        _block = block;
        _framePitch = rate / FramesPerSecond;
    }

    /// <summary>
    /// The clicks heard in <paramref name="run"/>, in order; <paramref name="renderFrames"/> is how long a run that
    /// does not stop by itself must be rendered (0 for one that stops).
    /// </summary>
    public List<ExpectedClick> Expected(TimingRun run, out long renderFrames)
    {
        renderFrames = 0;
        var clicks = new List<ExpectedClick>();
        switch (run.Kind)
        {
            case TimingRunKind.Standard:
                renderFrames = Steady(run, clicks);
                break;
            case TimingRunKind.RampBars:
                BarPasses([(run.First, false)], countIn: false, clicks);
                break;
            case TimingRunKind.CountIn:
                BarPasses([(run.First, false)], countIn: true, clicks);
                break;
            case TimingRunKind.ProgramBars:
                BarPasses(Passes(run.Segments), countIn: false, clicks);
                break;
            case TimingRunKind.RampSeconds:
            case TimingRunKind.ProgramSeconds:
                SecondPasses(run.IsProgram ? Passes(run.Segments) : [(run.First, false)], clicks);
                break;
        }
        return clicks;
    }

    /// <summary>Frames between clicks at <paramref name="bpm"/> with clicks of note value <paramref name="note"/>.</summary>
    public double Gap(double bpm, int note) => (double)_rate * 60 / bpm * 4 / note;

    // The ideal grid: beat k at exactly k gaps, heard unless its level is silent or the gap trainer mutes it. Click j
    // of N between beats falls on the frame the beat was played at plus round(j × gap ÷ N), unless the trainer muted
    // the beat (a beat silent by its level keeps them).
    private long Steady(TimingRun run, List<ExpectedClick> clicks)
    {
        ProgSegment s = run.First;
        double gap = Gap(s.From, s.Res2);
        int count = s.Res1 * TimingRun.StandardBars;
        var gapModel = new GapModel(run.Gap);
        for (int k = 0; k < count; k++)
        {
            int beat = k % s.Res1;
            int bar = k / s.Res1;
            BeatLevel level = Level(run.Accents, beat);
            if (gapModel.Mutes(bar, beat))
            {
                continue;
            }
            double at = k * gap;
            bool exact = IsWhole(gap);
            if (level != BeatLevel.Silent)
            {
                clicks.Add(new ExpectedClick(at, level == BeatLevel.Accent, 0, bar + 1, beat + 1, exact));
            }
            // Within a millionth of a frame of a whole one, the beat may be played on that frame or the next, and
            // its clicks between with it: placed so that either is allowed.
            bool certain = exact || k == 0 || Math.Abs(at - Math.Round(at)) > ExpectedClick.RoundingFrames;
            double played = certain ? Math.Ceiling(at) : Math.Round(at) + (ExpectedClick.RoundingFrames / 2);
            for (int j = 1; j < run.Subdivision; j++)
            {
                clicks.Add(new ExpectedClick(played + Math.Round(j * gap / run.Subdivision), false, 0, bar + 1, beat + 1, certain, j));
            }
        }
        // Half a click past the last click: its sound is whole and the next has not begun.
        return (long)((count - (0.5 / run.Subdivision)) * gap);
    }

    private static BeatLevel Level(string? accents, int beat) =>
        accents is null ? (beat == 0 ? BeatLevel.Accent : BeatLevel.Normal) : (BeatLevel)(accents[beat % accents.Length] - '0');

    // Each segment as often as it repeats, in playing order (the big loop stays off), and whether the pass repeats
    // the one before it.
    private static List<(ProgSegment Segment, bool Repeat)> Passes(ProgSegment[] segments)
    {
        var passes = new List<(ProgSegment, bool)>();
        foreach (ProgSegment s in segments)
        {
            for (int r = 0; r < s.Loop; r++)
            {
                passes.Add((s, r > 0));
            }
        }
        return passes;
    }

    // Passes counted in bars, one after another without a seam: the downbeat that ends a pass is the first beat of
    // the next, and the next pass's own gap follows it. Counted click n of a pass sets the tempo
    // From ± (n − 1) × step, which governs the gap after click n + 1; the gap after click 1 is at From.
    private void BarPasses(List<(ProgSegment Segment, bool Repeat)> passes, bool countIn, List<ExpectedClick> clicks)
    {
        double at = 0;
        bool exact = true;
        if (countIn)
        {
            // One bar at the start tempo, then the next downbeat: beat 1, heard, not counted.
            ProgSegment s = passes[0].Segment;
            double gap = Gap(s.From, s.Res2);
            for (int k = 0; k <= s.Res1; k++)
            {
                bool downbeat = k == s.Res1;
                clicks.Add(new ExpectedClick(at, k % s.Res1 == 0, 0, downbeat ? 1 : 0, downbeat ? 1 : k + 1, exact));
                at += gap;
                exact &= IsWhole(gap);
            }
        }
        for (int pass = 0; pass < passes.Count; pass++)
        {
            ProgSegment s = passes[pass].Segment;
            int counted = s.Res1 * s.Bar;
            float step = counted > 1 ? Math.Abs(s.To - s.From) / (float)(counted - 1) : 0f;
            float running = s.From < s.To ? s.From - step : s.From + step;
            double tempoBefore = s.From;
            // After a count-in the first counted click is beat 2.
            int skipped = pass == 0 && countIn ? 1 : 0;
            for (int n = 1; n <= counted; n++)
            {
                int index = n - 1 + skipped;
                int beat = (index % s.Res1) + 1;
                clicks.Add(new ExpectedClick(at, beat == 1, pass, (index / s.Res1) + 1, beat, exact));
                float set = BarStep(s, ref running, step);
                double gap = Gap(tempoBefore, s.Res2);
                at += gap;
                exact &= IsWhole(gap);
                tempoBefore = set;
            }
            if (pass == passes.Count - 1 && skipped == 0)
            {
                // The downbeat after the last bar is heard, then playback stops.
                clicks.Add(new ExpectedClick(at, true, pass, s.Bar + 1, 1, exact));
            }
        }
    }

    private static bool IsWhole(double gap) => Math.Floor(gap) == gap;

    private static float BarStep(ProgSegment s, ref float running, float step)
    {
        if (s.From < s.To)
        {
            running += step;
        }
        else if (s.From > s.To)
        {
            running -= step;
        }
        return Math.Clamp(running, Math.Min(s.From, s.To), Math.Max(s.From, s.To));
    }

    // Passes counted in seconds. A second count starts 0.1 s after its timer and adds one each second; each count
    // sets the time ramp's tempo. The frame after the count reaches the length + 1 ends the pass: the next one
    // restarts the grid at the current audio time with its first click silent, or playback stops. An advance to
    // another segment restarts the timer there; a repeat keeps its phase.
    private void SecondPasses(List<(ProgSegment Segment, bool Repeat)> passes, List<ExpectedClick> clicks)
    {
        var tempos = new List<(long Block, double Bpm)>();
        long timerStart = 0;
        long passStart = 0;
        for (int pass = 0; pass < passes.Count; pass++)
        {
            ProgSegment s = passes[pass].Segment;
            long origin = BlockAtOrAfter(passStart);
            tempos.Add((origin, s.From));
            if (!passes[pass].Repeat)
            {
                timerStart = passStart;
            }
            long call = FirstCallAtOrAfter(timerStart, passStart);
            float perSecond = s.Min > 0 ? Math.Abs(s.To - s.From) / (float)s.Min : 0f;
            for (int count = 0; count <= s.Min + 1; count++)
            {
                tempos.Add((BlockAtOrAfter(call), TimeRampTempo(s, perSecond, s.Min - count)));
                if (count <= s.Min)
                {
                    call += FramesPerSecond;
                }
            }
            long passEnd = call + 1;
            long end = BlockAtOrAfter(passEnd);
            double at = origin;
            bool exact = true;
            double gap;
            for (int i = 0; Math.Ceiling(at) < end; i++, at += gap, exact &= IsWhole(gap))
            {
                gap = Gap(TempoAt(tempos, BlockOf(at)), s.Res2);
                if (i > 0 || pass == 0)
                {
                    clicks.Add(new ExpectedClick(at, i % s.Res1 == 0, pass, (i / s.Res1) + 1, (i % s.Res1) + 1, exact));
                }
            }
            passStart = passEnd;
        }
    }

    // The time ramp at k seconds left, in 32-bit float, held between its ends.
    private static double TimeRampTempo(ProgSegment s, float perSecond, float k)
    {
        float t = s.From < s.To ? s.To - (perSecond * k) : s.From > s.To ? s.To + (perSecond * k) : s.From;
        return Math.Clamp(t, Math.Min(s.From, s.To), Math.Max(s.From, s.To));
    }

    // The first call of a timer started on frame timerStart (0.1 s, then every second) on or after frame from.
    private static long FirstCallAtOrAfter(long timerStart, long from)
    {
        long call = timerStart + (FramesPerSecond / 10);
        if (call < from)
        {
            call += (from - call + FramesPerSecond - 1) / FramesPerSecond * FramesPerSecond;
        }
        return call;
    }

    private static double TempoAt(List<(long Block, double Bpm)> tempos, long block)
    {
        double bpm = tempos[0].Bpm;
        for (int i = 0; i < tempos.Count && tempos[i].Block <= block; i++)
        {
            bpm = tempos[i].Bpm;
        }
        return bpm;
    }

    // The first frame of the first block that begins at or after video frame f.
    private long BlockAtOrAfter(long f)
    {
        long at = f * _framePitch;
        return (at + _block - 1) / _block * _block;
    }

    // The first frame of the block in which a click due at position is played.
    private long BlockOf(double position) => (long)Math.Ceiling(position) / _block * _block;
}
