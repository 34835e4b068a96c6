/*
 * Runs the built app as a child process and checks its exit code, its output and the files it
 * leaves behind. The Tikora helper adds the test's own config and data folders to every command,
 * so successive runs in one test share a library, and what one imports the next can list, show or
 * delete. xUnit makes a new instance for each test case, which gives each case a fresh temporary
 * folder that Dispose removes. Messages are mostly compared word for word, so rewording one in the
 * app means changing it here too.
 */
using Tikora.Metronome;
using Tikora.Programs;
using Tikora.Tests.EndToEnd;
using Tikora.Tests.Platform.Services;

namespace Tikora.Tests.App.Library;

/// <summary>The built app's program and setlist commands, run as a user runs them.</summary>
public sealed class LibraryCommandTests : IDisposable
{
    /// <summary>
    /// Bounds each child process, not the whole test, which may run several.
    /// </summary>
    private static readonly TimeSpan s_timeout = TimeSpan.FromMinutes(2);
    private readonly TempFolder _folder = new();

    public LibraryCommandTests()
    {
        // Both folders are made up front, so a test that expects nothing new can compare the
        // folder's entries with exactly config and data.
        Directory.CreateDirectory(_folder.Combine("config"));
        Directory.CreateDirectory(_folder.Combine("data"));
    }

    public void Dispose() => _folder.Dispose();

    [Theory]
    [MemberData(nameof(ProgramFileTests.BadFiles), MemberType = typeof(ProgramFileTests))]
    public void Importing_a_file_that_is_no_program_is_one_line_naming_what_is_wrong_and_changes_nothing(string text)
    {
        string file = _folder.Combine("import.json");
        File.WriteAllText(file, text);
        // A good program goes in first, so the test can tell that a failed import leaves existing
        // programs alone, not just that an empty library stays empty.
        Tikora(["program", "import", _folder.Combine("good.json"), "--name", "Kept"], ProgramText.Of([new ProgSegment(4, 4, 90, 120, 4, 30, 1)]));
        string[] before = _folder.Entries("data/programs");

        ChildProcess.Result result = Tikora(["program", "import", file, "--name", "Damaged"]);

        Assert.NotEqual(0, result.ExitCode);
        // Trimming the final newline first keeps it from counting as a second line. An empty error
        // output still gives one empty string, which the next check turns down.
        string line = Assert.Single(result.Stderr.TrimEnd('\n').Split('\n'));
        Assert.StartsWith(file + " ", line, StringComparison.Ordinal);
        Assert.EndsWith("; nothing was imported.", line, StringComparison.Ordinal);
        // A type name such as System.Text.Json.JsonException in the line would mean a raw
        // exception had reached the user.
        Assert.DoesNotContain("System.", line, StringComparison.Ordinal);
        Assert.Equal("", result.Text);
        Assert.Equal(before, _folder.Entries("data/programs"));
        Assert.Equal(text, File.ReadAllText(file));
        Assert.Equal("    0:09   1 segment   Kept\n", Tikora(["program", "list"]).Text);
    }

    [Fact]
    public void A_name_of_slashes_dots_an_emoji_and_200_characters_goes_in_and_out_by_that_name()
    {
        // The part before the x's is 20 text elements, the drum counting as one though it takes
        // two chars, so 180 more make 200. The next line checks that sum, as string.Length would
        // give 201.
        string name = "../Set 1/Intro.v2 🥁 " + new string('x', 200 - 20);
        Assert.Equal(200, new System.Globalization.StringInfo(name).LengthInTextElements);
        string text = ProgramText.Of([new ProgSegment(3, 4, 100, 100, 2, 20, 2), new ProgSegment(4, 4, 80, 120, 4, 30, 1)]);
        string exported = _folder.Combine("out.json");

        ChildProcess.Result imported = Tikora(["program", "import", _folder.Combine("in.json"), "--name", name], text);
        ChildProcess.Result listed = Tikora(["program", "list"]);
        ChildProcess.Result shown = Tikora(["program", "show", name]);
        ChildProcess.Result written = Tikora(["program", "export", name, exported]);
        ChildProcess.Result deleted = Tikora(["program", "delete", name]);

        Assert.Equal($"Imported {name}: 2 segments.\n", imported.Text);
        Assert.EndsWith("  2 segments  " + name + "\n", listed.Text, StringComparison.Ordinal);
        Assert.StartsWith(name + ": 2 segments, ", shown.Text, StringComparison.Ordinal);
        // The heading and one line for each of the two segments.
        Assert.Equal(3, shown.Text.TrimEnd('\n').Split('\n').Length);
        Assert.Equal(0, written.ExitCode);
        // The export must give back the very text that was imported, so ProgramText.Of has to
        // write programs just as the app does.
        Assert.Equal(text, File.ReadAllText(exported));
        Assert.Equal($"Deleted {name}.\n", deleted.Text);
        Assert.Equal("", Tikora(["program", "list"]).Text);
        // Nothing left the library's folder, whatever the name held.
        Assert.Equal(["config", "data", "in.json", "out.json"], _folder.Entries());
    }

