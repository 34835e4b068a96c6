using Tikora.Metronome;
using Tikora.Platform;
using Tikora.Platform.Services;

namespace Tikora.Programs;

/// <summary>
/// The library of named programs: one file each in the data folder's "programs" folder, in the format of
/// settings.json, every write atomic. A deleted program waits in "programs/deleted" until it is brought back or
/// forgotten. Every change is one rename or one write of a whole file, so a program is listed once, as it was before
/// the change or after it, whenever the process stops. Main thread.
/// </summary>
public sealed class ProgramLibrary
{
    public const string Folder = "programs";
    public const string DeletedFolder = Folder + "/deleted";

    private readonly AppDataFolder _data;
    private readonly NamedFolder _kept;
    private readonly NamedFolder _deleted;

    /// <summary>The library in <paramref name="data"/>.</summary>
    public ProgramLibrary(AppDataFolder data)
    {
        _data = data;
        _kept = new NamedFolder(data, Folder);
        _deleted = new NamedFolder(data, DeletedFolder);
    }

    /// <summary>Every program, in name order. A file that is no program is left as it is, and named in <paramref name="skipped"/> with what is wrong.</summary>
    public List<LibraryProgram> List(List<string>? skipped = null)
    {
        var programs = new List<LibraryProgram>();
        foreach ((string name, string file) in _kept.Entries())
        {
            try
            {
                string problem = ProgramFileReader.TooLarge;
                List<ProgItemDTO>? records = _kept.TryRead(file, ProgramFileReader.MaxFileBytes, out byte[] bytes)
                    ? ProgramFileReader.Parse(bytes, out problem)
                    : null;
                if (records is null)
                {
                    skipped?.Add($"{_kept.PathOf(file)} {problem}");
                    continue;
                }
                programs.Add(new LibraryProgram(name, file, ProgramFileReader.Sounded(records)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                skipped?.Add($"{_kept.PathOf(file)} cannot be read ({e.Message})");
            }
        }
        programs.Sort((a, b) => ProgramName.Compare(a.Name, b.Name));
        return programs;
    }

    /// <summary>The program called <paramref name="name"/>: as written, else the first the same but for case; null when none is.</summary>
    public LibraryProgram? Find(string name) => Find(List(), name);

    /// <summary>The program called <paramref name="name"/> among <paramref name="programs"/>.</summary>
    public static LibraryProgram? Find(List<LibraryProgram> programs, string name) =>
        programs.Find(p => p.Name == name) ?? programs.Find(p => ProgramName.Same(p.Name, name));

    /// <summary>The program's file as it is kept, byte for byte; throws like a file read.</summary>
    public byte[] Bytes(LibraryProgram program) => _kept.Read(program.FileName);

    /// <summary>The data folder's name of the program's file.</summary>
    public string PathOf(LibraryProgram program) => _kept.PathOf(program.FileName);

    /// <summary>Adds a program called <paramref name="name"/> holding <paramref name="segments"/>; the problem in one line, or null.</summary>
    public string? Create(string name, IReadOnlyList<ProgSegment> segments) =>
        Add(name, ProgramText.Bytes(ProgramText.Of(segments)));

    /// <summary>Adds a program called <paramref name="name"/> whose file holds <paramref name="bytes"/>; the problem in one line, or null.</summary>
    public string? Add(string name, byte[] bytes) =>
        NewNameProblem(name, except: null) ?? Try($"{name} was not saved", () => _kept.Write(name, bytes, replace: false));

    /// <summary>Gives the program <paramref name="name"/> the name <paramref name="newName"/>, and its file the matching name.</summary>
    public string? Rename(string name, string newName)
    {
        LibraryProgram? program = Find(name);
        if (program is null)
        {
            return Missing(name);
        }
        if (program.Name == newName)
        {
            return null;
        }
        return NewNameProblem(newName, except: program) ?? Try($"{program.Name} was not renamed", () =>
        {
            string file = _kept.Rename(program.FileName, newName);
            LibraryChoice choice = ChoiceFile.Read(_data);
            if (choice.Program == program.FileName && file != program.FileName)
            {
                choice.Program = file;
                ChoiceFile.Write(_data, choice);
            }
        });
    }

    /// <summary>A copy of the program <paramref name="name"/>, called "NAME (copy)" (or copy 2, 3 …), its file byte for byte.</summary>
    public string? Duplicate(string name, out string copyName)
    {
        copyName = "";
        List<LibraryProgram> programs = List();
        LibraryProgram? program = Find(programs, name);
        if (program is null)
        {
            return Missing(name);
        }
        copyName = CopyName(programs, program.Name);
        byte[] bytes = [];
        string? problem = Try($"{program.Name} cannot be read", () => bytes = Bytes(program));
        return problem ?? Add(copyName, bytes);
    }

    /// <summary>Takes the program <paramref name="name"/> out of the library, kept aside so <see cref="Restore"/> can bring it back.</summary>
    public string? Delete(string name, out DeletedProgram? deleted)
    {
        deleted = null;
        LibraryProgram? program = Find(name);
        if (program is null)
        {
            return Missing(name);
        }
        string? problem = Try($"{program.Name} was not deleted", () => _kept.MoveTo(program.FileName, _deleted));
        deleted = problem is null ? new DeletedProgram(program.Name, program.FileName) : null;
        return problem;
    }

    /// <summary>Brings a deleted program back under its name, unless another program has taken that name meanwhile.</summary>
    public string? Restore(DeletedProgram deleted)
    {
        if (!_deleted.Has(deleted.FileName))
        {
            return $"{deleted.Name} is gone for good and cannot be brought back.";
        }
        if (Find(deleted.Name) is not null || _kept.Has(deleted.FileName))
        {
            return $"There is a program called {deleted.Name} again, so the deleted one stays deleted.";
        }
        return Try($"{deleted.Name} was not brought back", () => _deleted.MoveTo(deleted.FileName, _kept));
    }

    /// <summary>Removes for good what deleting left aside: one program's, or with null every one's.</summary>
    public void Forget(DeletedProgram? deleted)
    {
        string? problem = Try($"Deleted programs are still kept in {DeletedFolder}", () =>
        {
            if (deleted is null)
            {
                _data.Delete(DeletedFolder);
            }
            else
            {
                _deleted.Remove(deleted.FileName);
            }
        });
        if (problem is not null)
        {
            Log.Error(problem);
        }
    }

    /// <summary>Removes the temporary files of writes a stopped process never finished, so none is left beside the programs.</summary>
    public void SweepUnfinished()
    {
        string? problem = Try($"Unfinished writes are left in {Folder}", _kept.SweepUnfinished);
        if (problem is not null)
        {
            Log.Error(problem);
        }
    }

    /// <summary>The chosen program, when settings.json (<paramref name="settings"/>) still holds it byte for byte; else null.</summary>
    public LibraryProgram? Chosen(byte[]? settings)
    {
        string? file = ChoiceFile.Read(_data).Program;
        if (file is null || settings is null)
        {
            return null;
        }
        LibraryProgram? program = List().Find(p => p.FileName == file);
        byte[] bytes = [];
        return program is not null && Try("", () => bytes = Bytes(program)) is null && bytes.AsSpan().SequenceEqual(settings)
            ? program
            : null;
    }

    /// <summary>
    /// Makes <paramref name="program"/> the chosen one and returns its bytes, for settings.json to take; null with the
    /// problem when its file cannot be read. The choice is kept first: a stop before settings.json follows leaves a
    /// choice that <see cref="Follow"/> finds out of step and lets go of.
    /// </summary>
    public byte[]? Choose(LibraryProgram program, out string? problem)
    {
        byte[]? bytes = null;
        problem = Try($"{program.Name} was not chosen", () =>
        {
            bytes = Bytes(program);
            LibraryChoice choice = ChoiceFile.Read(_data);
            choice.Program = program.FileName;
            ChoiceFile.Write(_data, choice);
        });
        return bytes;
    }

    /// <summary>
    /// settings.json went from <paramref name="before"/> to <paramref name="after"/>: the chosen program follows, if it
    /// still held what settings.json held. One that went its own way is kept as it is and chosen no more.
    /// </summary>
    public void Follow(byte[]? before, byte[] after)
    {
        LibraryChoice choice = ChoiceFile.Read(_data);
        if (choice.Program is not { } file)
        {
            return;
        }
        string? problem = Try($"The library's copy {_kept.PathOf(file)} was not updated", () =>
        {
            if (before is not null && _kept.Has(file) && _kept.Read(file).AsSpan().SequenceEqual(before))
            {
                _data.WriteAllBytes(_kept.PathOf(file), after);
                return;
            }
            choice.Program = null;
            ChoiceFile.Write(_data, choice);
            Log.Message($"settings.json no longer holds the program kept as {_kept.PathOf(file)}; the library keeps that one as it was.");
        });
        if (problem is not null)
        {
            Log.Error(problem);
        }
    }

    private string? NewNameProblem(string name, LibraryProgram? except)
    {
        if (ProgramName.Problem(name) is string problem)
        {
            return problem;
        }
        LibraryProgram? taken = Find(name);
        return taken is not null && taken != except ? $"There is a program called {taken.Name} already." : null;
    }

    private static string CopyName(List<LibraryProgram> programs, string name)
    {
        for (int k = 1; ; k++)
        {
            string suffix = k == 1 ? " (copy)" : $" (copy {k})";
            string stem = name;
            // Kept within the longest name: the original's end gives way to the suffix.
            while (ProgramName.Problem(stem + suffix) is not null && stem.Length > 1)
            {
                stem = stem[..^(char.IsLowSurrogate(stem[^1]) && stem.Length > 1 ? 2 : 1)];
            }
            string copy = stem + suffix;
            if (Find(programs, copy) is null)
            {
                return copy;
            }
        }
    }

    private static string Missing(string name) => $"There is no program called {name}.";

    // Runs a change of files; a failure comes back as one line after what, or as null when nothing went wrong.
    private static string? Try(string what, Action change)
    {
        try
        {
            change();
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return what.Length == 0 ? e.Message : $"{what}: {e.Message}";
        }
    }
}
