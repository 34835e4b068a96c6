using System.Numerics;
using Tikora.Metronome;
using Tikora.Platform;
using Tikora.Platform.Services;
using Tikora.Shell;

namespace Tikora.Tests.App;

public sealed class CounterEditorTests
{
    private const double Frame = ControlSteps.Frame;
    private const float Upper = 0.3f;
    private const float Lower = -0.3f;

    private static AppHost OpenStandardPanel(Action<PreferenceStore>? seed = null)
    {
        var app = new AppHost(seedPrefs: seed);
        app.PastStartup();
        app.TapAt("StandardSignature");
        app.Host.RunFor(0.3);
        return app;
    }

    [Theory]
    [InlineData("StandardPanelNote", "Res2S", 4, Upper, 1, 8)]
    [InlineData("StandardPanelNote", "Res2S", 4, Lower, 1, 2)]
    [InlineData("StandardPanelNote", "Res2S", 16, Upper, 3, 64)]
    [InlineData("StandardPanelNote", "Res2S", 2, Lower, 1, 2)]
    [InlineData("StandardPanelBeats", "Res1S", 32, Upper, 1, 32)]
    [InlineData("StandardPanelBeats", "Res1S", 4, Lower, 2, 2)]
    public void Taps_on_a_counter_step_its_value_within_its_range_and_store_it(string counter, string key, int from, float half, int taps, int expected)
    {
        using AppHost app = OpenStandardPanel(prefs => prefs.SetInt(key, from));
        for (int i = 0; i < taps; i++)
        {
            app.TapAt(counter, half);
        }
        MyCounter c = app.Get<MyCounter>(counter);
        Assert.Equal(LabelTexts.Number(expected), c.TmValue.Text);
        Assert.Equal((expected, expected), (c.TmpNum, c.BaseNum));
        Assert.Equal(expected, app.Services.Prefs.GetInt(key, -1));
        if (key == "Res2S")
        {
            Assert.Equal(expected, app.Transport.Res2[0]);
            Assert.Equal(expected, app.Synth.signatureLo);
            Assert.Equal(expected * 0.25f, app.Transport.Mult);
        }
        else
        {
            Assert.Equal(expected, app.Transport.Res1[0]);
            Assert.Equal(expected, app.Synth.signatureHi);
            Assert.Equal(expected, app.Transport.Tickers.tkBeats.Count);
        }
        // The From-To values are their own: nothing of theirs moved.
        Assert.False(app.Services.Prefs.HasKey(key.Replace('S', 'F')));
        Assert.Equal((4, 4), (app.Transport.Res1[1], app.Transport.Res2[1]));
    }

    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(10, "0:10")]
    [InlineData(90, "1:30")]
    [InlineData(480, "8:00")]
    [InlineData(3599, "59:59")]
    [InlineData(3600, "60:00")]
    public void A_length_in_seconds_reads_as_minutes_and_seconds(int seconds, string shown) =>
        Assert.Equal(shown, MyCounter.MinutesForm(seconds));

    [Fact]
    public void A_length_in_seconds_steps_by_ten_below_a_minute_and_by_minutes_above()
    {
        using var app = new AppHost(seedPrefs: prefs =>
        {
            prefs.SetInt("Mt", 1);
            prefs.SetInt("isFbr", 0);
            prefs.SetInt("Min", 50);
        });
        app.PastStartup();
        MyCounter length = app.Get<MyCounter>("FromToLength");
        TextLabelView Shown() => new(length.TmValue.Text, app.Menu.BarMinLabel!.Text);
        Assert.Equal(new("0:50", "Time"), Shown());

        (float half, int seconds, string text, string unit)[] taps =
        [
            (Upper, 60, "1:00", "Time"),
            (Upper, 120, "2:00", "Time"),
            (Lower, 60, "1:00", "Time"),
            (Lower, 50, "0:50", "Time"),
        ];
        foreach ((float half, int seconds, string text, string unit) in taps)
        {
            app.TapAt("FromToLength", half);
            Assert.Equal(new(text, unit), Shown());
            Assert.Equal(seconds, app.Transport.Minutes[1]);
            Assert.Equal(seconds, app.Services.Prefs.GetInt("Min", -1));
        }
        Assert.False(app.Services.Prefs.HasKey("Bar"));
    }

    [Fact]
    public void Held_still_a_counter_repeats_after_0_7_s_and_a_slight_move_switches_it_to_following_the_finger()
    {
        using AppHost app = OpenStandardPanel(prefs => prefs.SetInt("Res1S", 4));
        MyCounter beats = app.Get<MyCounter>("StandardPanelBeats");
        Vector3 at = app.Press("StandardPanelBeats", Upper);
        Assert.Equal(5, beats.TmpNum);
        app.Host.RunFor(0.6);
        Assert.Equal(5, beats.TmpNum);
        app.Host.RunFor(0.5);
        int repeated = beats.TmpNum;
        // About 0.4 s of repeats at one step every 6 frames.
        Assert.InRange(repeated, 8, 10);

        app.MoveFinger(at + new Vector3(0f, 0.02f, 0f));
        app.Host.RunFor(0.5);
        Assert.Equal(repeated, beats.TmpNum);
        Assert.True(beats.isDraging);

        // Four counts per world unit: half a unit up is two more, then back below the press point is one less.
        app.MoveFinger(at + new Vector3(0f, 0.52f, 0f));
        Assert.Equal(repeated + 2, beats.TmpNum);
        app.MoveFinger(at + new Vector3(0f, -0.27f, 0f));
        Assert.Equal(repeated - 1, beats.TmpNum);
        Assert.Equal(4, app.Services.Prefs.GetInt("Res1S", -1));
        app.Lift(at + new Vector3(0f, -0.27f, 0f));
        Assert.Equal(repeated - 1, app.Services.Prefs.GetInt("Res1S", -1));
        Assert.Equal(repeated - 1, app.Transport.Tickers.tkBeats.Count);
    }

    [Fact]
    public void A_dragged_note_value_doubles_or_halves_frame_by_frame_toward_the_finger()
    {
        using AppHost app = OpenStandardPanel();
        MyCounter note = app.Get<MyCounter>("StandardPanelNote");
        Vector3 at = app.Press("StandardPanelNote", Upper);
        Assert.Equal(8, note.TmpNum);
        float unit = 1f / note.DragSpeed;

        app.MoveFinger(at + new Vector3(0f, unit * 1.01f, 0f));
        Assert.Equal(16, note.TmpNum);
        app.Host.RunFor(Frame);
        Assert.Equal(32, note.TmpNum);
        app.Host.RunFor(3 * Frame);
        Assert.Equal(64, note.TmpNum);

        app.MoveFinger(at - new Vector3(0f, unit * 0.5f, 0f));
        Assert.Equal(32, note.TmpNum);
        app.Host.RunFor(4 * Frame);
        Assert.Equal(8, note.TmpNum);

        app.MoveFinger(at);
        app.Host.RunFor(4 * Frame);
        Assert.Equal(8, note.TmpNum);
        app.Lift(at);
        Assert.Equal(8, app.Services.Prefs.GetInt("Res2S", -1));
    }

    [Fact]
    public void Opening_the_time_signature_panel_stops_playback_and_it_closes_5_s_after_the_last_release()
    {
        using var app = new AppHost();
        app.PastStartup();
        ToogTs ts = app.Get<ToogTs>("StandardSignature");
        app.Transport.ClickStart();
        app.Host.RunFor(1);
        int stops = app.Transport.StopCount;

        app.TapAt("StandardSignature");
        Assert.False(app.Transport.isPlaying);
        Assert.Equal(stops + 1, app.Transport.StopCount);
        Assert.True(ts.isOn);
        Assert.True(ts.Counters.ActiveSelf);
        Assert.False(ts.Name!.GameObject.ActiveSelf);

        // A counter held longer than the delay keeps the panel open: its press cancels the close.
        Vector3 at = app.Press("StandardPanelBeats", Upper);
        app.Host.RunFor(6);
        Assert.True(ts.isOn);
        app.Lift(at);
        app.Host.RunFor(4.9);
        Assert.True(ts.isOn);
        app.Host.RunFor(0.4);
        Assert.False(ts.isOn);
        Assert.False(ts.Counters.ActiveSelf);
        Assert.True(ts.Name.GameObject.ActiveSelf);
        Assert.Equal(LabelTexts.Fraction(app.Transport.Res1[0], 4, ""), ts.Name.Text);
    }

    [Theory]
    [InlineData("StandardSignature", "StandardPanel")]
    [InlineData("FromToSignature", "FromToPanel")]
    public void The_open_panel_keeps_the_pages_margins_and_the_beat_row_waits_hidden_until_it_closes(string toggle, string panel)
    {
        using var app = new AppHost(seedPrefs: prefs => prefs.SetInt("Mt", panel == "FromToPanel" ? 1 : 0));
        app.PastStartup();
        GameObject row = app.Transport.Tickers.ParItems[2].GameObject;
        bool rowShown = row.ActiveSelf;
        app.Tap(toggle);
        var card = app.Get<Tikora.Platform.Drawing.SpriteRenderer>(panel);
        var play = app.Get<Tikora.Platform.Drawing.SpriteRenderer>("BigPlayButton");
        float half = app.Host.Scene.Camera.WorldWidth * 0.5f;
        float cardX = card.Transform.Position.X;
        float cardBottom = card.Transform.Position.Y - (card.Height / 200f);
        float playTop = play.Transform.Position.Y + (play.Height / 200f);
        // 28 pixels of the design's 540 at either side and above the play button.
        Assert.InRange(half - (cardX + (card.Width / 200f)), 0.27f, 0.3f);
        Assert.InRange(cardX - (card.Width / 200f) + half, 0.27f, 0.3f);
        Assert.True(cardBottom - playTop >= 0.27f, $"the panel ends {(cardBottom - playTop) * 100f:F0} px above the play button");
        Assert.False(row.ActiveSelf);

        app.Tap(panel + "Done");
        Assert.Equal(rowShown, row.ActiveSelf);
    }

    [Fact]
    public void The_done_button_closes_the_panel_with_its_animation()
    {
        using var app = new AppHost();
        app.PastStartup();
        ToogTs ts = app.Get<ToogTs>("StandardSignature");
        var card = app.Get<Tikora.Platform.Drawing.SpriteRenderer>("StandardPanel");
        float rest = card.Transform.LocalPosition.Y;
        app.Host.Click("StandardSignature");
        // It rises into place and fades in.
        Assert.True(card.Transform.LocalPosition.Y < rest);
        Assert.True(card.Color.Alpha < 1f);
        app.Host.RunFor(0.3);
        Assert.Equal(rest, card.Transform.LocalPosition.Y, 4);
        Assert.Equal(1f, card.Color.Alpha, 2);

        app.Host.Click("StandardPanelDone");
        Assert.False(ts.isOn);
        Assert.True(ts.Counters.ActiveSelf);
        app.Host.RunFor(0.3);
        Assert.False(ts.Counters.ActiveSelf);
        // Back at rest and opaque for the next opening.
        Assert.Equal(rest, card.Transform.LocalPosition.Y, 4);
        Assert.Equal(1f, card.Color.Alpha, 2);

        // While open the card covers the switch: a touch there reaches the card, not the switch.
        app.Tap("StandardSignature");
        Assert.True(ts.isOn);
        app.TapAt("StandardSignature");
        Assert.True(ts.isOn);
    }

    [Fact]
    public void Beats_per_bar_changed_while_playing_rebuild_the_row_and_the_bar_wraps_at_the_new_length()
    {
        using AppHost app = OpenStandardPanel(prefs => prefs.SetInt("Sbpm", 240));
        app.Transport.ClickStart();
        app.Host.RunFor(0.5);
        app.TapAt("StandardPanelBeats", Lower);
        Assert.Equal(3, app.Transport.Tickers.tkBeats.Count);
        Assert.True(app.Transport.isPlaying);
        var beats = new List<int>();
        for (int i = 0; i < 60 * 3; i++)
        {
            app.Host.RunFor(Frame);
            if (beats.Count == 0 || beats[^1] != app.Transport.Counter)
            {
                beats.Add(app.Transport.Counter);
            }
        }
        Assert.True(beats.Max() <= 3);
        Assert.Contains(3, beats);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_bars_time_switch_flips_its_unit_stores_it_and_redraws(int mode)
    {
        using var app = new AppHost(seedPrefs: prefs => prefs.SetInt("Mt", mode == 0 ? 1 : 2));
        app.PastStartup();
        if (mode == 1)
        {
            app.Tap("EditProgram");
            app.Transport.ClickStart();
        }
        string name = mode == 0 ? "FromToBarsTime" : "ProgramBarsTime";
        string key = mode == 0 ? "isFbr" : "isAbr";
        BarMinToog toggle = app.Get<BarMinToog>(name);
        Assert.Equal(1f, toggle.Fon.Transform.LocalScale.X);
        Assert.Equal(toggle.Col[0], toggle.Bar.Color);

        app.Tap(name);
        Assert.Equal(0, app.Services.Prefs.GetInt(key, -1));
        Assert.Equal(-1f, toggle.Fon.Transform.LocalScale.X);
        Assert.Equal((toggle.Col[1], toggle.Col[0]), (toggle.Bar.Color, toggle.Min.Color));
        MyCounter length = app.Settings.Mcounters[mode == 0 ? 4 : 5];
        Assert.Equal((10, 3600), (length.MinClamp, length.MaxClamp));
        if (mode == 0)
        {
            Assert.Equal(("2:00", "Time"), (length.TmValue.Text, app.Menu.BarMinLabel!.Text));
            Assert.True(app.Menu.IsInvoking(nameof(MenuManager.TimedTsClose)));
        }
        else
        {
            Assert.False(app.Transport.isPlaying);
            // Every row of the program shows its length in time now.
            Assert.All(app.Automate.ProgItems, row =>
                Assert.Equal((MyCounter.MinutesForm(row.Min), MyCounter.TimeUnitWord), (row.tmMinBarVal.Text, row.tmMinBarName.Text)));
        }

        app.Tap(name);
        Assert.Equal(1, app.Services.Prefs.GetInt(key, -1));
        Assert.Equal(1f, toggle.Fon.Transform.LocalScale.X);
        Assert.Equal((2, 999), (length.MinClamp, length.MaxClamp));
    }

    [Fact]
    public void Stored_values_come_back_on_the_counters_and_switches_of_the_page_opened_at_start()
    {
        using var app = new AppHost(seedPrefs: prefs =>
        {
            prefs.SetInt("Mt", 1);
            prefs.SetInt("Res1F", 7);
            prefs.SetInt("Res2F", 8);
            prefs.SetInt("isFbr", 0);
            prefs.SetInt("Min", 330);
            prefs.SetInt("Res1S", 3);
        });
        app.PastStartup();
        Assert.Equal("7", app.Get<MyCounter>("FromToPanelBeats").TmValue.Text);
        Assert.Equal("8", app.Get<MyCounter>("FromToPanelNote").TmValue.Text);
        Assert.Equal("7/8", app.Get<ToogTs>("FromToSignature").Name!.Text);
        Assert.Equal(("5:30", "Time"), (app.Get<MyCounter>("FromToLength").TmValue.Text, app.Menu.BarMinLabel!.Text));
        Assert.Equal(-1f, app.Get<BarMinToog>("FromToBarsTime").Fon.Transform.LocalScale.X);

        // Each page shows its own mode's values when it opens.
        app.ChooseMode("ModeStandard");
        Assert.Equal("3", app.Get<MyCounter>("StandardPanelBeats").TmValue.Text);
        Assert.Equal("3/4", app.Get<ToogTs>("StandardSignature").Name!.Text);
        Assert.Equal(3, app.Transport.Tickers.tkBeats.Count);
    }

    [Theory]
    [InlineData(true, false, "Bars")]
    [InlineData(false, true, "Time")]
    public void Only_the_From_To_length_counter_writes_the_unit_beside_it(bool fromToBars, bool programBars, string unit)
    {
        using var app = new AppHost(seedPrefs: prefs =>
        {
            prefs.SetInt("Mt", 1);
            prefs.SetInt("isFbr", fromToBars ? 1 : 0);
            prefs.SetInt("isAbr", programBars ? 1 : 0);
            prefs.SetInt("Min", 300);
        });
        app.PastStartup();
        // The program's length counter in the other unit: it refreshes at start and whenever the program's
        // switch or the segment editor asks it to.
        app.Transport.Bars[2] = 1;
        app.Transport.Minutes[2] = 30;
        app.Settings.Mcounters[5].SetTm();
        Assert.Equal(unit, app.Menu.BarMinLabel!.Text);
    }

    private readonly record struct TextLabelView(string Text, string Unit);
}
