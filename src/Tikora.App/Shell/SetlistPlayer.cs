using System.Globalization;
using Tikora.Metronome;
using Tikora.Navigation;
using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Platform.Input;
using Tikora.Programs;

namespace Tikora.Shell;

/// <summary>
/// The setlist playing: its current song on the play page, in the header with the next one, a song a key (Page Down
/// or N, Page Up or P) or a click from the next or the one before; each song plays as its own mode plays it, a
/// program of the library in the automated mode, a tempo in the standard mode for its bars, counted in when it
/// asks. A song that ends by itself cues the next. The setlist and its place are kept in the data folder. Main thread.
/// </summary>
public sealed class SetlistPlayer : Component
{
    /// <summary>The header's setlist part, shown while a setlist plays, and the title it stands in for.</summary>
    public GameObject Bar = null!;
    public GameObject Title = null!;

    /// <summary>The current song ("2/5 Warm-up") and the next ("Next: Ballad").</summary>
    public TextLabel Current = null!;
    public TextLabel Next = null!;

    /// <summary>Characters of the current song's name and of the next's the header has room for.</summary>
    public int NameLength = 15;
    public int NextLength = 22;

    /// <summary>The standard mode's tempo dial, which shows a tempo song's tempo.</summary>
    public BpmController Dial = null!;

    private ProgramLibrary _library = null!;
    private SetlistStore _store = null!;
    private AutomateManager _automate = null!;
    private MenuManager _menu = null!;
    private Metronome.Tikora _transport = null!;
    private MyCounter[] _counters = [];
    private Setlist? _setlist;
    private int _song;
    private int _runsSeen;

    /// <summary>The setlist playing, or null.</summary>
    public Setlist? Setlist => _setlist;

    /// <summary>Its current song, from 0.</summary>
    public int Song => _song;

    /// <summary>Hands over the parts a song is played with.</summary>
    public void Connect(
        ProgramLibrary library, SetlistStore store, AutomateManager automate, MenuManager menu, Metronome.Tikora transport,
        MyCounter[] counters)
    {
        _library = library;
        _store = store;
        _automate = automate;
        _menu = menu;
        _transport = transport;
        _counters = counters;
    }

    /// <summary>Plays <paramref name="setlist"/> from song <paramref name="song"/> (from 0): that song is cued, stopped.</summary>
    public void Play(Setlist setlist, int song)
    {
        _setlist = setlist;
        Cue(song);
    }

    /// <summary>Lets the setlist go; the song cued stays as it is, the modes go back to their own ways.</summary>
    public void Stop()
    {
        _setlist = null;
        _transport.SongBars = 0;
        _transport.SongCountIn = null;
        Report(_store.Choose(null, 0));
        ShowBar();
    }

    /// <summary>The next song, if there is one.</summary>
    public void NextSong()
    {
        if (_setlist is not null && _song + 1 < _setlist.Songs.Count)
        {
            Cue(_song + 1);
        }
    }

    /// <summary>The song before, if there is one.</summary>
    public void PreviousSong()
    {
        if (_setlist is not null && _song > 0)
        {
            Cue(_song - 1);
        }
    }

    /// <summary>A setlist kept as chosen carries on where it was: its song is cued again (not in a render, which plays what is stored).</summary>
    protected override void Start()
    {
        _runsSeen = _transport.RunsEnded;
        if (!_automate.StoresNothing && _store.Chosen() is (Setlist setlist, int song))
        {
            Play(setlist, song);
        }
        else
        {
            ShowBar();
        }
    }

    protected override void Update()
    {
        if (_setlist is null)
        {
            _runsSeen = _transport.RunsEnded;
            return;
        }
        // A song that came to its end by itself hands over to the next.
        if (_transport.RunsEnded != _runsSeen)
        {
            _runsSeen = _transport.RunsEnded;
            NextSong();
        }
        if (Input.TakesText || _menu.PageID != Pages.Play)
        {
            return;
        }
        if (Input.GetKeyDown(Key.PageDown) || Input.GetKeyDown(Key.N))
        {
            NextSong();
        }
        else if (Input.GetKeyDown(Key.PageUp) || Input.GetKeyDown(Key.P))
        {
            PreviousSong();
        }
    }

