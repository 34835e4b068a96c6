using System.Globalization;
using System.Numerics;
using Tikora.Metronome;
using Tikora.Navigation;
using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Programs;

namespace Tikora.Shell;

/// <summary>
/// The setlist page, opened from the library: the setlists, and a setlist's songs in playing order, to add to (a
/// program of the library or a tempo), reorder by their grips, count in or remove; every change is kept at once.
/// Play hands the setlist to the player. Main thread.
/// </summary>
public sealed partial class SetlistView : Component
{
    public const float RowPitch = 1.04f;

    /// <summary>What a tempo song starts as.</summary>
    public static readonly SetlistSong NewTempo = SetlistSong.Of(120, 4, 4, 16);

    public GameObject Page = null!;
    public TextLabel Heading = null!;
    public ScrollArea List = null!;
    public SetlistRow RowTemplate = null!;
    public TextLabel Empty = null!;

    /// <summary>Shown with the setlists, and with a setlist's songs.</summary>
    public GameObject SetlistTools = null!;
    public GameObject SongTools = null!;

    /// <summary>The card a program is picked on, with its own list.</summary>
    public GameObject PickCard = null!;
    public ScrollArea PickList = null!;
    public LibraryRow PickTemplate = null!;

    /// <summary>The card a tempo song is set on, and its four values.</summary>
    public GameObject TempoCard = null!;
    public TextLabel[] TempoValues = [];

    /// <summary>The card a new setlist is named on.</summary>
    public GameObject NameCard = null!;
    public TextField NameField = null!;
    public TextLabel NameProblem = null!;

    /// <summary>[0] a row, [1] the row being moved; [0] a count-in off, [1] on.</summary>
    public Color32[] RowCol = [];
    public Color32[] CountInCol = [];

    private readonly List<SetlistRow> _rows = [];
    private readonly List<LibraryRow> _picks = [];
    private List<Setlist> _setlists = [];
    private List<LibraryProgram> _programs = [];
    private Setlist? _open;
    private List<SetlistSong> _songs = [];
    private SetlistSong _tempo = NewTempo;
    private int _tempoAt = -1;
    private float _laidOutWidth = -1f;

    private SetlistStore _store = null!;
    private ProgramLibrary _library = null!;
    private SetlistPlayer _player = null!;
    private MenuManager _menu = null!;
    private Metronome.Tikora _transport = null!;
    private Action _openLibrary = null!;

    /// <summary>The setlists listed.</summary>
    public IReadOnlyList<Setlist> Setlists => _setlists;

    /// <summary>The setlist open, or null while the setlists are listed.</summary>
    public Setlist? Open => _open;

    /// <summary>The songs of the setlist open, as kept.</summary>
    public IReadOnlyList<SetlistSong> Songs => _songs;

    /// <summary>Hands over the parts the page works with.</summary>
    public void Connect(SetlistStore store, ProgramLibrary library, SetlistPlayer player, MenuManager menu, Metronome.Tikora transport, Action openLibrary)
    {
        _transport = transport;
        _store = store;
        _library = library;
        _player = player;
        _menu = menu;
        _openLibrary = openLibrary;
    }

    /// <summary>Shows the setlists; the one playing, if any, open.</summary>
    public void Show()
    {
        _menu.ShowPage(Pages.Setlists);
        _menu.BackArrow.SetActive(true);
        Page.SetActive(true);
        _store.SweepUnfinished();
        Close(null);
        if (_player.Setlist is { } playing && _setlists.Find(s => s.FileName == playing.FileName) is { } kept)
        {
            OpenSetlist(_setlists.IndexOf(kept));
        }
    }

    /// <summary>Back: a card closes, else a setlist open goes back to the setlists, else the page to the library.</summary>
    public void Back()
    {
        if (NameCard.ActiveSelf)
        {
            CancelName();
        }
        else if (PickCard.ActiveSelf || TempoCard.ActiveSelf)
        {
            PickCard.SetActive(false);
            TempoCard.SetActive(false);
        }
        else if (_open is not null)
        {
            Close(_open.Name);
        }
        else
        {
            Page.SetActive(false);
            _openLibrary();
        }
    }

    /// <summary>A tap on a row: opens that setlist, or (songs listed) nothing.</summary>
    public void Tap(int index)
    {
        if (_open is null && index < _setlists.Count)
        {
            OpenSetlist(index);
        }
        else if (_open is not null && index < _songs.Count && _songs[index].Program is null)
        {
            EditTempo(index);
        }
    }

    /// <summary>Opens the setlist at <paramref name="index"/> to show its songs.</summary>
    public void OpenSetlist(int index)
    {
        _open = _setlists[index];
        _songs = [.. _open.Songs];
        ShowRows();
    }

    /// <summary>Plays the setlist open from its first song, and goes to the play page.</summary>
    public void PlaySetlist()
    {
        if (_open is null || _songs.Count == 0)
        {
            return;
        }
        Page.SetActive(false);
        _menu.ShowPage(Pages.Play);
        _menu.BackArrow.SetActive(false);
        _player.Play(_open, 0);
    }

    /// <summary>The setlist open stops being the one played.</summary>
    public void StopSetlist()
    {
        _player.Stop();
        ShowRows();
    }

    /// <summary>Names a new setlist, empty, and opens it.</summary>
    public void NewSetlist()
    {
        NameProblem.Text = "";
        NameCard.SetActive(true);
        NameField.Begin("", Named);
    }

