/*
 * Tests ProgramLibrary directly on a temporary folder, without the app. Create, Rename, Duplicate,
 * Delete and Restore answer null when done and one line of text when refused, so Assert.Null on
 * them means success. Results are checked both through List and Find and by reading the files
 * under programs, where a deleted program waits in a subfolder until it is restored or forgotten.
 * The last test covers the tie to settings.json: Choose makes it, Follow carries an edit across
 * it, and Chosen tells which program it still points to.
 */
using Tikora.Metronome;
using Tikora.Platform.Services;
using Tikora.Programs;
using Tikora.Tests.Platform.Services;

namespace Tikora.Tests.App.Library;

/// <summary>
/// xUnit makes a new instance for each test, so the folder and the library built in the constructor
/// are not shared, and Dispose runs after each test.
/// </summary>
public sealed class ProgramLibraryTests : IDisposable
{
    /// <summary>
    /// The two lists differ in length and values, so a test can tell which of them a file or a
    /// found program holds.
    /// </summary>
    private static readonly ProgSegment[] s_two = [new(4, 4, 90, 120, 4, 30, 2), new(3, 4, 100, 100, 2, 20, 1)];
    private static readonly ProgSegment[] s_one = [new(7, 8, 140, 100, 2, 60, 1)];

    private readonly TempFolder _folder = new();
    private readonly AppDataFolder _data;
    private readonly ProgramLibrary _library;

    public ProgramLibraryTests()
    {
        _data = new AppDataFolder(_folder.Path);
        _library = new ProgramLibrary(_data);
    }

    public void Dispose() => _folder.Dispose();

    private List<string> Names() => _library.List().ConvertAll(p => p.Name);

    [Fact]
    public void Programs_are_made_renamed_duplicated_deleted_and_brought_back_each_file_whole_and_listed_once()
    {
        Assert.Null(_library.Create("Warm-up", s_two));
        Assert.Null(_library.Create("ballad", s_one));
        // Sorted without regard to case: by plain character codes the capital W would come before
        // the small b.
        Assert.Equal(["ballad", "Warm-up"], Names());
        string written = File.ReadAllText(_folder.Combine("programs", "Warm-up.json"));
        Assert.Equal(ProgramText.Of(s_two), written);

        // The old name is looked up without regard to case, so warm-UP finds Warm-up.
        Assert.Null(_library.Rename("warm-UP", "Warm up / fast"));
        Assert.Equal(["ballad", "Warm up / fast"], Names());
        // Renaming moves the file and leaves none under the old name. Entries, unlike List, puts
        // capitals first.
        Assert.Equal(["Warm up %2F fast.json", "ballad.json"], _folder.Entries("programs"));
        Assert.Equal(written, File.ReadAllText(_folder.Combine("programs", "Warm up %2F fast.json")));

        Assert.Null(_library.Duplicate("Warm up / fast", out string copy));
        Assert.Null(_library.Duplicate("Warm up / fast", out string second));
        // The first copy takes (copy), so the second has to count on to (copy 2).
        Assert.Equal(["Warm up / fast (copy)", "Warm up / fast (copy 2)"], new[] { copy, second });
        Assert.Equal(s_two, _library.Find(second)!.Segments);

        Assert.Null(_library.Delete("Warm up / fast", out DeletedProgram? deleted));
        // A space sorts before a closing bracket, which puts (copy 2) ahead of (copy).
        Assert.Equal(["ballad", "Warm up / fast (copy 2)", "Warm up / fast (copy)"], Names());
        // Restore needs the DeletedProgram that Delete handed out; the file comes back with the
        // same text under the same name.
        Assert.Null(_library.Restore(deleted!));
        Assert.Equal(["ballad", "Warm up / fast", "Warm up / fast (copy 2)", "Warm up / fast (copy)"], Names());
        Assert.Equal(written, File.ReadAllText(_folder.Combine("programs", "Warm up %2F fast.json")));

        // Forgotten, a deleted program is gone for good.
        Assert.Null(_library.Delete("ballad", out DeletedProgram? gone));
        _library.Forget(gone);
        Assert.Equal("ballad is gone for good and cannot be brought back.", _library.Restore(gone!));
        Assert.DoesNotContain("ballad", Names());
    }

    [Fact]
    public void Names_never_clash_and_each_refusal_is_one_line_that_changes_nothing()
    {
        Assert.Null(_library.Create("Warm-up", s_two));
        Assert.Null(_library.Create("Ballad", s_one));

        // The refusal quotes the kept spelling, Warm-up, not the one asked for.
        Assert.Equal("There is a program called Warm-up already.", _library.Create("WARM-UP", s_one));
        Assert.Equal("There is a program called Warm-up already.", _library.Rename("Ballad", "warm-up"));
        Assert.Equal("There is no program called Missing.", _library.Rename("Missing", "Other"));
        Assert.Equal("A name needs at least one letter or digit.", _library.Rename("Ballad", " "));
        Assert.Equal("There is no program called Missing.", _library.Delete("Missing", out _));
        Assert.Null(_library.Delete("Ballad", out DeletedProgram? deleted));
        // Takes the deleted program's name, in another case, so that the restore below has
        // something to clash with.
        Assert.Null(_library.Create("ballad", s_two));
        Assert.Equal("There is a program called Ballad again, so the deleted one stays deleted.", _library.Restore(deleted!));

        Assert.Equal(["ballad", "Warm-up"], Names());
        // Ballad was made with s_one and ballad with s_two, so finding s_two shows that the
        // refused restore did not overwrite the newer program.
        Assert.Equal(s_two, _library.Find("Ballad")!.Segments);
        Assert.Equal(s_two, _library.Find("Warm-up")!.Segments);
        // A refused restore leaves the deleted file where it was.
        Assert.Equal(["Ballad.json"], _folder.Entries("programs/deleted"));
    }

