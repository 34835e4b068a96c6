using Tikora.Navigation;
using Tikora.Platform.Drawing;
using Tikora.Platform.Input;
using Tikora.Platform.Services;
using Tikora.Programs;
using Tikora.Shell;

using static Tikora.Tests.App.ProgramSteps;

namespace Tikora.Tests.App.Library;

public sealed class SetlistPlayTests
{
    // At 240 BPM a quarter is 12,000 frames; two short programs and a tempo song between them.
    private static readonly string s_opener = "[" + Segment(4, 4, 240, 240, 1, 10, 2) + "]";
    private static readonly string s_closer = "[" + Segment(2, 4, 120, 120, 1, 10, 1) + "]";

    private static Action<string> Library(bool countIn) => dir =>
    {
        LibrarySteps.Kept("Opener.json", s_opener)(dir);
        LibrarySteps.Kept("Closer.json", s_closer)(dir);
        var store = new SetlistStore(new AppDataFolder(dir));
        Assert.Null(store.Save("Three", [SetlistSong.Of("Opener"), SetlistSong.Of(240, 3, 4, 2) with { CountIn = countIn }, SetlistSong.Of("closer")], replace: false));
    };

    [Fact]
    public void Three_songs_play_in_order_each_in_its_own_mode_and_next_and_previous_move_by_key_and_by_click()
    {
        using var app = new AppHost(seedPrefs: Automated(), seedData: Library(countIn: false));
        app.PastStartup();
        PlayFromTheSetlistPage(app);
        SetlistPlayer player = app.Player();

        // Song 1: the program, as the automated mode plays it.
        Assert.Equal((0, 2), (player.Song, app.Transport.Mt));
        Assert.Equal(File.ReadAllBytes(app.LibraryPath("Opener.json")), File.ReadAllBytes(app.ProgramPath()));
        Assert.Equal("1/3  Opener", app.Get<TextLabel>("SetlistCurrent").Text);
        Assert.Equal("Next: 240 BPM 3/4 · 2 bars", app.Get<TextLabel>("SetlistNext").Text);
        Assert.Equal(2 * 4 + 1, Played(app));

        // It ended by itself: song 2 is cued in the standard mode at its tempo and metre, for its bars.
        Assert.Equal((1, 0), (player.Song, app.Transport.Mt));
        Assert.Equal((240, 3), (app.Transport.From[0], app.Transport.Res1[0]));
        Assert.Equal("2/3  240 BPM 3/4", app.Get<TextLabel>("SetlistCurrent").Text);
        int from = app.Host.Audio.Count;
        Assert.Equal((3 * 2) + 1, Played(app));
        List<long> onsets = app.ClickOnsets().Where(f => f >= from / app.Channels).ToList();
        // A click that begins on a zero crossing shows a frame late: the tempo is 240, to a frame.
        Assert.All(onsets.Zip(onsets.Skip(1)), gap => Assert.InRange(gap.Second - gap.First, 11999, 12001));
        // What the user stored for the standard mode is left as it was.
        Assert.Equal(-1, app.Services.Prefs.GetInt("Sbpm", -1));

        Assert.Equal((2, 2), (player.Song, app.Transport.Mt));
        Assert.Equal([(2, 4, 120, 120, 1, 10, 1)], app.Rows());
        Assert.Equal("Last song", app.Get<TextLabel>("SetlistNext").Text);

        (Key Key, int Song)[] moves = [(Key.P, 1), (Key.PageUp, 0), (Key.PageUp, 0), (Key.N, 1), (Key.PageDown, 2), (Key.N, 2)];
        foreach ((Key key, int song) in moves)
        {
            app.Host.TapKey(key);
            Assert.Equal(song, player.Song);
        }
        app.Tap("SetlistPrevious");
        Assert.Equal((1, 0), (player.Song, app.Transport.Mt));
        app.Tap("SetlistNextButton");
        Assert.Equal((2, 2), (player.Song, app.Transport.Mt));

        // The place is kept: the next start carries on at the same song.
        app.Services.Prefs.Flush();
        using var again = new AppHost(
            seedPrefs: seed => File.Copy(Path.Combine(app.ConfigDir, "prefs.json"), seed.FilePath, overwrite: true),
            seedData: dir => CopyFolder(app.DataDir, dir));
        Assert.Equal(("Three", 2), (again.Player().Setlist?.Name, again.Player().Song));
        Assert.Equal(File.ReadAllBytes(again.LibraryPath("Closer.json")), File.ReadAllBytes(again.ProgramPath()));
    }

    [Fact]
    public void A_song_that_counts_in_plays_a_bar_first_even_in_the_standard_mode_and_letting_the_setlist_go_ends_that()
    {
        using var app = new AppHost(seedPrefs: Automated(), seedData: Library(countIn: true));
        app.PastStartup();
        PlayFromTheSetlistPage(app);
        app.Host.TapKey(Key.N);

        // One bar of three counted in, then two bars and the downbeat after them.
        Assert.Equal(3 + (3 * 2) + 1, Played(app));

        app.Player().Stop();
        Assert.False(app.Object("SetlistBar").ActiveSelf);
        Assert.True(app.Object("Title").ActiveSelf);
        app.ChooseMode("ModeStandard");
        app.Transport.ClickStart();
        app.Host.RunFor(5);
        Assert.True(app.Transport.isPlaying);
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    private static void PlayFromTheSetlistPage(AppHost app)
    {
        app.Tap("OpenLibrary");
        app.Tap("LibrarySetlists");
        Assert.Equal(["Three"], app.Setlists().Setlists.Select(s => s.Name));
        app.TapListRow("SetlistList", 0);
        app.Tap("SetlistPlay");
        Assert.Equal(Pages.Play, app.Menu.PageID);
        Assert.True(app.Object("SetlistBar").ActiveSelf);
    }

    // Presses play and lets the song play to its end; the clicks heard.
    private static int Played(AppHost app)
    {
        int from = app.Host.Audio.Count;
        app.Transport.ClickStart();
        Assert.True(app.Host.RunUntil(() => !app.Transport.isPlaying, 30));
        app.Host.RunFor(0.3);
        return app.ClickOnsets().Count(f => f >= from / app.Channels);
    }
}
