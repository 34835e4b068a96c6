using System.Numerics;
using Tikora.Design;
using Tikora.Metronome;
using Tikora.Navigation;
using Tikora.Platform;
using Tikora.Platform.Drawing;
using Tikora.Practice;
using Tikora.Settings;
using Tikora.Shell;
using Tikora.Tests.Platform.Services;

namespace Tikora.Tests.App;

public sealed class PracticeChoicesTests
{
    private const float Upper = 0.3f;
    private const float Lower = -0.3f;

    // The finger on beat `beat`'s slot of the row (from 0), low in it, where a short cell draws nothing.
    private static void TapCell(AppHost app, int beat)
    {
        Vector3 at = app.Transport.Tickers.tkBeats[beat].Transform.GetChild(0).Position + new Vector3(0f, -0.3f, 0f);
        app.Host.PointerDown(at);
        app.Host.RunFor(ControlSteps.Frame);
        app.Lift(at);
    }

    private static SpriteRenderer Mark(AppHost app, int beat) =>
        app.Transport.Tickers.tkBeats[beat].Transform.GetChild(1).GameObject.GetComponent<SpriteRenderer>()!;

    private static void AssertCellShows(AppHost app, int beat, BeatLevel level)
    {
        SpriteRenderer cell = app.Transport.Tickers.tkBeats[beat];
        Assert.Equal(PracticeLook.LevelHeights[(int)level], cell.Height);
        // Every cell stands on the row's floor.
        Assert.Equal(-0.28f, cell.Transform.LocalPosition.Y - (cell.Height * 0.005f), 3);
        Assert.Equal(level == BeatLevel.Silent, cell.Transform.GetChild(1).GameObject.ActiveSelf);
    }

    [Fact]
    public void A_tap_on_a_beat_cell_steps_its_level_round_the_cycle_stores_it_and_the_cell_shows_it()
    {
        using var app = new AppHost();
        app.PastStartup();
        AssertCellShows(app, 0, BeatLevel.Accent);
        AssertCellShows(app, 1, BeatLevel.Normal);
        // One click per beat, the time-signature switch shows the signature alone.
        Assert.False(app.Object("StandardPanelClicksBadge").ActiveSelf);

        (BeatLevel Level, string Stored)[] steps =
        [
            (BeatLevel.Soft, "3212"),
            (BeatLevel.Silent, "3202"),
            (BeatLevel.Accent, "3232"),
            (BeatLevel.Normal, "3222"),
        ];
        foreach ((BeatLevel level, string stored) in steps)
        {
            TapCell(app, 2);
            Assert.Equal(level, app.Transport.Patterns[0][2]);
            Assert.Equal(stored, app.Services.Prefs.GetString("AccS"));
            AssertCellShows(app, 2, level);
        }
        AssertCellShows(app, 3, BeatLevel.Normal);
        // The other mode's bar is its own.
        Assert.True(app.Transport.Patterns[1].IsDefault);
        Assert.False(app.Services.Prefs.HasKey("AccF"));
    }

    [Fact]
    public void Each_beat_lights_on_its_beat_in_its_levels_colour_a_silent_one_with_its_mark_and_the_automated_mode_ignores_taps()
    {
        using var app = new AppHost(seedPrefs: prefs => prefs.SetString("AccS", "2303"));
        app.PastStartup();
        VisualTicker tickers = app.Transport.Tickers;
        AssertCellShows(app, 2, BeatLevel.Silent);
        app.Transport.ClickStart();
        Color32 plain = tickers.myCol[0];
        Color32 accent = tickers.myCol[2];
        Color32[] lit = [plain, accent, plain, accent];
        for (int beat = 0; beat < 4; beat++)
        {
            Assert.True(app.Host.RunUntil(() => app.Transport.Counter == beat + 1, 3));
            app.Host.RunFor(ControlSteps.Frame);
            Assert.Equal(lit[beat], tickers.tkBeats[beat].Color);
            Assert.Equal(tickers.myCol[1], tickers.tkBeats[(beat + 3) % 4].Color);
            // The silent beat's mark lights with its cell, and goes out with it.
            Assert.Equal(beat == 2 ? plain : Look.DimText, Mark(app, 2).Color);
        }
        app.Transport.ClickStart();

        app.ChooseMode("ModeAutomated");
        app.Host.RunFor(0.5);
        // The program's bar plays as written: the default levels, whatever the standard bar holds.
        AssertCellShows(app, 0, BeatLevel.Accent);
        AssertCellShows(app, 2, BeatLevel.Normal);
        TapCell(app, 2);
        AssertCellShows(app, 2, BeatLevel.Normal);
        Assert.Equal("2303", app.Services.Prefs.GetString("AccS"));
        Assert.Equal(BeatLevel.Silent, app.Transport.Patterns[0][2]);
    }

