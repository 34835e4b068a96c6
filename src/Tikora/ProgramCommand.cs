using System.CommandLine;
using System.Globalization;
using Tikora.Metronome;
using Tikora.Platform.Services;
using Tikora.Programs;

namespace Tikora;

/// <summary>
/// tikora program list | show NAME | import FILE [--name N] | export NAME FILE | delete NAME: the library of programs
/// from the command line. A file that is no program is one line by the rules settings.json is read by, and nothing
/// in the library changes.
/// </summary>
internal static class ProgramCommand
{
    /// <summary>The command; <paramref name="inFolders"/> runs an action in the folders the options name.</summary>
    public static Command Build(Func<ParseResult, Func<string, string, int>, int> inFolders)
    {
        var program = new Command("program", "The library of programs: list, show, import, export or delete one.");
        Argument<string[]> stray = CommandWords.Take(program);
        program.SetAction(parsed =>
        {
            string[] given = [.. parsed.GetValue(stray) ?? [], .. parsed.UnmatchedTokens];
            Console.Error.WriteLine(given.Length == 0
                ? "Use: tikora program list | show NAME | import FILE [--name N] | export NAME FILE | delete NAME"
                : $"tikora program has no {given[0]}; use list, show, import, export or delete.");
            return CommandWords.Wrong;
        });
        program.Subcommands.Add(Sub("list", "List the programs with their length and segments.", "program list", 0, 0, [], inFolders, List));
        program.Subcommands.Add(Sub("show", "Show a program's segments.", "program show NAME", 1, 1, [], inFolders, Show));
        program.Subcommands.Add(Sub("import", "Add a program file to the library (named after the file, or --name).", "program import FILE [--name N]", 1, 1, ["--name"], inFolders, Import));
        program.Subcommands.Add(Sub("export", "Write a program of the library to a file.", "program export NAME FILE", 2, 2, [], inFolders, Export));
        program.Subcommands.Add(Sub("delete", "Delete a program from the library for good.", "program delete NAME", 1, 1, [], inFolders, Delete));
        return program;
    }

    /// <summary>A subcommand that reads its own words and runs <paramref name="run"/> on the library.</summary>
    public static Command Sub(
        string name, string description, string usage, int least, int most, string[] options,
        Func<ParseResult, Func<string, string, int>, int> inFolders, Func<CommandWords, AppDataFolder, string, int> run)
    {
        var command = new Command(name, description);
        Argument<string[]> words = CommandWords.Take(command);
        command.SetAction(parsed =>
        {
            CommandWords? read = CommandWords.Read(parsed, words, usage, least, most, Console.Error, options);
            return read is null ? CommandWords.Wrong : inFolders(parsed, (config, data) => run(read, new AppDataFolder(data), config));
        });
        return command;
    }

    /// <summary>Whether programs count their lengths in bars (else seconds), as the stored choice says.</summary>
    public static bool CountsBars(string configDir) =>
        PreferenceStore.OpenReadOnly(Path.Combine(configDir, "prefs.json")).GetInt("isAbr", 1) == 1;

    private static int List(CommandWords words, AppDataFolder data, string config)
    {
        var library = new ProgramLibrary(data);
        var skipped = new List<string>();
        List<LibraryProgram> programs = library.List(skipped);
        bool bars = CountsBars(config);
        foreach (LibraryProgram p in programs)
        {
            var timeline = new ProgramTimeline(p.Segments, bars);
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{ProgramTimeline.Clock(timeline.TotalSeconds),8}  {p.Segments.Count,2} {(p.Segments.Count == 1 ? "segment " : "segments")}  {p.Name}"));
        }
        foreach (string line in skipped)
        {
            Console.Error.WriteLine(line + "; left as it is.");
        }
        return 0;
    }

