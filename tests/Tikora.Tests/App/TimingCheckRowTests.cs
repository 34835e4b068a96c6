using Tikora.Design;
using Tikora.Platform.Drawing;
using Tikora.Platform.Services;
using Tikora.Settings;

namespace Tikora.Tests.App;

public sealed class TimingCheckRowTests
{
    private const string Result = "20 runs, 744 clicks, worst error 0 frames";

    [Theory]
    [InlineData(true, Result)]
    // A new version has not been checked: its result is not shown.
    [InlineData(false, TimingCheckRunner.Invitation)]
    public void The_row_shows_the_stored_result_only_while_the_version_that_made_it_runs(bool sameVersion, string shown)
    {
        string version = new DeviceInfo(typeof(TikoraScene).Assembly).AppVersion;
        using var app = new AppHost(seedPrefs: prefs =>
        {
            prefs.SetString(TimingCheckRunner.ResultKey, Result);
            prefs.SetString(TimingCheckRunner.VersionKey, sameVersion ? version : "0.9.9");
        });
        app.PastStartup();
        app.Walk("settings");

        Assert.Equal(shown, Line(app));
    }

    [Fact]
    public void Without_a_stored_result_the_row_invites_a_run()
    {
        using var app = new AppHost();
        app.PastStartup();
        app.Walk("settings");

        Assert.Equal(TimingCheckRunner.Invitation, Line(app));
    }

    [Fact]
    public void While_the_check_runs_the_row_counts_the_runs_done_then_shows_and_keeps_the_last_line_without_the_first_wrong_click()
    {
        using var app = new AppHost();
        app.PastStartup();
        app.Walk("settings");
        TimingCheckRunner runner = app.Host.Scene.Find("RowTimingCheck")!.GetComponent<TimingCheckRunner>()!;

        runner.OnLine("Run   Clicks   Worst  Accents");
        string heading = Line(app);
        runner.OnLine("30 BPM 4/4   32   0  right");
        runner.OnLine("90 BPM 4/4   32   0  right");
        string progress = Line(app);
        runner.OnLine("20 runs, 1,204 clicks, worst error 4 frames; first wrong: Program in bars: click 10 (pass 2, bar 1, beat 2)");
        runner.OnExited(1);

        Assert.Equal(TimingCheckRunner.Invitation, heading);
        Assert.Equal($"Checking… 2 of {TimingRuns.All.Count} runs", progress);
        Assert.Equal("20 runs, 1,204 clicks, worst error 4 frames", Line(app));
        Assert.Equal("20 runs, 1,204 clicks, worst error 4 frames", app.Services.Prefs.GetString(TimingCheckRunner.ResultKey));
        Assert.Equal(app.Services.Device.AppVersion, app.Services.Prefs.GetString(TimingCheckRunner.VersionKey));

        runner.OnExited(-1);

        Assert.Equal("The check could not run", Line(app));
        Assert.Equal("20 runs, 1,204 clicks, worst error 4 frames", app.Services.Prefs.GetString(TimingCheckRunner.ResultKey));
    }

    private static string Line(AppHost app) => app.Host.Scene.Find("RowTimingCheckLine")!.GetComponent<TextLabel>()!.Text;
}