    private void Cue(int song)
    {
        Setlist setlist = _setlist!;
        if (_transport.isStart)
        {
            _transport.StopMetronome();
        }
        _song = Math.Clamp(song, 0, setlist.Songs.Count - 1);
        Report(_store.Choose(setlist, _song));
        SetlistSong s = setlist.Songs[_song];
        _transport.SongCountIn = s.CountIn;
        if (s.Program is string name)
        {
            PlayProgram(name);
        }
        else
        {
            PlayTempo(s);
        }
        _runsSeen = _transport.RunsEnded;
        ShowBar();
    }

    private void PlayProgram(string name)
    {
        _transport.SongBars = 0;
        if (_library.Find(name) is not { } program)
        {
            Log.Error($"The setlist plays the program {name}, which is not in the library.");
            return;
        }
        if (_library.Choose(program, out string? problem) is not { } bytes)
        {
            Log.Error(problem!);
            return;
        }
        _automate.UseProgram(program.Segments, bytes);
        if (_transport.Mt != 2)
        {
            _menu.ClickAutomatedMode();
        }
        _menu.ResetAutToFirstNode();
    }

    // The standard mode at the song's tempo and metre, for its bars; what the user stored for the mode is kept.
    private void PlayTempo(SetlistSong s)
    {
        Metronome.Tikora tk = _transport;
        tk.From[0] = tk.To[0] = s.Bpm!.Value;
        tk.Res1[0] = s.Beats!.Value;
        tk.Res2[0] = s.Note!.Value;
        tk.SongBars = s.Bars!.Value;
        BeatPattern pattern = tk.Patterns[0];
        pattern.Resize(s.Beats.Value);
        tk.SetBeatPattern(0, pattern);
        if (tk.Mt != 0)
        {
            _menu.ClickStandardMode();
        }
        else
        {
            _menu.OpenStandardMode();
        }
        Dial.SetDefaultBpm();
        for (int i = 0; i < _counters.Length; i++)
        {
            _counters[i].SetTm();
        }
    }

    private void ShowBar()
    {
        bool on = _setlist is not null;
        Bar.SetActive(on);
        Title.SetActive(!on);
        if (_setlist is not { } setlist)
        {
            return;
        }
        int count = setlist.Songs.Count;
        // The current song's bars are left out, so its tempo and metre fit.
        SetlistSong current = setlist.Songs[_song];
        Current.Text = string.Create(CultureInfo.InvariantCulture, $"{_song + 1}/{count}  {LibraryView.Ellipsis(current.Program ?? Tempo(current), NameLength)}");
        Next.Text = _song + 1 < count ? "Next: " + LibraryView.Ellipsis(Name(setlist.Songs[_song + 1]), NextLength) : "Last song";
    }

    /// <summary>What a song is called on screen: its program's name, or its tempo, metre and bars.</summary>
    public static string Name(SetlistSong song) => song.Program ?? Tempo(song) + " · " + Bars(song);

    /// <summary>A tempo song's tempo and metre, "96 BPM 3/4".</summary>
    public static string Tempo(SetlistSong song) => string.Create(CultureInfo.InvariantCulture, $"{song.Bpm} BPM {song.Beats}/{song.Note}");

    /// <summary>A tempo song's length, "24 bars".</summary>
    public static string Bars(SetlistSong song) => string.Create(CultureInfo.InvariantCulture, $"{song.Bars} {(song.Bars == 1 ? "bar" : "bars")}");

    private static void Report(string? problem)
    {
        if (problem is not null)
        {
            Log.Error(problem);
        }
    }
}