    private static int Show(CommandWords words, AppDataFolder data, string config)
    {
        LibraryProgram? p = new ProgramLibrary(data).Find(words.Plain[0]);
        if (p is null)
        {
            Console.Error.WriteLine($"There is no program called {words.Plain[0]}.");
            return 1;
        }
        bool bars = CountsBars(config);
        var timeline = new ProgramTimeline(p.Segments, bars);
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{p.Name}: {p.Segments.Count} {(p.Segments.Count == 1 ? "segment" : "segments")}, {ProgramTimeline.Clock(timeline.TotalSeconds)} counted in {(bars ? "bars" : "seconds")}"));
        for (int i = 0; i < p.Segments.Count; i++)
        {
            ProgSegment s = p.Segments[i];
            string length = bars ? $"{s.Bar} {(s.Bar == 1 ? "bar" : "bars")}" : $"{s.Min} s";
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{i + 1,3}  {s.Res1}/{s.Res2}  {s.From}-{s.To} BPM  {length}  x{s.Loop}  {ProgramTimeline.Clock(timeline.SegmentSeconds(i))}"));
        }
        return 0;
    }

    private static int Import(CommandWords words, AppDataFolder data, string config)
    {
        string file = words.Plain[0];
        string name = words.Option("--name") ?? NameFromFile(file);
        byte[] bytes;
        try
        {
            if (!ReadableFile.TryReadAllBytes(Path.GetFullPath(file), ProgramFileReader.MaxFileBytes, out bytes))
            {
                Console.Error.WriteLine($"{file} {ProgramFileReader.TooLarge}; nothing was imported.");
                return 1;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"{file} cannot be read ({e.Message}); nothing was imported.");
            return 1;
        }
        List<ProgItemDTO>? records = ProgramFileReader.Parse(bytes, out string problem);
        if (records is null)
        {
            Console.Error.WriteLine($"{file} {problem}; nothing was imported.");
            return 1;
        }
        List<ProgSegment> segments = ProgramFileReader.Sounded(records);
        if (new ProgramLibrary(data).Create(name, segments) is string refused)
        {
            Console.Error.WriteLine(refused);
            return 1;
        }
        Console.Out.WriteLine(records.Count > segments.Count
            ? string.Create(CultureInfo.InvariantCulture, $"Imported {name}: the first {segments.Count} of {records.Count} segments, as a program holds at most {AutomateManager.MaxRows}.")
            : string.Create(CultureInfo.InvariantCulture, $"Imported {name}: {segments.Count} {(segments.Count == 1 ? "segment" : "segments")}."));
        return 0;
    }

    private static int Export(CommandWords words, AppDataFolder data, string config)
    {
        var library = new ProgramLibrary(data);
        LibraryProgram? p = library.Find(words.Plain[0]);
        if (p is null)
        {
            Console.Error.WriteLine($"There is no program called {words.Plain[0]}.");
            return 1;
        }
        string file = words.Plain[1];
        try
        {
            // Replaced in one step, as the data folder's files are.
            string full = Path.GetFullPath(file);
            new AppDataFolder(Path.GetDirectoryName(full)!).WriteAllBytes(Path.GetFileName(full), library.Bytes(p));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"Could not write {file}: {WriteFailure.Reason(file, e)}.");
            return 1;
        }
        Console.Out.WriteLine($"Wrote {p.Name} to {file}.");
        return 0;
    }

    private static int Delete(CommandWords words, AppDataFolder data, string config)
    {
        var library = new ProgramLibrary(data);
        if (library.Delete(words.Plain[0], out DeletedProgram? deleted) is string problem)
        {
            Console.Error.WriteLine(problem);
            return 1;
        }
        library.Forget(deleted);
        Console.Out.WriteLine($"Deleted {deleted!.Name}.");
        return 0;
    }

    // The file's own name, read back as a library file name when it is one.
    private static string NameFromFile(string file)
    {
        string stem = Path.GetFileNameWithoutExtension(file);
        return ProgramName.NameOf(stem) ?? stem;
    }
}
