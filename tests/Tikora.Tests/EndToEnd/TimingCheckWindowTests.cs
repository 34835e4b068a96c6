using System.Diagnostics;
using System.Text.Json;
using Tikora.Settings;
using Tikora.Tests.App;

namespace Tikora.Tests.EndToEnd;

/// <summary>The settings page's timing check in a real window: it runs beside the live page and shows its result.</summary>
[Collection(EndToEndCollection.Name)]
[Trait("Category", "EndToEnd")]
public sealed class TimingCheckWindowTests : IDisposable
{
    private const int StartupMs = 4500;

    private readonly string _root = Path.Combine(Path.GetTempPath(), "tikora-e2e-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void The_row_runs_the_check_in_the_background_and_shows_and_keeps_0_frames()
    {
        float rowY = ShellSteps.SettingsRowY("RowTimingCheck");
        string shots = Path.Combine(AppContext.BaseDirectory, "EndToEnd", nameof(TimingCheckWindowTests));
        Directory.CreateDirectory(shots);
        using AppWindow app = AppWindow.Open(Path.Combine(_root, "config"), Path.Combine(_root, "data"));
        app.Launch();
        Thread.Sleep(StartupMs);
        app.Click(2.25f, 4.3f);
        Thread.Sleep(600);
        app.Click(0f, rowY);
        Shot(app, Path.Combine(shots, "running.png"));
        // The page stays live while it runs: Escape goes back and the settings open again.
        app.Key("Escape");
        Thread.Sleep(500);
        app.Click(2.25f, 4.3f);

        Assert.True(Poll.Until(() => app.AppLog.Contains("Timing check: ", StringComparison.Ordinal), TimeSpan.FromSeconds(60)), app.AppLog);
        Assert.Matches(@"Timing check: 24 runs, [\d,]+ clicks, worst error 0 frames\n", app.AppLog);
        Thread.Sleep(300);
        Shot(app, Path.Combine(shots, "done.png"));
        Assert.Equal(0, app.Quit());
        Dictionary<string, JsonElement> stored = app.StoredPrefs();
        Assert.EndsWith("worst error 0 frames", stored[TimingCheckRunner.ResultKey].GetString());
        Assert.False(string.IsNullOrEmpty(stored[TimingCheckRunner.VersionKey].GetString()));
    }

    private static void Shot(AppWindow app, string path)
    {
        using Process import = Process.Start("import", ["-display", app.Display, "-window", "root", path])!;
        import.WaitForExit();
    }
}