    [Fact]
    public void A_change_of_beats_per_bar_keeps_the_beats_kept_makes_new_ones_normal_and_forgets_dropped_ones()
    {
        using var app = new AppHost(seedPrefs: prefs => prefs.SetString("AccS", "3110"));
        app.PastStartup();
        app.TapAt("StandardSignature");
        app.Host.RunFor(0.3);

        (float Half, string Expected)[] steps = [(Lower, "311"), (Upper, "3112"), (Upper, "31122")];
        foreach ((float half, string expected) in steps)
        {
            app.TapAt("StandardPanelBeats", half);
            Assert.Equal(expected, app.Transport.Patterns[0].ToDigits());
            Assert.Equal(expected, app.Services.Prefs.GetString("AccS"));
            Assert.Equal(expected.Length, app.Transport.Tickers.tkBeats.Count);
        }
        AssertCellShows(app, 3, BeatLevel.Normal);
        AssertCellShows(app, 4, BeatLevel.Normal);

        using AppHost second = app.Restart();
        Assert.Equal("31122", second.Transport.Patterns[0].ToDigits());
    }

    [Fact]
    public void The_levels_clicks_per_beat_and_gap_trainer_chosen_are_back_after_a_restart_each_mode_its_own()
    {
        using var app = new AppHost();
        app.PastStartup();
        TapCell(app, 1);
        TapCell(app, 1);
        app.TapAt("StandardSignature");
        app.Host.RunFor(0.3);
        app.Tap("StandardPanelClicks3");
        Assert.Equal(3, app.Transport.Subdivisions[0]);

        // The From-To page shows its row while it plays.
        app.ChooseMode("ModeFromTo");
        app.Transport.ClickStart();
        app.Host.RunFor(0.5);
        TapCell(app, 3);
        app.Transport.ClickStart();
        app.Host.RunFor(0.3);
        app.TapAt("FromToSignature");
        app.Host.RunFor(0.3);
        app.Tap("FromToPanelClicks4");
        Assert.Equal((3, 4), (app.Transport.Subdivisions[0], app.Transport.Subdivisions[1]));

        app.Walk("settings");
        app.Tap("RowGapTrainer");
        app.Tap("RowGap");
        app.Tap("RowGapPlayPlus");
        app.Tap("RowGapPlayPlus");
        app.Tap("RowGapMuteMinus");
        app.Tap("RowRandomMute");
        app.Tap("RowRandomPercentMinus");
        app.Tap("RowDownbeatMute");
        GapTrainer trainer = app.Transport.Trainer;
        Assert.Equal((4, 1, 20, true), (trainer.PlayBars, trainer.MuteBars, trainer.RandomMutePercent, trainer.MuteDownbeats));
        Assert.Equal("Play 4 bars, then 1 bar silent", app.Get<SettingsItem>("RowGap").SubTitles!.Text);

        using AppHost second = app.Restart();
        second.PastStartup();
        Metronome.Tikora tk = second.Transport;
        Assert.Equal(("3022", "3221"), (tk.Patterns[0].ToDigits(), tk.Patterns[1].ToDigits()));
        Assert.Equal((3, 4), (tk.Subdivisions[0], tk.Subdivisions[1]));
        GapTrainer back = tk.Trainer;
        Assert.Equal((4, 1, 20, true), (back.PlayBars, back.MuteBars, back.RandomMutePercent, back.MuteDownbeats));
        // The closed switch of the page showing (From-To, the mode last chosen) shows its choice.
        SpriteRenderer badge = second.Get<SpriteRenderer>("FromToPanelClicksBadge");
        Assert.True(badge.GameObject.ActiveInHierarchy);
        Assert.Equal(PracticeLook.Notes(4), badge.SpriteName);
        Assert.Equal(Look.Accent, second.Get<SpriteRenderer>("FromToPanelClicks4").Color);
        Assert.Equal(Look.Raised, second.Get<SpriteRenderer>("FromToPanelClicks1").Color);
        Assert.True(second.Get<SettingsItem>("RowGap").Toog!.isOn);
        Assert.Equal("4", second.Get<TextLabel>("RowGapPlayValue").Text);
        Assert.Equal("20%", second.Get<TextLabel>("RowRandomPercentValue").Text);

        // Turned off, the bars and the chance are kept for the next time but nothing is muted.
        second.Walk("settings");
        Assert.Equal("4 bars on, 1 off · 20% at random", second.Get<SettingsItem>("RowGapTrainer").SubTitles!.Text);
        second.Tap("RowGapTrainer");
        second.Tap("RowGap");
        second.Tap("RowRandomMute");
        Assert.Equal((0, 0, 0), (tk.Trainer.PlayBars, tk.Trainer.MuteBars, tk.Trainer.RandomMutePercent));
        Assert.Equal((4, 1, 20), (second.Services.Prefs.GetInt("GapPlay"), second.Services.Prefs.GetInt("GapMute"), second.Services.Prefs.GetInt("RndPct")));
    }

