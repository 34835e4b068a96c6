/*
 * Works the library page of the headless app by taps, typed lines and keys, then checks the page's
 * list against the files on disk. Each test builds its own AppHost with one stored program, runs
 * it past startup and opens the page, where that program is listed as My program. The program in
 * use then exists twice, as settings.json and as its own file under programs, and the byte
 * comparisons hold the two equal. Steps build on one another, since a tap on a button acts on the
 * row left picked by the step before.
 */
using Tikora.Navigation;
using Tikora.Platform.Drawing;
using Tikora.Platform.Input;
using Tikora.Shell;

using static Tikora.Tests.App.ProgramSteps;

namespace Tikora.Tests.App.Library;

public sealed class LibraryPageTests
{
    /// <summary>
    /// One row, its values in the order Rows() reports them: Res1, Res2, From, To, Bar, Min, Loop.
    /// The last test reads it back as (3, 4, 100, 120, 2, 30, 2).
    /// </summary>
    private static readonly string s_stored = "[" + Segment(3, 4, 100, 120, 2, 30, 2) + "]";

    // Members in another order and spacing: what the file holds is what settings.json takes, byte for byte.
    private static readonly string s_mailed =
        "[{\"Loop\": 1, \"Res1\": 7, \"Res2\": 8, \"From\": 140, \"To\": 140, \"Bar\": 2, \"Min\": 20},\n {\"Res1\": 4, \"Res2\": 4, \"From\": 90, \"To\": 60, \"Bar\": 3, \"Min\": 30, \"Loop\": 2}]";

    private static List<string> Names(AppHost app) => app.Library().Programs.Select(p => p.Name).ToList();

