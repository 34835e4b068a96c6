/*
 * Fills the setlist page's list and the program picker from the songs, setlists and programs the
 * class holds. Rows are pooled: they are made when first needed, refilled on each refresh, and
 * hidden when there are more than the data needs. A drag runs Lift, DragTo, then Drop; DragTo
 * reorders the songs and rows in memory only, and Drop saves through Keep, which calls ShowRows to
 * lay everything out again. Row i has to show entry i, since taps and drags reach the data through
 * the row's index.
 */
using System.Globalization;
using Tikora.Platform;
using Tikora.Platform.Input;
using Tikora.Programs;

namespace Tikora.Shell;

/// <summary>The setlist page's rows: setlists or songs, the program picker's rows, and a song moved by its grip.</summary>
public sealed partial class SetlistView
{
    /// <summary>
    /// Rough text width for cutting names: a row 1000 pixels wide is taken to hold 56 characters,
    /// less what each caller sets aside.
    /// </summary>
    private const float CharactersPerHundredPixels = 5.6f;

    /// <summary>
    /// Index of the song held by its grip, or -1 when none is; it follows the song as DragTo moves
    /// it.
    /// </summary>
    private int _lifted = -1;

    /// <summary>A song's grip took hold of song <paramref name="index"/>.</summary>
    public void Lift(int index)
    {
        _lifted = index;
        if (index < _rows.Count)
        {
            _rows[index].Fon.Color = RowCol[1];
        }
    }

    /// <summary>The song held at <paramref name="index"/> is dragged to local height <paramref name="y"/>: it takes the place under it.</summary>
    public void DragTo(int index, float y)
    {
        if (_open is null || index != _lifted)
        {
            return;
        }
        // Inverts RowAt: with a pitch of 1.04, y = -2.6 gives (2.6 - 0.52) / 1.04 = 2, the third
        // place. Heights beyond either end clamp to the first or last song.
        int place = Math.Clamp((int)MathF.Round((-y - (RowPitch * 0.5f)) / RowPitch), 0, _songs.Count - 1);
        if (place == index)
        {
            return;
        }
        SetlistSong song = _songs[index];
        _songs.RemoveAt(index);
        // The place counts in the list after the removal: moving A of A B C D to 2 gives B C A D.
        // The last place then equals the shortened count, which Insert accepts as an append.
        _songs.Insert(place, song);
        // The rows follow the list; the one held keeps following the finger under its new index.
        SetlistRow held = _rows[index];
        // Hidden spare rows sit past the last song, so this move leaves them at the tail.
        _rows.RemoveAt(index);
        _rows.Insert(place, held);
        _lifted = place;
        for (int i = 0; i < _songs.Count; i++)
        {
            _rows[i].Index = i;
            if (i != place)
            {
                _rows[i].Transform.LocalPosition = RowAt(i);
            }
        }
    }

    /// <summary>The song held is let go where it is: the new order is kept.</summary>
    public void Drop(int index)
    {
        if (_lifted < 0)
        {
            return;
        }
        // Cleared before saving, so a second Drop for the same hold does nothing. Keep also cues
        // the song again when this setlist is the one playing, which stops a running metronome.
        _lifted = -1;
        if (_open is not null)
        {
            Keep();
        }
    }

    private void ShowRows()
    {
        // Update compares this with the camera's width, so the rows are laid out again only when
        // it changes.
        _laidOutWidth = Scene.Camera.WorldWidth;
        // World units times 100 give pixels, less 20 at each side; below, width / 200 is half the
        // row in world units.
        float width = (_laidOutWidth * 100f) - 40f;
        int most = Math.Max(8, (int)(width * CharactersPerHundredPixels / 100f) - 9);
        bool songs = _open is not null;
        Heading.Text = songs ? LibraryView.Ellipsis(_open!.Name, 18) : "Setlists";
        SetlistTools.SetActive(!songs);
        SongTools.SetActive(songs);
        int count = songs ? _songs.Count : _setlists.Count;
        // Listed once per refresh, so each song's length is looked up in the same list.
        List<LibraryProgram> programs = songs ? _library.List() : [];
        bool bars = _transport.isAutbar;
        for (int i = 0; i < count; i++)
        {
            SetlistRow row = Row(i);
            row.GameObject.SetActive(true);
            row.Index = i;
            row.Transform.LocalPosition = RowAt(i);
            row.Fon.SetSize(width, row.Fon.Height);
            row.Fon.Color = RowCol[0];
            float left = (-width / 200f) + (songs ? 0.75f : 0.3f);
            row.Title.Transform.LocalPosition = row.Title.Transform.LocalPosition with { X = left };
            row.Detail.Transform.LocalPosition = row.Detail.Transform.LocalPosition with { X = left };
            row.Grip.SetActive(songs);
            row.Grip.Transform.LocalPosition = row.Grip.Transform.LocalPosition with { X = (-width / 200f) + 0.35f };
            // The switch is the pill under its caption: the caption carries both.
            Transform chip = row.CountIn.Transform.Parent!;
            chip.GameObject.SetActive(songs);
            chip.LocalPosition = chip.LocalPosition with { X = (width / 200f) - 1.35f };
            row.Remove.SetActive(songs);
            row.Remove.Transform.LocalPosition = row.Remove.Transform.LocalPosition with { X = (width / 200f) - 0.45f };
            if (songs)
            {
                SetlistSong song = _songs[i];
                // A tempo song's bars go on the line under it, so its tempo and metre are never cut.
                string name = song.Program ?? SetlistPlayer.Tempo(song);
                row.Title.Text = string.Create(CultureInfo.InvariantCulture, $"{i + 1}. {LibraryView.Ellipsis(name, most - 7)}");
                double? seconds = Length(song, programs, bars);
                string kind = song.Program is null ? "Tempo · " + SetlistPlayer.Bars(song) + " · " : "Program · ";
                row.Detail.Text = seconds is double s ? kind + ProgramTimeline.Clock(s) : "Not in the library";
                row.CountIn.Color = CountInCol[song.CountIn ? 1 : 0];
            }
            else
            {
                Setlist s = _setlists[i];
                // Compared by file name because the store's list is read anew, so the player may
                // hold another object for the same setlist.
                bool playing = _player.Setlist?.FileName == s.FileName;
                row.Title.Text = LibraryView.Ellipsis(s.Name, playing ? most - 4 : most + 4);
                row.Detail.Text = SongCount(s.Songs.Count) + (playing ? " · playing" : "");
            }
        }
        for (int i = count; i < _rows.Count; i++)
        {
            _rows[i].GameObject.SetActive(false);
        }
        Empty.Text = songs ? "No songs yet: add a program or a tempo." : "No setlists yet: New makes one.";
        Empty.GameObject.SetActive(count == 0);
        List.ContentLength = MathF.Max(count * RowPitch, List.VisibleLength);
    }

