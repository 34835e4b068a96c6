using System.Globalization;
using Tikora.Metronome;
using Tikora.Navigation;
using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Platform.Input;
using Tikora.Programs;

namespace Tikora.Shell;

/// <summary>
/// The library page, opened from the automated page: the programs by name with their segments and length, the one
/// in use marked; new, rename, duplicate, delete (undone for a few seconds) and choose, which makes settings.json the
/// program's file as if it had been edited there. The list scrolls and takes the keys: Up and Down pick a program,
/// Enter chooses it, Delete deletes it. Main thread.
/// </summary>
public sealed partial class LibraryView : Component
{
    /// <summary>How long a delete can be undone.</summary>
    public const float UndoSeconds = 6f;

    /// <summary>The name the program in use is kept under when the library first finds it kept nowhere.</summary>
    public const string KeptName = "My program";

    public const float RowPitch = 1.04f;

    public GameObject Page = null!;
    public ScrollArea List = null!;
    public LibraryRow RowTemplate = null!;

    /// <summary>Shown while naming a new program or renaming one: its title, the field and a refusal's line.</summary>
    public GameObject NameCard = null!;
    public TextLabel NameTitle = null!;
    public TextField NameField = null!;
    public TextLabel NameProblem = null!;

    /// <summary>The undo of the last delete, with its line.</summary>
    public GameObject UndoCard = null!;
    public TextLabel UndoText = null!;

    /// <summary>Said when the library holds nothing yet.</summary>
    public TextLabel Empty = null!;

    /// <summary>The buttons that act on the program picked (choose, rename, duplicate, delete).</summary>
    public Button[] Actions = [];

    /// <summary>[0] a row, [1] the row picked.</summary>
    public Color32[] RowCol = [];

    private readonly List<LibraryRow> _rows = [];
    private List<LibraryProgram> _programs = [];
    private LibraryProgram? _inUse;
    private int _picked = -1;
    private DeletedProgram? _deleted;
    private float _laidOutWidth = -1f;

    private ProgramLibrary _library = null!;
    private AutomateManager _automate = null!;
    private MenuManager _menu = null!;
    private Metronome.Tikora _transport = null!;
    private Action _openSetlists = null!;

    /// <summary>The programs as the page lists them.</summary>
    public IReadOnlyList<LibraryProgram> Programs => _programs;

    /// <summary>The program picked, or null.</summary>
    public LibraryProgram? Picked => _picked >= 0 && _picked < _programs.Count ? _programs[_picked] : null;

    /// <summary>The program settings.json holds, or null.</summary>
    public LibraryProgram? InUse => _inUse;

    /// <summary>Hands over the parts the page works with.</summary>
    public void Connect(ProgramLibrary library, AutomateManager automate, MenuManager menu, Metronome.Tikora transport, Action openSetlists)
    {
        _library = library;
        _automate = automate;
        _menu = menu;
        _transport = transport;
        _openSetlists = openSetlists;
    }

    /// <summary>Opens the page over the automated page; the program in use is kept in the library if it is not yet.</summary>
    public void Open()
    {
        if (_transport.isPlaying)
        {
            _transport.StopMetronome();
        }
        _menu.ShowPage(Pages.Library);
        _menu.BackArrow.SetActive(true);
        Page.SetActive(true);
        // What a process stopped midway left: half-written files, and programs deleted but never let go.
        _library.SweepUnfinished();
        if (_deleted is null)
        {
            _library.Forget(null);
        }
        KeepInUse();
        _picked = -1;
        Refresh(null);
    }

    /// <summary>Back: a name being typed is let go, else the page closes.</summary>
    public void Back()
    {
        if (NameField.IsEditing)
        {
            CancelName();
            return;
        }
        Close();
    }

    /// <summary>Closes the page; a delete not undone by then is final.</summary>
    public void Close()
    {
        ForgetDeleted();
        _menu.ShowPage(Pages.Play);
        _menu.BackArrow.SetActive(false);
        Page.SetActive(false);
    }

    /// <summary>The setlists' page, from this one.</summary>
    public void OpenSetlists()
    {
        ForgetDeleted();
        Page.SetActive(false);
        _openSetlists();
    }

    /// <summary>Picks the program at <paramref name="index"/>; a tap on the one picked chooses it.</summary>
    public void Tap(int index)
    {
        if (index == _picked)
        {
            Choose();
            return;
        }
        Pick(index);
    }

