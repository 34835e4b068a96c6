/*
 * Builds the timing check's table of runs once, when the class is first used: a grid of plain
 * standard runs, then standard runs with special options, ramps and programs. Build reads Tempos
 * and s_metres, and All keeps its result. The settings page takes All.Count as the total in its
 * progress line, so a run added to Build raises that total too.
 */
using Tikora.Metronome;

namespace Tikora.Settings;

/// <summary>The fixed set of runs the timing check plays.</summary>
public static class TimingRuns
{
    /// <summary>The standard mode's tempos, each in every metre below.</summary>
    public static readonly int[] Tempos = [CounterRanges.SlowestBpm, 90, 120, 233, CounterRanges.FastestBpm];

    /// <summary>
    /// This array and Tempos must stay above All: static initialisers run in textual order, so
    /// Build would loop over null if All came first.
    /// </summary>
    private static readonly (byte Beats, byte Note)[] s_metres = [(4, 4), (7, 8), (12, 16)];

    /// <summary>Every run, in the order the check plays them.</summary>
    public static IReadOnlyList<TimingRun> All { get; } = Build();

    private static List<TimingRun> Build()
    {
        var runs = new List<TimingRun>();
        foreach ((byte beats, byte note) in s_metres)
        {
            // Five tempos in each of three metres give 15 runs, with names like "90 BPM 7/8"; From
            // equals To, so the tempo holds steady.
            foreach (int bpm in Tempos)
            {
                runs.Add(new($"{bpm} BPM {beats}/{note}", TimingRunKind.Standard, [new(beats, note, bpm, bpm, TimingRun.StandardBars, 0, 1)]));
            }
        }
        runs.Add(new("Accents 3120, 120 BPM 4/4", TimingRunKind.Standard, [new(4, 4, 120, 120, TimingRun.StandardBars, 0, 1)]) { Accents = "3120" });
        runs.Add(new("329 BPM 4/4, 3 per beat", TimingRunKind.Standard, [new(4, 4, 329, 329, TimingRun.StandardBars, 0, 1)]) { Subdivision = 3 });
        runs.Add(new("Gap 2:1 + 40 %, seed 7", TimingRunKind.Standard, [new(3, 4, 150, 150, TimingRun.StandardBars, 0, 1)])
        {
            Subdivision = 2,
            Gap = new GapTrainer(2, 1, 40, false, 7),
        });
        runs.Add(new("Own beat sound, 111 BPM 5/8", TimingRunKind.Standard, [new(5, 8, 111, 111, TimingRun.StandardBars, 0, 1)]) { OwnBeatSound = true });
        runs.Add(new("From-To 90-120, 8 bars", TimingRunKind.RampBars, [new(4, 4, 90, 120, 8, 0, 1)]));
        // Only the length that the kind counts is filled in: the ramp above has 8 bars and 0
        // seconds, this one 0 bars and 10 seconds.
        runs.Add(new("From-To 140-100, 10 s", TimingRunKind.RampSeconds, [new(3, 8, 140, 100, 0, 10, 1)]));
        runs.Add(new("Count-in, 60-75, 3 bars", TimingRunKind.CountIn, [new(3, 4, 60, 75, 3, 0, 1)]));
        runs.Add(new("Program in bars", TimingRunKind.ProgramBars,
        [
            new(4, 4, 100, 140, 2, 0, 2),
            new(7, 8, 180, 180, 2, 0, 1),
            new(12, 16, 90, 60, 2, 0, 2),
        ]));
        runs.Add(new("Program in seconds", TimingRunKind.ProgramSeconds,
        [
            new(4, 4, 100, 120, 0, 4, 2),
            new(5, 8, 150, 150, 0, 3, 1),
            new(6, 16, 110, 90, 0, 4, 2),
        ]));
        return runs;
    }
}
