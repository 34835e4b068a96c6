using Tikora.Navigation;
using Tikora.Platform.Input;
using Tikora.Shell;

namespace Tikora.Tests.App;

public sealed class StageViewTests
{
    [Theory]
    // Beats a third of a second apart or more flash each; faster ones flash on beat 1 only, and bars that short never.
    [InlineData(StageFlash.EveryBeat, 2, 4, 0.5, true)]
    [InlineData(StageFlash.EveryBeat, 2, 4, 1.0 / 3, true)]
    [InlineData(StageFlash.EveryBeat, 2, 4, 0.25, false)]
    [InlineData(StageFlash.EveryBeat, 1, 4, 0.25, true)]
    [InlineData(StageFlash.EveryBeat, 1, 1, 0.25, false)]
    [InlineData(StageFlash.DownbeatOnly, 2, 4, 1.0, false)]
    [InlineData(StageFlash.DownbeatOnly, 1, 4, 1.0, true)]
    [InlineData(StageFlash.Off, 1, 4, 1.0, false)]
    public void A_beat_flashes_only_where_flashes_stay_at_most_three_a_second(StageFlash flash, int beat, int beats, double seconds, bool flashes) =>
        Assert.Equal(flashes, StageView.Flashes(flash, beat, beats, seconds));

    [Theory]
    // 4/4: at 120 every beat flashes (2 a second); at 240 only beat 1 (1 a second), never the 4 beats a second.
    [InlineData(120, 8)]
    [InlineData(240, 4)]
    public void With_the_beat_flash_on_the_view_flashes_every_beat_at_120_and_on_beat_1_alone_at_240(int bpm, int flashesIn4s)
    {
        using var app = new AppHost(seedPrefs: prefs =>
        {
            prefs.SetInt("Sbpm", bpm);
            prefs.SetInt(StageView.FlashKey, (int)StageFlash.EveryBeat);
        });
        app.PastStartup();
        StageView stage = app.Parts.Commands.Stage;
        app.Host.TapKey(Key.V);
        Assert.True(stage.IsOpen);
        int first = stage.FlashCount;
        int flashes = first;
        var beats = new HashSet<int>();
        app.Transport.ClickStart();
        // Eight beats at 120 and sixteen at 240 fall in these 3.75 s (the last a quarter of a second before its end).
        for (int frame = 0; frame < 225; frame++)
        {
            app.Host.RunFor(1.0 / 60);
            if (stage.FlashCount != flashes)
            {
                flashes = stage.FlashCount;
                beats.Add(app.Transport.Tickers.ti);
            }
        }
        Assert.Equal(flashesIn4s, stage.FlashCount - first);
        Assert.Equal(bpm == 240 ? [1] : [1, 2, 3, 4], beats.Order().ToArray());

        // The view shows the beat and the tempo, and Escape puts it away.
        Assert.Equal(app.Transport.Tickers.ti.ToString(), stage.Beat.PlainText);
        Assert.Equal(bpm.ToString(), stage.Tempo.PlainText);
        app.Host.TapKey(Key.Escape);
        Assert.False(stage.IsOpen);
    }

    [Fact]
    public void The_settings_switch_opens_the_view_over_the_play_page_follows_its_key_and_the_flash_row_steps_the_flash()
    {
        using var app = new AppHost();
        app.PastStartup();
        StageView stage = app.Parts.Commands.Stage;
        app.Walk("settings");
        StageSwitch row = app.Host.Scene.Find("SettingsPage")!.GetComponent<StageSwitch>()!;
        Assert.Equal("Off", row.FlashLine.PlainText);
        app.TapSettingsRow("RowStageFlash");
        Assert.Equal(StageFlash.EveryBeat, stage.Flash);
        Assert.Equal(StageSwitch.FlashText(StageFlash.EveryBeat), row.FlashLine.PlainText);

        app.TapSettingsRow("RowStage");
        Assert.True(stage.IsOpen);
        Assert.Equal(Pages.Play, app.Menu.PageID);
        Assert.Equal(1, app.Services.Prefs.GetInt(StageView.OpenKey));
        // The key that closes it turns the switch off too.
        app.Host.TapKey(Key.V);
        app.Host.RunFor(0.3);
        Assert.False(stage.IsOpen);
        Assert.False(row.Toggle.isOn);
        app.Host.TapKey(Key.V);
        app.Host.RunFor(0.3);
        Assert.True(row.Toggle.isOn);
    }
}
