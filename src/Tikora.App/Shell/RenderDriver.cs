using System.Globalization;
using Tikora.Metronome;
using Tikora.Platform;
using Tikora.Settings;
using Tikora.Sound;

namespace Tikora.Shell;

/// <summary>For a render: once the stored values are loaded, applies the command line's values and presses play.</summary>
public sealed class RenderDriver : Component
{
    /// <summary>The values given on the command line.</summary>
    public RenderSettings Settings { get; set; } = new();

    /// <summary>Once play is pressed: whether the run stops by itself (a program, or a From-To run that does not go on).</summary>
    public bool EndsByItself { get; private set; }

    /// <summary>Whether the run still plays.</summary>
    public bool IsPlaying => _app.Transport.isPlaying;

    /// <summary>What is playing, for the log: "the program" or "the From-To run".</summary>
    public string RunName => _app.Transport.Mt switch { 2 => "the program", 1 => "the From-To run", _ => "the song" };

    private AppParts _app = null!;

    /// <summary>Main thread, when the scene is built and before any page starts, so the program is read without moving or writing a file, and no play is logged.</summary>
    public void Connect(AppParts app)
    {
        _app = app;
        app.Automate.StoresNothing = true;
        app.Recorder.StoresNothing = true;
    }

    protected override void Start()
    {
        Metronome.Tikora tk = _app.Transport;
        RenderSettings s = Settings;
        if (s.Mode is int mode && mode != tk.Mt)
        {
            tk.Mt = mode;
            switch (mode)
            {
                case 1:
                    _app.Menu.OpenFromToMode();
                    break;
                case 2:
                    _app.Menu.OpenAutomatedMode();
                    break;
                default:
                    _app.Menu.OpenStandardMode();
                    break;
            }
        }
        if (s.Program is { } program)
        {
            _app.Automate.LoadProgram(program);
            _app.Menu.ResetAutToFirstNode();
        }
        int slot = Math.Min(tk.Mt, 1);
        if (tk.Mt == 0 && s.Bpm is int bpm)
        {
            tk.From[0] = tk.To[0] = bpm;
        }
        if (s.Beats is int beats)
        {
            tk.Res1[slot] = beats;
        }
        if (s.Note is int note)
        {
            tk.Res2[slot] = note;
        }
        if (s.From is int from)
        {
            tk.From[1] = from;
        }
        if (s.To is int to)
        {
            tk.To[1] = to;
        }
        if (s.Bars is int bars)
        {
            tk.Bars[1] = bars;
            tk.isFrBar = true;
        }
        if (s.Seconds is int secs)
        {
            tk.Minutes[1] = secs;
            tk.isFrBar = false;
        }
        SettingsManager settings = _app.Settings;
        if (s.Precount)
        {
            settings.Toogles[2].isOn = true;
        }
        if (s.Continue)
        {
            settings.Toogles[1].isOn = true;
        }
        ApplyLevels(tk, s);
        ApplySound(settings, _app.Sounds, s);
        tk.SongBars = tk.Mt == 0 ? s.SongBars ?? 0 : 0;
        tk.SongCountIn = s.CountIn;
        tk.Tickers.CreateBeats(tk.Res1[tk.Mt]);
        tk.ClickStart();
        EndsByItself = tk.Mt == 2 || (tk.Mt == 1 && !settings.Toogles[1].isOn) || tk.SongBars > 0;
    }

    // The accents, subdivision and gap trainer given, over the stored ones; a seed for the random mute either way.
    private static void ApplyLevels(Metronome.Tikora tk, RenderSettings s)
    {
        int mode = tk.Mt;
        if (mode == 2)
        {
            if (s.Accents is not null)
            {
                Log.Message("--accents is not used by a program, which plays its own beats with the first accented.");
            }
        }
        else
        {
            // A stored pattern follows the bar as the counters do; a given one repeats over it.
            BeatPattern pattern = s.Accents ?? Copy(tk.Patterns[mode], tk.Res1[mode]);
            tk.SetBeatPattern(mode, pattern);
        }
        if (s.Subdivide is int clicks)
        {
            // The program plays the standard mode's subdivision.
            tk.SetSubdivision(mode == 2 ? 0 : mode, clicks);
        }
        GapTrainer stored = tk.Trainer;
        var trainer = new GapTrainer(
            s.GapPlayBars ?? stored.PlayBars,
            s.GapMuteBars ?? stored.MuteBars,
            s.RandomMute ?? stored.RandomMutePercent,
            s.MuteDownbeats || stored.MuteDownbeats,
            s.Seed ?? Random.Shared.Next());
        if (trainer.MutesAtRandom && s.Seed is null)
        {
            Log.Message(string.Create(CultureInfo.InvariantCulture, $"Random mute seed {trainer.Seed} (--seed {trainer.Seed} renders this file again)."));
        }
        tk.SetGapTrainer(trainer);
    }

    // The sound set, the own samples (played, not kept) and the levels given, over the stored ones.
    private static void ApplySound(SettingsManager settings, SoundChoices sounds, RenderSettings s)
    {
        if (s.Sound is int row)
        {
            settings.UseSound(row);
        }
        for (int l = 0; l < s.Samples.Length; l++)
        {
            if (s.Samples[l] is string path && !sounds.ChooseSample((ClickLayer)l, path, store: false))
            {
                Log.Error(sounds.Problem);
            }
        }
        SoundLevels levels = sounds.Levels;
        sounds.SetLevels(new SoundLevels(
            s.Volume ?? levels.Master, s.Levels[0] ?? levels.Accent, s.Levels[1] ?? levels.Beat, s.Levels[2] ?? levels.Subdivision), store: false);
    }

    private static BeatPattern Copy(BeatPattern pattern, int beats)
    {
        BeatPattern.TryParseDigits(pattern.ToDigits(), out BeatPattern copy);
        copy.Resize(beats);
        return copy;
    }
}