    [Fact]
    public void A_name_too_long_for_a_file_name_is_kept_beside_its_file_through_rename_delete_and_restore()
    {
        // 120 + 3 + 70 = 193 characters, within the 200 a name may have, but 360 + 3 + 280 = 643
        // bytes in UTF-8, far past the 255 a file name can commonly take.
        string name = new string('練', 120) + " / " + string.Concat(Enumerable.Repeat("😀", 70));
        string other = new string('曲', 150);

        Assert.Null(_library.Create(name, s_two));
        Assert.Equal([name], Names());
        Assert.Null(_library.Rename(name, other));
        Assert.Equal([other], Names());
        Assert.Null(_library.Delete(other, out DeletedProgram? deleted));
        Assert.Empty(Names());
        Assert.Null(_library.Restore(deleted!));
        Assert.Equal([other], Names());
        // One program file and the name beside it; nothing of the old name is left.
        Assert.Equal(2, _folder.Entries("programs").Count(f => f != "deleted"));
        Assert.Null(_library.Duplicate(other, out string copy));
        Assert.EndsWith(" (copy)", copy, StringComparison.Ordinal);
        Assert.Null(ProgramName.Problem(copy));
        Assert.Equal([other, copy], Names().Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_file_that_is_no_program_is_named_and_left_alone_and_files_made_elsewhere_are_listed_by_their_names()
    {
        Directory.CreateDirectory(_folder.Combine("programs"));
        // Four kinds of file: JSON cut short, a whole program, a file with another ending and an
        // unfinished write.
        File.WriteAllText(_folder.Combine("programs", "broken.json"), "[{\"Res1\": 4,");
        File.WriteAllText(_folder.Combine("programs", "Mailed to me.json"), ProgramText.Of(s_one));
        File.WriteAllText(_folder.Combine("programs", "notes.txt"), "not a program");
        File.WriteAllText(_folder.Combine("programs", "Half.json.tmp"), "[");
        var skipped = new List<string>();

        List<LibraryProgram> programs = _library.List(skipped);

        Assert.Equal(["Mailed to me"], programs.Select(p => p.Name));
        // Only broken.json is reported; notes.txt and the .tmp file are passed over without a
        // line.
        string line = Assert.Single(skipped);
        Assert.StartsWith("programs/broken.json is not a program (", line, StringComparison.Ordinal);
        Assert.Equal("[{\"Res1\": 4,", File.ReadAllText(_folder.Combine("programs", "broken.json")));
        // Removes Half.json.tmp alone: the broken program and the notes stay.
        _library.SweepUnfinished();
        Assert.Equal(["Mailed to me.json", "broken.json", "notes.txt"], _folder.Entries("programs"));
    }

    [Fact]
    public void The_chosen_program_follows_settings_json_while_it_holds_what_settings_json_held_and_is_let_go_once_it_does_not()
    {
        Assert.Null(_library.Create("A", s_two));
        Assert.Null(_library.Create("B", s_one));
        LibraryProgram a = _library.Find("A")!;
        // Choose hands back the bytes of the program's file, which stand for settings.json in the
        // calls below; nothing here writes settings.json itself.
        byte[] chosen = _library.Choose(a, out string? problem)!;
        Assert.Null(problem);
        Assert.Equal(File.ReadAllBytes(_folder.Combine("programs", "A.json")), chosen);
        Assert.Equal("A", _library.Chosen(chosen)?.Name);

        byte[] edited = ProgramText.Bytes(ProgramText.Of([.. s_two, .. s_one]));
        // The first argument is what settings.json held before, the second what it holds now. A's
        // file equals the first, so it is given the second.
        _library.Follow(chosen, edited);
        Assert.Equal(edited, File.ReadAllBytes(_folder.Combine("programs", "A.json")));
        Assert.Equal("A", _library.Chosen(edited)?.Name);

        // Renamed, it is still the chosen one.
        Assert.Null(_library.Rename("A", "A2"));
        Assert.Equal("A2", _library.Chosen(edited)?.Name);

        // settings.json changed behind the library's back: the program keeps what it held and is chosen no more.
        byte[] elsewhere = ProgramText.Bytes(ProgramText.Of(s_one));
        // A2 holds the edited bytes, not [], so Follow neither writes to it nor keeps it chosen.
        _library.Follow(ProgramText.Bytes("[]"), elsewhere);
        Assert.Equal(edited, File.ReadAllBytes(_folder.Combine("programs", "A2.json")));
        // B was made from the same s_one, yet it is not taken for the chosen program: matching
        // content alone makes no choice.
        Assert.Null(_library.Chosen(elsewhere));
        // A2's file still equals these bytes, but the tie, once dropped, does not come back by
        // itself.
        Assert.Null(_library.Chosen(edited));
    }
}