    /// <summary>Takes the name typed, as Enter does.</summary>
    public void SaveName()
    {
        if (NameField.IsEditing)
        {
            string text = NameField.Text;
            NameField.Cancel();
            Named(text);
        }
    }

    /// <summary>Lets the name typed go.</summary>
    public void CancelName()
    {
        NameField.Cancel();
        NameCard.SetActive(false);
    }

    /// <summary>Removes song <paramref name="index"/> of the setlist open.</summary>
    public void RemoveSong(int index)
    {
        if (_open is not null && index < _songs.Count)
        {
            _songs.RemoveAt(index);
            Keep();
        }
    }

    /// <summary>Switches the count-in of song <paramref name="index"/>.</summary>
    public void ToggleCountIn(int index)
    {
        if (_open is not null && index < _songs.Count)
        {
            _songs[index] = _songs[index] with { CountIn = !_songs[index].CountIn };
            Keep();
        }
    }

    /// <summary>Opens the card that adds a program of the library.</summary>
    public void AddProgram()
    {
        _programs = _library.List();
        PickCard.SetActive(true);
        ShowPicks();
    }

    /// <summary>Adds the program at <paramref name="index"/> of the card's list.</summary>
    public void Pick(int index)
    {
        PickCard.SetActive(false);
        if (index < _programs.Count)
        {
            _songs.Add(SetlistSong.Of(_programs[index].Name));
            Keep();
        }
    }

    /// <summary>Opens the tempo card for a new tempo song.</summary>
    public void AddTempo() => EditTempo(-1);

    /// <summary>Keeps the tempo song set on the card: a new one at the end, or the one tapped changed.</summary>
    public void SaveTempo()
    {
        TempoCard.SetActive(false);
        if (_tempoAt >= 0 && _tempoAt < _songs.Count)
        {
            _songs[_tempoAt] = _tempo with { CountIn = _songs[_tempoAt].CountIn };
        }
        else
        {
            _songs.Add(_tempo);
        }
        Keep();
    }

    /// <summary>Steps value <paramref name="which"/> of the tempo card (0 tempo, 1 beats, 2 note, 3 bars) by <paramref name="by"/>.</summary>
    public void StepTempo(int which, int by)
    {
        SetlistSong t = _tempo;
        _tempo = which switch
        {
            0 => t with { Bpm = CounterRanges.Tempo.Clamp(t.Bpm!.Value + by) },
            1 => t with { Beats = CounterRanges.Beats.Clamp(t.Beats!.Value + by) },
            2 => t with { Note = CounterRanges.Note.Clamp(by > 0 ? t.Note!.Value * 2 : t.Note!.Value / 2) },
            _ => t with { Bars = SetlistSong.SongBars.Clamp(t.Bars!.Value + by) },
        };
        ShowTempo();
    }

    protected override void Update()
    {
        if (Page.ActiveSelf && Scene.Camera.WorldWidth != _laidOutWidth)
        {
            ShowRows();
        }
    }

    private void EditTempo(int index)
    {
        _tempoAt = index;
        _tempo = index >= 0 ? _songs[index] : NewTempo;
        TempoCard.SetActive(true);
        ShowTempo();
    }

    private void ShowTempo()
    {
        TempoValues[0].Text = LabelTexts.Number(_tempo.Bpm!.Value);
        TempoValues[1].Text = LabelTexts.Number(_tempo.Beats!.Value);
        TempoValues[2].Text = LabelTexts.Number(_tempo.Note!.Value);
        TempoValues[3].Text = LabelTexts.Number(_tempo.Bars!.Value);
    }

    private void Named(string name)
    {
        if (_store.Save(name, [], replace: false) is string problem)
        {
            NameProblem.Text = problem;
            NameField.Begin(name, Named);
            return;
        }
        NameCard.SetActive(false);
        Close(name);
        int index = _setlists.FindIndex(s => s.Name == name);
        if (index >= 0)
        {
            OpenSetlist(index);
        }
    }

    // Writes the setlist open as it now stands; the player follows when it plays this one.
    private void Keep()
    {
        Setlist open = _open!;
        if (_store.Save(open.Name, _songs, replace: true) is string problem)
        {
            Log.Error(problem);
        }
        _open = _store.InFile(open.FileName) ?? open;
        if (_player.Setlist?.FileName == open.FileName && _open.Songs.Count > 0)
        {
            _player.Play(_open, Math.Min(_player.Song, _open.Songs.Count - 1));
        }
        else if (_player.Setlist?.FileName == open.FileName)
        {
            _player.Stop();
        }
        ShowRows();
    }

    // Back to the setlists, the one called pick first in view.
    private void Close(string? pick)
    {
        _open = null;
        _songs = [];
        _setlists = _store.List();
        ShowRows();
        int at = pick is null ? -1 : _setlists.FindIndex(s => s.Name == pick);
        if (at >= 0)
        {
            List.Offset = Math.Clamp((at * RowPitch) - (List.VisibleLength * 0.5f), 0f, List.MaxOffset);
        }
    }

    private static string SongCount(int count) => string.Create(CultureInfo.InvariantCulture, $"{count} {(count == 1 ? "song" : "songs")}");

    private static Vector3 RowAt(int i) => new(0f, -(RowPitch * 0.5f) - (i * RowPitch), 0f);
}
