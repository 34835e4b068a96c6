using Tikora.Metronome;
using Tikora.Navigation;
using Tikora.Platform;
using Tikora.Platform.Services;
using Tikora.Platform.Threading;

namespace Tikora.Practice;

/// <summary>
/// The stored practice choices: each mode's beat levels and clicks per beat, and the gap trainer. Loads them, keeps
/// the standard and From-To patterns as long as their bars, and hands every change to the transport and the store.
/// </summary>
public sealed class PracticeChoices : Component, IBeatPatterns
{
    /// <summary>Beat levels of the standard and From-To mode, as digits (string).</summary>
    public static readonly string[] PatternKeys = ["AccS", "AccF"];

    /// <summary>Clicks per beat of the standard and From-To mode.</summary>
    public static readonly string[] SubdivisionKeys = ["SubS", "SubF"];

    public const string GapOnKey = "GapOn";
    public const string GapPlayKey = "GapPlay";
    public const string GapMuteKey = "GapMute";
    public const string RandomOnKey = "RndOn";
    public const string RandomPercentKey = "RndPct";
    public const string RandomDownbeatKey = "RndOne";

    public const int MinGapBars = 1;
    public const int MaxGapBars = 16;
    public const int MaxRandomPercent = 90;

    public static PracticeChoices inst = null!;

    // The class's own slot, written only here: the build bans every read of it.
#pragma warning disable RS0030
    private void SetInst() => inst = this;
#pragma warning restore RS0030

    /// <summary>Raised after a load and after every change of the gap trainer. Main thread.</summary>
    public event Action? GapChanged;

    /// <summary>Raised after a load and after every change of a mode's clicks per beat. Main thread.</summary>
    public event Action? SubdivisionChanged;

    /// <summary>"Play N bars, then M bars silent" is on.</summary>
    public bool GapOn { get; private set; }

    /// <summary>N: bars that play (1 … 16).</summary>
    public int GapPlayBars { get; private set; } = 2;

    /// <summary>M: bars that stay silent (1 … 16).</summary>
    public int GapMuteBars { get; private set; } = 2;

    /// <summary>"Mute beats at random" is on.</summary>
    public bool RandomOn { get; private set; }

    /// <summary>The chance of a beat being muted, in percent (0 … 90).</summary>
    public int RandomPercent { get; private set; } = 30;

    /// <summary>Beat 1 of a bar may be muted at random too.</summary>
    public bool RandomDownbeats { get; private set; }

    // Drawn afresh with each change, so the random mute differs from one session and one choice to the next.
    private int _seed;

    private PreferenceStore Prefs
    {
        get
        {
            ThreadRoles.AssertMain("Setting a practice choice");
            return Scene.Services.Prefs;
        }
    }

    private Metronome.Tikora _transport = null!;
    private IPageNavigator _pages = null!;

    /// <summary>Main thread, when the scene is built: the transport that plays the choices and the pages.</summary>
    public void Connect(Metronome.Tikora transport, IPageNavigator pages)
    {
        _transport = transport;
        _pages = pages;
    }

    protected override void Awake()
    {
        SetInst();
    }

    /// <summary>Reads every choice (after the beats per bar are loaded) and hands it to the transport.</summary>
    public void Load()
    {
        Metronome.Tikora tk = _transport;
        for (int mode = 0; mode < PatternKeys.Length; mode++)
        {
            int beats = tk.Res1[mode];
            string stored = Prefs.GetString(PatternKeys[mode], "");
            // A damaged text plays as if nothing was chosen rather than stopping the start; it stays until a tap.
            if (!BeatPattern.TryParseDigits(stored, out BeatPattern pattern))
            {
                if (stored.Length > 0)
                {
                    Log.Error($"The stored accents {PatternKeys[mode]} \"{stored}\" are not a digit 0 to 3 per beat; the bar plays beat 1 accented.");
                }
                pattern = BeatPattern.Default(beats);
            }
            pattern.Resize(beats);
            tk.SetBeatPattern(mode, pattern);
            tk.SetSubdivision(mode, Math.Clamp(Prefs.GetInt(SubdivisionKeys[mode], 1), 1, ClickLevels.MaxSubdivision));
        }
        GapOn = Prefs.GetInt(GapOnKey, 0) == 1;
        GapPlayBars = Math.Clamp(Prefs.GetInt(GapPlayKey, 2), MinGapBars, MaxGapBars);
        GapMuteBars = Math.Clamp(Prefs.GetInt(GapMuteKey, 2), MinGapBars, MaxGapBars);
        RandomOn = Prefs.GetInt(RandomOnKey, 0) == 1;
        RandomPercent = Math.Clamp(Prefs.GetInt(RandomPercentKey, 30), 0, MaxRandomPercent);
        RandomDownbeats = Prefs.GetInt(RandomDownbeatKey, 0) == 1;
        PublishGap();
        SubdivisionChanged?.Invoke();
    }

