/*
 * Checks the text form of setlist songs and the store that keeps setlists as JSON files. Parsing
 * is tested by itself: an item gives either a song that writes the same text back or a message.
 * The store tests work on a temporary folder made anew for each case, and look both at what the
 * store returns and at the files on disk.
 */
using Tikora.Platform.Services;
using Tikora.Programs;
using Tikora.Tests.Platform.Services;

namespace Tikora.Tests.App.Library;

public sealed class SetlistStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly SetlistStore _store;

    public SetlistStoreTests() => _store = new SetlistStore(new AppDataFolder(_folder.Path));

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// A null problem marks an item that must parse. The valid tempo items sit on the limits (30
    /// and 330 BPM, 2 and 32 beats, 1 and 999 bars), with 29, 1 and 0 just below them. In
    /// "program:a:b / c" the name runs on past its own colon.
    /// </summary>
    public static TheoryData<string, string?> Items() => new()
    {
        { "program:Warm-up", null },
        { "program:a:b / c", null },
        { "tempo:120:4/4:16", null },
        { "tempo:30:2/64:1", null },
        { "tempo:330:32/2:999", null },
        { "program:", "program:: A name needs at least one letter or digit." },
        { "tempo:29:4/4:8", "tempo:29:4/4:8: the tempo must be 30 to 330." },
        { "tempo:120:1/4:8", "tempo:120:1/4:8: a bar holds 2 to 32 beats." },
        { "tempo:120:4/3:8", "tempo:120:4/3:8: the note value must be 2, 4, 8, 16, 32 or 64." },
        { "tempo:120:4/128:8", "tempo:120:4/128:8: the note value must be 2, 4, 8, 16, 32 or 64." },
        { "tempo:120:4/4:0", "tempo:120:4/4:0: a song is 1 to 999 bars." },
        { "tempo:120:4-4:8", "tempo:120:4-4:8 is not tempo:BPM:BEATS/NOTE:BARS (such as tempo:120:4/4:16)." },
        { "tempo:fast:4/4:8", "tempo:fast:4/4:8 is not tempo:BPM:BEATS/NOTE:BARS (such as tempo:120:4/4:16)." },
        { "tempo:120:4/4", "tempo:120:4/4 is not tempo:BPM:BEATS/NOTE:BARS (such as tempo:120:4/4:16)." },
        { "song:Warm-up", "song:Warm-up is neither program:NAME nor tempo:BPM:BEATS/NOTE:BARS." },
    };

    [Theory]
    [MemberData(nameof(Items))]
    public void An_item_is_a_song_written_back_the_same_way_or_one_line_naming_it(string item, string? problem)
    {
        SetlistSong? song = SetlistSong.Parse(item, out string? said);

        Assert.Equal(problem, said);
        // A refused item must give no song at all, which makes song?.Item null here.
        Assert.Equal(problem is null ? item : null, song?.Item);
    }

    [Fact]
    public void A_setlist_keeps_its_songs_in_order_and_follows_a_program_renamed_in_the_library()
    {
        // The two spellings of one program show that a rename matches without regard to case, and
        // CountIn shows that rewriting a song keeps its other settings.
        SetlistSong[] songs = [SetlistSong.Of("Opener"), SetlistSong.Of(96, 3, 4, 24) with { CountIn = true }, SetlistSong.Of("opener")];
        // Save, RenameProgram and Delete return null on success and otherwise the line to show.
        Assert.Null(_store.Save("Friday 🎸", songs, replace: false));
        Assert.Equal("There is a setlist called Friday 🎸 already.", _store.Save("friday 🎸", songs, replace: false));

        Assert.Null(_store.RenameProgram("OPENER", "Opener (live)"));

        Setlist kept = Assert.Single(_store.List());
        Assert.Equal("Friday 🎸", kept.Name);
        Assert.Equal(["program:Opener (live)", "tempo:96:3/4:24", "program:Opener (live)"], kept.Songs.Select(s => s.Item));
        Assert.True(kept.Songs[1].CountIn);
        // One file under the name as first typed: the refused "friday" save left nothing of its
        // own.
        Assert.Equal(["Friday 🎸.json"], _folder.Entries("setlists"));

        Assert.Null(_store.Delete("FRIDAY 🎸"));
        Assert.Empty(_store.List());
    }

    [Theory]
    [InlineData("{}", "holds no list of songs")]
    [InlineData("{\"Songs\": [null]}", "is no setlist: song 1, is null")]
    [InlineData("{\"Songs\": [{\"Bpm\": 120}]}", "is no setlist: song 1, a song holds neither a program nor a tempo, beats, note and bars")]
    [InlineData("{\"Songs\": [{\"Bpm\": 400, \"Beats\": 4, \"Note\": 4, \"Bars\": 2}]}", "is no setlist: song 1, tempo:400:4/4:2: the tempo must be 30 to 330.")]
    [InlineData("[1, 2", "is no setlist (")]
    public void A_damaged_setlist_is_named_with_what_is_wrong_and_left_as_it_is(string text, string problem)
    {
        Directory.CreateDirectory(_folder.Combine("setlists"));
        File.WriteAllText(_folder.Combine("setlists", "Bad.json"), text);
        var skipped = new List<string>();

        // List passes over a file it can't read and adds a line about it to the list given, rather
        // than throwing.
        Assert.Empty(_store.List(skipped));
        // Just the start is compared, since the case of broken JSON goes on with details after the
        // bracket. Songs are numbered from 1 in these messages.
        Assert.StartsWith("setlists/Bad.json " + problem, Assert.Single(skipped), StringComparison.Ordinal);
        Assert.Equal(text, File.ReadAllText(_folder.Combine("setlists", "Bad.json")));
    }
}