    /// <summary>
    /// Seconds a song lasts, or null for a program the library lacks. The tempo counts quarter
    /// notes: 16 bars of 6/8 at 120 last 96 * 60 / 120 * 4 / 8 = 24 seconds. The cast keeps the
    /// divisions fractional.
    /// </summary>
    private static double? Length(SetlistSong song, List<LibraryProgram> programs, bool bars)
    {
        if (song.Program is string name)
        {
            return ProgramLibrary.Find(programs, name) is { } p ? new ProgramTimeline(p.Segments, bars).TotalSeconds : null;
        }
        return (double)song.Beats!.Value * song.Bars!.Value * 60 / song.Bpm!.Value * 4 / song.Note!.Value;
    }

    private SetlistRow Row(int i)
    {
        while (_rows.Count <= i)
        {
            GameObject copy = Scene.Instantiate(RowTemplate.GameObject, List.Content);
            SetlistRow row = copy.GetComponent<SetlistRow>()!;
            // Handlers are attached once, when the row is made, and read its index at the click,
            // because a drag or refresh can give the row another one.
            copy.GetComponent<Button>()!.Clicked += () => Tap(row.Index);
            row.CountIn.GameObject.GetComponent<Button>()!.Clicked += () => ToggleCountIn(row.Index);
            row.Remove.GetComponent<Button>()!.Clicked += () => RemoveSong(row.Index);
            SongGrip grip = row.Grip.GetComponent<SongGrip>()!;
            grip.Row = row;
            grip.View = this;
            _rows.Add(row);
        }
        return _rows[i];
    }

    private void ShowPicks()
    {
        float width = (Scene.Camera.WorldWidth * 100f) - 80f;
        for (int i = 0; i < _programs.Count; i++)
        {
            while (_picks.Count <= i)
            {
                GameObject copy = Scene.Instantiate(PickTemplate.GameObject, PickList.Content);
                LibraryRow made = copy.GetComponent<LibraryRow>()!;
                // A fixed index is enough here, as picker rows are not reordered; each pass has
                // its own variable for the handler to capture.
                int index = _picks.Count;
                made.Index = index;
                copy.GetComponent<Button>()!.Clicked += () => Pick(index);
                _picks.Add(made);
            }
            LibraryRow row = _picks[i];
            row.GameObject.SetActive(true);
            row.Transform.LocalPosition = RowAt(i);
            row.Fon.SetSize(width, row.Fon.Height);
            row.Title.Transform.LocalPosition = row.Title.Transform.LocalPosition with { X = (-width / 200f) + 0.3f };
            row.Detail.Transform.LocalPosition = row.Detail.Transform.LocalPosition with { X = (-width / 200f) + 0.3f };
            row.Title.Text = LibraryView.Ellipsis(_programs[i].Name, (int)(width * CharactersPerHundredPixels / 100f) - 4);
            row.Detail.Text = string.Create(CultureInfo.InvariantCulture, $"{_programs[i].Segments.Count} {(_programs[i].Segments.Count == 1 ? "segment" : "segments")}");
            row.InUse.SetActive(false);
        }
        for (int i = _programs.Count; i < _picks.Count; i++)
        {
            _picks[i].GameObject.SetActive(false);
        }
        // The picker opens at its top, whatever scrolling the last use left.
        PickList.StopMovement();
        PickList.Offset = 0f;
        PickList.ContentLength = MathF.Max(_programs.Count * RowPitch, PickList.VisibleLength);
    }
}
