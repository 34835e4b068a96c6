using Tikora.Metronome;
using Tikora.Platform;
using Tikora.Platform.Services;
using Tikora.Practice;
using Tikora.Programs;
using Tikora.Settings;
using Tikora.Sound;

namespace Tikora.Check;

/// <summary>
/// For one timing run: the run's values go into the stored preferences before the scene starts, so the app loads
/// them as it would after a restart, and this presses play once they are loaded.
/// </summary>
public sealed class CheckDriver : Component
{
    /// <summary>Stores what <paramref name="run"/> plays (its mode, values and switches) in <paramref name="prefs"/>.</summary>
    public static void Store(TimingRun run, PreferenceStore prefs)
    {
        ProgSegment s = run.First;
        prefs.SetInt("Cont", 0);
        prefs.SetInt("Pre", run.Kind == TimingRunKind.CountIn ? 1 : 0);
        switch (run.Kind)
        {
            case TimingRunKind.Standard:
                prefs.SetInt("Mt", 0);
                prefs.SetInt("Sbpm", s.From);
                prefs.SetInt("Res1S", s.Res1);
                prefs.SetInt("Res2S", s.Res2);
                StorePractice(run, prefs);
                break;
            case TimingRunKind.ProgramBars:
            case TimingRunKind.ProgramSeconds:
                prefs.SetInt("Mt", 2);
                prefs.SetInt("isAbr", run.CountsSeconds ? 0 : 1);
                break;
            default:
                prefs.SetInt("Mt", 1);
                prefs.SetInt("Fr", s.From);
                prefs.SetInt("To", s.To);
                prefs.SetInt("Res1F", s.Res1);
                prefs.SetInt("Res2F", s.Res2);
                prefs.SetInt("isFbr", run.CountsSeconds ? 0 : 1);
                if (run.CountsSeconds)
                {
                    prefs.SetInt("Min", s.Min);
                }
                else
                {
                    prefs.SetInt("Bar", s.Bar);
                }
                break;
        }
    }

    /// <summary>The run this plays.</summary>
    public TimingRun? Run { get; set; }

    // Before any page starts, so the program is read without moving or writing a file.
    protected override void Awake() => AutomateManager.inst.StoresNothing = true;

    protected override void Start()
    {
        Metronome.Tikora tk = Metronome.Tikora.inst;
        // The stored choices draw a seed of their own each time; the run's is its own, so the mute falls where the
        // model says.
        if (Run is not null && Run.Gap != default)
        {
            tk.SetGapTrainer(Run.Gap);
        }
        tk.ClickStart();
    }

    private static void StorePractice(TimingRun run, PreferenceStore prefs)
    {
        if (run.Accents is not null)
        {
            prefs.SetString(PracticeChoices.PatternKeys[0], run.Accents);
        }
        prefs.SetInt(PracticeChoices.SubdivisionKeys[0], run.Subdivision);
        GapTrainer gap = run.Gap;
        prefs.SetInt(PracticeChoices.GapOnKey, gap.MutesBars ? 1 : 0);
        prefs.SetInt(PracticeChoices.GapPlayKey, gap.PlayBars);
        prefs.SetInt(PracticeChoices.GapMuteKey, gap.MuteBars);
        prefs.SetInt(PracticeChoices.RandomOnKey, gap.MutesAtRandom ? 1 : 0);
        prefs.SetInt(PracticeChoices.RandomPercentKey, gap.RandomMutePercent);
        prefs.SetInt(PracticeChoices.RandomDownbeatKey, gap.MuteDownbeats ? 1 : 0);
        if (run.OwnBeatSound)
        {
            prefs.SetString(SampleFiles.Keys[(int)ClickLayer.Beat], CheckSound.StoredName);
        }
    }
}
