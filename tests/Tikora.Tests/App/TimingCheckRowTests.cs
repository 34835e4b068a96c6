using Tikora.Design;
using Tikora.Platform.Drawing;
using Tikora.Platform.Services;
using Tikora.Scripts;

namespace Tikora.Tests.App;

[Collection(AppCollection.Name)]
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

    private static string Line(AppHost app) => app.Host.Scene.Find("RowTimingCheckLine")!.GetComponent<TextLabel>()!.Text;
}