    /// <summary>
    /// Each row pairs a command line with the whole error line it must give. Programs and setlists
    /// such as A and S do not exist here, yet their rows expect the complaint about the options, so
    /// options must be checked before names are looked up. Of the two bad gaps, 700 is read as a
    /// number and found out of range, while -1 is turned down for looking like an option.
    /// </summary>
    public static TheoryData<string[], string> WrongLines => new()
    {
        { ["program"], "Use: tikora program list | show NAME | import FILE [--name N] | export NAME FILE | delete NAME" },
        { ["program", "rename", "A"], "tikora program has no rename; use list, show, import, export or delete." },
        { ["program", "show"], "Use: tikora program show NAME (a name with spaces in quotes)." },
        { ["program", "show", "A", "B"], "Use: tikora program show NAME (a name with spaces in quotes)." },
        { ["program", "import", "f.json", "--nmae", "N"], "tikora program import FILE [--name N]: there is no option --nmae." },
        { ["program", "import", "f.json", "--name"], "tikora program import FILE [--name N]: --name needs a value." },
        { ["program", "export", "A"], "Use: tikora program export NAME FILE (a name with spaces in quotes)." },
        { ["setlist", "create", "Gig"], "Use: tikora setlist create NAME ITEM... (a name with spaces in quotes)." },
        { ["setlist", "create", "Gig", "tempo:120:4/4"], "tempo:120:4/4 is not tempo:BPM:BEATS/NOTE:BARS (such as tempo:120:4/4:16)." },
        { ["setlist", "show"], "Use: tikora setlist show NAME (a name with spaces in quotes)." },
        { ["render", "--out", "x.wav", "--setlist", "S", "--gap-seconds", "700"], "--gap-seconds 700 is not a gap; give the seconds between songs, 0 to 600." },
        { ["render", "--out", "x.wav", "--setlist", "S", "--gap-seconds", "-1"], "--gap-seconds takes the seconds between songs, 0 to 600, not \"-1\", which looks like an option." },
        { ["render", "--out", "x.wav", "--gap-seconds", "2"], "--gap-seconds goes with --setlist." },
        { ["render", "--out", "x.wav", "--program", "A", "--setlist", "S"], "Give --program or --setlist, not both." },
        { ["render", "--out", "x.wav", "--program", "A", "--mode", "fromto"], "--program plays in the program mode, not --mode fromto." },
        { ["render", "--out", "x.wav", "--program", "Missing"], "--program Missing: there is no program called Missing in the library." },
        { ["render", "--out", "x.wav", "--setlist", "Missing"], "--setlist Missing: there is no setlist called Missing." },
        { ["render", "--out", "x.wav", "--setlist", "S", "--midi-out", "x.mid"], "--midi-out does not go with --setlist." },
    };

    [Theory]
    [MemberData(nameof(WrongLines))]
    public void A_wrong_command_line_is_one_line_naming_what_is_wrong_and_status_2(string[] args, string line)
    {
        // The output path is moved into the test's folder, so a render that went ahead by mistake
        // would leave a file that the last check sees.
        ChildProcess.Result result = Tikora([.. args.Select(a => a == "x.wav" ? _folder.Combine("x.wav") : a)]);

        // Status 2 is for a command line that is wrong in itself; a well-formed setlist command
        // that cannot be carried out ends with 1, as the setlist test below shows.
        Assert.Equal(2, result.ExitCode);
        Assert.Equal(line + "\n", result.Stderr);
        Assert.Equal("", result.Text);
        Assert.Equal(["config", "data"], _folder.Entries());
    }

    [Fact]
    public void A_setlist_of_a_program_missing_from_the_library_is_not_made()
    {
        Tikora(["program", "import", _folder.Combine("p.json"), "--name", "Opener"], ProgramText.Of([new ProgSegment(4, 4, 90, 120, 4, 30, 1)]));

        // The first item is found, as names match whatever their case, so it is the second alone
        // that stops the whole setlist.
        ChildProcess.Result refused = Tikora(["setlist", "create", "Gig", "program:opener", "program:Closer"]);
        ChildProcess.Result made = Tikora(["setlist", "create", "Gig", "program:opener", "tempo:96:3/4:8"]);

        Assert.Equal(1, refused.ExitCode);
        Assert.Equal("program:Closer: there is no program called Closer in the library; nothing was made.\n", refused.Stderr);
        Assert.Equal("Made Gig: 2 songs.\n", made.Text);
        // The tempo song is 8 bars of 3 beats, 24 beats at 96 BPM, which makes 15 seconds. Items
        // are shown as they were typed, with opener in lower case.
        Assert.Equal("Gig: 2 songs\n  1      0:09  program:opener\n  2      0:15  tempo:96:3/4:8\n", Tikora(["setlist", "show", "gig"]).Text);
        // A name that differs only in case counts as taken. This also shows that the refused
        // command made nothing, or the second one could not have used Gig.
        Assert.Equal(1, Tikora(["setlist", "create", "GIG", "tempo:96:3/4:8"]).ExitCode);
        Assert.Equal("  2 songs  Gig\n", Tikora(["setlist", "list"]).Text);
    }

    // The app with the test's folders; with text, args[2] is first written with it.
    private ChildProcess.Result Tikora(string[] args, string? text = null)
    {
        // Text may be passed only where args[2] is a file path, as in program import FILE; in
        // other commands that place holds a name.
        if (text is not null)
        {
            File.WriteAllText(args[2], text);
        }
        // The folder options come last, so the row that ends in a bare --name is really followed
        // by --config-dir, which must not be taken for its value. The check is off because many
        // runs are meant to fail and the tests read the exit code themselves.
        return ChildProcess.Run(
            AppBinary.Path, [.. args, "--config-dir", _folder.Combine("config"), "--data-dir", _folder.Combine("data")],
            new Dictionary<string, string?>(), s_timeout, check: false);
    }
}
