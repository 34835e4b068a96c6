using Tikora.Metronome;
using Tikora.Platform;
using Tikora.Platform.Services;
using Tikora.Practice;
using Tikora.Settings;
using Tikora.Shell;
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
                prefs.SetInt(ModePrefs.Key(ModeValue.From, 0), s.From);
                prefs.SetInt(ModePrefs.Key(ModeValue.Res1, 0), s.Res1);
                prefs.SetInt(ModePrefs.Key(ModeValue.Res2, 0), s.Res2);
                StorePractice(run, prefs);
                break;
            case TimingRunKind.ProgramBars:
            case TimingRunKind.ProgramSeconds:
                prefs.SetInt("Mt", 2);
                prefs.SetInt("isAbr", run.CountsSeconds ? 0 : 1);
                break;
            default:
                prefs.SetInt("Mt", 1);
                prefs.SetInt(ModePrefs.Key(ModeValue.From, 1), s.From);
                prefs.SetInt(ModePrefs.Key(ModeValue.To, 1), s.To);
                prefs.SetInt(ModePrefs.Key(ModeValue.Res1, 1), s.Res1);
                prefs.SetInt(ModePrefs.Key(ModeValue.Res2, 1), s.Res2);
                prefs.SetInt("isFbr", run.CountsSeconds ? 0 : 1);
                if (run.CountsSeconds)
                {
                    prefs.SetInt(ModePrefs.Key(ModeValue.Minutes, 1), s.Min);
                }
                else
                {
                    prefs.SetInt(ModePrefs.Key(ModeValue.Bars, 1), s.Bar);
                }
                break;
        }
    }

    private Metronome.Tikora _transport = null!;
    private TimingRun? _run;

    /// <summary>
    /// Main thread, when the scene is built and before any page starts, so the program is read without moving or
    /// writing a file: the parts it drives and the run it plays.
    /// </summary>
    public void Connect(AppParts app, TimingRun run)
    {
        _transport = app.Transport;
        _run = run;
        app.Automate.StoresNothing = true;
        // A check's run is no practice.
        app.Recorder.StoresNothing = true;
    }

    protected override void Start()
    {
        // The stored choices draw a seed of their own each time; the run's is its own, so the mute falls where the
        // model says.
        if (_run is not null && _run.Gap != default)
        {
            _transport.SetGapTrainer(_run.Gap);
        }
        _transport.ClickStart();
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
