/*
 * Reads the programs from the library, settles which one is picked and lays them out as rows that
 * are reused between refreshes. Refresh starts that path, and a name accepted on the naming card
 * leads back into it, so the new name shows and is picked. AskName opens the card with a callback
 * that judges the name, and SaveName and CancelName end the typing. KeepInUse and ForgetDeleted
 * guard what the library holds: the first stores the program in use, the second lets a deleted one
 * go for good.
 */
using System.Globalization;
using System.Numerics;
using Tikora.Platform;
using Tikora.Platform.Input;
using Tikora.Programs;

namespace Tikora.Shell;

/// <summary>The library page's rows, its naming card and what it keeps of the program in use.</summary>
public sealed partial class LibraryView
{
    // A row's name gets this many characters per 100 pixels of the row's width.
    private const float CharactersPerHundredPixels = 5.6f;

    /// <summary>
    /// Judges the name being asked for: null accepts it, any other string is the reason shown for
    /// refusing it. Null while no name is asked for.
    /// </summary>
    private Func<string, string?>? _named;

    /// <summary>Lists the programs again, picking the one called <paramref name="pick"/> (else the one picked before).</summary>
    public void Refresh(string? pick)
    {
        var skipped = new List<string>();
        _programs = _library.List(skipped);
        for (int i = 0; i < skipped.Count; i++)
        {
            Log.Error(skipped[i] + "; it is left as it is and not listed.");
        }
        _inUse = _library.Chosen(_automate.FileBytes);
        // The one asked for, else the one picked before, else the one in use.
        string? wanted = pick ?? (_picked < 0 ? _inUse?.Name : null);
        int found = wanted is null ? -1 : _programs.FindIndex(p => p.Name == wanted);
        // With no match the pick stays by index, held to the new end of the list: index 4 with 4
        // programs left becomes 3. An empty list gives −1, which Pick must accept.
        _picked = found >= 0 ? found : Math.Min(_picked, _programs.Count - 1);
        if (_picked < 0 && _programs.Count > 0)
        {
            _picked = 0;
        }
        List.ContentLength = MathF.Max(_programs.Count * RowPitch, List.VisibleLength);
        Pick(_picked);
    }

    // The program settings.json holds is always in the library, so choosing another never loses it: the one that
    // holds the same bytes, else a new one.
    private void KeepInUse()
    {
        byte[]? current = _automate.FileBytes;
        if (current is null || _library.Chosen(current) is not null)
        {
            return;
        }
        List<LibraryProgram> programs = _library.List();
        LibraryProgram? same = programs.Find(p => Same(p, current));
        if (same is null)
        {
            // Tries the plain name first, then the name with " 2", " 3" and so on until no program
            // has it.
            string name = KeptName;
            for (int k = 2; ProgramLibrary.Find(programs, name) is not null; k++)
            {
                name = KeptName + " " + k.ToString(CultureInfo.InvariantCulture);
            }
            if (_library.Add(name, current) is string problem)
            {
                Log.Error(problem);
                return;
            }
            same = _library.Find(name);
        }
        if (same is not null)
        {
            _library.Choose(same, out _);
        }
    }