    /// <summary>Picks the program at <paramref name="index"/> and scrolls it into view.</summary>
    public void Pick(int index)
    {
        _picked = _programs.Count == 0 ? -1 : Math.Clamp(index, 0, _programs.Count - 1);
        ShowRows();
        if (_picked >= 0)
        {
            float top = _picked * RowPitch;
            float bottom = top + RowPitch;
            if (top < List.Offset)
            {
                List.Offset = top;
            }
            else if (bottom > List.Offset + List.VisibleLength)
            {
                List.Offset = bottom - List.VisibleLength;
            }
        }
    }

    /// <summary>Makes the program picked the one played: settings.json takes its file, the rows its segments.</summary>
    public void Choose()
    {
        if (Picked is not { } program)
        {
            return;
        }
        byte[]? bytes = _library.Choose(program, out string? problem);
        if (bytes is null)
        {
            Log.Error(problem!);
            return;
        }
        if (_transport.isPlaying)
        {
            _transport.StopMetronome();
        }
        _automate.UseProgram(program.Segments, bytes);
        Close();
        _menu.ResetAutToFirstNode();
    }

    /// <summary>Names a new program: one segment, chosen once it is made.</summary>
    public void New() => AskName("New program", "", name =>
    {
        string? problem = _library.Create(name, [ProgSegment.Fresh]);
        if (problem is null && _library.Find(name) is { } made && _library.Choose(made, out _) is { } bytes)
        {
            _automate.UseProgram(made.Segments, bytes);
            _menu.ResetAutToFirstNode();
        }
        return problem;
    });

    /// <summary>Gives the program picked a new name (the setlists that play it follow).</summary>
    public void Rename()
    {
        if (Picked is { } program)
        {
            AskName("Rename", program.Name, name => _library.Rename(program.Name, name) ?? Renamed?.Invoke(program.Name, name));
        }
    }

    /// <summary>Another part's follow-up to a rename (the setlists), its problem in a line or null.</summary>
    public Func<string, string, string?>? Renamed;

    /// <summary>A copy of the program picked, named after it.</summary>
    public void Duplicate()
    {
        if (Picked is not { } program)
        {
            return;
        }
        if (_library.Duplicate(program.Name, out string copy) is string problem)
        {
            Log.Error(problem);
            return;
        }
        Refresh(copy);
    }

    /// <summary>Deletes the program picked; <see cref="Undo"/> brings it back for a few seconds.</summary>
    public void Delete()
    {
        if (Picked is not { } program)
        {
            return;
        }
        ForgetDeleted();
        if (_library.Delete(program.Name, out DeletedProgram? deleted) is string problem)
        {
            Log.Error(problem);
            return;
        }
        _deleted = deleted;
        UndoText.Text = "Deleted " + Ellipsis(program.Name, 22);
        UndoCard.SetActive(true);
        Invoke(ForgetDeleted, UndoSeconds);
        int at = _picked;
        Refresh(null);
        Pick(at);
    }

    /// <summary>Brings back the program deleted last, while its undo shows.</summary>
    public void Undo()
    {
        if (_deleted is not { } deleted)
        {
            return;
        }
        CancelInvoke(nameof(ForgetDeleted));
        _deleted = null;
        UndoCard.SetActive(false);
        if (_library.Restore(deleted) is string problem)
        {
            Log.Error(problem);
        }
        Refresh(deleted.Name);
    }

    protected override void Update()
    {
        if (!Page.ActiveSelf)
        {
            return;
        }
        if (Scene.Camera.WorldWidth != _laidOutWidth)
        {
            ShowRows();
        }
        if (_menu.PageID != Pages.Library || NameField.IsEditing)
        {
            return;
        }
        if (Input.GetKeyDown(Key.Down))
        {
            Pick(_picked + 1);
        }
        else if (Input.GetKeyDown(Key.Up))
        {
            Pick(Math.Max(_picked - 1, 0));
        }
        else if (Input.GetKeyDown(Key.Enter))
        {
            Choose();
        }
        else if (Input.GetKeyDown(Key.Delete))
        {
            Delete();
        }
    }

    /// <summary>A name of at most <paramref name="most"/> characters (as a reader counts them), cut with an ellipsis.</summary>
    public static string Ellipsis(string name, int most)
    {
        var info = new StringInfo(name);
        return info.LengthInTextElements <= most ? name : info.SubstringByTextElements(0, most - 1).TrimEnd() + "…";
    }
}
