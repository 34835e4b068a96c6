using System.Globalization;
using System.Text;
using Tikora.Metronome;
using Tikora.Platform;
using Tikora.Programs;

namespace Tikora.Practice;

/// <summary>
/// Keeps each play in the practice log: it follows the transport from start to stop, noting the tempos heard, and
/// writes the entry once the play has lasted 5 s, again every minute while it runs (so a kill loses at most the last
/// minute) and when it stops or the app ends. Plays shorter than 5 s are not kept. Main thread.
/// </summary>
public sealed class PracticeRecorder : Component
{
    /// <summary>Plays shorter than this are not logged.</summary>
    public const double ShortestSeconds = 5;

    /// <summary>A running play is written again after each of these.</summary>
    public const double WriteEverySeconds = 60;

    /// <summary>True for a run that must keep nothing (a render, the timing check).</summary>
    public bool StoresNothing;

    private Metronome.Tikora _transport = null!;
    private AutomateManager _program = null!;
    private AloneTaps _alone = null!;
    private PracticeLog? _log;
    private Action _end = null!;

    // The play running: its entry as last written, its start on the scene's clock, and the tempos heard so far.
    private PracticeEntry? _entry;
    private bool _playing;
    private double _startReal;
    private double _nextWrite;
    private double _bpmStart;
    private double _bpmNow;
    private double _bpmMax;

    /// <summary>Raised on the main thread after an entry was written.</summary>
    public event Action? Written;

    /// <summary>The log, opened on first use; null for a run that keeps nothing.</summary>
    public PracticeLog? Log => StoresNothing ? null : _log ??= PracticeLog.Open(Scene.Services.DataFolder.RootPath);

    /// <summary>True while a play is followed.</summary>
    public bool IsRecording => _playing;

    /// <summary>The local time zone the days of the log are counted in.</summary>
    public TimeZoneInfo Zone => Scene.Services.WallClock.LocalTimeZone;

    /// <summary>The local time now, by the scene's wall clock.</summary>
    public DateTimeOffset Now => Scene.Services.WallClock.GetLocalNow();

    /// <summary>Main thread, when the scene is built: the transport followed, the program whose segments are noted, the taps in the silences.</summary>
    public void Connect(Metronome.Tikora transport, AutomateManager program, AloneTaps alone)
    {
        _transport = transport;
        _program = program;
        _alone = alone;
    }

    protected override void Awake()
    {
        _end = OnEnding;
        Scene.Ending += _end;
    }

    protected override void OnDestroy()
    {
        Scene.Ending -= _end;
        OnEnding();
    }

    protected override void Update()
    {
        Metronome.Tikora tk = _transport;
        if (tk.isPlaying && !_playing)
        {
            Begin();
        }
        else if (!tk.isPlaying && _playing)
        {
            Finish();
            return;
        }
        if (!_playing)
        {
            return;
        }
        _bpmNow = tk.Plan.bpm;
        _bpmMax = Math.Max(_bpmMax, _bpmNow);
        _alone.Step();
        if (Time.RealTimeSinceStartup - _startReal >= _nextWrite)
        {
            Keep();
            _nextWrite = (Math.Floor((Time.RealTimeSinceStartup - _startReal) / WriteEverySeconds) + 1) * WriteEverySeconds;
        }
    }

    private void Begin()
    {
        Metronome.Tikora tk = _transport;
        _playing = true;
        _startReal = Time.RealTimeSinceStartup;
        _nextWrite = ShortestSeconds;
        _bpmStart = _bpmNow = _bpmMax = tk.Plan.bpm;
        int mode = tk.Mt;
        int slot = mode == 2 ? 0 : mode;
        GapTrainer trainer = tk.Trainer;
        _entry = new PracticeEntry
        {
            Start = Now,
            Mode = mode,
            Beats = tk.Res1[mode],
            Note = tk.Res2[mode],
            Segments = mode == 2 ? Segments(_program.ProgItems, tk.isAutbar) : null,
            CountIn = tk.isPre,
            Subdivision = tk.Subdivisions[slot],
            Accents = mode != 2 && !tk.Patterns[mode].IsDefault,
            GapTrainer = trainer.MutesBars,
            RandomMute = trainer.MutesAtRandom,
        };
        _alone.Begin();
    }

    private void Finish()
    {
        _playing = false;
        _alone.End();
        if (Time.RealTimeSinceStartup - _startReal >= ShortestSeconds)
        {
            Keep();
        }
        _entry = null;
    }

    // The entry as it stands, written over the one written before.
    private void Keep()
    {
        if (_entry is null || Log is not PracticeLog log)
        {
            return;
        }
        _entry = log.Write(_entry with
        {
            Seconds = Math.Round(Time.RealTimeSinceStartup - _startReal, 3),
            BpmStart = Whole(_bpmStart),
            BpmEnd = Whole(_bpmNow),
            BpmMax = Whole(_bpmMax),
            Drift = _alone.Play,
        });
        Written?.Invoke();
    }

    private void OnEnding()
    {
        if (_playing)
        {
            Finish();
        }
        _log?.Dispose();
        _log = null;
    }

    private static int Whole(double bpm) => (int)Math.Round(bpm, MidpointRounding.AwayFromZero);

    /// <summary>A program's segments as "4/4 90-120 x8 bars" (or "30 s"), repeats as " x2 times", joined by "; ".</summary>
    public static string Segments(IReadOnlyList<ProgItem> rows, bool byBars)
    {
        var text = new StringBuilder();
        for (int i = 0; i < rows.Count; i++)
        {
            ProgSegment s = rows[i].Segment;
            if (i > 0)
            {
                text.Append("; ");
            }
            text.Append(CultureInfo.InvariantCulture, $"{s.Res1}/{s.Res2} {s.From}-{s.To} ");
            if (byBars)
            {
                text.Append(CultureInfo.InvariantCulture, $"x{s.Bar} bars");
            }
            else
            {
                text.Append(CultureInfo.InvariantCulture, $"{s.Min} s");
            }
            if (s.Loop > 1)
            {
                text.Append(CultureInfo.InvariantCulture, $" x{s.Loop} times");
            }
        }
        return text.ToString();
    }
}