    /// <summary>
    /// A file that can't be read counts as different, so KeepInUse goes on to add a copy instead of
    /// failing.
    /// </summary>
    private bool Same(LibraryProgram p, byte[] bytes)
    {
        try
        {
            return _library.Bytes(p).AsSpan().SequenceEqual(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private void ShowRows()
    {
        _laidOutWidth = Scene.Camera.WorldWidth;
        float width = (_laidOutWidth * 100f) - 40f;
        // World units are 100 pixels, so a world width of 7.2 gives a row of 680 pixels and 38 − 6
        // = 32 characters. The row in use gives up 6 more for its mark; the floor of 8 keeps that
        // limit at 2 or above.
        int most = Math.Max(8, (int)(width * CharactersPerHundredPixels / 100f) - 6);
        for (int i = 0; i < _programs.Count; i++)
        {
            LibraryRow row = RowAt(i);
            LibraryProgram p = _programs[i];
            row.GameObject.SetActive(true);
            row.Transform.LocalPosition = new Vector3(0f, -(RowPitch * 0.5f) - (i * RowPitch), 0f);
            row.Fon.SetSize(width, row.Fon.Height);
            row.Title.Transform.LocalPosition = row.Title.Transform.LocalPosition with { X = (-width / 200f) + 0.3f };
            row.Detail.Transform.LocalPosition = row.Detail.Transform.LocalPosition with { X = (-width / 200f) + 0.3f };
            row.InUse.Transform.LocalPosition = row.InUse.Transform.LocalPosition with { X = (width / 200f) - 0.75f };
            // Compared by file name, so the two need not be the same object after the list is read
            // again.
            bool inUse = _inUse is not null && _inUse.FileName == p.FileName;
            row.Title.Text = Ellipsis(p.Name, inUse ? most - 6 : most);
            var timeline = new ProgramTimeline(p.Segments, _transport.isAutbar);
            row.Detail.Text = string.Create(CultureInfo.InvariantCulture,
                $"{p.Segments.Count} {(p.Segments.Count == 1 ? "segment" : "segments")} · {ProgramTimeline.Clock(timeline.TotalSeconds)}");
            row.InUse.SetActive(inUse);
            row.Fon.Color = RowCol[i == _picked ? 1 : 0];
        }
        // Rows left over from a longer list are hidden, not destroyed, and RowAt hands them out
        // again when the list grows.
        for (int i = _programs.Count; i < _rows.Count; i++)
        {
            _rows[i].GameObject.SetActive(false);
        }
        Empty.GameObject.SetActive(_programs.Count == 0);
        for (int i = 0; i < Actions.Length; i++)
        {
            Actions[i].Interactable = Picked is not null;
        }
    }

    private LibraryRow RowAt(int i)
    {
        while (_rows.Count <= i)
        {
            GameObject copy = Scene.Instantiate(RowTemplate.GameObject, List.Content);
            LibraryRow row = copy.GetComponent<LibraryRow>()!;
            // A local of its own for each pass, so each click handler keeps its row's index;
            // reading _rows.Count inside the handler would give the count at the time of the
            // click. Rows must therefore keep their places in _rows.
            int index = _rows.Count;
            row.Index = index;
            copy.GetComponent<Button>()!.Clicked += () => Tap(index);
            _rows.Add(row);
        }
        return _rows[i];
    }

    private void AskName(string title, string text, Func<string, string?> done)
    {
        _named = done;
        NameTitle.Text = title;
        NameProblem.Text = "";
        NameCard.SetActive(true);
        NameField.Begin(text, Named);
    }

    /// <summary>Takes the name typed, as Enter does.</summary>
    public void SaveName()
    {
        if (NameField.IsEditing)
        {
            string text = NameField.Text;
            // Editing ends before the name is judged, because a refusal makes Named begin it again
            // and a later Cancel would undo that.
            NameField.Cancel();
            Named(text);
        }
    }

    /// <summary>Lets the name typed go.</summary>
    public void CancelName()
    {
        NameField.Cancel();
        NameCard.SetActive(false);
        _named = null;
    }

    // A refused name stays in the field with the reason under it; a taken one closes the card.
    private void Named(string name)
    {
        string? problem = _named?.Invoke(name);
        if (problem is not null)
        {
            NameProblem.Text = problem;
            NameField.Begin(name, Named);
            return;
        }
        _named = null;
        NameCard.SetActive(false);
        // Finds the entry by the name as typed; if the callback stored it under another, the pick
        // falls back to the old index.
        Refresh(name);
    }

    private void ForgetDeleted()
    {
        // Drops a timed call still waiting when this is called directly; otherwise it could fire
        // later and forget a newer deletion too early.
        CancelInvoke(nameof(ForgetDeleted));
        if (_deleted is not null)
        {
            _library.Forget(_deleted);
            _deleted = null;
        }
        UndoCard.SetActive(false);
    }
}