    /// <summary>Steps the level of beat <paramref name="beat"/> (from 0) of the mode on screen, plays and stores it.</summary>
    public void StepBeat(int beat)
    {
        Metronome.Tikora tk = _transport;
        int mode = tk.Mt;
        // The automated mode plays its programs as written; the editor's page shows no row to tap.
        if (mode is not (0 or 1) || _pages.PageID == Pages.ProgramEditor)
        {
            return;
        }
        BeatPattern pattern = tk.Patterns[mode];
        if (beat < 0 || beat >= pattern.Count)
        {
            return;
        }
        pattern.Step(beat);
        tk.SetBeatPattern(mode, pattern);
        Prefs.SetString(PatternKeys[mode], pattern.ToDigits());
        tk.Tickers.ShowLevel(beat);
    }

    /// <summary>
    /// The user changed the beats per bar of <paramref name="mode"/>: its pattern keeps the beats kept, new ones are
    /// normal, dropped ones are forgotten, also by the store.
    /// </summary>
    public void FitPattern(int mode, int beats)
    {
        Metronome.Tikora tk = _transport;
        if (mode is not (0 or 1) || tk.Patterns[mode].Count == beats)
        {
            return;
        }
        BeatPattern pattern = tk.Patterns[mode];
        pattern.Resize(beats);
        tk.SetBeatPattern(mode, pattern);
        // Only once the user has chosen levels: an untouched bar keeps its key unset, as it was.
        if (Prefs.HasKey(PatternKeys[mode]))
        {
            Prefs.SetString(PatternKeys[mode], pattern.ToDigits());
        }
    }

    /// <summary>Clicks per beat of <paramref name="mode"/> (the automated mode plays the standard mode's).</summary>
    public int Subdivision(int mode) => _transport.Subdivisions[mode == 2 ? 0 : mode];

    /// <summary>Plays and stores <paramref name="clicksPerBeat"/> (1 … 4) for the standard (0) or From-To (1) mode.</summary>
    public void SetSubdivision(int mode, int clicksPerBeat)
    {
        if (mode is not (0 or 1))
        {
            return;
        }
        int held = Math.Clamp(clicksPerBeat, 1, ClickLevels.MaxSubdivision);
        _transport.SetSubdivision(mode, held);
        Prefs.SetInt(SubdivisionKeys[mode], held);
        SubdivisionChanged?.Invoke();
    }

    public void SetGapOn(bool on)
    {
        GapOn = on;
        Prefs.SetInt(GapOnKey, on ? 1 : 0);
        PublishGap();
    }

    public void StepGapPlayBars(int by)
    {
        GapPlayBars = Math.Clamp(GapPlayBars + by, MinGapBars, MaxGapBars);
        Prefs.SetInt(GapPlayKey, GapPlayBars);
        PublishGap();
    }

    public void StepGapMuteBars(int by)
    {
        GapMuteBars = Math.Clamp(GapMuteBars + by, MinGapBars, MaxGapBars);
        Prefs.SetInt(GapMuteKey, GapMuteBars);
        PublishGap();
    }

    public void SetRandomOn(bool on)
    {
        RandomOn = on;
        Prefs.SetInt(RandomOnKey, on ? 1 : 0);
        PublishGap();
    }

    public void StepRandomPercent(int by)
    {
        RandomPercent = Math.Clamp(RandomPercent + by, 0, MaxRandomPercent);
        Prefs.SetInt(RandomPercentKey, RandomPercent);
        PublishGap();
    }

    public void SetRandomDownbeats(bool on)
    {
        RandomDownbeats = on;
        Prefs.SetInt(RandomDownbeatKey, on ? 1 : 0);
        PublishGap();
    }

    /// <summary>The gap trainer as the choices make it.</summary>
    public GapTrainer Trainer => new(
        GapOn ? GapPlayBars : 0, GapOn ? GapMuteBars : 0, RandomOn ? RandomPercent : 0, RandomDownbeats, _seed);

    private void PublishGap()
    {
        _seed = Random.Shared.Next();
        _transport.SetGapTrainer(Trainer);
        GapChanged?.Invoke();
    }
}
