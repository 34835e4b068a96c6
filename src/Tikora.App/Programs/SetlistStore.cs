using System.Text.Json;
using Tikora.Platform.Services;

namespace Tikora.Programs;

/// <summary>
/// The setlists: one JSON file each in the data folder's "setlists" folder, named after the setlist, every write
/// atomic. Songs name their programs, so a program renamed in the library is renamed in every setlist too. Main thread.
/// </summary>
public sealed class SetlistStore
{
    public const string Folder = "setlists";

    /// <summary>Far more than a gig's songs.</summary>
    public const int MaxFileBytes = 256 * 1024;

    private readonly AppDataFolder _data;
    private readonly NamedFolder _kept;

    /// <summary>The setlists in <paramref name="data"/>.</summary>
    public SetlistStore(AppDataFolder data)
    {
        _data = data;
        _kept = new NamedFolder(data, Folder);
    }

    /// <summary>Every setlist, in name order; one that cannot be read is left as it is and named in <paramref name="skipped"/>.</summary>
    public List<Setlist> List(List<string>? skipped = null)
    {
        var setlists = new List<Setlist>();
        foreach ((string name, string file) in _kept.Entries())
        {
            string? problem;
            try
            {
                problem = "is larger than 256 KB and was not read";
                if (_kept.TryRead(file, MaxFileBytes, out byte[] bytes) && Parse(bytes, out problem) is { } songs)
                {
                    setlists.Add(new Setlist(name, file, songs));
                    continue;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = "cannot be read (" + e.Message + ")";
            }
            skipped?.Add($"{_kept.PathOf(file)} {problem}");
        }
        setlists.Sort((a, b) => ProgramName.Compare(a.Name, b.Name));
        return setlists;
    }

    /// <summary>The setlist called <paramref name="name"/>: as written, else the first the same but for case; null when none is.</summary>
    public Setlist? Find(string name)
    {
        List<Setlist> setlists = List();
        return setlists.Find(s => s.Name == name) ?? setlists.Find(s => ProgramName.Same(s.Name, name));
    }

    /// <summary>The setlist kept in <paramref name="file"/>, or null.</summary>
    public Setlist? InFile(string file) => List().Find(s => s.FileName == file);

    /// <summary>
    /// Keeps the setlist <paramref name="name"/> with <paramref name="songs"/>: a new one, or with
    /// <paramref name="replace"/> over one of that name. The problem in one line, or null.
    /// </summary>
    public string? Save(string name, IReadOnlyList<SetlistSong> songs, bool replace)
    {
        if (ProgramName.Problem(name) is string problem)
        {
            return problem;
        }
        Setlist? taken = Find(name);
        if (taken is not null && !replace)
        {
            return $"There is a setlist called {taken.Name} already.";
        }
        for (int i = 0; i < songs.Count; i++)
        {
            if (songs[i].Problem() is string p)
            {
                return $"Song {i + 1}: {p}";
            }
        }
        string kept = taken?.Name ?? name;
        return Try($"{kept} was not saved", () => _kept.Write(kept, Bytes(songs), replace: taken is not null));
    }

    /// <summary>Deletes the setlist <paramref name="name"/> for good.</summary>
    public string? Delete(string name)
    {
        Setlist? setlist = Find(name);
        return setlist is null
            ? $"There is no setlist called {name}."
            : Try($"{setlist.Name} was not deleted", () => _kept.Remove(setlist.FileName));
    }

    /// <summary>Every song of every setlist that plays the program <paramref name="oldName"/> now plays <paramref name="newName"/>.</summary>
    public string? RenameProgram(string oldName, string newName)
    {
        foreach (Setlist setlist in List())
        {
            var songs = new List<SetlistSong>(setlist.Songs);
            bool changed = false;
            for (int i = 0; i < songs.Count; i++)
            {
                if (songs[i].Program is string p && ProgramName.Same(p, oldName))
                {
                    songs[i] = songs[i] with { Program = newName };
                    changed = true;
                }
            }
            if (changed && Try($"{setlist.Name} still plays {oldName}", () => _kept.Write(setlist.Name, Bytes(songs), replace: true)) is string problem)
            {
                return problem;
            }
        }
        return null;
    }

    /// <summary>Removes the temporary files of writes a stopped process never finished.</summary>
    public void SweepUnfinished() => Try("", _kept.SweepUnfinished);

    /// <summary>The chosen setlist and its current song, or null.</summary>
    public (Setlist Setlist, int Song)? Chosen()
    {
        LibraryChoice choice = ChoiceFile.Read(_data);
        Setlist? setlist = choice.Setlist is string file ? InFile(file) : null;
        return setlist is null || setlist.Songs.Count == 0 ? null : (setlist, Math.Clamp(choice.Song, 0, setlist.Songs.Count - 1));
    }

    /// <summary>Keeps <paramref name="setlist"/> (or none) as the chosen one at song <paramref name="song"/>.</summary>
    public string? Choose(Setlist? setlist, int song) => Try("The setlist's place was not kept", () =>
    {
        LibraryChoice choice = ChoiceFile.Read(_data);
        choice.Setlist = setlist?.FileName;
        choice.Song = setlist is null ? 0 : song;
        ChoiceFile.Write(_data, choice);
    });

    /// <summary>The songs of a setlist file, each as stored; null with what is wrong after the file's name.</summary>
    public static List<SetlistSong>? Parse(byte[] bytes, out string? problem)
    {
        try
        {
            SetlistRecord? record = JsonSerializer.Deserialize(bytes, LibraryJsonContext.Files.SetlistRecord);
            if (record?.Songs is not { } songs)
            {
                problem = "holds no list of songs";
                return null;
            }
            for (int i = 0; i < songs.Count; i++)
            {
                SetlistSong? song = songs[i];
                string? wrong = song is null ? "is null" : song.Problem();
                if (wrong is not null)
                {
                    problem = $"is no setlist: song {i + 1}, {wrong}";
                    return null;
                }
            }
            problem = null;
            return songs;
        }
        catch (JsonException e)
        {
            problem = "is no setlist (" + JsonProblem.Describe(e) + ")";
            return null;
        }
    }

    private static byte[] Bytes(IReadOnlyList<SetlistSong> songs) =>
        ProgramText.Bytes(JsonSerializer.Serialize(new SetlistRecord { Songs = [.. songs] }, LibraryJsonContext.Files.SetlistRecord));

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