    [Fact]
    public void Programs_are_made_renamed_duplicated_deleted_and_undone_on_the_page_and_the_program_in_use_is_kept_first()
    {
        using var app = new AppHost(seedPrefs: Automated(), seedData: ProgramFile(s_stored));
        app.PastStartup();
        app.Tap("OpenLibrary");

        // The program played until now is kept under a name of its own, and stays the one in use.
        Assert.Equal([LibraryView.KeptName], Names(app));
        Assert.Equal(File.ReadAllBytes(app.ProgramPath()), File.ReadAllBytes(app.LibraryPath("My program.json")));
        Assert.Equal(LibraryView.KeptName, app.Library().InUse?.Name);

        app.Tap("LibraryNew");
        app.TypeLine("Warm-up");
        Assert.Equal(["My program", "Warm-up"], Names(app));
        Assert.Equal("Warm-up", app.Library().InUse?.Name);
        // A new program starts with one row of its own values, not with a copy of the 3/4 row that
        // was in use.
        Assert.Equal([(4, 4, 90, 120, 4, 2, 1)], app.Rows());
        Assert.Equal(File.ReadAllBytes(app.LibraryPath("Warm-up.json")), File.ReadAllBytes(app.ProgramPath()));

        app.Tap("LibraryRename");
        // With clear, 220 Backspaces go first, more than the 200 characters a name can have, so
        // nothing of the old name stays in the field.
        app.TypeLine("Warm-up / slow", clear: true);
        Assert.Equal(["My program", "Warm-up / slow"], Names(app));
        Assert.Equal("Warm-up / slow", app.Library().InUse?.Name);

        app.Tap("LibraryDuplicate");
        Assert.Equal(["My program", "Warm-up / slow", "Warm-up / slow (copy)"], Names(app));
        // The copy becomes the picked row, so the delete below takes the copy and not the program
        // it was made from.
        Assert.Equal("Warm-up / slow (copy)", app.Library().Picked?.Name);

        app.Tap("LibraryDelete");
        Assert.Equal(["My program", "Warm-up / slow"], Names(app));
        Assert.True(app.Object("LibraryUndo").ActiveSelf);
        app.Tap("LibraryUndoButton");
        Assert.Equal(["My program", "Warm-up / slow", "Warm-up / slow (copy)"], Names(app));
        Assert.False(app.Object("LibraryUndo").ActiveSelf);

        // Not undone in time, a delete is for good.
        app.Tap("LibraryDelete");
        // Half a second past the limit, so the offer to undo has run out and the file held in
        // programs/deleted is gone too.
        app.Host.RunFor(LibraryView.UndoSeconds + 0.5);
        Assert.False(app.Object("LibraryUndo").ActiveSelf);
        Assert.Empty(Directory.GetFiles(Path.Combine(app.DataDir, "programs", "deleted")));
        // The slash in the name is %2F in the file name. GetFiles gives the files of this folder
        // alone, so the deleted subfolder does not show up here.
        Assert.Equal(["My program.json", "Warm-up %2F slow.json"], Directory.GetFiles(Path.Combine(app.DataDir, "programs")).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_name_taken_or_empty_is_refused_on_the_card_in_one_line_and_back_lets_it_go()
    {
        using var app = new AppHost(seedPrefs: Automated(), seedData: ProgramFile(s_stored));
        app.PastStartup();
        app.Tap("OpenLibrary");
        app.Tap("LibraryNew");

        // Differs from My program in case alone, which is enough to clash; the refusal quotes the
        // name as it is kept.
        app.TypeLine("MY PROGRAM");
        Assert.Equal("There is a program called My program already.", app.Get<TextLabel>("LibraryNameProblem").Text);
        Assert.True(app.Object("LibraryNameCard").ActiveSelf);
        app.TypeLine("   ", clear: true);
        Assert.Equal("A name needs at least one letter or digit.", app.Get<TextLabel>("LibraryNameProblem").Text);

        // Back goes one step at a time: this one closes the card and stays on the library page,
        // the next one leaves for the play page.
        app.Back();
        Assert.False(app.Object("LibraryNameCard").ActiveSelf);
        Assert.Equal(Pages.Library, app.Menu.PageID);
        Assert.Equal([LibraryView.KeptName], Names(app));
        // The letters typed went to the field, not to the play page's keys.
        app.Back();
        Assert.Equal(Pages.Play, app.Menu.PageID);
    }

    [Fact]
    public void Choosing_a_program_makes_settings_json_its_file_byte_for_byte_and_later_edits_reach_the_library_too()
    {
        using var app = new AppHost(seedPrefs: Automated(), seedData: dir =>
        {
            ProgramFile(s_stored)(dir);
            LibrarySteps.Kept("Mailed.json", s_mailed)(dir);
        });
        app.PastStartup();
        app.Tap("OpenLibrary");
        Assert.Equal(["Mailed", "My program"], Names(app));

        // The keys: down to the other program and Enter.
        app.Host.TapKey(Key.Up);
        app.Host.RunFor(0.1);
        Assert.Equal("Mailed", app.Library().Picked?.Name);
        app.Host.TapKey(Key.Enter);
        app.Host.RunFor(0.1);

        Assert.Equal(Pages.Play, app.Menu.PageID);
        // Equal bytes mean the file was taken as it is: writing its rows anew would lose the
        // member order, the spacing and the line break.
        Assert.Equal(File.ReadAllBytes(app.LibraryPath("Mailed.json")), File.ReadAllBytes(app.ProgramPath()));
        Assert.Equal([(7, 8, 140, 140, 2, 20, 1), (4, 4, 90, 60, 3, 30, 2)], app.Rows());
        // The tempo shown is the From of the first row, 140.
        Assert.Equal("140 BPM", app.Transport.Tickers.CurBpm.PlainText.Replace("\n", " ", StringComparison.Ordinal));

        // Adds a third row to Mailed's two; the edit has to land in settings.json and in the
        // library file of the program in use.
        app.Automate.CreateProgNodOnClick();
        Assert.Equal(3, app.Rows().Count);
        Assert.Equal(File.ReadAllBytes(app.ProgramPath()), File.ReadAllBytes(app.LibraryPath("Mailed.json")));
        // The program kept before is untouched.
        Assert.Equal(s_stored, File.ReadAllText(app.LibraryPath("My program.json")));

        // A tap picks a row, a second one chooses it.
        app.Tap("OpenLibrary");
        // Row 0 is Mailed and row 1 is My program, so both taps land on the program to go back to.
        app.TapListRow("LibraryList", 1);
        app.TapListRow("LibraryList", 1);
        Assert.Equal(s_stored, File.ReadAllText(app.ProgramPath()));
        Assert.Equal([(3, 4, 100, 120, 2, 30, 2)], app.Rows());
    }
}
