/*
 * Builds the setlist command and runs its four subcommands, each an action that gets the parsed
 * words, the data folder and the config and returns the exit code. Results go to standard output
 * and complaints to standard error. The code is 0 when the work is done, 1 when a setlist or
 * program is missing or the store refuses, and CommandWords.Wrong when the words themselves make
 * no sense. Setlists and library programs are read afresh from the data folder on each run, so the
 * actions share no state.
 */
using System.CommandLine;
using System.Globalization;
using Tikora.Platform.Services;
using Tikora.Programs;

namespace Tikora;

/// <summary>
/// tikora setlist list | show NAME | delete NAME | create NAME ITEM…: setlists from the command line, an ITEM being
/// program:NAME (a program of the library) or tempo:BPM:BEATS/NOTE:BARS (that many bars in the standard mode).
/// </summary>
internal static class SetlistCommand
{
    /// <summary>The command; <paramref name="inFolders"/> runs an action in the folders the options name.</summary>
    public static Command Build(Func<ParseResult, Func<string, string, int>, int> inFolders)
    {
        var setlist = new Command("setlist", "Setlists of songs for a gig: list, show, create or delete one.");
        Argument<string[]> stray = CommandWords.Take(setlist);
        setlist.SetAction(parsed =>
        {
            // Leftover words can arrive by either route, so both are joined and the first is the
            // one complained about. With none at all the usage line is printed, still with the
            // exit code for wrong words.
            string[] given = [.. parsed.GetValue(stray) ?? [], .. parsed.UnmatchedTokens];
            Console.Error.WriteLine(given.Length == 0
                ? "Use: tikora setlist list | show NAME | delete NAME | create NAME ITEM..."
                : $"tikora setlist has no {given[0]}; use list, show, delete or create.");
            return CommandWords.Wrong;
        });
        setlist.Subcommands.Add(ProgramCommand.Sub("list", "List the setlists.", "setlist list", 0, 0, [], inFolders, List));
        setlist.Subcommands.Add(ProgramCommand.Sub("show", "Show a setlist's songs.", "setlist show NAME", 1, 1, [], inFolders, Show));
        setlist.Subcommands.Add(ProgramCommand.Sub("delete", "Delete a setlist for good.", "setlist delete NAME", 1, 1, [], inFolders, Delete));
        // The minimum of 2 is the name and one item, so Create can read its first word unchecked
        // and doesn't make an empty setlist.
        setlist.Subcommands.Add(ProgramCommand.Sub(
            "create", "Make a setlist of songs: program:NAME or tempo:BPM:BEATS/NOTE:BARS, in playing order.",
            "setlist create NAME ITEM...", 2, int.MaxValue, [], inFolders, Create));
        return setlist;
    }

    private static int List(CommandWords words, AppDataFolder data, string config)
    {
        // The store fills this with a line for each entry it passes over; these are told as
        // warnings and leave the exit code at 0.
        var skipped = new List<string>();
        foreach (Setlist s in new SetlistStore(data).List(skipped))
        {
            // The space after the singular matches the plural's width, which keeps the names in
            // one column.
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{s.Songs.Count,3} {(s.Songs.Count == 1 ? "song " : "songs")}  {s.Name}"));
        }
        foreach (string line in skipped)
        {
            Console.Error.WriteLine(line + "; left as it is.");
        }
        return 0;
    }

    private static int Show(CommandWords words, AppDataFolder data, string config)
    {
        Setlist? setlist = new SetlistStore(data).Find(words.Plain[0]);
        if (setlist is null)
        {
            Console.Error.WriteLine($"There is no setlist called {words.Plain[0]}.");
            return 1;
        }
        List<LibraryProgram> programs = new ProgramLibrary(data).List();
        bool bars = ProgramCommand.CountsBars(config);
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{setlist.Name}: {setlist.Songs.Count} {(setlist.Songs.Count == 1 ? "song" : "songs")}"));
        for (int i = 0; i < setlist.Songs.Count; i++)
        {
            SetlistSong song = setlist.Songs[i];
            // A program gone from the library has a null length, so its row reads "missing" and
            // the rest of the setlist is still shown.
            string length = SongLength(song, programs, bars) is double seconds ? ProgramTimeline.Clock(seconds) : "missing";
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{i + 1,3}  {length,8}  {song.Item}{(song.CountIn ? "  (counted in)" : "")}"));
        }
        return 0;
    }

    private static int Delete(CommandWords words, AppDataFolder data, string config)
    {
        // The store answers with the problem as text, or null once the setlist is deleted.
        if (new SetlistStore(data).Delete(words.Plain[0]) is string problem)
        {
            Console.Error.WriteLine(problem);
            return 1;
        }
        Console.Out.WriteLine($"Deleted {words.Plain[0]}.");
        return 0;
    }

    private static int Create(CommandWords words, AppDataFolder data, string config)
    {
        string name = words.Plain[0];
        var songs = new List<SetlistSong>();
        // Word 0 is the name, so items start at 1. All are parsed before the library is read, and
        // the first bad one ends the command with nothing saved.
        for (int i = 1; i < words.Plain.Count; i++)
        {
            SetlistSong? song = SetlistSong.Parse(words.Plain[i], out string? problem);
            if (song is null)
            {
                Console.Error.WriteLine(problem);
                return CommandWords.Wrong;
            }
            songs.Add(song);
        }
        List<LibraryProgram> programs = new ProgramLibrary(data).List();
        // Programs are checked before saving, so one unknown name leaves no partial setlist
        // behind. The check holds only for this moment: a program may leave the library later,
        // which Show and SongLength allow for.
        foreach (SetlistSong song in songs)
        {
            if (song.Program is string program && ProgramLibrary.Find(programs, program) is null)
            {
                Console.Error.WriteLine($"{song.Item}: there is no program called {program} in the library; nothing was made.");
                return 1;
            }
        }
        if (new SetlistStore(data).Save(name, songs, replace: false) is string refused)
        {
            Console.Error.WriteLine(refused);
            return 1;
        }
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Made {name}: {songs.Count} {(songs.Count == 1 ? "song" : "songs")}."));
        return 0;
    }

    /// <summary>How long a song plays, from its first click to its last; null for a program missing from the library.</summary>
    public static double? SongLength(SetlistSong song, List<LibraryProgram> programs, bool bars)
    {
        if (song.Program is string name)
        {
            return ProgramLibrary.Find(programs, name) is { } p ? new ProgramTimeline(p.Segments, bars).TotalSeconds : null;
        }
        // A song without a program must carry all four values. The tempo counts quarter notes, so
        // 4 / note scales the beat: 4 bars of 6/8 at 120 give 6 * 4 * 60 / 120 * 4 / 8 = 6
        // seconds. Casting first keeps the divisions from truncating.
        return (double)song.Beats!.Value * song.Bars!.Value * 60 / song.Bpm!.Value * 4 / song.Note!.Value;
    }
}