    [Fact]
    public void Opening_the_time_signature_panel_fades_the_first_launch_hint_that_lies_over_its_top()
    {
        using var app = new AppHost();
        MenuManager menu = app.Menu;
        Assert.True(app.Host.RunUntil(() => menu.TutAnim.GameObject.ActiveSelf, 5));
        app.TapAt("StandardSignature");
        // Well before its own 3.2 s are up.
        Assert.True(app.Host.RunUntil(() => !menu.TutAnim.GameObject.ActiveSelf, 1));
        Assert.True(app.Get<ToogTs>("StandardSignature").isOn);
    }

    [Theory]
    [InlineData(540f, 960f)]
    [InlineData(1280f, 800f)]
    public void The_gap_trainer_page_keeps_its_rows_to_the_screen_edges_and_the_back_key_closes_it(float width, float height)
    {
        using var app = new AppHost(new Tikora.Platform.Hosting.HeadlessOptions { ScreenWidth = width, ScreenHeight = height });
        app.PastStartup();
        app.Walk("settings");
        Assert.Equal("Off", app.Get<SettingsItem>("RowGapTrainer").SubTitles!.Text);
        Assert.Equal(1, app.Services.Prefs.GetInt("CVA_AppLaunch"));
        app.Tap("RowGapTrainer");
        Assert.Equal(Pages.GapTrainer, app.Menu.PageID);
        AssertRowsAtEdges(app);
        // And again after the window's width changes under the open page.
        app.Host.Scene.Camera.SetScreenSize(width * 1.5f, height);
        app.Host.RunFor(0.1);
        AssertRowsAtEdges(app);
        app.Back();
        Assert.Equal(4, app.Menu.PageID);
        Assert.True(app.Settings.MainPage.ActiveSelf);
        Assert.False(app.Object("GapTrainerPage").ActiveSelf);
    }

    private static void AssertRowsAtEdges(AppHost app)
    {
        float right = app.Host.Scene.Camera.WorldWidth * 0.5f;
        foreach (string name in (string[])["RowGap", "RowGapPlay", "RowRandomPercent", "RowDownbeatMute"])
        {
            SettingsItem row = app.Get<SettingsItem>(name);
            Assert.Equal((right - 0.12f) * 200f, app.Get<SpriteRenderer>(name).Width, 1);
            Assert.Equal(-right + 0.3f, row.MainTitles!.Transform.Position.X, 4);
            float edge = row.Toog is { } toggle ? toggle.Transform.Position.X + 0.75f : row.OkveCheck!.Transform.Position.X + 0.5f;
            Assert.Equal(right, edge, 4);
        }
    }

    [Theory]
    [InlineData("AccS", "39x1", "3222", 1, 2, 2, 30)]
    [InlineData("AccS", "301", "3012", 1, 2, 2, 30)]
    [InlineData("SubS", 9, "3222", 4, 2, 2, 30)]
    [InlineData("SubS", -1, "3222", 1, 2, 2, 30)]
    [InlineData("GapPlay", 0, "3222", 1, 1, 2, 30)]
    [InlineData("GapMute", 99, "3222", 1, 2, 16, 30)]
    [InlineData("RndPct", 200, "3222", 1, 2, 2, 90)]
    public void Stored_values_out_of_range_load_clamped_and_a_damaged_pattern_loads_as_the_default(
        string key, object stored, string pattern, int clicks, int play, int mute, int percent)
    {
        var capture = new LogCapture();
        using var app = new AppHost(seedPrefs: prefs =>
        {
            if (stored is string text)
            {
                prefs.SetString(key, text);
            }
            else
            {
                prefs.SetInt(key, (int)stored);
            }
        });
        // The first frame has loaded the choices.
        capture.Dispose();
        List<string> lines = capture.Lines;
        Assert.Equal(pattern, app.Transport.Patterns[0].ToDigits());
        Assert.Equal(clicks, app.Transport.Subdivisions[0]);
        PracticeChoices choices = app.Practice;
        Assert.Equal((play, mute, percent), (choices.GapPlayBars, choices.GapMuteBars, choices.RandomPercent));
        // Both parts of the gap trainer are off until switched on.
        Assert.Equal(GapTrainer.Off with { Seed = app.Transport.Trainer.Seed }, app.Transport.Trainer);
        // Only a text that is not a pattern is worth a line: a number out of range is simply held.
        bool damaged = stored is "39x1";
        lock (lines)
        {
            Assert.Equal(damaged, lines.Exists(line => line.Contains("\"39x1\" are not a digit 0 to 3 per beat", StringComparison.Ordinal)));
        }
    }
}
